using System.Numerics;

namespace Haulroad.Game.Mechanism;

/// <summary>A turn or spin axis of a mechanism part.</summary>
public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}
