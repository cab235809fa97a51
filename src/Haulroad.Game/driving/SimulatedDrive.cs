using Haulroad.Game.Missions;
using Haulroad.Game.Persistence;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Driving;

/// <summary>
/// The simulated drive of a catalogue truck: the truck's wheels are turned by the vehicle package's
/// drivetrain (engine, clutch or torque converter, gearbox, differentials, brakes and aids) instead of
/// the drive controller's direct wheel torques. The drive controller keeps steering, cameras, the
/// pedals' state and the tank; this feeds the pedals, the ignition, the gearbox and the clutch into the
/// vehicle, meters fuel from the engine's load into the same tank, lets the mud's lowered top speed act
/// as a governor, and in the automatic box turns a brake held at a standstill into reverse.
/// </summary>
public sealed class SimulatedDrive : Component
{
    /// <summary>Fuel units per second at full load and the upshift speed, as a multiple of the truck's held-accelerator rate.</summary>
    public const float FullLoadBurn = 1f;

    /// <summary>Share of the full-load burn an idling engine uses.</summary>
    public const float IdleBurn = 0.04f;

    /// <summary>Forward speed, m/s, under which the automatic box counts the truck as standing.</summary>
    public const float StandingSpeed = 0.3f;

    public carmotorscript? motor;
    public VehicleController? vehicle;

    /// <summary>true: the automatic box (D / R chosen by the pedals); false: the driver shifts with the clutch.</summary>
    public bool automatic = true;

    public bool clutchHeld;
    public bool engineBrake;

    private bool _cranking;
    private int _shift;
    private int _selector = GearMode.N;

    /// <summary>Whether the player chose the simulated drive.</summary>
    public static bool IsChosen(SaveStore? store) => store != null && store.Exists(SaveKeys.SimulationMode) && store.LoadBool(SaveKeys.SimulationMode);

    public static void Choose(SaveStore store, bool on) => store.Save(SaveKeys.SimulationMode, on);

    /// <summary>
    /// Puts the drivetrain under a live truck: one axle per wheel pair (the first steers, all are driven,
    /// the rear ones carry the parking brake), the engine sized to the catalogue record's pull and top speed.
    /// </summary>
    public static SimulatedDrive Fit(SceneObject truck)
    {
        var motor = truck.GetComponent<carmotorscript>() ?? throw new InvalidOperationException("The truck has no drive controller.");
        var body = truck.GetComponent<RigidBody>();
        var wheels = motor.wheels;
        float radius = wheels.Length > 0 ? wheels[0].radius : 0.5f;
        float mass = body?.Mass ?? 9000f;

        var vehicle = truck.AddComponent<VehicleController>();
        vehicle.gearbox.type = GearboxType.Automatic;
        vehicle.clutch.type = ClutchType.TorqueConverterLimited;
        SizeEngine(vehicle, truck.GetComponent<Level.cardata>() is { } data ? (data.torque, data.topspeed) : (motor.torque, motor.topspeed), wheels.Length, radius);
        vehicle.chassis.mass = mass;
        vehicle.chassis.wheelRadius = radius;
        vehicle.chassis.maxSteerAngle = motor.steerlock;
        // The body already carries its road load (and the mud's drag); the drivetrain adds none of its own.
        vehicle.chassis.dragCoefficient = 0f;
        vehicle.chassis.rollingResistance = 0f;
        vehicle.chassis.retarderForce = mass * 2.5f;
        for (int i = 0; i + 1 < wheels.Length; i += 2)
            vehicle.axles.Add(new VehicleAxle
            {
                left = wheels[i],
                right = wheels[i + 1],
                steered = i == 0,
                primary = i == 2,
                brakeTorque = carmotorscript.FullBrakeTorque * 0.4f,
                handbrakeTorque = i == 0 ? 0f : carmotorscript.FullBrakeTorque,
            });
        vehicle.aids.abs = true;
        vehicle.aids.tcs = true;

        var drive = truck.AddComponent<SimulatedDrive>();
        drive.motor = motor;
        drive.vehicle = vehicle;
        motor.drivetrain = drive;
        vehicle.onBeforeIntegrationStep += drive.FeedInputs;
        return drive;
    }

    /// <summary>Engine speed in top gear at the truck's top speed, rpm: about where the engine gives its most power.</summary>
    public const float TopSpeedRpm = 2000f;

    /// <summary>
    /// Sizes the engine, its management and the final drive so the drivetrain pulls as the direct drive
    /// does: the wheels together never get more than the direct drive's torque (<paramref name="rated"/>'s
    /// torque per wheel times <paramref name="wheelCount"/>), top gear runs the engine at <see cref="TopSpeedRpm"/> at the top speed (mph), and the engine there
    /// still gives that torque through top gear, its own friction made up.
    /// </summary>
    public static void SizeEngine(VehicleController vehicle, (float torque, float topspeed) rated, int wheelCount, float radius)
    {
        const float rpmToRad = MathF.PI / 30f;
        float wheelTorque = MathF.Max(100f, rated.torque) * MathF.Max(1, wheelCount);
        float top = MathF.Max(5f, rated.topspeed) / carmotorscript.MphPerMetrePerSecond;
        var box = vehicle.gearbox;
        float topRatio = TopSpeedRpm * rpmToRad * radius / top;
        box.finalRatio = topRatio / box.forwardRatios[^1];
        var engine = vehicle.engine;
        // The curve gives 0.9 of the peak at 2000 rpm; friction there takes about a tenth more.
        engine.peakTorque = wheelTorque / topRatio / 0.9f * 1.12f;
        engine.friction = engine.peakTorque * 0.05f;
        engine.inertia = MathF.Max(1f, 3f * engine.peakTorque / 2200f);
        engine.wheelTorqueLimit = wheelTorque;
        vehicle.clutch.maxTorque = engine.peakTorque * 2.5f;
    }

    public override void Start()
    {
        var state = Engine.State;
        state.Provide("truckGear", this, () => vehicle == null ? null : Instruments.Dashboard.GearText(vehicle.engagedGear, _selector, false));
        state.Provide("truckRpm", this, () => vehicle == null ? 0f : MathF.Round(vehicle.data.Get(VehicleDataBus.VehicleChannel, VehicleId.EngineRpm) / 1000f, 1));
        state.Provide("truckEngineRunning", this, () => vehicle?.engineRunning ?? false);
    }

    /// <summary>Whether the automatic box has reverse selected.</summary>
    public bool Reversing => automatic && _selector == GearMode.R;

    /// <summary>The selector position the vehicle is given (M in the driver's gearbox).</summary>
    public int Selector => _selector;

    public bool EngineRunning => vehicle?.engineRunning ?? false;

    /// <summary>Ignition: a stopped engine cranks until it runs; a running one is switched off.</summary>
    public void ToggleIgnition()
    {
        if (vehicle == null) return;
        if (vehicle.engineRunning || _cranking)
        {
            _cranking = false;
            vehicle.data.Set(VehicleDataBus.InputChannel, InputId.Key, -1);
        }
        else if (motor == null || motor.fuelval > 0f) _cranking = true;
    }

    /// <summary>Switches between the automatic box and the driver's gearbox; the truck keeps the gear it is in.</summary>
    public void ToggleGearbox()
    {
        automatic = !automatic;
        if (vehicle == null) return;
        vehicle.gearbox.type = automatic ? GearboxType.Automatic : GearboxType.Manual;
        vehicle.clutch.type = automatic ? ClutchType.TorqueConverterLimited : ClutchType.FrictionDisc;
        _selector = automatic ? GearMode.N : GearMode.M;
    }

    /// <summary>One gear up (+1) or down (−1) in the driver's gearbox.</summary>
    public void Shift(int direction)
    {
        if (!automatic) _shift += Math.Sign(direction);
    }

    public override void Update()
    {
        var input = Engine.Input;
        if (Pressed(input, ControlBindings.Ignition)) ToggleIgnition();
        if (Pressed(input, ControlBindings.GearboxMode)) ToggleGearbox();
        if (Pressed(input, ControlBindings.ShiftUp)) Shift(1);
        if (Pressed(input, ControlBindings.ShiftDown)) Shift(-1);
        clutchHeld = Held(input, ControlBindings.Clutch);
        engineBrake = Held(input, ControlBindings.EngineBrake);
    }

    private readonly Dictionary<string, ControlAction> _bound = new();

    /// <summary>The player's keys for an action (the rebound ones when saved), read once per level.</summary>
    private ControlAction Bound(string id)
    {
        if (!_bound.TryGetValue(id, out var a)) _bound[id] = a = BindingTable.Get(Engine.GetService<SaveStore>(), id);
        return a;
    }

    private bool Pressed(InputState input, string id)
    {
        var a = Bound(id);
        return a.Keys.Any(input.GetKeyDown) || a.Pad.Any(input.GetButtonDown);
    }

    private bool Held(InputState input, string id)
    {
        var a = Bound(id);
        return a.Keys.Any(input.GetKey) || a.Pad.Any(input.GetButton);
    }

    /// <summary>Runs before each drivetrain step: the pedals, steering, key and gearbox into the vehicle's input channel.</summary>
    private void FeedInputs()
    {
        if (motor == null || vehicle == null) return;
        var bus = vehicle.data;
        const int ch = VehicleDataBus.InputChannel;
        float speed = vehicle.forwardSpeed;
        bool accelerate = motor.accelerate, brake = motor.brake;

        if (_cranking)
        {
            if (vehicle.engineRunning || motor.fuelval <= 0f) _cranking = false;
            bus.Set(ch, InputId.Key, _cranking ? 1 : vehicle.engineRunning ? 0 : -1);
        }
        if (motor.fuelval <= 0f && vehicle.engineRunning) bus.Set(ch, InputId.Key, -1);

        float throttle = 0f, brakePedal = 0f;
        if (automatic)
        {
            // The pedals choose the direction: W drives forward (braking first out of a reverse roll),
            // S brakes and, once the truck stands, drives backward.
            bool reversing = _selector == GearMode.R;
            if (accelerate && !brake)
            {
                if (reversing && speed < -StandingSpeed) brakePedal = 1f;
                else
                {
                    _selector = GearMode.D;
                    throttle = 1f;
                }
            }
            else if (brake)
            {
                if (!reversing && speed > StandingSpeed) brakePedal = 1f;
                else
                {
                    _selector = GearMode.R;
                    throttle = 1f;
                }
            }
            else if (MathF.Abs(speed) < StandingSpeed && !motor.handbrake && _selector == GearMode.N) brakePedal = 0f;
            bus.Set(ch, InputId.AutomaticGear, _selector);
        }
        else
        {
            throttle = accelerate ? 1f : 0f;
            brakePedal = brake ? 1f : 0f;
            if (_shift != 0)
            {
                bus.Set(ch, InputId.GearShift, _shift);
                _shift = 0;
            }
        }

        // The mud's lowered top speed is a governor: no throttle above it.
        if (MathF.Abs(motor.CurrentSpeed) >= motor.topspeed) throttle = 0f;
        if (motor.fuelval <= 0f) throttle = 0f;

        bus.Set(ch, InputId.Throttle, (int)(throttle * 10000));
        bus.Set(ch, InputId.Brake, (int)(brakePedal * 10000));
        bus.Set(ch, InputId.Handbrake, motor.handbrake ? 10000 : 0);
        bus.Set(ch, InputId.Clutch, clutchHeld ? 10000 : 0);
        bus.Set(ch, InputId.Retarder, engineBrake ? 1 : 0);
        float steer = motor.steerlock > 0 ? motor.steeringangle / motor.steerlock : 0f;
        bus.Set(ch, InputId.Steer, (int)(Math.Clamp(steer, -1f, 1f) * 10000));
        motor.brakelights?.SetActive(brakePedal > 0f || (brake && !automatic));
    }

    /// <summary>Called by the drive controller each physics step: burns the fuel the engine's load asks for.</summary>
    public void MeterFuel(float dt)
    {
        if (motor == null || vehicle == null || !vehicle.engineRunning) return;
        float load = vehicle.data.Get(VehicleDataBus.VehicleChannel, VehicleId.EngineLoad) / 1000f;
        float rpm = vehicle.data.Get(VehicleDataBus.VehicleChannel, VehicleId.EngineRpm) / 1000f;
        float speedShare = Math.Clamp(rpm / vehicle.gearbox.upshiftRpm, 0f, 1.5f);
        float burn = motor.fuelperkm * FullLoadBurn * MathF.Max(IdleBurn, load * speedShare);
        motor.Burn(burn * dt);
    }
}
