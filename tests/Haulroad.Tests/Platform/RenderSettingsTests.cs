/*
 * Checks the rules behind drawing settings by their results: fog, quality and resolution limits,
 * terrain layer folding, debug shapes, paint inputs and frame statistics. The cases work on plain
 * objects or arrays, except the debug shape test, which needs a running engine because timed
 * shapes expire as engine time passes.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform;

public class RenderSettingsTests
{
    /// <summary>
    /// Linear fog is the share of the way from start to end, held to 0..1: (325 - 50) / (600 - 50)
    /// = 0.5. At 250 m density times distance is 1, so both exponential modes give 1 - 1/e =
    /// 0.6321, as squaring 1 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 0f, 0f)]
    [InlineData(FogMode.Linear, 325f, 0.5f)]
    [InlineData(FogMode.Linear, 900f, 1f)]
    [InlineData(FogMode.Exponential, 250f, 0.6321f)]
    [InlineData(FogMode.ExponentialSquared, 250f, 0.6321f)]
    public void Fog_amount_follows_its_mode(FogMode mode, float distance, float expected)
    {
        var rs = new RenderSettings { Fog = true, FogMode = mode, FogDensity = 0.004f, FogStartDistance = 50, FogEndDistance = 600 };
        Assert.Equal(expected, rs.FogFactor(distance), 3);
        rs.Fog = false;
        Assert.Equal(0, rs.FogFactor(distance));
    }

    [Fact]
    public void Quality_and_resolution_requests_are_kept_in_range()
    {
        var rs = new RenderSettings();
        rs.SetQualityLevel(99);
        Assert.Equal(RenderSettings.QualityLevels.Count - 1, rs.QualityLevelIndex);
        rs.SetQualityLevel(-3);
        Assert.Equal(0, rs.QualityLevelIndex);

        int v = rs.ResolutionVersion;
        rs.SetResolution(960, 540, true);
        Assert.Equal(v + 1, rs.ResolutionVersion);
        Assert.Equal((960, 540), rs.WorldResolution(new Vector2(1920, 1080)));
        // The request is limited to the window on each axis separately: 960 is cut to 800, while
        // 540 fits within 600 and stays.
        Assert.Equal((800, 540), rs.WorldResolution(new Vector2(800, 600)));
        // A request of zero stands for the window's own size.
        rs.SetResolution(0, 0, true);
        Assert.Equal((1920, 1080), rs.WorldResolution(new Vector2(1920, 1080)));
        Assert.True(rs.RequestedFullScreen);
    }

    /// <summary>
    /// The request, or the window when the request is zero, is multiplied by the level's scale and
    /// made whole: 1919 × 0.6 = 1151.4 gives 1151.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1920, 1080, 1f, 1920, 1080)]
    [InlineData(0, 0, 1920, 1080, 0.5f, 960, 540)]
    [InlineData(1280, 720, 1920, 1080, 0.5f, 640, 360)]
    [InlineData(0, 0, 1919, 1079, 0.6f, 1151, 647)]
    public void The_world_is_drawn_at_the_request_scaled_by_the_quality_level(int reqW, int reqH, int winW, int winH, float scale, int w, int h)
    {
        var rs = new RenderSettings();
        int level = -1;
        // The level is found by its scale, so the cases do not depend on the order of the list.
        // The first match is taken.
        for (int i = 0; i < RenderSettings.QualityLevels.Count && level < 0; i++)
            if (RenderSettings.QualityLevels[i].RenderScale == scale) level = i;
        Assert.True(level >= 0, $"no quality level draws at {scale}");
        rs.SetQualityLevel(level);
        rs.SetResolution(reqW, reqH, true);
        Assert.Equal((w, h), rs.DrawResolution(new Vector2(winW, winH)));
    }

    /// <summary>
    /// The layers kept are the first ones by position, not the largest. The sum of the rest goes to
    /// the strongest of those kept: with two kept of 0.1, 0.3, 0.2, 0.4, the 0.2 and 0.4 join the
    /// 0.3 to make 0.9. The total stays the same, and a limit above the layer count changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.2f, 0.3f }, 2, new[] { 0.8f, 0.2f, 0f })]
    [InlineData(new[] { 0.1f, 0.3f, 0.2f, 0.4f }, 2, new[] { 0.1f, 0.9f, 0f, 0f })]
    [InlineData(new[] { 0f, 0f, 0f, 1f }, 3, new[] { 1f, 0f, 0f, 0f })]
    [InlineData(new[] { 0.25f, 0.75f }, 4, new[] { 0.25f, 0.75f })]
    public void Terrain_layers_left_out_fold_into_the_strongest_kept_one(float[] weights, int kept, float[] expected)
    {
        // Works in place: the array passed in is the one compared below.
        TerrainChunks.FoldLayers(weights, kept);
        Assert.Equal(expected, weights, (a, b) => MathF.Abs(a - b) < 1e-5f);
    }

    [Fact]
    public void Debug_shapes_without_duration_last_one_frame_and_timed_ones_until_they_expire()
    {
        var (engine, _) = TestEngine.Create();
        engine.Debug.Line(Vector3.Zero, Vector3.One, Color.Red);
        engine.Debug.Box(Vector3.Zero, Vector3.One, Color.Green, 0.5f);
        Assert.Single(engine.Debug.Lines);
        engine.Debug.EndFrame();
        Assert.Empty(engine.Debug.Lines);
        Assert.Single(engine.Debug.Boxes);
        // Running past the box's 0.5 s is followed by EndFrame, the call after which expired
        // shapes are expected to be gone.
        engine.RunSeconds(0.6f);
        engine.Debug.EndFrame();
        Assert.Empty(engine.Debug.Boxes);
        Assert.Equal(12, DebugDraw.Edges(new DebugBox(Vector3.Zero, new Vector3(2, 1, 4), Quaternion.Identity, Color.White, 0)).Distinct().Count());
    }

    [Fact]
    public void Game_paint_properties_win_over_the_generic_ones()
    {
        var m = new Material("Paint") { Color = Color.White };
        m.SetFloat(LitInputs.Smoothness, 0.1f);
        // The generic values are read before any paint property is set, which shows they serve as
        // the fallback.
        Assert.Equal(Color.White, LitInputs.BaseColor(m));
        Assert.Equal(0.1f, LitInputs.SmoothnessOf(m));
        m.SetColor(LitInputs.PaintColor, Color.Red);
        m.SetFloat(LitInputs.PaintSmoothness, 0.8f);
        m.SetFloat(LitInputs.PaintDirt, 1.7f);
        Assert.Equal(Color.Red, LitInputs.BaseColor(m));
        Assert.Equal(0.8f, LitInputs.SmoothnessOf(m));
        // Dirt set to 1.7 is read back limited to 1.
        Assert.Equal(1f, LitInputs.DirtOf(m));
    }

    /// <summary>
    /// An even count takes the mean of the middle two: 1, 2, 3, 4 give 2.5. The 99th percentile is
    /// a recorded value, not an interpolated one (4, not 3.97), and a single 90 after the long run
    /// of tens leaves it at 10.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 5, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2.5, 4)]
    [InlineData(new double[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 90 }, 10, 10)]
    public void Frame_statistics_give_median_and_99th_percentile(double[] ms, double median, double p99)
    {
        var s = new FrameStatistics();
        foreach (var m in ms) s.Add(m);
        Assert.Equal(median, s.Median, 6);
        Assert.Equal(p99, s.Percentile(99), 6);
        Assert.EndsWith("fps", s.Summary());
    }
}
