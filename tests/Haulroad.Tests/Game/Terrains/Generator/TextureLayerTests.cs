/*
 * Checks how the texture rules become layer weights for each texel. The rules are applied in
 * order, each one covering a share of the texel and scaling the earlier layers down by what is
 * left, so the weights sum to one. Foundation and cliff rules act on the marks grid, the others on
 * height, slope or normal. The first test examines a full generation; most of the others prepare
 * one tile, set marks by hand where needed, and run GenerateTextures alone.
 */
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Terrains.Generator;

public class TextureLayerTests
{
    private static float Ground(int r, int c) => 0.2f + 0.0004f * c + 0.01f * MathF.Sin(r * 0.05f);

    [Fact]
    public void Every_texel_sums_to_one_with_rock_on_the_steep_foundation_on_floors_and_cliff_in_the_edge_band()
    {
        var f = GeneratorFixture.Create();
        f.Gen.Generate();
        var data = f.Gen.Terrains![0].TerrainData!;
        var marks = f.Gen.isBuilding![0];
        // Layers keep the order of the rules, which is why indices 0 to 3 below stand for ground,
        // rock, foundation and cliff.
        Assert.Equal(new[] { "Ground", "Rock", "Foundation", "Cliff" }, data.TerrainLayers.Select(l => l.Name));
        Assert.Equal(100f, f.Gen.terrainMaxHeight);
        int res = data.AlphamapResolution;
        var map = data.GetAlphamaps(0, 0, res, res);

        int floors = 0, band = 0, steep = 0;
        for (int r = 0; r < res; r++)
            for (int c = 0; c < res; c++)
            {
                float sum = 0;
                for (int k = 0; k < 4; k++)
                {
                    Assert.InRange(map[r, c, k], 0f, 1f);
                    sum += map[r, c, k];
                }
                Assert.Equal(1f, sum, 5);
                // Cliff and floor texels must be covered completely, whatever their slope, so they
                // are settled before the slope check.
                if (marks[r, c] == GenerateTerrain.MarkEdgeBand)
                {
                    band++;
                    Assert.Equal(1f, map[r, c, 3]);
                    continue;
                }
                if (marks[r, c] == GenerateTerrain.MarkBuildingFloor)
                {
                    floors++;
                    Assert.Equal(1f, map[r, c, 2]);
                    continue;
                }
                // Rock follows the slope: none on the flat, all of it from 45 degrees up.
                float slope = data.GetSteepness(c / 513f, r / 513f);
                // The rock curve reaches 1 at 0.5, and its input is the slope divided by 90. A
                // slope of 18 degrees reads the curve at 0.2 and gives 0.4 rock and 0.6 ground.
                float rock = Math.Clamp(slope / 45f, 0, 1);
                Assert.Equal(rock, map[r, c, 1], 2);
                Assert.Equal(1 - rock, map[r, c, 0], 2);
                if (slope > 10) steep++;
            }
        // Eleven buildings with pads of 13 by 13 samples, 1859 floor texels at least.
        Assert.True(floors >= 11 * 169);
        // Shows that the cliff branch and the sloping ground were really met in the loop.
        Assert.True(band > 0 && steep > 0);
    }

    [Fact]
    public void A_later_height_rule_takes_its_share_from_the_layers_below()
    {
        var f = GeneratorFixture.Create(g => g.textures = new[]
        {
            new TerrainTexture { type = TerrainTexture.Type.HeightBased, heightCurve = AnimationCurve.Constant(1) },
            // Nothing below a fifth of the range, all of it above three tenths.
            new TerrainTexture { type = TerrainTexture.Type.HeightBased, heightCurve = AnimationCurve.Linear(0.2f, 0, 0.3f, 1) },
        });
        // Height rises along X from 0 to just under half the range, passing through the whole span
        // of the second curve.
        var tile = f.PrepareTile((r, c) => c / 512f * 0.5f);
        f.Gen.GenerateTextures(tile.TerrainData!);
        var map = tile.TerrainData!.GetAlphamaps(0, 0, 512, 512);

        foreach (int c in new[] { 0, 100, 204, 256, 307, 400, 511 })
        {
            // Column 256 has height 0.25, halfway along the curve, so the layers share it equally.
            // Columns 204 and 307 sit just before the curve's start and its end.
            float hr = c / 512f * 0.5f;
            float high = Math.Clamp((hr - 0.2f) / 0.1f, 0, 1);
            Assert.Equal(high, map[10, c, 1], 1);
            Assert.Equal(1f, map[10, c, 0] + map[10, c, 1], 5);
        }
        // Beyond its keys the curve holds its end values, so these two are exact.
        Assert.Equal(0f, map[300, 0, 1]);
        Assert.Equal(1f, map[300, 511, 1]);
    }

    [Fact]
    public void A_foundation_rule_in_first_place_never_paints()
    {
        var f = GeneratorFixture.Create(g => g.textures = new[]
        {
            new TerrainTexture { type = TerrainTexture.Type.BuildingFoundation },
            new TerrainTexture { type = TerrainTexture.Type.EdgeCliff },
        });
        var tile = f.PrepareTile(Ground);
        // Marks set by hand take the place of the site passes: one floor sample and one in the
        // edge band.
        f.Gen.isBuilding![0][100, 100] = GenerateTerrain.MarkBuildingFloor;
        f.Gen.isBuilding[0][0, 5] = GenerateTerrain.MarkEdgeBand;
        f.Gen.GenerateTextures(tile.TerrainData!);
        var map = tile.TerrainData!.GetAlphamaps(0, 0, 512, 512);

        // The floor has nothing to paint it but the first layer's fallback; the band is cliff.
        Assert.Equal((1f, 0f), (map[100, 100, 0], map[100, 100, 1]));
        Assert.Equal((0f, 1f), (map[0, 5, 0], map[0, 5, 1]));
    }

    [Fact]
    public void On_a_floor_a_foundation_then_a_quarter_height_layer_share_three_to_one_and_the_layers_before_get_nothing()
    {
        var f = GeneratorFixture.Create(g => g.textures = new[]
        {
            new TerrainTexture { type = TerrainTexture.Type.HeightBased, heightCurve = AnimationCurve.Constant(1) },
            new TerrainTexture { type = TerrainTexture.Type.SlopeBased, angleCurve = AnimationCurve.Constant(0.5f) },
            new TerrainTexture { type = TerrainTexture.Type.BuildingFoundation },
            new TerrainTexture { type = TerrainTexture.Type.HeightBased, heightCurve = AnimationCurve.Constant(0.25f) },
        });
        // The flat curves take slope and height out of the result, leaving only the order of the
        // rules and the floor mark.
        var tile = f.PrepareTile(Ground);
        f.Gen.isBuilding![0][200, 300] = GenerateTerrain.MarkBuildingFloor;
        f.Gen.GenerateTextures(tile.TerrainData!);
        var map = tile.TerrainData!.GetAlphamaps(0, 0, 512, 512);

        // The foundation covers the floor fully, wiping out the two layers before it; the last
        // rule then takes 0.25 and leaves it 0.75. Halves and quarters are exact in binary, so no
        // tolerance is needed.
        Assert.Equal(new[] { 0f, 0f, 0.75f, 0.25f }, Enumerable.Range(0, 4).Select(k => map[200, 300, k]));
        // Off the floor the three covering layers stack: 0.5 · 0.75, 0.5 · 0.75, 0, 0.25.
        Assert.Equal(new[] { 0.375f, 0.375f, 0f, 0.25f }, Enumerable.Range(0, 4).Select(k => map[200, 301, k]));
    }

    [Fact]
    public void A_curve_above_one_covers_fully_without_driving_the_lower_layers_negative()
    {
        var f = GeneratorFixture.Create(g => g.textures = new[]
        {
            new TerrainTexture { type = TerrainTexture.Type.HeightBased, heightCurve = AnimationCurve.Constant(1) },
            new TerrainTexture { type = TerrainTexture.Type.HeightBased, heightCurve = AnimationCurve.Constant(1.6f) },
        });
        var tile = f.PrepareTile(Ground);
        f.Gen.GenerateTextures(tile.TerrainData!);
        var map = tile.TerrainData!.GetAlphamaps(0, 0, 512, 512);
        // Unlimited, a cover of 1.6 would leave the lower layer 1 − 1.6 = −0.6. It has to be held
        // to 1, leaving exactly 0.
        Assert.Equal((0f, 1f), (map[50, 50, 0], map[50, 50, 1]));
    }

    [Theory]
    [InlineData(TerrainTexture.NormalDirection.FacingZ, -1)]
    [InlineData(TerrainTexture.NormalDirection.FacingNegativeZ, 1)]
    [InlineData(TerrainTexture.NormalDirection.FacingX, 0)]
    public void A_normal_rule_reads_the_component_it_names(TerrainTexture.NormalDirection direction, int sign)
    {
        var f = GeneratorFixture.Create(g => g.textures = new[]
        {
            new TerrainTexture { type = TerrainTexture.Type.HeightBased, heightCurve = AnimationCurve.Constant(1) },
            new TerrainTexture { type = TerrainTexture.Type.NormalBased, normal = direction, normalCurve = AnimationCurve.Linear(-1, -1, 1, 1) },
        });
        // Rising toward +Z: the surface faces −Z.
        var tile = f.PrepareTile((r, c) => r / 512f * 0.5f);
        f.Gen.GenerateTextures(tile.TerrainData!);
        // The middle of the tile, matching texel 256 of 512.
        var n = tile.TerrainData!.GetInterpolatedNormal(0.5f, 0.5f);
        var map = tile.TerrainData.GetAlphamaps(0, 0, 512, 512);
        // The curve returns its input, so the weight is the named component itself, and negative
        // values count as 0. The normal's Z is roughly −0.1 here: FacingNegativeZ gives about 0.1,
        // FacingZ gives 0, and so does FacingX, as nothing slopes along X.
        Assert.Equal(Math.Max(0, sign * -n.Z), map[256, 256, 1], 4);
    }

    [Fact]
    public void Without_rules_a_tile_gets_no_layers_and_an_empty_alphamap()
    {
        var f = GeneratorFixture.Create(g => { g.textures = []; g.BuildingsPerTerrain = -1; g.CoverObjectsPerTerrain = -1; });
        f.Gen.Generate();
        var data = f.Gen.Terrains![0].TerrainData!;
        Assert.Equal(0, data.AlphamapLayers);
        // With zero layers the third dimension has length 0, so the array has no elements despite
        // its 512 rows and columns.
        Assert.Empty(data.GetAlphamaps(0, 0, 512, 512));
    }
}
