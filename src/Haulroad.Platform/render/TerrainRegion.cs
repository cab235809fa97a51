/*
 * Tests whether two sample rectangles meet by comparing their X and Z ranges.
 */
using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>An inclusive rectangle of samples.</summary>
public readonly record struct TerrainRegion(int MinX, int MinZ, int MaxX, int MaxZ)
{
    /// <summary>
    /// Touching edges count: 0..32 meets 32..64, but 0..31 does not; both axes must meet.
    /// </summary>
    public bool Overlaps(TerrainRegion o) => MinX <= o.MaxX && o.MinX <= MaxX && MinZ <= o.MaxZ && o.MinZ <= MaxZ;
}
