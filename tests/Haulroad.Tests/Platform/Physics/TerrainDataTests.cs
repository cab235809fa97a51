/*
 * Checks the terrain's stored data without running any physics: heights, derived slopes, texture
 * weights and detail counts, plus the choice of active terrain. Most tests start from Grid, a
 * tilted plane whose samples encode their own column and row, so a swapped axis shows up as a
 * wrong number. Blocks are addressed by column and row, but their arrays are indexed row first.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform.Physics;

public class TerrainDataTests
{
    /// <summary>5 × 5 samples over 100 × 100 m, 50 m of height range, sample (c, r) = (c + 10·r)/100.</summary>
    private static TerrainData Grid()
    {
        // Five samples over 100 m lie 25 m apart, because there are four cells between them.
        var data = new TerrainData { HeightmapResolution = 5, Size = new Vector3(100, 50, 100) };
        var h = new float[5, 5];
        for (int r = 0; r < 5; r++)
            for (int c = 0; c < 5; c++) h[r, c] = (c + 10 * r) / 100f;
        data.SetHeights(0, 0, h);
        return data;
    }

    [Fact]
    public void Blocks_read_back_rows_along_Z_and_columns_along_X()
    {
        var data = Grid();
        // Arguments are first column, first row, width and height, while the result is [height,
        // width], so a 3 wide, 2 high block comes back as [2, 3].
        var block = data.GetHeights(1, 2, 3, 2);
        Assert.Equal(2, block.GetLength(0));
        Assert.Equal(3, block.GetLength(1));
        Assert.Equal(0.21f, block[0, 0], 5);   // column 1, row 2
        Assert.Equal(0.33f, block[1, 2], 5);   // column 3, row 3
        Assert.Equal(0.21f * 50f, data.GetHeight(1, 2), 4);
    }

    /// <summary>
    /// Heights are fractions from 0 to 1, and writes beyond that are clamped instead of refused.
    /// NaN becomes 0, which keeps it from spreading into later height and normal calculations.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Stored_heights_stay_within_the_floor_and_ceiling(float written, float stored)
    {
        var data = Grid();
        data.SetHeights(2, 2, new float[,] { { written } });
        Assert.Equal(stored, data.GetNormalizedHeight(2, 2));
    }

    [Fact]
    public void Delayed_write_leaves_the_level_of_detail_pending_until_synced()
    {
        var data = Grid();
        int lod = data.LodVersion, heights = data.HeightsVersion;
        (int, int, int, int)? changed = null;
        // Subscribed before the write so that the event is caught. It has to report the changed
        // block as column, row, width and height.
        data.HeightsChanged += (x, y, w, h) => changed = (x, y, w, h);
        data.SetHeightsDelayLOD(3, 1, new float[,] { { 0.5f } });
        Assert.Equal(0.5f, data.GetNormalizedHeight(3, 1));
        Assert.True(data.LodPending);
        Assert.Equal(lod, data.LodVersion);
        // The heights version rises with the write itself, while the level-of-detail version waits
        // for SyncHeightmap. Users of the heights can therefore notice an edit before that sync.
        Assert.Equal(heights + 1, data.HeightsVersion);
        Assert.Equal((3, 1, 1, 1), changed);
        data.SyncHeightmap();
        Assert.False(data.LodPending);
        Assert.Equal(lod + 1, data.LodVersion);
    }

    /// <summary>
    /// Valid indices run from 0 to 4. The last case starts on a valid sample, but its width of 2
    /// reaches column 5, so the end of the block is checked as well as its start.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 1, 1)]
    [InlineData(-1, 0, 1, 1)]
    [InlineData(4, 4, 2, 1)]
    public void Blocks_outside_the_map_are_refused(int x, int y, int w, int h)
    {
        var data = Grid();
        Assert.Throws<ArgumentOutOfRangeException>(() => data.GetHeights(x, y, w, h));
        Assert.Throws<ArgumentOutOfRangeException>(() => data.SetHeights(x, y, new float[h, w]));
    }

    [Fact]
    public void Interpolated_readings_follow_the_cell_triangles()
    {
        var data = Grid();
        // Heights rise 1/100 per column (25 m) and 10/100 per row: gradients 0.02 along X and 0.2 along Z in metres per metre.
        Assert.Equal(0.22f * 50f, data.GetInterpolatedHeight(0.5f, 0.5f), 3);
        // 0.375 and 0.3125 of four cells are column 1.5 and row 1.25. From sample (1, 1) = 0.11
        // that adds 0.005 and 0.025, giving 0.14 of 50 m, or 7 m.
        Assert.Equal((0.11f + 0.5f * 0.01f + 0.25f * 0.1f) * 50f, data.GetInterpolatedHeight(0.375f, 0.3125f), 3);
        var n = data.GetInterpolatedNormal(0.6f, 0.3f);
        var expected = Vector3.Normalize(new Vector3(-0.02f, 1, -0.2f));
        Assert.True(Vector3.Distance(expected, n) < 1e-4f);
        Assert.Equal(MathF.Acos(expected.Y) * MathEx.Rad2Deg, data.GetSteepness(0.6f, 0.3f), 3);
        // Coordinates past the edge are clamped, so (3, 7) reads the far corner.
        Assert.Equal(data.GetInterpolatedHeight(1f, 1f), data.GetInterpolatedHeight(3f, 7f));
    }

    [Fact]
    public void Alphamap_and_detail_layers_keep_what_is_written()
    {
        var data = Grid();
        data.AlphamapResolution = 16;
        data.TerrainLayers = new[] { new TerrainLayer { Name = "grass" }, new TerrainLayer { Name = "rock" } };
        var map = new float[2, 3, 2];
        // Indexed as row, column, layer. Written at column 4, row 5, this entry lands in column 6,
        // row 6, where it is read back.
        map[1, 2, 1] = 0.75f;
        data.SetAlphamaps(4, 5, map);
        Assert.Equal(0.75f, data.GetAlphamaps(6, 6, 1, 1)[0, 0, 1]);
        // Three weights per cell do not match the two terrain layers, so the write is refused.
        Assert.Throws<ArgumentException>(() => data.SetAlphamaps(0, 0, new float[1, 1, 3]));

        data.SetDetailResolution(32, 16);
        data.DetailPrototypes = new[] { new DetailPrototype(), new DetailPrototype() };
        // Writes columns 3 and 4 of row 2 in layer 1. The negative count is stored as 0, and layer
        // 0 must stay untouched.
        data.SetDetailLayer(3, 2, 1, new[,] { { 6, -4 } });
        Assert.Equal(new[,] { { 6, 0 } }, data.GetDetailLayer(3, 2, 2, 1, 1));
        Assert.Equal(new[,] { { 0, 0 } }, data.GetDetailLayer(3, 2, 2, 1, 0));
    }

    [Fact]
    public void The_scenes_active_terrain_is_the_last_enabled_one()
    {
        var (_, scene) = TestEngine.Create();
        var a = scene.CreateObject("A").AddComponent<Terrain>();
        var b = scene.CreateObject("B").AddComponent<Terrain>();
        Assert.Same(b, scene.ActiveTerrain);
        // Deactivating the object is enough to take its terrain out of the choice, and the one
        // enabled earlier takes over.
        b.SceneObject.SetActive(false);
        Assert.Same(a, scene.ActiveTerrain);
    }
}
