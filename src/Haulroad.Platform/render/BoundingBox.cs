/*
 * Keeps an axis-aligned box as two corners and derives the rest from them; nothing orders the
 * corners, so callers must keep Min ≤ Max on each axis.
 */
using System.Numerics;

namespace Haulroad.Platform.Render;

public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>
    /// A default box already holds the origin, so start growing from a first point instead.
    /// </summary>
    public BoundingBox Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>The axis-aligned box around this box's eight corners moved by a row-vector matrix.</summary>
    public BoundingBox Transform(System.Numerics.Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = (Max - Min) * 0.5f;
        // Absolute values add up the farthest reach of any corner: a quarter turn about Y takes
        // half extents (1, 2, 3) to (3, 2, 1).
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new BoundingBox(c - ext, c + ext);
    }
}
