/*
 * Builds one Jitter2 capsule, or a sphere when no straight part is left, from a local radius,
 * total height, centre and axis. Setters store the value and then call ShapeChanged, so a rebuild
 * reads the new one. BuildShapes bakes the scale into the dimensions and leaves only rotation and
 * offset to the wrapping ColliderShape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulroad.Platform.Physics;

/// <summary>A capsule of <see cref="Radius"/> and total <see cref="Height"/> (caps included) along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule collider's radius must be positive.");
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>End to end, caps included; a height below twice the radius makes a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule collider's height must be positive.");
            _height = value;
            ShapeChanged();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set { _direction = value; ShapeChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float axisScale = _direction switch { CapsuleDirection.X => a.X, CapsuleDirection.Z => a.Z, _ => a.Y };
        // The cross-section must stay round, so the larger of the two scales across the axis wins.
        float radialScale = _direction switch
        {
            CapsuleDirection.X => MathF.Max(a.Y, a.Z),
            CapsuleDirection.Z => MathF.Max(a.X, a.Y),
            _ => MathF.Max(a.X, a.Z),
        };
        float r = MathF.Max(_radius * radialScale, 1e-4f);
        // Length is the straight part between the caps. The defaults at scale (1, 3, 2) give r = 1
        // and 6 - 2 = 4; at (2, 1, 1) they give r = 1 and 2 - 2 = 0, a sphere.
        float length = MathF.Max(_height * axisScale - 2 * r, 0f);
        // The signed scale is used here, so mirroring moves the centre to the other side.
        var offset = position + Vector3.Transform(_center * scale, rotation);
        // Jitter2's capsule lies along its local Y.
        var axisTurn = _direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        RigidBodyShape shape = length > 1e-5f ? new CapsuleShape(r, length) : new SphereShape(r);
        // The right-hand factor acts first: the capsule is turned onto its axis, then into the
        // body's frame.
        into.Add(new ColliderShape(this, shape, offset.ToJ(), JitterMath.RotationScale(rotation * axisTurn, Vector3.One)));
    }
}
