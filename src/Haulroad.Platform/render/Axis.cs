using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>An axis of the local frame, for shapes that have one (cylinders, cones, lathes).</summary>
public enum Axis
{
    X,
    Y,
    Z,
}
