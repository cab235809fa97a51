/*
 * Loads real scenes and checks, for each quality level and terrain chunk, which ground layers
 * TerrainChunks.ChooseLayers picks. Peaks works out each layer's largest weight in the chunk on
 * its own, straight from the weight map, and the test demands that a layer peaking above 0.2 is
 * among those chosen, even when that exceeds the level's layer budget.
 */
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Store;

namespace Haulroad.Tests.Platform;

/// <summary>Every quality level draws each terrain layer that covers a real part of a chunk, so mud stays mud.</summary>
public class TerrainLayerChoiceTests
{
    [Theory]
    [InlineData(SceneIndex.DrivingLevel)]
    [InlineData(SceneIndex.TerrainGenerator)]
    public void Each_layer_weighing_over_a_fifth_in_a_chunk_is_kept_at_every_quality(int sceneIndex)
    {
        using var folder = new TempFolder();
        // An exception in a component must fail the test and not be swallowed by the engine.
        var engine = new Engine(5) { CatchComponentExceptions = false };
        // Set before the scene loads, so that saves go to the temporary folder.
        engine.SetService(new SaveStore(folder.Path, engine.Log));
        GameScenes.RegisterAll(engine);
        engine.Scenes.Load(sceneIndex);
        engine.RunFrames(2);
        var terrains = RenderWorld.Of(engine.ActiveScene).Terrains.Where(t => t.Surface is { LayerCount: > 1 }).ToList();
        Assert.NotEmpty(terrains);
        int beyondBudget = 0;
        // Allocated once outside the loops, because stack memory is not released until the method
        // returns.
        Span<int> chosen = stackalloc int[4];
        foreach (var q in RenderSettings.QualityLevels)
            foreach (var t in terrains)
            {
                var s = t.Surface!;
                int cells = TerrainChunks.DrawnChunkCells(t.ChunkCells);
                int kept = Math.Min(Math.Min(s.LayerCount, 4), q.TerrainLayers);
                int perSide = TerrainChunks.ChunksPerSide(s, cells);
                for (int cz = 0; cz < perSide; cz++)
                    for (int cx = 0; cx < perSide; cx++)
                    {
                        int n = TerrainChunks.ChooseLayers(s, cells, cx, cz, kept, chosen);
                        // The buffer is reused, so entries after the first n may belong to an
                        // earlier chunk.
                        var layers = chosen[..n].ToArray();
                        Assert.True(n >= kept, $"{q.Name}: chunk ({cx}, {cz}) blends {n} of {kept} layers");
                        var peak = Peaks(s, cells, cx, cz);
                        for (int l = 0; l < peak.Length; l++)
                            Assert.True(peak[l] <= 0.2f || layers.Contains(l), $"{q.Name}: chunk ({cx}, {cz}) drops layer {l} of weight {peak[l]:F2}");
                        // With a budget of 2 and peaks 0.9, 0.5, 0.3 and 0.1, three layers must be
                        // kept, and the chunk counts here.
                        if (n > q.TerrainLayers) beyondBudget++;
                    }
            }
        // The rule matters here: somewhere a low level blends more layers than its budget.
        Assert.True(beyondBudget > 0);
    }

    /// <summary>The largest weight of each layer over the weight-map texels whose centres fall on the chunk.</summary>
    private static float[] Peaks(ITerrainSurface s, int cells, int cx, int cz)
    {
        var r = TerrainChunks.ChunkRegion(s, cells, cx, cz);
        int n = s.AlphaResolution;
        // Turns sample indices into fractions of the terrain, since the weight map has its own
        // resolution: samples 32 to 64 of 129 become 0.25 to 0.5.
        float u0 = r.MinX / (float)(s.Resolution - 1), u1 = r.MaxX / (float)(s.Resolution - 1);
        float v0 = r.MinZ / (float)(s.Resolution - 1), v1 = r.MaxZ / (float)(s.Resolution - 1);
        var peak = new float[Math.Min(4, s.LayerCount)];
        for (int z = 0; z < n; z++)
        {
            float v = (z + 0.5f) / n;
            // Both ends are included, so a texel centred exactly on a border counts for both
            // chunks.
            if (v < v0 || v > v1) continue;
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n;
                if (u < u0 || u > u1) continue;
                for (int l = 0; l < peak.Length; l++) peak[l] = MathF.Max(peak[l], s.GetAlpha(x, z, l));
            }
        }
        return peak;
    }
}
