using System.Numerics;

namespace Haulroad.Platform.Vehicle;

/// <summary>
/// A vehicle simulated by the vehicle package: owns the data bus, a simulation time stamp that
/// advances with each integration step, and the notification raised before each step. Derived
/// classes supply the model in <see cref="Integrate"/>.
/// </summary>
public abstract class VehicleBase : Component
{
    public VehicleDataBus data { get; } = new();

    /// <summary>Simulation time stamp in seconds; advances only while the vehicle simulates.</summary>
    public float time { get; private set; }

    /// <summary>While set, the vehicle does not simulate (no integration, no notification).</summary>
    public bool paused
    {
        get => _paused;
        set
        {
            if (value == _paused) return;
            _paused = value;
            OnPausedChanged(value);
        }
    }

    private bool _paused;

    /// <summary>Called when <see cref="paused"/> changes, before the next physics step.</summary>
    protected virtual void OnPausedChanged(bool nowPaused) { }

    /// <summary>Set once the vehicle has prepared its body and is ready to simulate.</summary>
    public bool initialized { get; private set; }

    /// <summary>Raised at the start of each integration step, before the model reads its inputs.</summary>
    public event Action? onBeforeIntegrationStep;

    public RigidBody? cachedRigidbody { get; private set; }

    /// <summary>The vehicle counts as active when present, enabled and on an active object.</summary>
    public bool isActive => !IsDestroyed && IsActiveAndEnabled;

    public override void OnEnable()
    {
        cachedRigidbody = GetComponent<RigidBody>();
        initialized = true;
    }

    public override void OnDisable() => initialized = false;

    public override void FixedUpdate()
    {
        if (paused) return;
        onBeforeIntegrationStep?.Invoke();
        Integrate(Time.FixedDeltaTime);
        time += Time.FixedDeltaTime;
    }

    protected abstract void Integrate(float dt);

    /// <summary>Puts the vehicle at rest at <paramref name="position"/>, <paramref name="rotation"/>.</summary>
    public virtual void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        if (cachedRigidbody != null)
        {
            cachedRigidbody.Position = position;
            cachedRigidbody.Rotation = rotation;
            cachedRigidbody.Velocity = Vector3.Zero;
            cachedRigidbody.AngularVelocity = Vector3.Zero;
        }
    }
}

/// <summary>Base of components that sit on a vehicle (or below it) and act on it.</summary>
public abstract class VehicleBehaviour : Component
{
    private VehicleBase? _vehicle;

    /// <summary>The vehicle this component belongs to: the nearest on this object or its parents.</summary>
    public VehicleBase? vehicle => _vehicle is { IsDestroyed: false } ? _vehicle : _vehicle = GetComponentInParent<VehicleBase>();
}

/// <summary>The vehicle's on-screen read-out of its simulation data.</summary>
public sealed class VehicleTelemetry : VehicleBehaviour
{
    public bool showData;

    /// <summary>The label the read-out is written to; hidden while <see cref="showData"/> is off.</summary>
    public TextLabel? display;

    public override void Update()
    {
        if (display == null) return;
        if (display.SceneObject.ActiveSelf != showData) display.SceneObject.SetActive(showData);
        if (!showData || vehicle == null) return;
        var bus = vehicle.data;
        var ctl = vehicle as VehicleController;
        display.Text =
            $"t {vehicle.time:0.00} s   speed {bus.Get(1, VehicleId.Speed) / 1000f:0.00} m/s   rpm {bus.Get(1, VehicleId.EngineRpm) / 1000f:0}\n" +
            $"gear {bus.Get(1, VehicleId.Gear)}   mode {bus.Get(1, VehicleId.GearMode)}   load {bus.Get(1, VehicleId.EngineLoad) / 10f:0}%   clutch {bus.Get(1, VehicleId.ClutchLock) / 10f:0}%\n" +
            $"throttle {bus.Get(0, InputId.Throttle) / 100f:0}%   brake {bus.Get(0, InputId.Brake) / 100f:0}%   steer {bus.Get(0, InputId.Steer) / 100f:0}%   key {bus.Get(0, InputId.Key)}" +
            (ctl != null ? $"\ngearbox {ctl.gearbox.type}   clutch {ctl.clutch.type}   stall {(ctl.engine.canStall ? "on" : "off")}" : "");
    }
}

/// <summary>Puts the vehicle back where it started, at rest.</summary>
public sealed class VehicleReset : VehicleBehaviour
{
    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;
    private bool _captured;

    public override void Start() => Capture();

    /// <summary>Remembers the current pose as the one a reset returns to.</summary>
    public void Capture()
    {
        var t = (vehicle != null ? vehicle.Transform : Transform);
        _startPosition = t.Position;
        _startRotation = t.Rotation;
        _captured = true;
    }

    public void DoReset()
    {
        if (vehicle == null) return;
        if (!_captured) Capture();
        if (vehicle is VehicleController c) c.ResetState();
        vehicle.Teleport(_startPosition, _startRotation);
    }
}
