/*
 * Checks the geometry that TerrainChunks cuts from a HeightfieldSurface, and the surface's own
 * sampling, layer weights and change event. Most chunk tests build a wavy surface with Hills, call
 * Build for a chunk and a level of detail, and examine the vertices and triangles. Surface
 * triangles must face up, while the skirts, vertical strips along a chunk's edges, must face
 * outwards and hang low enough to cover gaps beside a coarser neighbour.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform;

public class TerrainChunkTests
{
    private static HeightfieldSurface Hills(int n = 129)
    {
        // With 129 samples over 256 units the spacing is 2. Heights are fractions of 40 above -5,
        // so the range 0.1 to 0.9 lies between -1 and 31.
        var s = new HeightfieldSurface(n, new Vector3(256, 40, 256), new Vector3(-128, -5, -128), 2);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                s.SetHeight(x, z, 0.5f + 0.4f * MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.17f));
        return s;
    }

    /// <summary>
    /// The first level lasts up to 100, the next to 200, the next to 400, so 250 gives 2. At 5000
    /// the doubling would go past 5, and the last argument caps it.
    /// </summary>
    [Theory]
    [InlineData(10f, 0)]
    [InlineData(100f, 0)]
    [InlineData(150f, 1)]
    [InlineData(250f, 2)]
    [InlineData(5000f, 5)]
    public void Detail_steps_down_once_per_doubling_of_distance(float distance, int lod) =>
        Assert.Equal(lod, TerrainChunks.ChooseLod(distance, 100f, 1f, 5));

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void Chunk_surfaces_face_up_and_skirts_face_out(int lod)
    {
        var s = Hills();
        var g = TerrainChunks.Build(s, 32, 1, 2, lod, 4f);
        Assert.All(g.Indices, i => Assert.InRange(i, 0, g.Positions.Length - 1));
        var centre = (g.Bounds.Min + g.Bounds.Max) * 0.5f;
        for (int t = 0; t < g.Indices.Length; t += 3)
        {
            Vector3 a = g.Positions[g.Indices[t]], b = g.Positions[g.Indices[t + 1]], c = g.Positions[g.Indices[t + 2]];
            // Clockwise front faces: (b - a) × (c - a) points out of the front.
            var n = Vector3.Cross(b - a, c - a);
            // Skirt triangles stand upright, so their normal has almost no Y. The limit scales
            // with the normal's length, so triangle size does not matter.
            bool skirt = MathF.Abs(n.Y) < 1e-4f * n.Length();
            if (skirt)
            {
                var outward = (a + b + c) / 3 - centre;
                Assert.True(n.X * outward.X + n.Z * outward.Z > 0, $"skirt triangle {t / 3} faces inward");
            }
            else Assert.True(n.Y > 0, $"triangle {t / 3} faces down");
        }
    }

    [Fact]
    public void Neighbours_share_their_edge_and_the_skirt_hangs_below_a_coarser_neighbour()
    {
        var s = Hills();
        var fine = TerrainChunks.Build(s, 32, 0, 0, 0, 4f);
        var coarse = TerrainChunks.Build(s, 32, 1, 0, 3, 4f);
        // Sample 32 is the last column of chunk 0 and the first of chunk 1, here at X = -128 + 32
        // * 2 = -64.
        float edgeX = TerrainChunks.SamplePosition(s, 32, 0).X;
        var fineEdge = fine.Positions.Where(p => MathF.Abs(p.X - edgeX) < 1e-3f).ToList();
        var coarseEdge = coarse.Positions.Where(p => MathF.Abs(p.X - edgeX) < 1e-3f).ToList();
        // Every coarse edge vertex is also a fine edge vertex (same sample, same height)...
        foreach (var p in coarseEdge.Where(p => p.Y > -5 + 1e-3f && fineEdge.Any(q => MathF.Abs(q.Z - p.Z) < 1e-3f)))
            Assert.Contains(fineEdge, q => Vector3.Distance(q, p) < 1e-3f);
        // ...and the fine chunk's skirt reaches below whatever the coarse edge interpolates.
        float lowestSurface = fineEdge.Where(p => !IsSkirt(fine, p)).Min(p => p.Y);
        Assert.True(fine.Positions.Min(p => p.Y) <= lowestSurface - 4f + 1e-3f);
        Assert.True(fine.Positions.Length < ushort.MaxValue);
    }

    /// <summary>
    /// Relies on the skirt vertices being the last 4 * 32 positions, which fits a chunk of 32 cells
    /// at full detail, not a coarser one.
    /// </summary>
    private static bool IsSkirt(TerrainChunkGeometry g, Vector3 p) =>
        Array.IndexOf(g.Positions, p) >= g.Positions.Length - 4 * 32;

    [Fact]
    public void A_513_sample_kilometre_splits_into_16_by_16_chunks_covering_every_sample()
    {
        var s = new HeightfieldSurface(513, new Vector3(1000, 50, 1000), Vector3.Zero);
        Assert.Equal(16, TerrainChunks.ChunksPerSide(s, 32));
        var last = TerrainChunks.ChunkRegion(s, 32, 15, 15);
        // Chunk 15 starts at sample 15 * 32 = 480 and includes sample 512, so neighbours share a
        // row of samples and a chunk has 33 per side.
        Assert.Equal(new TerrainRegion(480, 480, 512, 512), last);
        var g = TerrainChunks.Build(s, 32, 15, 15, 0, 2f);
        Assert.Equal(1000f, g.Bounds.Max.X, 3);
        Assert.Equal(33 * 33 + 4 * 32, g.Positions.Length);
    }

    [Fact]
    public void The_heightfield_samples_bilinearly_normalises_weights_and_reports_changes()
    {
        // Three samples over 10 units lie 5 apart, so sample (1, 1) is at (5, 5) with height 1 +
        // 0.5 * 20 = 11. Halfway to its zero neighbour the height is 1 + 5.
        var s = new HeightfieldSurface(3, new Vector3(10, 20, 10), new Vector3(0, 1, 0), 3);
        s.SetHeight(1, 1, 0.5f);
        Assert.Equal(1 + 10f, s.SampleHeight(5, 5), 4);
        Assert.Equal(1 + 5f, s.SampleHeight(2.5f, 5), 4);
        s.SetAlphas(0, 0, new float[] { 1, 3, 0 });
        Assert.Equal(0.25f, s.GetAlpha(0, 0, 0), 5);
        Assert.Equal(0.75f, s.GetAlpha(0, 0, 1), 5);
        // Weights that sum to zero cannot be scaled to one, so the first layer takes the full
        // weight.
        s.SetAlphas(1, 0, new float[] { 0, 0, 0 });
        Assert.Equal(1f, s.GetAlpha(1, 0, 0));
        var seen = new List<(TerrainRegion, bool)>();
        // Subscribed after the edits above, so the one event seen comes from NotifyChanged.
        s.Changed += (r, a) => seen.Add((r, a));
        s.NotifyChanged(new TerrainRegion(0, 0, 1, 1));
        Assert.Equal((new TerrainRegion(0, 0, 1, 1), false), Assert.Single(seen));
    }
}
