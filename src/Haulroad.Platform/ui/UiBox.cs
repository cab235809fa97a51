using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>
/// Where a fixed-size element sits in its parent: its <see cref="Anchor"/> point, the offset
/// (<see cref="X"/>, <see cref="Y"/>) from that point and its size, all in reference pixels, y up.
/// </summary>
public readonly record struct UiBox(UiAnchor Anchor, float X, float Y, float Width, float Height)
{
    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);
}
