using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>An axis-aligned rectangle: <see cref="Min"/> is the lower-left corner in a y-up space.</summary>
public readonly record struct UiRect(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;

    public float Width => Max.X - Min.X;

    public float Height => Max.Y - Min.Y;

    public Vector2 Center => (Min + Max) * 0.5f;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>The point at normalised coordinates (0,0 lower-left .. 1,1 upper-right).</summary>
    public Vector2 PointAt(Vector2 normalized) => Min + normalized * Size;
}
