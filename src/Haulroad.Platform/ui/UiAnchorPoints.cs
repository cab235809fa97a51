/*
 * Maps an anchor to fractions of a parent's width and height, which UiRect.PointAt can turn into a
 * position.
 */
using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>The normalised points of <see cref="UiAnchor"/>: (0,0) lower-left of the parent .. (1,1) upper-right.</summary>
public static class UiAnchorPoints
{
    /// <summary>
    /// Top gives (0.5, 1), so in a 200 by 100 rectangle it lies 100 across and 100 up; an undefined
    /// value throws.
    /// </summary>
    public static Vector2 Point(this UiAnchor anchor) => anchor switch
    {
        UiAnchor.BottomLeft => new Vector2(0, 0),
        UiAnchor.Bottom => new Vector2(0.5f, 0),
        UiAnchor.BottomRight => new Vector2(1, 0),
        UiAnchor.Left => new Vector2(0, 0.5f),
        UiAnchor.Center => new Vector2(0.5f, 0.5f),
        UiAnchor.Right => new Vector2(1, 0.5f),
        UiAnchor.TopLeft => new Vector2(0, 1),
        UiAnchor.Top => new Vector2(0.5f, 1),
        UiAnchor.TopRight => new Vector2(1, 1),
        _ => throw new ArgumentOutOfRangeException(nameof(anchor), anchor, "Not an anchor."),
    };
}
