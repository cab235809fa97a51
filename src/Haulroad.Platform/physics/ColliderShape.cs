using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulroad.Platform.Physics;

/// <summary>A convex shape of a collider, placed (and scaled) in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix transform)
        : base(shape, translation, transform)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
