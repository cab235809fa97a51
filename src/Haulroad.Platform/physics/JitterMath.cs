using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Haulroad.Platform.Physics;

/// <summary>Conversions between the engine's System.Numerics types and Jitter2's (same memory layout).</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>A rotation-and-scale matrix (columns are the scaled axes) for a shape's local placement.</summary>
    public static JMatrix RotationScale(Quaternion rotation, Vector3 scale)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation) * scale.X;
        var y = Vector3.Transform(Vector3.UnitY, rotation) * scale.Y;
        var z = Vector3.Transform(Vector3.UnitZ, rotation) * scale.Z;
        var cx = x.ToJ();
        var cy = y.ToJ();
        var cz = z.ToJ();
        return JMatrix.FromColumns(cx, cy, cz);
    }

    /// <summary>
    /// An impulse (N·s) at a world point, written straight into the body's velocities: unlike
    /// Jitter2's own call it leaves the body's rest timer alone, so a steadily held body can fall asleep.
    /// </summary>
    public static void ApplyImpulseRaw(Jitter2.Dynamics.RigidBody body, Vector3 impulse, Vector3 point)
    {
        if (body.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return;
        if (!body.IsActive)
        {
            body.SetActivationState(true);
            return;
        }
        ref var data = ref body.Data;
        var invMass = data.InverseMassVector.ToV();
        data.Velocity += (impulse * invMass).ToJ();
        var arm = point - data.Position.ToV();
        data.AngularVelocity += Mul(data.InverseInertiaWorld, Vector3.Cross(arm, impulse)).ToJ();
    }

    /// <summary>A symmetric 3 × 3 matrix times a vector.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);
}
