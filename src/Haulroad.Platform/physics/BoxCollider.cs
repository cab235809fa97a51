/*
 * Builds one Jitter2 box from a local size and centre, placed in the body's frame; both setters
 * store their value before ShapeChanged, so a rebuild reads the new one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulroad.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (metres, local) centred at <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        set
        {
            // Written as a negated test so that NaN is refused too; the old size survives a throw.
            if (!(value.X > 0 && value.Y > 0 && value.Z > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "Every side of a box collider must be positive.");
            _size = value;
            ShapeChanged();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Abs lets a mirrored (negative) scale still give positive sides, and the floor below
        // covers a zero scale.
        var s = Vector3.Abs(scale * _size);
        var box = new BoxShape(MathF.Max(s.X, 1e-4f), MathF.Max(s.Y, 1e-4f), MathF.Max(s.Z, 1e-4f));
        var offset = position + Vector3.Transform(_center * scale, rotation);
        into.Add(new ColliderShape(this, box, offset.ToJ(), JitterMath.RotationScale(rotation, Vector3.One)));
    }
}
