/*
 * Holds one cast result by value, reading body and transform from the collider on each access.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulroad.Platform.Physics;

/// <summary>What a ray or sphere cast hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>
    /// The collider's own transform, which may be a child of the body's.
    /// </summary>
    public Transform Transform => Collider.Transform;
}
