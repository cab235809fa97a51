/*
 * Each step turns the driver's integers on bus channel 0 into motion and reports the result on
 * channel 1. Integrate passes control to IntegrateOnWheels when there are axles and a body that is
 * not kinematic; otherwise it runs the simpler single-mass model here. That path settles ignition,
 * gear, clutch lock and engine speed first, because the clutch impulse needs all four, then
 * applies road loads and brakes, couples engine to vehicle, steers, moves and publishes. _speed,
 * _rpm, _gear, _lock and the timers carry state from one step to the next, so the order of these
 * stages matters.
 */
using System.Numerics;

namespace Haulroad.Platform.Vehicle;

/// <summary>
/// The stand-in vehicle model: a self-contained drivetrain (engine torque curve, starter and ignition,
/// clutch or torque converter with a stall, manual or automatic gearbox with selector modes, brakes,
/// retarder, drag and rolling resistance, grip-limited traction and braking with ABS, TCS, ASR and ESC)
/// that moves the vehicle along its forward axis and turns it with a bicycle-model yaw rate. With a
/// rigid body on the object it drives the body's velocity (and reads its speed back, so velocities
/// restored from outside carry on); without one it moves the transform itself.
/// </summary>
public sealed partial class VehicleController : VehicleBase
{
    private const float G = 9.81f;
    private const float RpmToRad = MathF.PI / 30f;

    public EngineSettings engine = new();
    public GearboxSettings gearbox = new();
    public ClutchSettings clutch = new();
    public ChassisSettings chassis = new();
    public AidSettings aids = new();

    private float _rpm;
    private bool _running;
    private bool _everStarted;
    /// <summary>
    /// Signed: above 0 forward, below 0 reverse, 0 neutral. It takes the new gear as soon as a
    /// shift begins; engagedGear hides it until the timer runs out.
    /// </summary>
    private int _gear;
    private int _mode = GearMode.N;
    private int _targetGear;
    private float _shiftTimer;
    private float _lock;
    private bool _clutchClosed;
    private float _speed;
    /// <summary>
    /// Stays within 0..0.8 and outlasts the step that raised it, fading by 2 per second.
    /// </summary>
    private float _tractionCut;

    /// <summary>Positive when an upshift is recommended (≥ 1 urgent), negative for a downshift.</summary>
    public float shiftRecommendation { get; private set; }

    public bool engineRunning => _running;

    public float forwardSpeed => _speed;

    /// <summary>
    /// Reporting neutral during a shift makes Ratio return 0, which opens the drivetrain without
    /// touching the clutch.
    /// </summary>
    public int engagedGear => _shiftTimer > 0 ? 0 : _gear;

    public override void Start()
    {
        data.Set(0, InputId.Key, -1);
        data.Set(0, InputId.AutomaticGear, GearMode.N);
        Publish(0, 0, false, false, false, false, 0);
    }

    /// <summary>Stops the vehicle where it is: at rest, in neutral, the engine kept as it was.</summary>
    public void ResetState()
    {
        _speed = 0;
        // Both are cleared together, since a difference would start a shift in UpdateGears. _mode
        // is kept, so a selector left in D picks first gear again on the next step.
        _gear = _targetGear = 0;
        _shiftTimer = 0;
        _lock = 0;
        _tractionCut = 0;
        _pumpTorque = 0;
        _converterMultiply = 1;
        if (axles.Count > 0) StopWheels();
        if (_running) _rpm = engine.idleRpm;
        Publish(0, 0, false, false, false, false, 0);
    }

    /// <summary>
    /// Neutral gives 0, which callers test before dividing by the ratio. A gear beyond the table
    /// uses its last entry, so each table in use needs at least one.
    /// </summary>
    private float Ratio(int gear)
    {
        if (gear > 0) return gearbox.forwardRatios[Math.Min(gear, gearbox.forwardRatios.Length) - 1] * gearbox.finalRatio;
        if (gear < 0) return gearbox.reverseRatios[Math.Min(-gear, gearbox.reverseRatios.Length) - 1] * gearbox.finalRatio;
        return 0;
    }

    private float TorqueCurve(float rpm)
    {
        // A flat-topped diesel curve: rising to the peak, holding, then falling to 65% at the limit.
        float peak = engine.peakTorque;
        // Starts at 55% of peak at zero rpm; halfway to the peak speed it gives 77.5%.
        if (rpm <= engine.peakTorqueRpm) return peak * (0.55f + 0.45f * Math.Clamp(rpm / engine.peakTorqueRpm, 0f, 1f));
        // Squaring t makes the fall gentle at first: halfway to maxRpm only 8.75% is lost. The
        // clamp holds 65% beyond the limit.
        float t = Math.Clamp((rpm - engine.peakTorqueRpm) / (engine.maxRpm - engine.peakTorqueRpm), 0f, 1f);
        return peak * (1f - 0.35f * t * t);
    }

    /// <summary>
    /// An override of 2 switches a fitted aid off; no override value can switch on one that is not
    /// fitted.
    /// </summary>
    private bool AidOn(bool fitted, int overrideId) => fitted && data.Get(2, overrideId) != 2;

    protected override void Integrate(float dt)
    {
        if (axles.Count > 0 && cachedRigidbody is { IsKinematic: false })
        {
            IntegrateOnWheels(dt);
            return;
        }
        // This is the live channel array, so UpdateGears can clear one-shot requests through it.
        var input = data.GetChannel(0);
        float steer = Math.Clamp(input[InputId.Steer] / 10000f, -1f, 1f);
        float throttle = Math.Clamp(input[InputId.Throttle] / 10000f, 0f, 1f);
        float brake = Math.Clamp(input[InputId.Brake] / 10000f, 0f, 1f);
        float handbrake = Math.Clamp(input[InputId.Handbrake] / 10000f, 0f, 1f);
        float clutchPedal = Math.Clamp(input[InputId.Clutch] / 10000f, 0f, 1f);
        int key = input[InputId.Key];
        var rb = cachedRigidbody;
        if (rb != null) _speed = Vector3.Dot(rb.Velocity, Transform.Forward);

        float starterTorque = Ignition(key);
        UpdateGears(input, dt);
        // Read after UpdateGears, so a shift begun in this step already cuts the drive.
        int gear = engagedGear;
        UpdateClutchLock(throttle, clutchPedal, gear, dt);
        float we = EngineStep(throttle, starterTorque, dt, out float effThrottle, out _, out _);

        // Road loads.
        float m = chassis.mass, r = chassis.wheelRadius;
        float gripForce = chassis.grip * m * G;
        _speed -= chassis.dragCoefficient * _speed * MathF.Abs(_speed) / m * dt;
        float roll = chassis.rollingResistance * G * dt;
        // Stops at zero instead of subtracting past it, or resistance would push a resting vehicle
        // backwards. The brakes below do the same.
        _speed = MathF.Abs(_speed) <= roll ? 0 : _speed - MathF.Sign(_speed) * roll;

        bool absWorking = false, tcsWorking = false, asrWorking = false, escWorking = false;
        bool parked = _mode == GearMode.P && gearbox.type == GearboxType.Automatic;
        float brakeDemand = brake * chassis.brakeForce + handbrake * chassis.handbrakeForce
            + (input[InputId.Retarder] > 0 ? chassis.retarderForce : 0) + (parked ? chassis.brakeForce : 0);
        float brakeApplied = brakeDemand;
        bool locked = false;
        // Demand beyond grip cannot all reach the road. With mass 10000 and grip 0.8 the limit is
        // 78480 N: ABS holds 74556 N, while locked wheels get 58860 N and also lose steering.
        if (brakeDemand > gripForce && MathF.Abs(_speed) > 1f)
        {
            if (AidOn(aids.abs, SettingsId.AbsOverride)) { brakeApplied = gripForce * 0.95f; absWorking = true; }
            else { brakeApplied = gripForce * 0.75f; locked = true; }
        }
        float dv = brakeApplied / m * dt;
        _speed = MathF.Abs(_speed) <= dv ? 0 : _speed - MathF.Sign(_speed) * dv;

        // Clutch coupling: an impulse that would equalise engine and gearbox speed, limited by the
        // clutch capacity and by the grip of the driven wheels.
        float ratio = Ratio(gear);
        float loadShare = 0;
        _tractionCut = MathF.Max(0, _tractionCut - 2f * dt);
        if (ratio != 0 && _lock > 0)
        {
            float wt = _speed / r * ratio;
            // iv is the vehicle's mass as seen from the engine shaft: 10000 kg, radius 0.5 and
            // ratio 10 give 25 kg·m².
            float ie = engine.inertia, iv = m * (r / ratio) * (r / ratio);
            // With ie 2, iv 25, we 150 and wt 100, j is about 92.6 and both sides meet at 103.7
            // rad/s.
            float j = (we - wt) / (1f / ie + 1f / iv);
            float cap = _lock * clutch.maxTorque * dt;
            j = Math.Clamp(j, -cap, cap);
            int diff = data.Get(2, SettingsId.DifferentialLock), line = data.Get(2, SettingsId.Driveline);
            float share = line == 2 ? 0.5f : 0.7f;
            float tractionLimit = gripForce * share * (diff == 1 ? 1f : 0.85f) * (line == 1 ? 1.05f : 1f);
            // Spreads the impulse over the step to get a wheel force that can be compared with
            // grip, so dt must be above zero.
            float force = j * ratio / r / dt;
            if (MathF.Abs(force) > tractionLimit && !locked)
            {
                bool lowSpeed = MathF.Abs(_speed) < 6f;
                if (AidOn(aids.tcs, SettingsId.TcsOverride) || (lowSpeed && AidOn(aids.asr, SettingsId.AsrOverride)))
                {
                    force = MathF.Sign(force) * tractionLimit;
                    // The fade above runs first, so at dt 0.02 the cut grows 0.12, 0.20, 0.28 and
                    // reaches its cap on the tenth step.
                    _tractionCut = MathF.Min(0.8f, _tractionCut + 6f * dt);
                    if (lowSpeed && AidOn(aids.asr, SettingsId.AsrOverride)) asrWorking = true; else tcsWorking = true;
                }
                else force = MathF.Sign(force) * tractionLimit * 0.75f;
                // Recomputed from the reduced force so the engine loses only what the tyres passed
                // on; the rest stays as engine speed.
                j = force * r / ratio * dt;
            }
            we -= j / ie;
            _speed += j * ratio / r / m;
            loadShare = MathF.Abs(force) * r / ratio / MathF.Max(1, TorqueCurve(_rpm));
        }
        _rpm = MathF.Max(0, we / RpmToRad);
        // Must follow the clutch impulse, which is what drags the engine down.
        CheckStall(starterTorque);

        // Steering and stability.
        float aided = 0;
        if (AidOn(aids.steeringAid, SettingsId.SteeringAidOverride) && MathF.Abs(_speed) > 10f)
            aided = -steer * MathF.Min(0.35f, (MathF.Abs(_speed) - 10f) / 40f);
        float delta = locked ? 0 : (steer + aided) * chassis.maxSteerAngle * MathF.PI / 180f;
        float yawRate = _speed * MathF.Tan(delta) / chassis.wheelbase;
        float lateral = MathF.Abs(_speed * yawRate);
        if (lateral > gripForce / m * 0.8f)
        {
            // Yaw rate is lateral acceleration over speed. With grip 0.8 the cap is 6.28 m/s², or
            // 0.314 rad/s at 20 m/s. It holds without ESC too, which only adds braking.
            float limited = gripForce / m * 0.8f / MathF.Max(0.1f, MathF.Abs(_speed));
            yawRate = MathF.Sign(yawRate) * limited;
            if (AidOn(aids.esc, SettingsId.EscOverride))
            {
                escWorking = true;
                float esdv = 2.5f * dt;
                _speed = MathF.Abs(_speed) <= esdv ? 0 : _speed - MathF.Sign(_speed) * esdv;
            }
        }

        // Move the vehicle.
        var fwd = Transform.Forward;
        if (rb != null && !rb.IsKinematic)
        {
            var v = rb.Velocity;
            // Vertical velocity is kept so that falling and bouncing continue; sideways velocity
            // is dropped.
            rb.Velocity = new Vector3(fwd.X * _speed, v.Y, fwd.Z * _speed);
            rb.AngularVelocity = new Vector3(0, yawRate, 0);
        }
        else if (rb == null)
        {
            Transform.Position += fwd * _speed * dt;
            Transform.Rotation = Quaternion.Normalize(MathEx.AngleAxis(yawRate * dt * 180f / MathF.PI, Vector3.UnitY) * Transform.Rotation);
        }

        shiftRecommendation = ShiftRatio();
        data.Set(1, VehicleId.EngineLoad, (int)(Math.Clamp(_running ? MathF.Max(effThrottle, loadShare) : 0, 0f, 1f) * 1000));
        data.Set(1, VehicleId.AidedSteer, (int)(aided * 10000));
        Publish(_speed, _rpm, absWorking, tcsWorking, escWorking, asrWorking, key);
    }

    private void UpdateGears(int[] input, float dt)
    {
        int top = gearbox.forwardRatios.Length;
        int selector = input[InputId.AutomaticGear];
        bool automatic = gearbox.type == GearboxType.Automatic;
        int shift = input[InputId.GearShift];
        // Cleared once read, so one key press moves one gear instead of one per step.
        input[InputId.GearShift] = 0;
        bool requested = input[InputId.ManualGearRequested] != 0;
        input[InputId.ManualGearRequested] = 0;

        if (!automatic) _mode = GearMode.M;
        else if (selector != _mode && selector is >= 0 and <= 5)
        {
            bool reversing = _speed < -1f, forward = _speed > 1f;
            // A refused selector stays on the bus and is tried again each step, so R chosen at 5
            // m/s engages once speed falls to 1 m/s.
            bool refuse = (selector == GearMode.R && forward) || (selector is GearMode.D or GearMode.L && reversing)
                || (selector == GearMode.P && MathF.Abs(_speed) > 0.5f);
            if (!refuse) _mode = selector;
        }

        int autoShiftOverride = data.Get(2, SettingsId.AutoShiftOverride);
        bool autoShifting = automatic || autoShiftOverride == 1 || (autoShiftOverride != 2 && gearbox.autoShift);
        switch (_mode)
        {
            case GearMode.P:
            case GearMode.N:
                _targetGear = 0;
                break;
            case GearMode.R:
                _targetGear = -1;
                break;
            case GearMode.D:
            case GearMode.L:
                // The lower bound of 1 turns neutral or reverse into first gear; L allows no gear
                // above second.
                _targetGear = AutoGear(Math.Max(1, _targetGear), _mode == GearMode.L ? 2 : top);
                break;
            default:
                // A direct request wins over a shift in the same step and can reach every reverse
                // gear, while stepping down ends at -1.
                if (requested) _targetGear = Math.Clamp(input[InputId.ManualGear], -gearbox.reverseRatios.Length, top);
                else if (shift != 0) _targetGear = Math.Clamp(_targetGear + Math.Sign(shift), -1, top);
                if (autoShifting && _targetGear > 0) _targetGear = AutoGear(_targetGear, top);
                break;
        }
        if (_targetGear != _gear)
        {
            bool manual = _mode == GearMode.M;
            _gear = _targetGear;
            // A new target during a shift restarts the timer. Selecting neutral on a manual
            // gearbox takes no time.
            _shiftTimer = manual && _gear != 0 ? gearbox.shiftTime : (automatic ? 0.15f : 0f);
        }
        _shiftTimer = MathF.Max(0, _shiftTimer - dt);
    }

    /// <summary>
    /// Moves at most one gear per call, apart from the first clamp, which drops fifth straight to
    /// second in L. It uses wheel speed, so clutch slip cannot trigger a shift.
    /// </summary>
    private int AutoGear(int gear, int top)
    {
        gear = Math.Min(gear, top);
        float wheelRpm = MathF.Abs(_speed) / chassis.wheelRadius / RpmToRad;
        float rpmHere = wheelRpm * Ratio(gear);
        // The second test prevents hunting. With limits 1900 and 1100, a shift that would land at
        // 1500 rpm is taken, but one landing at 1000 is not, as it would shift straight back.
        if (rpmHere > gearbox.upshiftRpm && gear < top && wheelRpm * Ratio(gear + 1) > gearbox.downshiftRpm * 1.05f) return gear + 1;
        if (rpmHere < gearbox.downshiftRpm && gear > 1) return gear - 1;
        return gear;
    }

    private float ShiftRatio()
    {
        if (!_running || _mode != GearMode.M || _gear <= 0 || _shiftTimer > 0) return 0;
        float ideal = (gearbox.upshiftRpm + gearbox.downshiftRpm) * 0.5f;
        if (_rpm > ideal && _gear < gearbox.forwardRatios.Length) return (_rpm - ideal) / (gearbox.upshiftRpm - ideal);
        // Needs a nearly closed clutch, because only then does low engine speed reflect the gear.
        // With limits 1900 and 1100 the ideal is 1500, so 1300 rpm gives -0.5.
        if (_rpm < ideal && _gear > 1 && _lock > 0.9f) return -(ideal - _rpm) / (ideal - gearbox.downshiftRpm);
        return 0;
    }

    private void Publish(float speed, float rpm, bool abs, bool tcs, bool esc, bool asr, int key)
    {
        data.Set(1, VehicleId.Speed, (int)MathF.Round(speed * 1000));
        data.Set(1, VehicleId.EngineRpm, (int)MathF.Round(rpm * 1000));
        // Means key on with the engine not running, so it is also set before the first start.
        data.Set(1, VehicleId.EngineStalled, key >= 0 && !_running ? 1 : 0);
        data.Set(1, VehicleId.EngineStarted, _everStarted ? 1 : 0);
        data.Set(1, VehicleId.EngineWorking, _running ? 1 : 0);
        data.Set(1, VehicleId.ClutchLock, (int)(_lock * 1000));
        data.Set(1, VehicleId.Gear, engagedGear);
        data.Set(1, VehicleId.GearMode, _mode);
        data.Set(1, VehicleId.GearShifting, _shiftTimer > 0 ? 1 : 0);
        data.Set(1, VehicleId.AbsEngaged, abs ? 1 : 0);
        data.Set(1, VehicleId.TcsEngaged, tcs ? 1 : 0);
        data.Set(1, VehicleId.EscEngaged, esc ? 1 : 0);
        data.Set(1, VehicleId.AsrEngaged, asr ? 1 : 0);
    }
}
