using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Haulroad.Platform.Physics;

/// <summary>
/// One sub-step of the wheels of one body: suspension rays and spring impulses, then a few sweeps of
/// tyre impulses. Each tyre's rolling impulse is solved exactly with its wheel's spin, motor and brake
/// (so a brake that can hold the wheel stops the contact dead, and never turns the wheel back), its
/// sideways impulse cancels sideways sliding, and both are clipped to the friction ellipse. Gravity is
/// already in the body's velocity, so a tyre that holds cancels it too: a parked truck does not creep.
/// </summary>
internal static class WheelSolver
{
    private const int Sweeps = 4;

    [ThreadStatic] private static WheelState[]? s_states;

    private struct WheelState
    {
        public WheelCollider Wheel;
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 Forward;
        public Vector3 Side;
        public float InvMassForward;
        public float InvMassSide;
        public float Load;
        public float Omega0;
        public float ImpulseForward;
        public float ImpulseSide;
        public JBody? Ground;
        public Collider Collider;
    }

    public static void Solve(PhysicsWorld world, RigidBody rb, float h)
    {
        var body = rb.Body!;
        var wheels = rb.Wheels;
        bool dynamic = body.MotionType == MotionType.Dynamic;
        var q = body.Orientation.ToQ();
        var com = body.Position.ToV();
        var objectPos = com - Vector3.Transform(rb.ComLocal, q);
        float invMass = 1f / rb.Mass;
        var invInertia = body.Data.InverseInertiaWorld;
        bool asleep = !body.IsActive;

        var states = s_states;
        if (states == null || states.Length < wheels.Count) s_states = states = new WheelState[Math.Max(8, wheels.Count)];
        int count = 0;

        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.IsActiveAndEnabled) { w.Grounded = false; continue; }
            var mountRot = q * w.MountRotation;
            var up = Vector3.Transform(Vector3.UnitY, mountRot);
            var origin = objectPos + Vector3.Transform(w.MountLocal + Vector3.Transform(w.center, w.MountRotation), q);
            float d = w.suspensionDistance;
            float r = w.radius;
            bool grounded = world.Raycast(origin, -up, out var hit, d + r, w.groundLayers, QueryTriggers.Ignore, body);
            float rawTravel = grounded ? hit.Distance - r : d;
            w.Travel = Math.Clamp(rawTravel, 0f, d);
            w.Grounded = grounded;
            float inertia = w.Inertia;

            if (asleep || !dynamic)
            {
                // A resting body is left alone unless the ground under a wheel moved or the driver did something.
                if (asleep && dynamic)
                {
                    if (w.SleepTravel < 0)
                    {
                        w.SleepTravel = w.Travel;
                        w.SleepBrake = w.brakeTorque;
                    }
                    else if (MathF.Abs(w.Travel - w.SleepTravel) > 1e-3f || w.motorTorque != 0 || w.brakeTorque < w.SleepBrake)
                    {
                        body.SetActivationState(true);
                    }
                }
                if (grounded) FillHit(w, hit, up, mountRot, w.Hit.force);
                if (!dynamic) w.Omega = 0;
                continue;
            }
            w.SleepTravel = -1;

            float omega = w.Omega + w.motorTorque * h / inertia;
            if (!grounded)
            {
                omega = MathEx.MoveTowards(omega, 0f, (MathF.Max(0, w.brakeTorque) + w.wheelDampingRate * MathF.Abs(omega)) * h / inertia);
                w.Omega = omega;
                w.SpinAngle = WrapAngle(w.SpinAngle + omega * h);
                w.StepTurn += omega * h;
                w.Hit = default;
                w.LastForwardSlip = w.LastSidewaysSlip = 0;
                continue;
            }

            var point = hit.Point;
            var n = hit.Normal;
            JBody? ground = hit.Collider.AttachedRigidBody?.Body is { MotionType: MotionType.Dynamic } gb ? gb : null;
            var groundVelocity = hit.Collider.AttachedRigidBody is { Body: not null } grb ? grb.GetPointVelocity(point) : Vector3.Zero;
            var vPoint = PointVelocity(body, point) - groundVelocity;

            // Spring on the compression beyond its relaxed point, damper on the compression speed; it only pushes.
            var spring = w.suspensionSpring;
            float compression = d - rawTravel;
            float relaxed = Math.Clamp(spring.targetPosition, 0f, 1f) * d;
            // This sub-step's gravity is already in the velocity; the damper must not see it, or it would carry weight.
            var gravityStep = rb.UseGravity ? world.Gravity * h : Vector3.Zero;
            float compressionSpeed = -Vector3.Dot(vPoint - gravityStep, up);
            float force = spring.spring * (compression - relaxed) + spring.damper * compressionSpeed;
            if (compression > d) force += 10f * spring.spring * (compression - d);
            force = MathF.Max(0, force);
            var impulse = n * (force * h);
            JitterMath.ApplyImpulseRaw(body, impulse, point);
            if (ground != null) JitterMath.ApplyImpulseRaw(ground, -impulse, point);

            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.steerAngle * MathEx.Deg2Rad);
            var fwd = Vector3.Transform(Vector3.UnitZ, mountRot * steer);
            fwd -= n * Vector3.Dot(fwd, n);
            if (fwd.LengthSquared() < 1e-8f) fwd = Vector3.Cross(Vector3.Transform(Vector3.UnitX, mountRot), n);
            fwd = Vector3.Normalize(fwd);
            var side = Vector3.Cross(n, fwd);

            var arm = point - com;
            ref var s = ref states[count++];
            s.Wheel = w;
            s.Point = point;
            s.Normal = n;
            s.Forward = fwd;
            s.Side = side;
            s.InvMassForward = InverseMass(invMass, invInertia, arm, fwd);
            s.InvMassSide = InverseMass(invMass, invInertia, arm, side);
            s.Load = force;
            s.Omega0 = omega;
            s.ImpulseForward = 0;
            s.ImpulseSide = 0;
            s.Ground = ground;
            s.Collider = hit.Collider;
        }

        for (int sweep = 0; sweep < Sweeps; sweep++)
        {
            for (int k = 0; k < count; k++)
            {
                ref var s = ref states[k];
                var w = s.Wheel;
                var v = PointVelocity(body, s.Point) - GroundVelocity(s.Ground, s.Point);
                // This tyre's own impulses taken out: what the contact would do without it.
                float vLong = Vector3.Dot(v, s.Forward) - s.ImpulseForward * s.InvMassForward;
                float vLat = Vector3.Dot(v, s.Side) - s.ImpulseSide * s.InvMassSide;
                float loadImpulse = s.Load * h;
                float maxLong = w.forwardFriction.Grip(w.LastForwardSlip) * loadImpulse;
                float maxLat = w.sidewaysFriction.Grip(w.LastSidewaysSlip) * loadImpulse;
                float pLong = SolveRolling(s.Omega0, vLong, 1f / s.InvMassForward, w, h, maxLong);
                float pLat = Math.Clamp(-vLat / s.InvMassSide, -maxLat, maxLat);
                // Rolling and sideways grip share one budget: the friction ellipse.
                float e = (maxLong > 0 ? Sq(pLong / maxLong) : (pLong != 0 ? float.PositiveInfinity : 0)) +
                          (maxLat > 0 ? Sq(pLat / maxLat) : (pLat != 0 ? float.PositiveInfinity : 0));
                if (e > 1f)
                {
                    float f = float.IsFinite(e) ? 1f / MathF.Sqrt(e) : 0f;
                    pLong *= f;
                    pLat *= f;
                }
                var delta = s.Forward * (pLong - s.ImpulseForward) + s.Side * (pLat - s.ImpulseSide);
                s.ImpulseForward = pLong;
                s.ImpulseSide = pLat;
                if (delta.LengthSquared() == 0) continue;
                JitterMath.ApplyImpulseRaw(body, delta, s.Point);
                if (s.Ground != null) JitterMath.ApplyImpulseRaw(s.Ground, -delta, s.Point);
            }
        }

        for (int k = 0; k < count; k++)
        {
            ref var s = ref states[k];
            var w = s.Wheel;
            float r = w.radius, inertia = w.Inertia;
            float brake = (MathF.Max(0, w.brakeTorque) + w.wheelDampingRate * MathF.Abs(s.Omega0)) * h;
            float omega = MathEx.MoveTowards(s.Omega0 - s.ImpulseForward * r / inertia, 0f, brake / inertia);
            w.Omega = omega;
            w.SpinAngle = WrapAngle(w.SpinAngle + omega * h);
            w.StepTurn += omega * h;
            var v = PointVelocity(body, s.Point) - GroundVelocity(s.Ground, s.Point);
            float vLong = Vector3.Dot(v, s.Forward);
            float vLat = Vector3.Dot(v, s.Side);
            float reference = MathF.Max(MathF.Abs(vLong), 0.5f);
            w.LastForwardSlip = (omega * r - vLong) / reference;
            w.LastSidewaysSlip = vLat / reference;
            FillHitFromState(w, s);
        }
    }

    private static void FillHitFromState(WheelCollider w, in WheelState s)
    {
        w.Hit = new WheelHit
        {
            collider = s.Collider,
            point = s.Point,
            normal = s.Normal,
            forwardDir = s.Forward,
            sidewaysDir = s.Side,
            force = s.Load,
            forwardSlip = w.LastForwardSlip,
            sidewaysSlip = w.LastSidewaysSlip,
        };
    }

    private static void FillHit(WheelCollider w, in RaycastHit hit, Vector3 up, Quaternion mountRot, float force)
    {
        var n = hit.Normal;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.steerAngle * MathEx.Deg2Rad);
        var fwd = Vector3.Transform(Vector3.UnitZ, mountRot * steer);
        fwd -= n * Vector3.Dot(fwd, n);
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.Normalize(Vector3.Cross(up, n) + Vector3.UnitZ * 1e-3f);
        w.Hit = new WheelHit
        {
            collider = hit.Collider,
            point = hit.Point,
            normal = n,
            forwardDir = fwd,
            sidewaysDir = Vector3.Cross(n, fwd),
            force = force,
            forwardSlip = 0,
            sidewaysSlip = 0,
        };
    }

    /// <summary>
    /// The rolling impulse (along the tyre's forward direction) for a wheel spinning at
    /// <paramref name="omega"/> (motor already applied) over a contact moving at <paramref name="v"/>, with
    /// effective body mass <paramref name="m"/> there, limited to ±<paramref name="limit"/>.
    /// </summary>
    internal static float SolveRolling(float omega, float v, float m, WheelCollider w, float h, float limit)
    {
        float r = w.radius, inertia = w.Inertia;
        float k = r * r / inertia + 1f / m;
        float brake = (MathF.Max(0, w.brakeTorque) + w.wheelDampingRate * MathF.Abs(omega)) * h;
        float p;
        if (brake > 0)
        {
            // Locked: the wheel stands still and so does the contact; the brake must absorb the rest.
            float pLock = -v * m;
            float needed = pLock * r - inertia * omega;
            if (MathF.Abs(needed) <= brake)
            {
                p = pLock;
            }
            else
            {
                // The brake slips: it takes its full torque against the spin and the tyre rolls.
                float b = MathF.Sign(needed) * brake;
                p = (omega * r + b * r / inertia - v) / k;
            }
        }
        else
        {
            p = (omega * r - v) / k;
        }
        return Math.Clamp(p, -limit, limit);
    }

    private static float InverseMass(float invMass, in Jitter2.LinearMath.JSymmetricMatrix invInertia, Vector3 arm, Vector3 dir)
    {
        var rn = Vector3.Cross(arm, dir);
        return invMass + Vector3.Dot(rn, JitterMath.Mul(invInertia, rn));
    }

    private static Vector3 PointVelocity(JBody body, Vector3 point) =>
        body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), point - body.Position.ToV());

    private static Vector3 GroundVelocity(JBody? ground, Vector3 point) => ground == null ? Vector3.Zero : PointVelocity(ground, point);

    private static float Sq(float x) => x * x;

    private static float WrapAngle(float a)
    {
        const float twoPi = 2f * MathF.PI;
        a %= twoPi;
        return a < 0 ? a + twoPi : a;
    }
}
