/*
 * Checks the terrain generator by running Generate on a fixture and reading back what it left:
 * tile heights, the isBuilding marks, walls, towers, placed objects and log entries. Tests of
 * layout start from Bare, which strips buildings, cover, grass and textures so that only the
 * ground and its border remain; the others use the fixture's fuller settings. Sizes of one, four
 * and nine tiles cover outer borders, shared seams and a tile with no outer side. Tile arrays are
 * indexed with the Z number running fastest.
 */
using System.Numerics;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Terrains.Generator;

public class GenerationTests
{
    /// <summary>
    /// Builds a generator with nothing placed on the ground. The callback runs last, so a test can
    /// override any of these settings.
    /// </summary>
    private static GeneratorFixture Bare(SandboxSize preset = SandboxSize._500x500m, Action<GenerateTerrain>? more = null) =>
        GeneratorFixture.Create(g =>
        {
            g.TerrainSize = preset;
            // The count is inclusive: a setting of 5000 asks for 5001 buildings, so it takes -1,
            // not 0, to ask for none.
            g.BuildingsPerTerrain = -1;
            g.CoverObjectsPerTerrain = -1;
            g.Grass = [];
            g.textures = [];
            more?.Invoke(g);
        });

    /// <summary>
    /// Reads the whole height grid of a tile. The first index is the row along Z and the second the
    /// column along X, and the values are fractions from 0 to 1.
    /// </summary>
    private static float[,] Heights(Terrain t) => t.TerrainData!.GetHeights(0, 0, t.TerrainData.HeightmapResolution, t.TerrainData.HeightmapResolution);

    [Fact]
    public void The_same_settings_give_the_same_area_and_another_random_seed_moves_the_sites()
    {
        static (float[,] heights, int[,] marks, Vector3[] sites, int[] grass) Run(int seed)
        {
            // The engine's seed changes together with the generator's, 927 for 132 and 542 for 77,
            // so runs with equal arguments repeat both.
            var f = GeneratorFixture.Create(g => g.RandomOffsetSeed = seed, engineSeed: seed * 7 + 3);
            f.Gen.Generate();
            var data = f.Gen.Terrains![0].TerrainData!;
            var grass = Enumerable.Range(0, data.DetailPrototypes.Length)
                .SelectMany(k => data.GetDetailLayer(0, 0, data.DetailResolution, data.DetailResolution, k).Cast<int>()).ToArray();
            // The fixed order of names makes the arrays comparable position by position.
            var sites = f.Placed("House").Concat(f.Placed("Shed")).Concat(f.Placed("Crate")).Select(o => o.Position).ToArray();
            return (Heights(f.Gen.Terrains[0]), f.Gen.isBuilding![0], sites, grass);
        }

        var a = Run(132);
        var b = Run(132);
        var c = Run(77);

        Assert.Equal(a.heights, b.heights);
        Assert.Equal(a.marks, b.marks);
        Assert.Equal(a.sites, b.sites);
        Assert.Equal(a.grass, b.grass);
        // Only the sites are required to differ between seeds; nothing is claimed here about
        // heights, marks or grass.
        Assert.NotEqual(a.sites, c.sites);
    }

    /// <summary>
    /// The authoring scene's area pinned whole: heights, marks, every placed object and its turn, grass and
    /// texture weights, so a change to the placement shared with the generated countries cannot move it.
    /// </summary>
    [Fact]
    public void The_default_settings_always_generate_the_same_area()
    {
        var f = GeneratorFixture.Create();
        f.Gen.Generate();
        var data = f.Gen.Terrains![0].TerrainData!;
        // The hash depends on the order and width of everything appended here, so reordering these
        // loops or changing a cast breaks the pinned value even when the generated area is the
        // same.
        var bytes = new List<byte>();
        foreach (var h in Heights(f.Gen.Terrains[0])) bytes.AddRange(BitConverter.GetBytes(h));
        foreach (var m in f.Gen.isBuilding![0]) bytes.Add((byte)m);
        foreach (var o in f.Gen.Terrains[0].Transform.Children)
        {
            bytes.AddRange(System.Text.Encoding.UTF8.GetBytes(o.SceneObject.Name));
            foreach (var v in new[] { o.Position.X, o.Position.Y, o.Position.Z, o.EulerAngles.Y }) bytes.AddRange(BitConverter.GetBytes(v));
        }
        for (int k = 0; k < data.DetailPrototypes.Length; k++)
            foreach (var g in data.GetDetailLayer(0, 0, data.DetailResolution, data.DetailResolution, k)) bytes.Add((byte)g);
        foreach (var w in data.GetAlphamaps(0, 0, data.AlphamapWidth, data.AlphamapHeight)) bytes.AddRange(BitConverter.GetBytes(w));
        // Sixteen hex digits are the first 8 bytes of the digest. A mismatch says that something
        // moved but not what, so the other tests are the place to look for the cause.
        Assert.Equal("D3BDAFF51576C9F8", Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes.ToArray()))[..16]);
    }

    [Fact]
    public void One_tile_is_walled_on_all_four_sides_with_towers_at_the_corners_and_the_holo_wall_around()
    {
        var f = Bare();
        f.Gen.Generate();

        var walls = f.Walls();
        // Each side of the tile carries 64 pieces, 256 in all.
        Assert.Equal(4 * 64, walls.Count);
        Assert.All(walls, w => Assert.True(w.IsStatic));
        // "Wall" is the container that holds one tile's pieces, so one tile has exactly one.
        Assert.Single(f.Generated.Find("Wall Parts")!.Children, c => c.SceneObject.Name == "Wall");
        // One line per side of the square from (1, 1) to (511, 511), a piece every 8 m along each.
        foreach (var (onLine, along) in new (Func<Vector3, bool>, Func<Vector3, float>)[]
        {
            (p => p.X == 1, p => p.Z), (p => p.Z == 1, p => p.X), (p => p.X == 511, p => p.Z), (p => p.Z == 511, p => p.X),
        })
        {
            // Sorting makes the check independent of the order in which pieces were placed. The 64
            // positions leave 63 gaps, each exactly 8 m.
            var steps = walls.Select(w => w.Position).Where(onLine).Select(along).Order().ToArray();
            Assert.Equal(64, steps.Length);
            Assert.All(steps.Zip(steps.Skip(1)), s => Assert.Equal(8f, s.Second - s.First));
        }

        var towers = f.Generated.Find("Wall Parts")!.Children.Where(c => c.SceneObject.Name == "Tower").Select(t => t.Position).ToArray();
        Assert.Equal(new[] { Vector3.Zero, new Vector3(511.875f, 0, 0), new Vector3(0, 0, 511.875f), new Vector3(511.875f, 0, 511.875f) }, towers);

        var holo = f.Generated.Find("Holowall")!.SceneObject;
        Assert.Equal(GenerateTerrain.HoloWallLayer, holo.Layer);
        Assert.False(holo.IsStatic);
        Assert.NotNull(holo.GetComponent<MeshCollider>());
        var verts = holo.GetComponent<MeshRenderer>()!.Mesh!.Vertices;
        // Vector3.Min and Max work per component, so the two results are opposite corners of the
        // mesh's bounding box, not necessarily vertices.
        Assert.Equal(new Vector3(1, 0, 1), verts.Aggregate(Vector3.Min));
        Assert.Equal(new Vector3(511, 30, 511), verts.Aggregate(Vector3.Max));
        Assert.Equal(513f, f.Gen.HoloWallMaterial!.GetFloat(GenerateTerrain.MainTexScaleX));
    }

    [Fact]
    public void The_edge_band_marks_ten_near_and_eleven_far_rows_and_columns_and_drops_the_outermost_to_the_base()
    {
        // Ground well above the base, so the band's reductions show in the stored heights.
        var f = Bare(more: g => { g.Exponent = 1; g.LargeHeight = 40; });
        f.Gen.Generate();
        var marks = f.Gen.isBuilding![0];
        var h = Heights(f.Gen.Terrains![0]);
        int n = 513;

        for (int i = 0; i < n; i++)
        {
            // With 513 samples the near band is 0 to 9, ten of them, and the far band is 502 to
            // 512, eleven.
            bool band = i <= 9 || i >= n - 11;
            // Along the middle row and column only the band across them is marked.
            Assert.Equal(band ? GenerateTerrain.MarkEdgeBand : GenerateTerrain.MarkFree, marks[256, i]);
            Assert.Equal(band ? GenerateTerrain.MarkEdgeBand : GenerateTerrain.MarkFree, marks[i, 256]);
            // Narrower than the band: samples 0 and 1 on the near side and 510 to 512 on the far
            // side.
            bool dropped = i <= 1 || i >= n - 3;
            if (dropped)
            {
                Assert.Equal(0f, h[256, i]);
                Assert.Equal(0f, h[i, 256]);
            }
        }
        // None of these may sit at 0 or 1, because a clamped height could satisfy the comparisons
        // below whatever the noise was.
        Assert.All(new[] { h[256, 256], h[300, 20], h[30, 40], h[n - 12, 200] }, v => Assert.InRange(v, 0.01f, 0.99f));

        // Away from the band the heights are the octave noise as it is.
        Assert.Equal(Math.Clamp(f.Gen.PerlinNoise(256, 256), 0, 1), h[256, 256]);
        // Column 20 lies outside the marked band, yet the fall is still subtracted there: it
        // reaches further in than the marks do.
        Assert.Equal(Math.Clamp(f.Gen.PerlinNoise(300, 20) - GenerateTerrain.EdgeFall(20), 0, 1), h[300, 20]);
        // Near a corner both sides take their share.
        Assert.Equal(Math.Clamp(f.Gen.PerlinNoise(30, 40) - GenerateTerrain.EdgeFall(30) - GenerateTerrain.EdgeFall(40), 0, 1), h[30, 40], 6);
        // Row 501 is the last unmarked one. Its distance from the far edge is 512 - 501 = 11, the
        // value EdgeFall is given.
        Assert.Equal(Math.Clamp(f.Gen.PerlinNoise(n - 12, 200) - GenerateTerrain.EdgeFall(11), 0, 1), h[n - 12, 200], 6);
    }

    [Fact]
    public void Four_tiles_meet_without_a_seam_and_only_the_outer_border_falls_to_the_base()
    {
        var f = Bare(SandboxSize._1x1km);
        f.Gen.Generate();
        var t = f.Gen.Terrains!;
        Assert.Equal(4, t.Length);
        // The first number counts along X and the second along Z, so tile a/b has index a * 2 + b.
        Assert.Equal(new[] { "Terrain Tile: 0/0", "Terrain Tile: 0/1", "Terrain Tile: 1/0", "Terrain Tile: 1/1" }, t.Select(x => x.SceneObject.Name));
        Assert.Equal(new Vector3(513, 0, 0), t[2].Position);
        Assert.Equal(new Vector3(0, 0, 513), t[1].Position);

        // Tile 0/0's last row and tile 0/1's first row stand at the same world Z and sample the same noise.
        var h00 = Heights(t[0]);
        var h01 = Heights(t[1]);
        var h10 = Heights(t[2]);
        // The samples stay in the middle of the seam, clear of the outer border at its ends.
        for (int c = 120; c < 400; c += 7)
        {
            Assert.Equal(h00[512, c], h01[0, c]);
            Assert.Equal(h00[c, 512], h10[c, 0]);
        }
        // Row 512 of tile 0/0 is an inner seam and stays free, while its column 0 is on the outer
        // border and is marked.
        Assert.Equal(GenerateTerrain.MarkFree, f.Gen.isBuilding![0][512, 256]);
        Assert.Equal(GenerateTerrain.MarkEdgeBand, f.Gen.isBuilding[0][256, 0]);

        // Each of the four tiles has two outer sides, which makes eight sides of 64 pieces.
        Assert.Equal(8 * 64, f.Walls().Count);
        var towers = f.Generated.Find("Wall Parts")!.Children.Where(c => c.SceneObject.Name == "Tower").Select(x => x.Position);
        Assert.Equal(new[] { Vector3.Zero, new Vector3(1024.75f, 0, 0), new Vector3(0, 0, 1024.75f), new Vector3(1024.75f, 0, 1024.75f) }, towers);

        // Neighbours: tile 0 (a 0, b 0) has tile 1 above it and tile 2 to its right.
        Assert.Equal((null, t[1], t[2], null), (t[0].LeftNeighbor, t[0].TopNeighbor, t[0].RightNeighbor, t[0].BottomNeighbor));
        Assert.Equal((t[1], null, null, t[2]), (t[3].LeftNeighbor, t[3].TopNeighbor, t[3].RightNeighbor, t[3].BottomNeighbor));
        Assert.Equal(4, f.Gen.counter);
    }

    [Fact]
    public void A_tile_on_no_side_gets_no_walls_and_its_wall_container_is_removed()
    {
        var f = Bare(SandboxSize._2sqkm);
        f.Gen.Generate();
        Assert.Equal(9, f.Gen.Terrains!.Length);
        // Index 4 is 1 * 3 + 1, the middle of the three by three tiles. Its container leaves the
        // scene, but the array keeps the entry, so code that walks WallHolder meets a destroyed
        // object.
        Assert.True(f.Gen.WallHolder![4].IsDestroyed);
        Assert.Equal(8, f.Generated.Find("Wall Parts")!.Children.Count(c => c.SceneObject.Name == "Wall"));
        // Three tiles along each of the four borders give twelve walled sides.
        Assert.Equal(12 * 64, f.Walls().Count);
        Assert.DoesNotContain(GenerateTerrain.MarkEdgeBand, f.Gen.isBuilding![4].Cast<int>());
    }

    [Fact]
    public void Generating_again_replaces_the_previous_area()
    {
        var f = Bare();
        f.Gen.Generate();
        var first = f.Gen.Terrains![0];
        f.Gen.Generate();

        // No frame runs between the two calls, so the old area must already be gone when the
        // second Generate returns, both from the hierarchy and from the scene's list of active
        // terrains.
        Assert.Single(f.Gen.Transform.Children);
        Assert.True(first.IsDestroyed);
        Assert.DoesNotContain(first, f.Scene.ActiveTerrains);
        Assert.Single(f.Scene.ActiveTerrains);
    }

    [Fact]
    public void Every_tile_is_a_static_terrain_with_its_collider_material_and_settings()
    {
        var material = new Material("ground");
        var f = Bare(more: g => { g.TerrainMaterial = material; g.groupID = 7; g.drawInstanced = false; });
        f.Gen.Generate();
        var tile = f.Gen.Terrains![0];
        var data = tile.TerrainData!;

        Assert.True(tile.SceneObject.IsStatic);
        Assert.Same(data, tile.GetComponent<TerrainCollider>()!.TerrainData);
        Assert.Same(material, tile.MaterialTemplate);
        Assert.Equal((7, false), (tile.GroupingId, tile.DrawInstanced));
        Assert.Equal((513, new Vector3(513, 100, 513), 512, 32), (data.HeightmapResolution, data.Size, data.DetailResolution, data.DetailResolutionPerPatch));
    }

    /// <summary>
    /// The negative case tells the two behaviours apart: -0.1 squared is 0.01, while a sum clamped
    /// to 0 first would give 0.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 2f, 0.01f)]
    [InlineData(0.5f, 2f, 0.25f)]
    [InlineData(0.25f, 1f, 0.25f)]
    public void The_octave_sum_is_raised_to_the_exponent_without_clamping(float sum, float exponent, float expected)
    {
        var g = GeneratorFixture.Create(x =>
        {
            // Only the large octave counts: (n·1 − 0)·100/100 = n.
            x.LargeHeight = 100; x.LargeSub = 0; x.mult = 1;
            x.BigHeight = 0; x.MidHeight = 0; x.SmallHeight = 0;
            x.Exponent = exponent;
        }).Gen;
        // The last three arguments are arbitrary non-zero values; with their heights at 0 they
        // must not change the result.
        Assert.Equal(expected, g.Shape(sum, 0.3f, 0.9f, 0.1f), 6);
    }

    [Fact]
    public void Missing_templates_and_grass_leave_a_bare_area_instead_of_failing()
    {
        // Covers both ways a template can be missing, an empty array and a null reference.
        var f = GeneratorFixture.Create(g => { g.WallObject = []; g.CornerTower = null; g.BuildingObjects = []; g.CoverObjects = []; g.Grass = []; });
        f.Gen.Generate();

        Assert.Empty(f.Walls());
        Assert.Empty(f.Gen.Terrains![0].Transform.Children);
        // The pads are still laid out for buildings placed by hand.
        Assert.Contains(GenerateTerrain.MarkBuildingFloor, f.Gen.isBuilding![0].Cast<int>());
    }

    [Fact]
    public void Asking_for_more_sites_than_fit_stops_with_a_warning()
    {
        var f = GeneratorFixture.Create(g => { g.BuildingsPerTerrain = 5000; g.CoverObjectsPerTerrain = -1; g.Grass = []; });
        f.Gen.Generate();

        int built = f.Placed("House").Count() + f.Placed("Shed").Count();
        // The lower bound shows that placement got well under way before it gave up, and the upper
        // bound that it did not reach the requested number.
        Assert.InRange(built, 20, 4999);
        // The warning has to name the number really built, so it is compared with the objects
        // counted in the scene.
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"{built} of 5001 buildings"));
    }
}
