using System.Numerics;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Terrains;

/// <summary>Ruts dug by a wheel in mud: where, how much, how often, and at the terrain's edges and floor.</summary>
public class WheelDiggingTests
{
    private const float Depth = 0.0007f;

    [Theory]
    // A 1000 m terrain at the origin with 513 samples a side: x = 500 is column 500 ÷ 1000 × 513 = 256.5 → 256.
    [InlineData(1, 500f, 250f, 256, 256, 128, 128)]
    [InlineData(3, 500f, 250f, 255, 257, 127, 129)]
    [InlineData(2, 500f, 250f, 255, 256, 127, 128)]
    // Blocks reaching past the height map's edges dig only the samples on it.
    [InlineData(3, 0.5f, 250f, 0, 1, 127, 129)]
    [InlineData(3, 999.9f, 999.9f, 511, 512, 511, 512)]
    [InlineData(5, 1.5f, 0.2f, 0, 2, 0, 2)]
    public void One_dig_lowers_the_block_around_the_wheels_sample(int size, float x, float z, int c0, int c1, int r0, int r1)
    {
        var f = MudFixture.Create(513, 1000f, new Vector3(x, 10.6f, z));
        f.Deform.size = size;
        f.Everywhere("mud");
        f.Step(3); // the zone is reported after the first step; the due dig happens in the second

        var expected = new Dictionary<(int, int), float>();
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++) expected[(c, r)] = Depth;
        var lowered = f.Lowered();
        Assert.Equal(expected.Keys.OrderBy(k => k), lowered.Keys.OrderBy(k => k));
        Assert.All(lowered.Values, d => Assert.Equal(Depth, d, 6));
        Assert.Equal((int)(x / 1000f * 513), f.Deform.posXInTerrain);
        Assert.Equal((int)(z / 1000f * 513), f.Deform.posYInTerrain);
        Assert.True(f.Data.LodPending, "a dig defers the level-of-detail refresh");
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(-0.01f)]
    [InlineData(1000.5f)]
    public void A_wheel_on_a_neighbouring_tile_leaves_the_active_terrain_alone(float x)
    {
        var f = MudFixture.Create(513, 1000f, new Vector3(500, 10.6f, 500));
        f.Step(); // the wheel has taken the active terrain
        var neighbours = new[] { -1000f, 1000f }.Select(dx =>
        {
            var data = new TerrainData { HeightmapResolution = 33, Size = new Vector3(1000, MudFixture.HeightRange, 1000) };
            var flat = new float[33, 33];
            for (int r = 0; r < 33; r++)
                for (int c = 0; c < 33; c++) flat[r, c] = 10f / MudFixture.HeightRange;
            data.SetHeights(0, 0, flat);
            var o = f.Scene.CreateObject("Tile", new Vector3(dx, 0, 0));
            o.Tag = "terrain";
            o.AddComponent<Terrain>().TerrainData = data;
            o.AddComponent<TerrainCollider>();
            return data;
        }).ToArray();
        f.Zone("mud", 500, 500, 4000, 2000);
        f.Place(x, 500);
        f.Rpm = 100;
        f.Velocity = new Vector3(0, 0, 5);
        f.Step(20);

        Assert.True(f.Wheel.isGrounded);
        Assert.True(f.Deform.onmud);
        Assert.Empty(f.Lowered());
        Assert.All(neighbours, d => Assert.Equal(10f / MudFixture.HeightRange, d.GetNormalizedHeight(16, 16)));
    }

    [Fact]
    public void Ruts_stop_at_the_terrains_floor()
    {
        // Ground at 0.0003 of the height range: one dig would take it below 0.
        var f = MudFixture.Create(ground: 0.0003f * MudFixture.HeightRange);
        f.Everywhere("mud");
        f.Deform.size = 3;
        f.Velocity = new Vector3(0, 0, 20); // a dig every second step
        f.Step(12);

        int n = f.Data.HeightmapResolution;
        var h = f.Data.GetHeights(0, 0, n, n);
        float min = h.Cast<float>().Min();
        Assert.Equal(0f, min);
        Assert.True(f.Lowered().Count >= 9);
    }

    /// <summary>Steps (counted from 1) in which the terrain was written, over 60 steps at a steady speed in mud.</summary>
    private static List<int> DigSteps(float speed)
    {
        var f = MudFixture.Create(size: 128f, at: new Vector3(64, 10.6f, 20));
        f.Everywhere("mud");
        f.Velocity = new Vector3(0, 0, speed);
        f.Rpm = 200;
        var steps = new List<int>();
        f.Data.HeightsChanged += (_, _, _, _) => steps.Add(f.Steps + 1);
        f.Step(60);
        return steps;
    }

    [Theory]
    // 50 steps a second. After a dig the wheel must move more than 0.2 m to arm the next, which happens a
    // step later: at 20 m/s (0.4 m a step) every second step; at 4 m/s (0.08 m) after 3 + 1 steps;
    // at 1.5 m/s (0.03 m) after 7 + 1 steps.
    [InlineData(20f, 2)]
    [InlineData(4f, 4)]
    [InlineData(1.5f, 8)]
    public void A_moving_wheel_digs_every_time_it_has_moved_more_than_20_cm(float speed, int interval)
    {
        var steps = DigSteps(speed);
        Assert.Equal(2, steps[0]); // the first step reports the zone, the second digs
        var gaps = steps.Zip(steps.Skip(1), (a, b) => b - a).Distinct();
        Assert.Equal(new[] { interval }, gaps);
        Assert.Equal(1 + (60 - 2) / interval, steps.Count);
    }

    [Fact]
    public void A_wheel_standing_in_mud_digs_once()
    {
        Assert.Equal(new[] { 2 }, DigSteps(0f));
    }

    [Theory]
    [InlineData(21f, true)]
    [InlineData(20f, false)]
    [InlineData(-300f, false)] // reversing
    public void Digging_needs_only_mud_while_slowing_and_dirt_need_the_wheel_driving_forward(float rpm, bool muddy)
    {
        var f = MudFixture.Create();
        f.Everywhere("mud");
        f.Velocity = new Vector3(0, 0, 4);
        f.Rpm = rpm;
        f.Step(30);

        Assert.True(f.Lowered().Count >= 3, "ruts along the path");
        Assert.Equal(muddy ? 70f / 7f : 70f, f.Motor.topspeed);
        Assert.Equal(muddy, f.Paint.GetFloat(MudFixture.Dirt) > 0);
        Assert.Equal(muddy, f.DirtThrow.ParticleCount > 0);
        Assert.Equal(muddy, f.Sounds.mud!.IsPlaying);
    }

    [Fact]
    public void Out_of_mud_the_wheel_never_digs()
    {
        var f = MudFixture.Create();
        f.Velocity = new Vector3(0, 0, 4);
        f.Rpm = 200;
        f.Step(30);
        Assert.Empty(f.Lowered());
    }
}
