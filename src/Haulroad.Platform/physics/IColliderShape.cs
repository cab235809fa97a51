using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulroad.Platform.Physics;

/// <summary>What the physics world needs to know of a Jitter2 shape: which collider made it.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
