/*
 * Turns a level layout into ground weights per terrain sample, then into textures. Build has
 * Raster paint roads and the river, and paints yards itself, into two flat arrays, dirt and sand,
 * indexed row * n + column. Both must be complete before the parallel pass, which reads them, adds
 * slope, noise and mud, and normalises. ToControlTextures takes the array Build returns and relies
 * on its layer order.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

/// <summary>
/// Terrain layer weights per height sample, [row, column, layer] (same grid as the height map; the weights
/// of a sample sum to 1), from height, slope, tracks, road shoulders, mud and the river's banks.
/// </summary>
public static class SplatMap
{
    public const int Layers = 5;

    public static float[,,] Build(LevelLayout layout)
    {
        const int n = LevelLayout.Resolution;
        const float cell = LevelLayout.SampleSpacing;
        var dirt = new float[n * n];
        var sand = new float[n * n];
        foreach (var road in layout.Roads)
        {
            bool track = road.Kind == RoadKind.Dirt;
            Raster(road, track ? 3f : 4.5f, (idx, d, hw) =>
            {
                // A track is full dirt to 0.5 inside its edge and gone 2 beyond it; a paved road
                // keeps 0.75 until 1 beyond the edge and fades out at 4.5. The reach given to
                // Raster must cover these fades.
                float w = track ? 1 - Smooth((d - hw + 0.5f) / 2.5f) : 0.75f * (1 - Smooth((d - hw - 1f) / 3.5f));
                dirt[idx] = MathF.Max(dirt[idx], w);
            });
        }
        // Yards and forecourts are worn bare.
        foreach (var place in layout.Places)
        {
            if (place.Kind == PlaceKind.Village) continue;
            float r = place.Kind is PlaceKind.FuelStation or PlaceKind.LayBy ? place.Radius : place.Radius * 0.8f;
            // The margin of 6 matches the fade width in the weight below, so the fade is not cut
            // off; a place off the grid gives an empty range.
            int i0 = Math.Max(0, (int)((place.Center.X - r - 6) / cell)), i1 = Math.Min(n - 1, (int)((place.Center.X + r + 6) / cell) + 1);
            int j0 = Math.Max(0, (int)((place.Center.Y - r - 6) / cell)), j1 = Math.Min(n - 1, (int)((place.Center.Y + r + 6) / cell) + 1);
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    float d = Vector2.Distance(new Vector2(i * cell, j * cell), place.Center);
                    int idx = j * n + i;
                    dirt[idx] = MathF.Max(dirt[idx], 0.85f * (1 - Smooth((d - r) / 6f)));
                }
        }
        // Full sand to 2 beyond the river's half-width, gone at 8, within the reach of 9.
        Raster(layout.River, 9f, (idx, d, hw) => sand[idx] = MathF.Max(sand[idx], 1 - Smooth((d - hw - 2f) / 6f)));

        var splat = new float[n, n, Layers];
        var mud = layout.MudAreas;
        // Each sample's weights depend on the layout and the rasters alone: the rows are shared out among the cores.
        Parallel.For(0, n, j =>
        {
            for (int i = 0; i < n; i++)
            {
                float x = i * cell, z = j * cell;
                float slope = layout.SlopeAt(x, z);
                float patch = PerlinNoise.Sample(x / 23f + 50, z / 23f + 80);
                float wRock = Smooth((slope - 0.4f) / 0.35f);
                float wMud = 0;
                foreach (var m in mud)
                {
                    // Cheap reject before the rotation, with a box wide enough for the area at any
                    // heading.
                    if (MathF.Abs(x - m.Center.X) > m.Size.Z + m.Size.X || MathF.Abs(z - m.Center.Z) > m.Size.Z + m.Size.X) continue;
                    var local = Vector3.Transform(new Vector3(x, m.Center.Y, z) - m.Center, Quaternion.Inverse(m.Rotation));
                    float u = local.X / (m.Size.X * 0.5f), v = local.Z / (m.Size.Z * 0.5f);
                    // Without noise r is 1 on the ellipse inscribed in the area; noise makes the
                    // rim ragged, e.g. patch 0.7 adds 0.06.
                    float r = MathF.Sqrt(u * u + v * v) + (patch - 0.5f) * 0.3f;
                    wMud = MathF.Max(wMud, 1 - Smooth((r - 0.75f) / 0.35f));
                }
                int idx = j * n + i;
                float wSand = sand[idx] * (1 - wMud);
                float wDirt = MathF.Max(dirt[idx], Smooth((patch - 0.68f) / 0.1f) * 0.6f) * (1 - wMud) * (1 - wSand * 0.7f);
                // Tests the painted dirt, not wDirt, so roads and yards suppress rock on steep
                // ground but noise patches do not.
                wRock *= 1 - MathF.Max(wMud, dirt[idx]);
                float wGrass = MathF.Max(0, 1 - wRock - wMud - wSand - wDirt);
                // Grass fills any shortfall, so the sum is at least 1 and can be divided by. Full
                // sand over full painted dirt without mud leaves wDirt 0.3, sum 1.3 and a final
                // sand weight of 0.77.
                float sum = wGrass + wDirt + wRock + wMud + wSand;
                splat[j, i, (int)LevelTerrainLayer.Grass] = wGrass / sum;
                splat[j, i, (int)LevelTerrainLayer.Dirt] = wDirt / sum;
                splat[j, i, (int)LevelTerrainLayer.Rock] = wRock / sum;
                splat[j, i, (int)LevelTerrainLayer.Mud] = wMud / sum;
                splat[j, i, (int)LevelTerrainLayer.Sand] = wSand / sum;
            }
        });
        return splat;
    }

    /// <summary>The weights packed into two control textures: layers 0..3 in RGBA of the first, layer 4 in R of the second; row 0 of a texture is the north edge (z = 1000).</summary>
    public static (Texture2D Control0, Texture2D Control1) ToControlTextures(float[,,] splat)
    {
        int rows = splat.GetLength(0), cols = splat.GetLength(1);
        var c0 = new Texture2D(cols, rows, "splat0") { Repeat = false, Mipmaps = false };
        var c1 = new Texture2D(cols, rows, "splat1") { Repeat = false, Mipmaps = false };
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                c0.SetPixel(i, rows - 1 - j, new Color(splat[j, i, 0], splat[j, i, 1], splat[j, i, 2], splat[j, i, 3]));
                c1.SetPixel(i, rows - 1 - j, new Color(splat[j, i, 4], 0, 0, 1));
            }
        c0.MarkChanged();
        c1.MarkChanged();
        return (c0, c1);
    }

    private static float Smooth(float t)
    {
        // Outside 0..1 the cubic runs away: t = 2 would give -4.
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// Passes apply the sample index, its distance to the segment and the half-width. Neighbouring
    /// segments overlap, so a sample can come up repeatedly and apply must merge values, as the
    /// callers do with Max.
    /// </summary>
    private static void Raster(LevelPath path, float reach, Action<int, float, float> apply)
    {
        const int n = LevelLayout.Resolution;
        const float cell = LevelLayout.SampleSpacing;
        for (int k = 0; k + 1 < path.Points.Length; k++)
        {
            var a = LevelPath.Flat(path.Points[k]);
            var ab = LevelPath.Flat(path.Points[k + 1]) - a;
            float hw = path.HalfWidths[k], r = hw + reach;
            // Repeated points make a zero-length segment; the floor avoids 0 / 0, and t becomes 0.
            float len2 = MathF.Max(ab.LengthSquared(), 1e-8f);
            int i0 = Math.Max(0, (int)((MathF.Min(a.X, a.X + ab.X) - r) / cell)), i1 = Math.Min(n - 1, (int)((MathF.Max(a.X, a.X + ab.X) + r) / cell) + 1);
            int j0 = Math.Max(0, (int)((MathF.Min(a.Y, a.Y + ab.Y) - r) / cell)), j1 = Math.Min(n - 1, (int)((MathF.Max(a.Y, a.Y + ab.Y) + r) / cell) + 1);
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    var p = new Vector2(i * cell, j * cell);
                    // Clamping to the segment's ends gives round caps, which close the outer side
                    // of bends.
                    float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
                    float d = Vector2.Distance(p, a + ab * t);
                    if (d <= r) apply(j * n + i, d, hw);
                }
        }
    }
}
