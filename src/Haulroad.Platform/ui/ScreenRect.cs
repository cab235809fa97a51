/*
 * Represents clip and cover areas as immutable values that callers hit-test or intersect.
 */
using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>A screen-aligned rectangle in pixels, origin top-left, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    /// <summary>
    /// All four edges count as inside, so rectangles sharing an edge both contain it.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public ScreenRect Intersect(ScreenRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(X + Width, o.X + o.Width), y1 = MathF.Min(Y + Height, o.Y + o.Height);
        // Disjoint spans 0..10 and 20..30 give X 20, with width clamped from -10 to 0.
        return new ScreenRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
