using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulroad.Platform.Physics;

/// <summary>Axis of a capsule collider in its object's local frame.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}
