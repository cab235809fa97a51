/*
 * Checks the graphics and steering settings from both sides: what a first start writes as defaults
 * and what a later start reads back onto the engine and the widgets. Quality, fog and steering are
 * saved the moment they change, while the resolution slider takes effect only through
 * applysettings. The scaled size is worked out from the screen size in the store, under screenw
 * and screenh, and not from the current display. The last test covers that calculation on its own.
 */
using Haulroad.Game.Menu;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Menu;

public class GraphicsTests
{
    [Theory]
    [InlineData(0.7f, 1920, 1080, 0, 0, 0f)]
    [InlineData(0.5f, 1920, 1080, 960, 540, 0.5f)]
    [InlineData(0.65f, 1920, 1080, 1248, 702, 0.65f)]
    [InlineData(0.5f, 1920, 1081, 960, 540, 0.5f)]
    public void Applied_scale_refers_to_the_size_captured_on_the_first_run(float slider, int sw, int sh, int w, int h, float saved)
    {
        using var f = new MenuFixture();
        f.SeedProfile(1000);
        f.Store.Save("fog", true);
        f.Store.Save("screenw", sw);
        f.Store.Save("screenh", sh);
        // The display is given a size unlike the saved one on purpose: a result worked out from
        // 800 × 600 would fail. With the saved size, 0.65 gives 1920 × 0.65 = 1248 and 1080 × 0.65
        // = 702. A slider at 0.7 is stored as 0 and requests 0 × 0, meaning no scaling.
        f.Engine.Render.DisplaySize = new System.Numerics.Vector2(800, 600);
        f.Start();
        var g = f.Graphics;
        g.setresolution(slider);
        g.applysettings();
        Assert.Equal((w, h), (f.Engine.Render.RequestedWidth, f.Engine.Render.RequestedHeight));
        Assert.Equal(true, f.Engine.Render.RequestedFullScreen);
        Assert.Equal(saved, f.Store.LoadFloat("sfactor"));

        // Applying again does not compound.
        g.applysettings();
        Assert.Equal((w, h), (f.Engine.Render.RequestedWidth, f.Engine.Render.RequestedHeight));
    }

    [Theory]
    [InlineData(2.2f, 3)]
    [InlineData(3f, 3)]
    [InlineData(0f, 0)]
    [InlineData(0.01f, 1)]
    public void Quality_rounds_up_and_is_saved_at_once(float slider, int level)
    {
        // The value is rounded up to a whole level: 2.2 becomes 3 and 0.01 becomes 1, while 0 and
        // 3 stay as they are.
        using var f = new MenuFixture();
        f.Start();
        f.Graphics.setqualitylevels(slider);
        Assert.Equal(level, f.Store.LoadInt("quallevel"));
        Assert.Equal(level, f.Engine.Render.QualityLevelIndex);
    }

    [Fact]
    public void First_run_writes_the_settings_defaults_before_the_profile()
    {
        using var f = new MenuFixture();
        // Nothing is saved beforehand, so this display size is what the first start has to capture
        // in screenw and screenh.
        f.Engine.Render.DisplaySize = new System.Numerics.Vector2(2560, 1440);
        f.Start();
        Assert.False(f.Store.LoadBool("steeringbut"));
        // Reading false alone would not prove that the default was written, so the existence of
        // the key is checked as well.
        Assert.True(f.Store.Exists("steeringbut"));
        Assert.Equal(1, f.Store.LoadInt("quallevel"));
        Assert.Equal(1, f.Engine.Render.QualityLevelIndex);
        Assert.Equal((2560, 1440), (f.Store.LoadInt("screenw"), f.Store.LoadInt("screenh")));
        Assert.True(f.Engine.Render.Fog);
        Assert.Equal((0, 0), (f.Engine.Render.RequestedWidth, f.Engine.Render.RequestedHeight));
        Assert.True(f.Graphics.steeringicon!.ActiveSelf);
        Assert.False(f.Graphics.butticon!.ActiveSelf);
    }

    [Fact]
    public void Start_applies_the_saved_settings_and_puts_them_on_the_widgets()
    {
        using var f = new MenuFixture();
        // All values have to be in the store before Start, which reads them once and passes them
        // on to the engine and the widgets.
        f.SeedProfile(1000);
        f.Store.Save("fog", false);
        f.Store.Save("quallevel", 4);
        f.Store.Save("sfactor", 0.5f);
        f.Store.Save("screenw", 1920);
        f.Store.Save("screenh", 1080);
        f.Store.Save("steeringbut", true);
        f.Start();
        var g = f.Graphics;
        var rs = f.Engine.Render;
        Assert.Equal(4, rs.QualityLevelIndex);
        Assert.False(rs.Fog);
        Assert.Equal((960, 540), (rs.RequestedWidth, rs.RequestedHeight));
        Assert.Equal(4, g.textures!.Value);
        Assert.Equal(0.5f, g.resolution!.Value);
        Assert.False(g.fogbutt!.IsOn);
        Assert.False(g.steeringicon!.ActiveSelf);
        Assert.True(g.butticon!.ActiveSelf);

        // Apply without moving the slider keeps the scale in effect.
        g.applysettings();
        Assert.Equal((960, 540), (rs.RequestedWidth, rs.RequestedHeight));
        Assert.Equal(0.5f, f.Store.LoadFloat("sfactor"));
    }

    [Fact]
    public void Fog_and_steering_are_saved_the_moment_they_are_chosen()
    {
        using var f = new MenuFixture();
        f.Start();
        var g = f.Graphics;
        // Changing the toggle itself has to reach both the engine and the store, as applysettings
        // is not called here.
        g.fogbutt!.IsOn = false;
        Assert.False(f.Engine.Render.Fog);
        Assert.False(f.Store.LoadBool("fog"));

        g.button();
        Assert.True(f.Store.LoadBool("steeringbut"));
        Assert.True(g.butticon!.ActiveSelf);
        Assert.False(g.steeringicon!.ActiveSelf);
        g.steering();
        Assert.False(f.Store.LoadBool("steeringbut"));
        Assert.True(g.steeringicon.ActiveSelf);
    }

    /// <summary>
    /// Halves go to the even neighbour: 1081 × 0.5 = 540.5 becomes 540 and 1921 × 0.5 = 960.5
    /// becomes 960, but 1923 × 0.5 = 961.5 becomes 962. A scale of 0 gives 0 × 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1920, 1081, 960, 540)]
    [InlineData(0.5f, 1921, 1081, 960, 540)]
    [InlineData(0.5f, 1923, 1080, 962, 540)]
    [InlineData(0f, 1920, 1080, 0, 0)]
    public void Scaled_sizes_round_halves_to_even(float s, int sw, int sh, int w, int h) =>
        Assert.Equal((w, h), graphics.ScaledSize(s, sw, sh));
}
