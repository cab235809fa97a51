using Haulroad.Game.Terrains;
using Haulroad.Platform;
using Haulroad.Platform.Terrains;

namespace Haulroad.Game.Content.Level;

/// <summary>
/// Sows the level's grass layer: the valley's from its splat map (clumps grow where the grass texture
/// dominates, the thicker the more it does), a generated country's by the terrain generator's grass pass
/// over its mark grid. Never on the dirt of roads, rock, mud or sand.
/// </summary>
public static class LevelGrass
{
    /// <summary>Grass cells per side over the whole level (about two metres each).</summary>
    public const int Resolution = 512;

    /// <summary>Instances in a sown cell.</summary>
    public const int PerCell = 6;

    /// <summary>Grass weight below which nothing grows.</summary>
    public const float MinWeight = 0.6f;

    /// <summary>
    /// A generated country's grass layer, [row, column]: the terrain generator's grass pass over the layout's
    /// mark grid, where the ground shows less than <see cref="MinWeight"/> of grass kept clear too.
    /// </summary>
    public static int[,]? Country(LevelLayout layout, float[,,] splat)
    {
        if (layout.Marks is not { } laid) return null;
        var marks = (int[,])laid.Clone();
        int n = marks.GetLength(0);
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
                if (splat[j, i, (int)LevelTerrainLayer.Grass] < MinWeight) marks[j, i] = GenerateTerrain.MarkKeptClear;
        var generator = new GenerateTerrain { RandomOffsetSeed = layout.GrassPass.Seed, size = n };
        generator.Reseed();
        const float cell = LevelLayout.SampleSpacing;
        return generator.SowGrass(marks, Resolution, 1, layout.GrassPass.Density,
            (c, r) => MathF.Atan(layout.SlopeAt(c * cell, r * cell)) * MathEx.Rad2Deg)[0];
    }

    /// <summary>Gives <paramref name="data"/> the grass prototype and its layer: <paramref name="sown"/> when given, else sown from <paramref name="splat"/>.</summary>
    public static void Sow(TerrainData data, float[,,] splat, int[,]? sown = null)
    {
        data.SetDetailResolution(Resolution, 16);
        data.DetailPrototypes = new[]
        {
            new DetailPrototype
            {
                MinWidth = 0.3f,
                MaxWidth = 0.7f,
                MinHeight = 0.25f,
                MaxHeight = 0.55f,
                HealthyColor = new Color(0.5f, 0.74f, 0.26f),
                DryColor = new Color(0.74f, 0.7f, 0.38f),
            },
        };
        if (sown != null)
        {
            data.SetDetailLayer(0, 0, 0, sown);
            return;
        }
        int rows = splat.GetLength(0), cols = splat.GetLength(1);
        var layer = new int[Resolution, Resolution];
        for (int r = 0; r < Resolution; r++)
            for (int c = 0; c < Resolution; c++)
            {
                int sr = Math.Min(rows - 1, (int)((r + 0.5f) / Resolution * rows)), sc = Math.Min(cols - 1, (int)((c + 0.5f) / Resolution * cols));
                float w = splat[sr, sc, (int)LevelTerrainLayer.Grass];
                if (w < MinWeight) continue;
                float chance = 0.3f + 0.6f * (w - MinWeight) / (1 - MinWeight);
                uint h = (uint)(r * 73856093) ^ (uint)(c * 19349663);
                h ^= h >> 13;
                h *= 0x5BD1E995u;
                h ^= h >> 15;
                if ((h & 0xFFFF) / 65536f < chance) layer[r, c] = PerCell;
            }
        data.SetDetailLayer(0, 0, 0, layer);
    }
}
