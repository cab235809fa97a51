using System.Numerics;

namespace Haulroad.Platform.Vehicle;

/// <summary>
/// The vehicle on its wheel colliders: the engine turns the gearbox through the friction clutch or the
/// torque converter, the gearbox turns the centre differential and the axle differentials (open or
/// locked as the settings channel says), and they turn the wheels; each wheel has its service brake.
/// ABS, traction control, anti-spin regulation and stability control read the wheels' real slip.
/// </summary>
public sealed partial class VehicleController
{
    /// <summary>The axles, front first; with none the vehicle uses the simple one-track model.</summary>
    public List<VehicleAxle> axles = new();

    /// <summary>The engine's own torque in the last step (its curve at the throttle, less its friction), N·m.</summary>
    public float engineTorque { get; private set; }

    /// <summary>The torque the clutch or the converter's turbine passed into the gearbox in the last step, N·m.</summary>
    public float gearboxTorque { get; private set; }

    private const int MaxWheels = 16;
    private readonly WheelCollider?[] _w = new WheelCollider?[MaxWheels];
    private readonly VehicleAxle?[] _wAxle = new VehicleAxle?[MaxWheels];
    private readonly bool[] _absRelease = new bool[MaxWheels];
    private readonly float[] _baseForward = new float[MaxWheels];
    private readonly float[] _baseSideways = new float[MaxWheels];
    private readonly float[] _torque = new float[MaxWheels];
    private int _wheelCount = -1;

    /// <summary>Slip of a wheel above which it counts as spinning.</summary>
    private const float SpinSlip = 0.25f;

    private void CollectWheels()
    {
        _wheelCount = 0;
        foreach (var a in axles)
            foreach (var w in new[] { a.left, a.right })
            {
                if (w == null || _wheelCount == MaxWheels) continue;
                _w[_wheelCount] = w;
                _wAxle[_wheelCount] = a;
                _baseForward[_wheelCount] = w.forwardFriction.stiffness;
                _baseSideways[_wheelCount] = w.sidewaysFriction.stiffness;
                _wheelCount++;
            }
    }

    private readonly float[] _pausedSpin = new float[MaxWheels];

    /// <summary>A frozen body stops its wheels; they turn on at the speed they had when it resumes.</summary>
    protected override void OnPausedChanged(bool nowPaused)
    {
        if (_wheelCount < 0) CollectWheels();
        for (int i = 0; i < _wheelCount; i++)
            if (nowPaused) _pausedSpin[i] = _w[i]!.Omega;
            else _w[i]!.Omega = _pausedSpin[i];
    }

    /// <summary>Stops every wheel (a reset puts the vehicle down at rest).</summary>
    private void StopWheels()
    {
        if (_wheelCount < 0) CollectWheels();
        for (int i = 0; i < _wheelCount; i++)
        {
            _w[i]!.Omega = 0;
            _absRelease[i] = false;
        }
    }

    private static float Inertia(WheelCollider w) => 0.5f * w.mass * w.radius * w.radius;

    private void IntegrateOnWheels(float dt)
    {
        if (_wheelCount < 0) CollectWheels();
        var input = data.GetChannel(0);
        var settings = data.GetChannel(2);
        float steer = Math.Clamp(input[InputId.Steer] / 10000f, -1f, 1f);
        float throttle = Math.Clamp(input[InputId.Throttle] / 10000f, 0f, 1f);
        float brake = Math.Clamp(input[InputId.Brake] / 10000f, 0f, 1f);
        float handbrake = Math.Clamp(input[InputId.Handbrake] / 10000f, 0f, 1f);
        float clutchPedal = Math.Clamp(input[InputId.Clutch] / 10000f, 0f, 1f);
        int key = input[InputId.Key];
        var rb = cachedRigidbody!;
        var rot = rb.Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var velocity = rb.Velocity;
        _speed = Vector3.Dot(velocity, fwd);

        float starterTorque = Ignition(key);
        UpdateGears(input, dt);
        int gear = engagedGear;
        UpdateClutchLock(throttle, clutchPedal, gear, dt);

        float ie = engine.inertia;
        float we = EngineStep(throttle, starterTorque, dt, out float effThrottle, out float drive, out float friction);

        // Surfaces and the driven wheels.
        int axleLock = settings[SettingsId.DifferentialLock], line = settings[SettingsId.Driveline];
        int drivenAxles = 0;
        float propSpeed = 0, drivenInertia = 0;
        foreach (var a in axles)
        {
            if (!Driven(a, line)) continue;
            drivenAxles++;
            propSpeed += AxleSpeed(a);
            drivenInertia += (a.left != null ? Inertia(a.left) : 0) + (a.right != null ? Inertia(a.right) : 0);
        }
        if (drivenAxles > 0) propSpeed /= drivenAxles;
        for (int i = 0; i < _wheelCount; i++)
        {
            var w = _w[i]!;
            float grip = w.GetGroundHit(out var hit) && hit.collider != null && hit.collider.GetComponent<GroundGrip>() is { } g ? g.grip : 1f;
            w.forwardFriction.stiffness = _baseForward[i] * grip;
            w.sidewaysFriction.stiffness = _baseSideways[i] * grip;
        }

        // Clutch or torque converter between the engine and the gearbox.
        float ratio = Ratio(gear);
        float propTorque = 0, loadShare = 0;
        engineTorque = drive - friction;
        gearboxTorque = 0;
        float pumpTorque = 0, multiply = 1;
        if (ratio != 0 && drivenAxles > 0 && drivenInertia > 0)
        {
            float wg = propSpeed * ratio;
            float reflected = drivenInertia / (ratio * ratio);
            // What the gearbox's input has to turn: while the driven tyres hold, the whole truck, up to
            // the wheel torque their grip carries; beyond that, or once they spin, only the wheels.
            var side = new GearboxSide(ratio, drivenInertia, rb.Mass * _w[0]!.radius * _w[0]!.radius, DrivenTyresHold(line) ? DrivenGrip(line) : 0f, dt);
            float j;
            // The converter's lock-up clutch closes from second gear on once the turbine has caught up
            // and turns fast enough to carry the engine, and opens again below that.
            bool lockedUp = gear >= 2 && we > 1 && wg / we > 0.8f && wg / RpmToRad > clutch.engagedRpm;
            if (clutch.type == ClutchType.TorqueConverterLimited && !lockedUp)
            {
                bool open = clutchPedal > 0.5f || !_running && we < 1;
                float capacity = ConverterCapacity(gear);
                multiply = ConverterMultiply(we, wg);
                if (!open)
                {
                    // Linearised backward Euler on both sides of the converter: the pump's stiffness
                    // against the engine (a) and against the turbine (b) damps this step's torque, and
                    // the turbine's load is taken as it was in the last step. Stable for any engine size,
                    // gear and step length.
                    const float e = 0.5f;
                    float t0 = PumpTorque(capacity, we, wg);
                    float a = MathF.Max(0, (PumpTorque(capacity, we + e, wg) - PumpTorque(capacity, we - e, wg)) / (2 * e));
                    float b = MathF.Min(0, (PumpTorque(capacity, we, wg + e) - PumpTorque(capacity, we, wg - e)) / (2 * e));
                    float alpha = a * dt / ie, beta = -b * multiply * dt / side.InertiaAt(t0 * multiply);
                    pumpTorque = (t0 + beta * _pumpTorque) / (1 + alpha + beta);
                    // Never past level within the step: the slip closes, it does not turn round.
                    float level = side.Level(we - wg, ie, multiply);
                    if (MathF.Abs(pumpTorque) > MathF.Abs(level)) pumpTorque = level;
                }
                we -= pumpTorque * dt / ie;
                j = pumpTorque * multiply * dt;
                _lock = we > 1 ? Math.Clamp(wg / we, 0f, 1f) : 0f;
            }
            else
            {
                float cap = _lock * clutch.maxTorque * dt;
                // The automatic clutch lets go before the gearbox drags the engine below its engaging
                // speed; the driver's clutch in a manual box stays closed until the pedal opens it.
                bool held = _mode == GearMode.M ? _clutchClosed : wg / RpmToRad > clutch.engagedRpm;
                float equalise = (we - wg) / (1f / ie + 1f / reflected);
                if (_lock >= 0.99f && held && MathF.Abs(equalise) <= cap && clutch.type == ClutchType.FrictionDisc)
                {
                    // A closed clutch that does not slip: the engine turns with the gearbox and its
                    // whole torque goes through, so wheels held by the brakes pull it down to a stall.
                    j = (we - _rpm * RpmToRad) * ie + equalise;
                    we = wg;
                }
                else
                {
                    // The converter's lock-up clutch couples the engine to all the gearbox turns.
                    if (clutch.type == ClutchType.TorqueConverterLimited) equalise = side.Level(we - wg, ie, 1f) * dt;
                    j = Math.Clamp(equalise, -cap, cap);
                    we -= j / ie;
                }
                pumpTorque = j / dt;
            }
            propTorque = j / dt * ratio;
            gearboxTorque = j / dt;
            loadShare = MathF.Abs(j / dt) / MathF.Max(1, TorqueCurve(_rpm));
        }
        _pumpTorque = pumpTorque;
        _converterMultiply = multiply;
        _rpm = MathF.Max(0, we / RpmToRad);
        CheckStall(starterTorque);

        // Centre and axle differentials: open ones split evenly; locked ones send the torque where the
        // tyres can take it and keep the wheels turning together.
        Array.Clear(_torque);
        int wi = 0;
        foreach (var a in axles)
        {
            int li = a.left != null ? wi++ : -1, ri = a.right != null ? wi++ : -1;
            if (!Driven(a, line)) continue;
            float axleTorque;
            if (line == 1) axleTorque = propTorque * AxleGrip(a) / MathF.Max(1e-3f, DrivenGrip(line)) + (propSpeed - AxleSpeed(a)) * AxleInertia(a) / dt * 0.5f;
            else axleTorque = propTorque / drivenAxles;
            if (li < 0 || ri < 0)
            {
                if (li >= 0) _torque[li] = axleTorque;
                if (ri >= 0) _torque[ri] = axleTorque;
                continue;
            }
            if (axleLock == 1)
            {
                float gl = WheelGrip(a.left!), gr = WheelGrip(a.right!);
                float mean = AxleSpeed(a);
                _torque[li] = axleTorque * gl / MathF.Max(1e-3f, gl + gr) + (mean - a.left!.Omega) * Inertia(a.left) / dt * 0.5f;
                _torque[ri] = axleTorque * gr / MathF.Max(1e-3f, gl + gr) + (mean - a.right!.Omega) * Inertia(a.right) / dt * 0.5f;
            }
            else _torque[li] = _torque[ri] = axleTorque * 0.5f;
        }

        // Brakes and the aids on the real slip of each wheel.
        bool absWorking = false, tcsWorking = false, asrWorking = false, escWorking = false;
        bool parked = _mode == GearMode.P && gearbox.type == GearboxType.Automatic;
        bool absOn = AidOn(aids.abs, SettingsId.AbsOverride), tcsOn = AidOn(aids.tcs, SettingsId.TcsOverride);
        bool asrOn = AidOn(aids.asr, SettingsId.AsrOverride);
        bool anySpin = false;
        float retarder = input[InputId.Retarder] > 0 && drivenAxles > 0 ? chassis.retarderForce * _w[0]!.radius / (2 * drivenAxles) : 0;
        for (int i = 0; i < _wheelCount; i++)
        {
            var w = _w[i]!;
            var a = _wAxle[i]!;
            bool grounded = w.GetGroundHit(out var hit);
            float slip = grounded ? hit.forwardSlip : 0;
            float b = brake * a.brakeTorque + handbrake * a.handbrakeTorque + (parked ? a.brakeTorque : 0);
            if (Driven(a, line)) b += retarder;
            if (absOn && b > 0 && grounded && MathF.Abs(_speed) > 1.5f)
            {
                if (slip < -0.15f) _absRelease[i] = true;
                else if (slip > -0.06f) _absRelease[i] = false;
                if (_absRelease[i])
                {
                    b *= 0.2f;
                    absWorking = true;
                }
            }
            else _absRelease[i] = false;
            if (Driven(a, line) && grounded && throttle > 0.05f && slip > SpinSlip && w.Omega * w.radius - Vector3.Dot(velocity, hit.forwardDir) > 0.8f)
            {
                anySpin = true;
                if (asrOn && MathF.Abs(_speed) < 8f)
                {
                    // Anti-spin: brake the spinning wheel, so an open differential drives the other one.
                    b += MathF.Max(0, _torque[i]) * 0.8f;
                    asrWorking = true;
                }
            }
            w.brakeTorque = b;
            w.motorTorque = _torque[i];
        }
        if (anySpin && tcsOn && !(asrWorking && MathF.Abs(_speed) < 8f))
        {
            _tractionCut = MathF.Min(0.8f, _tractionCut + 6f * dt);
            tcsWorking = true;
        }
        else _tractionCut = MathF.Max(0, _tractionCut - 2f * dt);

        // Steering, the steering aid and stability control.
        float aided = 0;
        if (AidOn(aids.steeringAid, SettingsId.SteeringAidOverride) && MathF.Abs(_speed) > 10f)
            aided = -steer * MathF.Min(0.35f, (MathF.Abs(_speed) - 10f) / 40f);
        float steerDeg = (steer + aided) * chassis.maxSteerAngle;
        foreach (var a in axles)
            if (a.steered)
            {
                if (a.left != null) a.left.steerAngle = steerDeg;
                if (a.right != null) a.right.steerAngle = steerDeg;
            }
        if (AidOn(aids.esc, SettingsId.EscOverride) && MathF.Abs(_speed) > 5f && axles.Count >= 2)
            escWorking = Stability(rb, steerDeg, rot);

        // Air drag and rolling resistance.
        float m = rb.Mass;
        float v2 = velocity.LengthSquared();
        if (v2 > 1e-4f) rb.AddForce(-Vector3.Normalize(velocity) * chassis.dragCoefficient * v2);
        if (MathF.Abs(_speed) > 0.3f) rb.AddForce(-fwd * MathF.Sign(_speed) * chassis.rollingResistance * m * G);

        shiftRecommendation = ShiftRatio();
        data.Set(1, VehicleId.EngineLoad, (int)(Math.Clamp(_running ? MathF.Max(effThrottle, loadShare) : 0, 0f, 1f) * 1000));
        data.Set(1, VehicleId.AidedSteer, (int)(aided * 10000));
        Publish(_speed, _rpm, absWorking, tcsWorking, escWorking, asrWorking, key);
    }

    private bool DrivenTyresHold(int line)
    {
        for (int i = 0; i < _wheelCount; i++)
            if (Driven(_wAxle[i]!, line) && _w[i]!.GetGroundHit(out var hit) && hit.forwardSlip > SpinSlip) return false;
        return true;
    }

    private static bool Driven(VehicleAxle a, int line) => a.driven && (line != 2 || a.primary);

    private static float AxleSpeed(VehicleAxle a)
    {
        float s = 0;
        int n = 0;
        if (a.left != null) { s += a.left.Omega; n++; }
        if (a.right != null) { s += a.right.Omega; n++; }
        return n > 0 ? s / n : 0;
    }

    private static float AxleInertia(VehicleAxle a) => (a.left != null ? Inertia(a.left) : 0) + (a.right != null ? Inertia(a.right) : 0);

    /// <summary>The rolling torque a wheel's tyre can take now: its grip times its load times its radius.</summary>
    private static float WheelGrip(WheelCollider w) =>
        w.GetGroundHit(out var hit) ? w.forwardFriction.extremumValue * w.forwardFriction.stiffness * hit.force * w.radius + 1f : 1f;

    private static float AxleGrip(VehicleAxle a) => (a.left != null ? WheelGrip(a.left) : 0) + (a.right != null ? WheelGrip(a.right) : 0);

    private float DrivenGrip(int line)
    {
        float g = 0;
        foreach (var a in axles)
            if (Driven(a, line)) g += AxleGrip(a);
        return g;
    }

    /// <summary>
    /// Compares the body's yaw rate with the one the steering asks for; when the truck turns more than
    /// asked (oversteer) the outer front wheel is braked, when less (understeer) the inner rear one.
    /// </summary>
    private bool Stability(RigidBody rb, float steerDeg, Quaternion rot)
    {
        var front = axles[0];
        var rear = axles[^1];
        float wheelbase = front.left != null && rear.left != null
            ? MathF.Abs(front.left.Transform.LocalPosition.Z - rear.left.Transform.LocalPosition.Z)
            : chassis.wheelbase;
        float wanted = _speed * MathF.Tan(steerDeg * MathF.PI / 180f) / MathF.Max(1f, wheelbase);
        // What the tyres can give on the ground under them limits the turn the driver can ask for.
        float grip = 0;
        int grounded = 0;
        for (int i = 0; i < _wheelCount; i++)
            if (_w[i]!.isGrounded)
            {
                grip += _baseSideways[i] > 0 ? _w[i]!.sidewaysFriction.stiffness / _baseSideways[i] : 1f;
                grounded++;
            }
        if (grounded == 0) return false;
        float maxLateral = 0.85f * G * grip / grounded;
        wanted = Math.Clamp(wanted, -maxLateral / MathF.Abs(_speed), maxLateral / MathF.Abs(_speed));
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var side = Vector3.Transform(Vector3.UnitX, rot);
        float yaw = Vector3.Dot(rb.AngularVelocity, up);
        float error = yaw - wanted;
        // The body's slip angle: a tail sliding out is oversteer whatever the yaw rate says.
        float sideslip = MathF.Atan2(Vector3.Dot(rb.Velocity, side), MathF.Abs(_speed));
        bool sliding = MathF.Abs(sideslip) > 0.09f;
        if (!sliding && MathF.Abs(error) < 0.12f + 0.25f * MathF.Abs(wanted)) return false;
        bool oversteer = sliding || MathF.Abs(yaw) > MathF.Abs(wanted) && MathF.Sign(yaw) == MathF.Sign(wanted == 0 ? yaw : wanted);
        // Positive yaw turns right: the outer wheel of a right turn is the left one.
        bool right = yaw > 0;
        var wheel = oversteer ? (right ? front.left : front.right) : (right ? rear.right : rear.left);
        if (wheel == null) return false;
        wheel.brakeTorque += MathF.Min(8000f, 20000f * MathF.Abs(error));
        return true;
    }

    private bool _catching;

    private float Ignition(int key)
    {
        float starterTorque = 0;
        if (key < 0) _running = false;
        else if (key > 0 && !_running)
        {
            starterTorque = 600;
            if (_rpm >= engine.starterRpm * 0.95f)
            {
                _running = true;
                _everStarted = true;
                _catching = true;
            }
        }
        return starterTorque;
    }

    /// <summary>
    /// An engine dragged below its stall speed stops, once it has caught: a just-fired engine is given
    /// the time its idle governor needs to bring it up from the starter's speed, whatever its flywheel.
    /// </summary>
    private void CheckStall(float starterTorque)
    {
        if (_catching && (_rpm >= engine.stallRpm || !_running)) _catching = false;
        if (_running && !_catching && engine.canStall && _rpm < engine.stallRpm && starterTorque == 0) _running = false;
    }

    private float _pumpTorque;
    private float _converterMultiply = 1;

    /// <summary>
    /// Torque the converter's pump takes at the stall speed, N·m: the engine's peak, or what the engine
    /// management lets through in this gear when that is less.
    /// </summary>
    private float ConverterCapacity(int gear) => MathF.Min(engine.peakTorque, GearboxInputLimit(gear));

    /// <summary>
    /// Torque the pump takes from the engine at engine speed <paramref name="we"/> and turbine speed
    /// <paramref name="wg"/> (rad/s), N·m: growing with the square of engine speed, falling to nothing as
    /// the turbine catches up, and turned round, never more than the drive's, when the turbine runs ahead.
    /// </summary>
    private float PumpTorque(float capacity, float we, float wg)
    {
        if (we <= 0) return 0;
        float sr = wg / we;
        float share = sr <= 1 ? MathF.Min(1f, (1f - sr) / 0.2f) : -MathF.Min(1f, (sr - 1f) / 0.2f);
        float stall = clutch.converterStallRpm * RpmToRad;
        return capacity * we * we / (stall * stall) * share;
    }

    /// <summary>The converter's torque multiplication: its full ratio with the turbine held, none from the coupling point on.</summary>
    private float ConverterMultiply(float we, float wg)
    {
        float sr = we > 1 ? Math.Clamp(wg / we, 0f, 2f) : 1f;
        return 1f + (clutch.converterTorqueRatio - 1f) * MathF.Max(0, 1f - sr / 0.85f);
    }

    /// <summary>Torque the engine management lets into the gearbox in <paramref name="gear"/>, N·m (no limit: infinity).</summary>
    private float GearboxInputLimit(int gear)
    {
        float ratio = MathF.Abs(Ratio(gear));
        return engine.wheelTorqueLimit > 0 && ratio > 0 ? engine.wheelTorqueLimit / ratio : float.PositiveInfinity;
    }

    /// <summary>
    /// The engine's own step: its curve at the throttle (less a traction cut, none above the limiter, an
    /// idle governor below idle), its friction and the starter; returns the engine's speed after them, rad/s.
    /// </summary>
    private float EngineStep(float throttle, float starterTorque, float dt, out float effThrottle, out float drive, out float friction)
    {
        effThrottle = _running ? throttle * (1f - _tractionCut) : 0f;
        if (_rpm > engine.maxRpm) effThrottle = 0;
        friction = _rpm > 1 ? engine.friction * (0.6f + 0.4f * _rpm / engine.idleRpm) : 0f;
        drive = _running ? MathF.Min(TorqueCurve(_rpm) * effThrottle, GearboxInputLimit(engagedGear) / _converterMultiply + friction) : 0f;
        if (_running && _rpm < engine.idleRpm)
            drive = MathF.Max(drive, MathF.Min((engine.idleRpm - _rpm) * 4f, engine.peakTorque * 0.5f));
        float w = _rpm * RpmToRad, limit = engine.maxRpm * RpmToRad;
        float next = w + (drive + starterTorque - friction) / engine.inertia * dt;
        // The governor: the throttle never takes the engine past its limit within a step, however light
        // its flywheel and whatever the load.
        if (drive > 0 && next > limit)
        {
            float cut = MathF.Min(drive, (next - MathF.Max(w, limit)) * engine.inertia / dt);
            drive -= cut;
            next -= cut / engine.inertia * dt;
        }
        return MathF.Max(0, next);
    }

    /// <summary>
    /// The clutch's lock toward what the engine speed, the gear and the pedal ask. A manual gearbox's
    /// friction clutch helps only to pull away: once it has closed it stays closed until the pedal opens
    /// it, so braking to a stop in gear drags the engine down.
    /// </summary>
    private void UpdateClutchLock(float throttle, float clutchPedal, int gear, float dt)
    {
        float autoLock;
        if (clutch.type == ClutchType.TorqueConverterLimited)
            autoLock = Math.Clamp((_rpm - engine.idleRpm * 0.8f) / 1400f, 0f, 0.96f);
        else
            autoLock = Math.Clamp((_rpm - engine.idleRpm - 50f) / (clutch.engagedRpm - engine.idleRpm), 0f, 1f);
        if (clutch.type == ClutchType.FrictionDisc && throttle < 0.05f && MathF.Abs(_speed) < 0.5f) autoLock = 0;
        bool manualFriction = clutch.type == ClutchType.FrictionDisc && _mode == GearMode.M;
        if (gear == 0 || clutchPedal > 0.5f || !_running) _clutchClosed = false;
        if (manualFriction && _clutchClosed) autoLock = 1;
        float lockTarget = gear == 0 ? 0 : MathF.Min(autoLock, 1f - clutchPedal);
        _lock = MathEx.MoveTowards(_lock, lockTarget, (lockTarget > _lock ? 2.5f : 6f) * dt);
        if (_lock >= 0.999f) _clutchClosed = true;
    }
}
