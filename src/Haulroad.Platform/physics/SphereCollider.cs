/*
 * Turns a radius and a centre into one Jitter2 sphere shape: both setters call ShapeChanged, and
 * BuildShapes reads the fields with the placement it is given.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulroad.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> (metres, local) centred at <see cref="Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set
        {
            // The negated test refuses NaN too.
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere collider's radius must be positive.");
            _radius = value;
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
        var a = Vector3.Abs(scale);
        // A sphere cannot stretch, so the largest absolute axis counts: radius 0.5 at scale (1,
        // -3, 2) gives 1.5.
        float r = _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        var offset = position + Vector3.Transform(_center * scale, rotation);
        // The floor keeps the radius positive at zero scale.
        into.Add(new ColliderShape(this, new SphereShape(MathF.Max(r, 1e-4f)), offset.ToJ(), JMatrix.Identity));
    }
}
