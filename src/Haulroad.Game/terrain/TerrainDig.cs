using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Terrains;

/// <summary>Lowers the level terrain's height map in a small square block under a world point.</summary>
internal static class TerrainDig
{
    /// <summary>Normalised height taken off each sample by one dig (1 = the terrain's full height).</summary>
    public const float Depth = 0.0007f;

    /// <summary>
    /// One dig at world point <paramref name="p"/> on <paramref name="terr"/>: the sample is found by the
    /// point's share of the terrain's width and length times the resolutions given, truncated, and the
    /// <paramref name="size"/> × <paramref name="size"/> block whose first column and row lie size ÷ 2 before
    /// it is lowered by <see cref="Depth"/>, with the level-of-detail refresh deferred. The terrain keeps
    /// heights at 0 or above. Samples of the block outside the height map are left out, and a point off
    /// the terrain digs nothing, so a wheel at the edge or beyond it never breaks the step. With the
    /// level's <paramref name="ground"/> no sample goes below its <see cref="terainreset.RutFloor"/>, and one
    /// already there stays as it is.
    /// </summary>
    /// <returns>True when the block was written.</returns>
    public static bool Dig(Terrain? terr, int hmWidth, int hmHeight, int size, Vector3 p, out int column, out int row, terainreset? ground = null)
    {
        column = row = 0;
        var data = terr?.TerrainData;
        if (data == null) return false;
        var origin = terr!.Position;
        var extent = data.Size;
        float u = (p.X - origin.X) / extent.X;
        float v = (p.Z - origin.Z) / extent.Z;
        column = (int)(u * hmWidth);
        row = (int)(v * hmHeight);
        // Truncation toward zero would put points just before the near edges on column or row 0.
        if (!(u >= 0 && u < 1 && v >= 0 && v < 1)) return false;

        int h = size / 2;
        int res = data.HeightmapResolution;
        int x0 = Math.Max(0, column - h), y0 = Math.Max(0, row - h);
        int x1 = Math.Min(res, column - h + size), y1 = Math.Min(res, row - h + size);
        if (x1 <= x0 || y1 <= y0) return false;

        var block = data.GetHeights(x0, y0, x1 - x0, y1 - y0);
        for (int r = 0; r < block.GetLength(0); r++)
            for (int c = 0; c < block.GetLength(1); c++)
            {
                float floor = ground?.RutFloor(x0 + c, y0 + r) ?? 0f;
                float h0 = block[r, c];
                if (h0 > floor) block[r, c] = MathF.Max(floor, h0 - Depth);
            }
        data.SetHeightsDelayLOD(x0, y0, block);
        return true;
    }
}
