/*
 * Checks the desktop preferences for window mode, window size and volumes along their whole path:
 * a click or drag on the settings page, the request it leaves on the engine, the value written to
 * the save folder, and the reading of that value by DesktopPreferences.ApplyAll on a fresh engine.
 * The page tests share OpenSettingsPage, which drives the real menu, and FileText, which looks at
 * the stored text directly. The last two tests need no menu: one feeds malformed files to
 * ApplyAll, the other computes the drawing resolution from RenderSettings alone.
 */
using System.Numerics;
using Haulroad.Game.Menu;
using Haulroad.Game.Persistence;
using Haulroad.Platform;
using static Haulroad.Tests.Game.Menu.DialogKeysTests;

namespace Haulroad.Tests.Game.Menu;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap in
/// time with the others in this collection.
/// </summary>
[Collection(SharedPaintCollection.Name)]
public class DesktopSettingsTests
{
    /// <summary>
    /// Starts a menu with a seeded profile and clicks through to the tab with the given caption.
    /// The caller owns the returned fixture and has to dispose it.
    /// </summary>
    private static MenuFixture OpenSettingsPage(string tab)
    {
        var f = new MenuFixture();
        f.SeedProfile(50000);
        f.Start();
        Click(f.Engine, Captioned(f.Engine.ActiveScene, "SETTINGS"));
        f.Frame(20);
        Click(f.Engine, Captioned(f.Engine.ActiveScene, tab));
        f.Frame();
        return f;
    }

    /// <summary>
    /// Reads the file named after the key without going through the store, so a test can compare
    /// the exact text, quotes included. A leading byte order mark is cut off, as it would break
    /// that comparison.
    /// </summary>
    private static string FileText(MenuFixture f, string key) => File.ReadAllText(Path.Combine(f.Store.Folder, key)).TrimStart('\uFEFF');

    [Theory]
    [InlineData("BORDERLESS", WindowMode.Borderless, "\"borderless\"")]
    [InlineData("FULL SCREEN", WindowMode.FullScreen, "\"fullscreen\"")]
    [InlineData("WINDOWED", WindowMode.Windowed, "\"windowed\"")]
    public void A_window_mode_chosen_in_settings_is_asked_for_now_saved_as_text_and_asked_for_again_at_the_next_start(string caption, WindowMode mode, string onDisk)
    {
        using var f = OpenSettingsPage("WINDOW & SOUND");
        Click(f.Engine, Captioned(f.Engine.ActiveScene, caption));
        var rs = f.Engine.Render;
        Assert.Equal(mode, rs.RequestedWindowMode);
        Assert.True(rs.WindowRequestedByPlayer);
        Assert.Equal(onDisk, FileText(f, SaveKeys.WindowMode));

        // The next start (any scene) asks for the saved mode, as the saved mode and not as a new choice;
        // the graphics start's full-screen flag no longer decides the window.
        var again = new Engine(3);
        // This engine has seen no click, so whatever it requests can only come from the files the
        // first one saved.
        DesktopPreferences.ApplyAll(again, f.Store);
        Assert.Equal(mode, again.Render.RequestedWindowMode);
        Assert.False(again.Render.WindowRequestedByPlayer);
    }

    [Fact]
    public void The_size_arrows_step_through_the_sizes_that_fit_the_display_and_go_to_a_window()
    {
        using var f = OpenSettingsPage("WINDOW & SOUND");
        f.Engine.Render.DisplaySize = new Vector2(1920, 1080);
        var scene = f.Engine.ActiveScene;
        var fits = DesktopPreferences.SizesFor(new Vector2(1920, 1080));
        Assert.Equal((1920, 1080), fits[^1]);
        // There are two more clicks than sizes, so the end of the list is reached from any
        // starting entry. The surplus clicks must leave the size at 1920 × 1080 instead of
        // wrapping round to the smallest.
        for (int i = 0; i < fits.Count + 2; i++) Click(f.Engine, Captioned(scene, ">"));
        Assert.Equal(1920, f.Store.LoadInt(SaveKeys.WindowWidth));
        Assert.Equal(1080, f.Store.LoadInt(SaveKeys.WindowHeight));
        Assert.Equal(WindowMode.Windowed, f.Engine.Render.RequestedWindowMode);
        Assert.Equal((1920, 1080), (f.Engine.Render.RequestedWindowWidth, f.Engine.Render.RequestedWindowHeight));
        Click(f.Engine, Captioned(scene, "<"));
        // One step back from the end has to land on the second largest size, which shows that the
        // surplus clicks above were not counted.
        Assert.Equal(fits[^2].width, f.Store.LoadInt(SaveKeys.WindowWidth));
        Assert.Equal("\"windowed\"", FileText(f, SaveKeys.WindowMode));
    }

    [Fact]
    public void The_size_shown_is_the_open_window_a_forced_one_included_and_only_a_choice_is_saved()
    {
        using var f = OpenSettingsPage("WINDOW & SOUND");
        var scene = f.Engine.ActiveScene;
        var caption = scene.FindObjectOfType<Haulroad.Game.Scenes.SettingsPages>()!.sizeCaption!;
        f.Engine.Render.DisplaySize = new Vector2(1920, 1080);
        // Saves 1280 × 720 first, so that the saved size and the open window differ once the host
        // reports another one below.
        DesktopPreferences.SetWindowSize(f.Engine, f.Store, 1280, 720);
        // The command line (--window, a screenshot run) opened 1366 × 768 for this run, as the host reports it.
        f.Engine.Render.ScreenSize = new Vector2(1366, 768);
        f.Frame();
        Assert.Equal("1366 × 768", caption.Text);
        Assert.Equal(1280, f.Store.LoadInt(SaveKeys.WindowWidth));

        // The arrows step from the window open now, and what they choose is saved.
        Click(f.Engine, Captioned(scene, ">"));
        // From the open 1366 the next size is 1600 × 900. Stepping from the saved 1280 would have
        // given 1366 instead.
        Assert.Equal((1600, 900), (f.Store.LoadInt(SaveKeys.WindowWidth), f.Store.LoadInt(SaveKeys.WindowHeight)));
        // The caption follows ScreenSize and not the request, so it keeps the old size until the
        // host reports the new window.
        Assert.Equal("1366 × 768", caption.Text);
        f.Engine.Render.ScreenSize = new Vector2(1600, 900);
        f.Frame();
        Assert.Equal("1600 × 900", caption.Text);

        // A window of a size off the list (dragged, or forced) steps to its listed neighbours.
        f.Engine.Render.ScreenSize = new Vector2(1500, 850);
        Click(f.Engine, Captioned(scene, "<"));
        Assert.Equal(1366, f.Store.LoadInt(SaveKeys.WindowWidth));
        Click(f.Engine, Captioned(scene, ">"));
        Assert.Equal(1600, f.Store.LoadInt(SaveKeys.WindowWidth));
    }

    [Theory]
    [InlineData("volume Master", null, SaveKeys.MasterVolume)]
    [InlineData("volume Engine", AudioGroup.Engine, SaveKeys.EngineVolume)]
    [InlineData("volume Effects", AudioGroup.Effects, SaveKeys.EffectsVolume)]
    [InlineData("volume Adverts", AudioGroup.Adverts, SaveKeys.AdvertsVolume)]
    public void Each_volume_slider_is_heard_at_once_and_saved(string slider, AudioGroup? group, string key)
    {
        // A null group stands for the master slider, which has to change the gain of all groups.
        // The other cases must change their own group only.
        using var f = OpenSettingsPage("WINDOW & SOUND");
        var s = f.Engine.ActiveScene.FindObjectsOfType<Slider>().Single(x => x.Name == slider);
        var r = s.RectTransform.Rect;
        // The point lies a quarter of the way along the slider in its own coordinates and is then
        // turned into screen coordinates for the pointer. The range checked below leaves some room
        // around 0.25.
        var at = s.RectTransform.ToScreen(new Vector2(r.Min.X + r.Size.X * 0.25f, r.Center.Y));
        // Press and release each get a frame of their own, so that the engine sees the pointer go
        // down before it comes up.
        f.Engine.Input.SetPointer(0, at, true);
        f.Frame();
        f.Engine.Input.SetPointer(0, at, false);
        f.Frame();
        float v = f.Store.LoadFloat(key);
        Assert.InRange(v, 0.2f, 0.3f);
        var audio = f.Engine.Audio;
        // A gain asked for with a base of 1 returns the volume factor itself: v where the slider
        // applies, and an untouched 1 elsewhere.
        foreach (var g in Enum.GetValues<AudioGroup>())
            Assert.Equal(group == null || g == group ? v : 1f, audio.Gain(g, 1f), 4);
    }

    [Theory]
    [InlineData("\"huge\"", "0", "0", "7", WindowMode.Windowed, 1280, 1f)]
    [InlineData("12", "-5", "99999", "-1", WindowMode.Windowed, 1280, 0f)]
    [InlineData("\"fullscreen\"", "1600", "900", "0.4", WindowMode.FullScreen, 1600, 0.4f)]
    public void Saved_preferences_of_any_shape_read_as_a_sound_value(string mode, string width, string height, string volume, WindowMode expectMode, int expectWidth, float expectVolume)
    {
        // The files are written by hand because the store would not produce such values. An
        // unknown or non-text mode falls back to windowed, a width of 0 or -5 to 1280, and volumes
        // of 7 and -1 are brought to 1 and 0. The third case is valid and comes through unchanged.
        using var folder = new Haulroad.Tests.Platform.Store.TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, SaveKeys.WindowMode), mode);
        File.WriteAllText(Path.Combine(folder.Path, SaveKeys.WindowWidth), width);
        File.WriteAllText(Path.Combine(folder.Path, SaveKeys.WindowHeight), height);
        File.WriteAllText(Path.Combine(folder.Path, SaveKeys.MasterVolume), volume);
        var engine = new Engine(1);
        var store = new SaveStore(folder.Path, engine.Log);
        DesktopPreferences.ApplyAll(engine, store);
        Assert.Equal(expectMode, engine.Render.RequestedWindowMode);
        Assert.Equal(expectWidth, engine.Render.RequestedWindowWidth);
        Assert.Equal(expectVolume, engine.Audio.MasterVolume, 4);
    }

    [Theory]
    [InlineData(WindowMode.Windowed, 0.5f, 1280, 720, 640, 360)]
    [InlineData(WindowMode.Windowed, 0f, 1280, 720, 1280, 720)]
    [InlineData(WindowMode.Borderless, 0.5f, 1920, 1080, 960, 540)]
    public void In_a_window_the_resolution_scale_applies_to_the_window(WindowMode mode, float scale, int ww, int wh, int expectW, int expectH)
    {
        // The requested resolution is worked out from a 1920 × 1080 display, yet the result has to
        // follow the window: at 0.5 the request is 960 × 540, but a 1280 × 720 window is drawn at
        // 640 × 360. A scale of 0 gives the full window size.
        var rs = new RenderSettings { CurrentWindowMode = mode, ResolutionScale = scale };
        var (w, h) = graphics.ScaledSize(scale, 1920, 1080);
        rs.SetResolution(w, h, true);
        Assert.Equal((expectW, expectH), rs.WorldResolution(new Vector2(ww, wh)));
    }
}
