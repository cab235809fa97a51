using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulroad.Platform.Physics;

/// <summary>Whether a physics query reports trigger volumes.</summary>
public enum QueryTriggers
{
    Ignore,
    Collide,
}
