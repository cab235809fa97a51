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
