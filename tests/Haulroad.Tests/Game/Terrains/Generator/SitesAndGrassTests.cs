/*
 * Checks where buildings, cover and grass go on a tile, and how the ground is reshaped around
 * them. Some tests run a whole generation; others prepare one tile from the Ground formula and run
 * only the building pass, so that each changed height can be compared with the formula. The marks
 * grid ties it together: placing a site writes floor, blend ring or cover marks, the free-site
 * check reads them to refuse overlaps, and grass reads them to decide where it may grow. Heights
 * and marks are indexed row first, so [Z, X].
 */
using System.Numerics;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Terrains.Generator;

public class SitesAndGrassTests
{
    // A gentle incline along X with a ripple along Z: every spot is buildable and no two samples agree.
    private static float Ground(int r, int c) => 0.2f + 0.0004f * c + 0.01f * MathF.Sin(r * 0.05f);

    /// <summary>
    /// The counts are one more than the settings: 10 gives 11 buildings and 50 gives 51 cover
    /// objects.
    /// </summary>
    [Fact]
    public void With_the_defaults_each_tile_gets_eleven_buildings_and_fifty_one_cover_objects_standing_on_their_spots()
    {
        var f = GeneratorFixture.Create();
        f.Gen.Generate();
        var tile = f.Gen.Terrains![0];

        var buildings = f.Placed("House").Concat(f.Placed("Shed")).ToList();
        var cover = f.Placed("Crate").ToList();
        Assert.Equal(11, buildings.Count);
        Assert.Equal(51, cover.Count);
        var marks = f.Gen.isBuilding![0];
        foreach (var o in buildings.Concat(cover))
        {
            Assert.True(o.IsStatic);
            Assert.Same(tile.Transform, o.Transform.Parent);
            var p = o.Position;
            // Whole coordinates mean an object stands exactly on a height sample, which lets the
            // checks below cast its position to an index.
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Z), p.Z);
            var e = o.Transform.EulerAngles;
            // Only a turn about Y is allowed. The remainder makes an angle that rounds to 360
            // count as 0.
            Assert.Equal((0f, 0f), (MathF.Round(e.X, 3) % 360, MathF.Round(e.Z, 3) % 360));
        }
        Assert.All(buildings, o => Assert.Equal(GenerateTerrain.MarkBuildingFloor, marks[(int)o.Position.Z, (int)o.Position.X]));
        Assert.All(cover, o => Assert.Equal(GenerateTerrain.MarkCoverSpot, marks[(int)o.Position.Z, (int)o.Position.X]));
        // Pads are flat: a building stands at its floor's height.
        Assert.All(buildings, o => Assert.Equal(o.Position.Y, tile.TerrainData!.GetHeight((int)o.Position.X, (int)o.Position.Z), 3));
    }

    [Fact]
    public void No_buildings_are_placed_when_one_less_than_the_count_is_minus_one()
    {
        // With one object more than the setting, −1 is the value that gives none.
        var f = GeneratorFixture.Create(g => { g.BuildingsPerTerrain = -1; g.CoverObjectsPerTerrain = -1; });
        f.Gen.Generate();
        Assert.Empty(f.Gen.Terrains![0].Transform.Children);
        Assert.DoesNotContain(GenerateTerrain.MarkBuildingFloor, f.Gen.isBuilding![0].Cast<int>());
    }

    [Fact]
    public void A_building_pad_is_level_at_its_centre_and_its_rim_blends_back_into_the_ground()
    {
        var f = GeneratorFixture.Create(g => { g.BuildingsPerTerrain = 3; g.CoverObjectsPerTerrain = -1; });
        var tile = f.PrepareTile(Ground);
        f.Gen.GenerateBuildings(tile);
        var data = tile.TerrainData!;
        var marks = f.Gen.isBuilding![0];

        var sites = tile.Transform.Children.Select(t => ((int)t.Position.X, (int)t.Position.Z)).ToList();
        Assert.Equal(4, sites.Count);
        foreach (var (x, y) in sites)
        {
            // The centre's height before the pass, from the formula; the whole pad must have taken
            // it.
            float c = Ground(y, x);
            // Walks two edges of the 13 by 13 pad, the row at y − 6 and the column at x + 6, and
            // checks floor marks along a slanting line through its middle.
            for (int d = -6; d <= 6; d++)
            {
                Assert.Equal(c, data.GetNormalizedHeight(x + d, y - 6), 5);
                Assert.Equal(c, data.GetNormalizedHeight(x + 6, y + d), 5);
                Assert.Equal(GenerateTerrain.MarkBuildingFloor, marks[y + d, x - d / 2]);
            }
            // The ground's own share grows by a tenth per sample, (distance − 7) / 10. At distance
            // 10 the height is 0.3 of the old ground and 0.7 of the centre; from 17 on the ground
            // is untouched and its mark is free.
            foreach (var (dist, own) in new[] { (7, 0f), (10, 0.3f), (16, 0.9f), (17, 1f), (18, 1f) })
            {
                Assert.Equal(own * Ground(y, x + dist) + (1 - own) * c, data.GetNormalizedHeight(x + dist, y), 5);
                Assert.Equal(own * Ground(y - dist, x + 3) + (1 - own) * c, data.GetNormalizedHeight(x + 3, y - dist), 5);
                Assert.Equal(dist <= 16 ? GenerateTerrain.MarkBlendRing : GenerateTerrain.MarkFree, marks[y, x + dist]);
            }
        }
    }

    [Fact]
    public void A_cover_spot_keeps_its_height_and_pulls_its_two_nearest_rings_toward_it()
    {
        var f = GeneratorFixture.Create(g => { g.BuildingsPerTerrain = -1; g.CoverObjectsPerTerrain = 30; });
        var tile = f.PrepareTile(Ground);
        f.Gen.GenerateBuildings(tile);
        var data = tile.TerrainData!;
        var spots = tile.Transform.Children.Select(t => ((int)t.Position.X, (int)t.Position.Z)).ToList();
        Assert.Equal(31, spots.Count);

        // Only spots with no neighbour close enough to have blended the same samples.
        var lone = spots.Where(s => spots.All(o => o == s || Math.Max(Math.Abs(o.Item1 - s.Item1), Math.Abs(o.Item2 - s.Item2)) > 6)).ToList();
        // Without this, an empty list would let the loop below pass having checked nothing.
        Assert.NotEmpty(lone);
        foreach (var (x, y) in lone)
        {
            float c = Ground(y, x);
            Assert.Equal(c, data.GetNormalizedHeight(x, y), 6);
            // The ring is the larger of the two offsets, so (−2, 1) belongs to ring 2. Ring 1
            // keeps 0.1 of its own height, ring 2 keeps 0.2, and ring 3 is left alone.
            foreach (var (dx, dy, own) in new[] { (1, 0, 0.1f), (-1, -1, 0.1f), (2, 2, 0.2f), (-2, 1, 0.2f), (-3, 0, 1f), (0, -3, 1f) })
                Assert.Equal(own * Ground(y + dy, x + dx) + (1 - own) * c, data.GetNormalizedHeight(x + dx, y + dy), 5);
            Assert.Equal(GenerateTerrain.MarkBlendRing, f.Gen.isBuilding![0][y + 2, x - 2]);
            Assert.Equal(GenerateTerrain.MarkFree, f.Gen.isBuilding[0][y - 3, x]);
        }
    }

    /// <summary>
    /// Both coordinates must lie from 2s + 1 to 514 − 2s: 41 to 474 for s = 20, and 5 to 510 for s
    /// = 2. The refused rows are one step outside on a single axis, with 200 on the other.
    /// </summary>
    [Theory]
    [InlineData(41, 41, 20, true)]
    [InlineData(474, 474, 20, true)]
    [InlineData(40, 200, 20, false)]
    [InlineData(200, 475, 20, false)]
    [InlineData(5, 5, 2, true)]
    [InlineData(510, 510, 2, true)]
    [InlineData(4, 200, 2, false)]
    [InlineData(200, 511, 2, false)]
    public void A_site_must_keep_its_whole_window_inside_the_tile(int x, int y, int s, bool free)
    {
        var f = GeneratorFixture.Create();
        f.PrepareTile(Ground);
        Assert.Equal(free, f.Gen.IsFreeToBuild(x, y, s));
    }

    /// <summary>
    /// For s = 20 the window runs from −21 to 19 around the site on both axes, 41 samples each way.
    /// Offsets of 20 and −22 are the first ones outside it.
    /// </summary>
    [Theory]
    [InlineData(-21, -21, false)] // the window's far low corner: s + 1 below
    [InlineData(19, 19, false)]   // and its high corner: s − 1 above
    [InlineData(20, 0, true)]     // just outside it
    [InlineData(0, -22, true)]
    public void A_single_marked_sample_anywhere_in_the_window_refuses_the_site(int dx, int dy, bool free)
    {
        var f = GeneratorFixture.Create();
        f.PrepareTile(Ground);
        // A blend ring is the mark used, so a site is refused by another's rim and not only by its
        // floor.
        f.Gen.isBuilding![0][200 + dy, 200 + dx] = GenerateTerrain.MarkBlendRing;
        Assert.Equal(free, f.Gen.IsFreeToBuild(200, 200, 20));
    }

    /// <summary>
    /// The expected share is (density + 1) percent: 0 gives about 1%, 5 about 6%, 99 all of the
    /// cells, and −1 none. The ranges leave room for chance at the low densities.
    /// </summary>
    [Theory]
    [InlineData(-1, 0.0, 0.0)]
    [InlineData(0, 0.005, 0.02)]
    [InlineData(5, 0.05, 0.07)]
    [InlineData(99, 1.0, 1.0)]
    [InlineData(150, 1.0, 1.0)]
    public void Grass_grows_on_the_expected_share_of_allowed_cells_and_never_on_floors_or_the_edge_band(int density, double min, double max)
    {
        var f = GeneratorFixture.Create(g => g.grassDensity = density);
        f.Gen.Generate();
        var data = f.Gen.Terrains![0].TerrainData!;
        var marks = f.Gen.isBuilding![0];
        int R = data.DetailResolution;
        var a = data.GetDetailLayer(0, 0, R, R, 0);
        var b = data.GetDetailLayer(0, 0, R, R, 1);

        int allowed = 0, grown = 0, onBlend = 0, firstKind = 0;
        for (int r = 0; r < R; r++)
            for (int c = 0; c < R; c++)
            {
                int cell = a[r, c] + b[r, c];
                // The two grass kinds never share a cell, and a cell that grows holds exactly the
                // fixed amount.
                Assert.True(a[r, c] == 0 || b[r, c] == 0);
                Assert.True(cell is 0 or GenerateTerrain.GrassPerCell);
                // States the growing rule independently: free ground, cover spots and blend rings
                // qualify if the slope is under 20 degrees. Floors and the edge band do not.
                bool ok = marks[r, c] is GenerateTerrain.MarkFree or GenerateTerrain.MarkCoverSpot or GenerateTerrain.MarkBlendRing
                    && data.GetSteepness(c / 513f, r / 513f) < 20f;
                if (!ok)
                {
                    Assert.Equal(0, cell);
                    continue;
                }
                allowed++;
                if (cell == 0) continue;
                grown++;
                if (a[r, c] > 0) firstKind++;
                if (marks[r, c] == GenerateTerrain.MarkBlendRing) onBlend++;
            }
        Assert.InRange(grown / (double)allowed, min, max);
        // Checked only at full density, where plenty of cells grow: blend rings must be among
        // them, and the two kinds must split close to half and half.
        if (density >= 99)
        {
            Assert.True(onBlend > 0);
            Assert.InRange(firstKind / (double)grown, 0.45, 0.55);
        }
        Assert.Equal(180f, f.Gen.Terrains[0].DetailObjectDistance);
        Assert.Equal((0.2f, 0.6f, 0.2f, 0.5f), (data.DetailPrototypes[1].MinWidth, data.DetailPrototypes[1].MaxWidth, data.DetailPrototypes[1].MinHeight, data.DetailPrototypes[1].MaxHeight));
    }
}
