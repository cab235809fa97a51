using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulroad.Platform;

/// <summary>What the physics world needs to know of a Jitter2 shape: which collider made it.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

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

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    public ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
