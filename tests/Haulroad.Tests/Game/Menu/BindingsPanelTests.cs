using Haulroad.Game.Driving;
using Haulroad.Game.Menu;
using Haulroad.Game.Persistence;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using static Haulroad.Tests.Game.Menu.DialogKeysTests;

namespace Haulroad.Tests.Game.Menu;

[Collection(SharedPaintCollection.Name)]
public class BindingsPanelTests
{
    private static Button Cell(Engine e, string name) => e.ActiveScene.FindObjectsOfType<Button>().Single(b => b.Name == name);

    private static string Caption(Engine e, string name) => Ui.ButtonCaption(Cell(e, name))!.Text;

    private static string Status(Engine e) => e.ActiveScene.FindObjectsOfType<TextLabel>().Single(l => l.Name == "status").Text;

    private static void Press(MenuFixture f, Key key)
    {
        f.Engine.Input.SetKey(key, true);
        f.Frame();
        f.Engine.Input.SetKey(key, false);
        f.Frame();
    }

    private static MenuFixture OpenBindings()
    {
        var f = new MenuFixture(realGame: true);
        f.SeedProfile(50000);
        f.Start();
        Click(f.Engine, Captioned(f.Engine.ActiveScene, "SETTINGS"));
        f.Frame(20);
        Click(f.Engine, Captioned(f.Engine.ActiveScene, "DRIVING"));
        f.Frame();
        Click(f.Engine, Captioned(f.Engine.ActiveScene, "KEYS & BUTTONS"));
        f.Frame(20);
        return f;
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void Every_row_and_button_of_the_bindings_window_is_on_screen_and_clear_of_the_banner(int w, int h)
    {
        using var f = OpenBindings();
        var scene = f.Engine.ActiveScene;
        var panel = scene.FindObjectsOfType<TogglePanel>(true).Single(p => p.Name == "bindingspanel");
        Assert.True(panel.IsOn);
        var size = new System.Numerics.Vector2(w, h);
        UiSystem.For(scene).LayoutAll(size);
        var screen = new ScreenRect(0, 0, w, h);
        var parts = panel.GetComponentsInChildren<Button>().Select(b => b.RectTransform)
            .Concat(panel.GetComponentsInChildren<TextLabel>().Select(l => l.RectTransform)).ToList();
        Assert.Contains(parts, p => p.Name == "keys " + ControlBindings.EngineBrake);
        var off = parts.Where(p => p.ScreenBounds().Intersect(screen) != p.ScreenBounds()).Select(p => $"{p.Name} {p.ScreenBounds()}").ToList();
        Assert.True(off.Count == 0, "cut off by the screen's edge: " + string.Join("; ", off));
        var covered = Haulroad.Game.Ads.AdSetup.ControlsUnderBanner(scene, size).Select(c => c.Name).ToList();
        Assert.True(covered.Count == 0, "under the banner: " + string.Join(", ", covered));
        // Each cell reads as a name on the pad: capitalised like its neighbours ("D-pad up", "RB", "Left stick click").
        var captions = panel.GetComponentsInChildren<Button>().Where(b => b.Name.StartsWith("pad ", StringComparison.Ordinal)).Select(b => Ui.ButtonCaption(b)!.Text).ToList();
        Assert.Contains("Left stick click", captions);
        Assert.All(captions, c => Assert.True(c == "-" || char.IsUpper(c[0]), c));
    }

    [Fact]
    public void A_key_rebound_in_settings_is_saved_refused_when_taken_kept_after_a_restart_and_drives_the_level()
    {
        using var f = OpenBindings();
        var panel = f.Engine.ActiveScene.FindObjectsOfType<TogglePanel>(true).Single(p => p.Name == "bindingspanel");
        Assert.Equal("C", Caption(f.Engine, "keys camera"));

        // Esc while waiting only ends the wait: nothing changes and the window stays open.
        Click(f.Engine, Cell(f.Engine, "keys camera"));
        Assert.Contains("Press a key", Status(f.Engine));
        Press(f, Key.Escape);
        Assert.True(panel.IsOn);
        Assert.Equal("C", Caption(f.Engine, "keys camera"));
        Assert.False(f.Store.Exists(SaveKeys.Bindings));

        // A key another action uses is refused, with what it does; a free one is taken and saved.
        Click(f.Engine, Cell(f.Engine, "keys camera"));
        Press(f, Key.T);
        Assert.Equal("Refused: T is already Detach trailer.", Status(f.Engine));
        Click(f.Engine, Cell(f.Engine, "keys camera"));
        Press(f, Key.F11);
        Assert.StartsWith("Refused: F11", Status(f.Engine));
        Click(f.Engine, Cell(f.Engine, "keys camera"));
        Press(f, Key.G);
        Assert.Equal("G", Caption(f.Engine, "keys camera"));
        Click(f.Engine, Cell(f.Engine, "pad camera"));
        f.Engine.Input.SetButton(GamepadButton.B, true);
        f.Frame();
        f.Engine.Input.SetButton(GamepadButton.B, false);
        f.Frame();
        Assert.StartsWith("Refused: B is already Detach trailer", Status(f.Engine));
        Assert.Equal("Y", Caption(f.Engine, "pad camera"));

        // The Controls page shows the new key; a fresh start reads the same table from disk.
        Assert.Equal("\"camera=G|Y\"", File.ReadAllText(Path.Combine(f.Store.Folder, SaveKeys.Bindings)).TrimStart('\uFEFF'));
        Assert.Equal([Key.G], BindingTable.Get(new SaveStore(f.Store.Folder, new Log()), ControlBindings.Camera).Keys);

        // In the level G changes the camera and C no longer does; the pad's triggers still drive.
        f.Engine.Scenes.Load(SceneIndex.DrivingLevel);
        f.Frame(5);
        var motor = f.Engine.ActiveScene.FindObjectOfType<carmotorscript>()!;
        int cam = motor.currentcam;
        Press(f, Key.C);
        Assert.Equal(cam, motor.currentcam);
        Press(f, Key.G);
        Assert.NotEqual(cam, motor.currentcam);
        f.Engine.Input.SetAxis(GamepadAxis.RightTrigger, 1f);
        f.Frame(2);
        Assert.True(motor.accelerate);
        f.Engine.Input.SetAxis(GamepadAxis.RightTrigger, 0f);
    }

    [Fact]
    public void Reset_to_defaults_puts_every_key_back_and_the_controls_page_follows()
    {
        using var f = OpenBindings();
        Click(f.Engine, Cell(f.Engine, "keys tow"));
        Press(f, Key.K);
        Assert.Equal("K", Caption(f.Engine, "keys tow"));
        var cells = f.Engine.ActiveScene.FindObjectsOfType<ControlsPageCells>(true).Single();
        Click(f.Engine, Captioned(f.Engine.ActiveScene, "CLOSE"));
        f.Frame(20);
        Click(f.Engine, Captioned(f.Engine.ActiveScene, "CONTROLS"));
        Assert.Equal("K", cells.keys[ControlBindings.Tow].Text);
        Press(f, Key.Escape);
        f.Frame(20);

        Click(f.Engine, Captioned(f.Engine.ActiveScene, "KEYS & BUTTONS"));
        f.Frame(20);
        Click(f.Engine, Captioned(f.Engine.ActiveScene, "RESET TO DEFAULTS"));
        Assert.Equal("R", Caption(f.Engine, "keys tow"));
        Assert.Equal(ControlBindings.Defaults, BindingTable.Load(f.Store));
        Click(f.Engine, Captioned(f.Engine.ActiveScene, "CLOSE"));
        f.Frame(20);
        Click(f.Engine, Captioned(f.Engine.ActiveScene, "CONTROLS"));
        Assert.Equal("R", cells.keys[ControlBindings.Tow].Text);
    }

    [Theory]
    [InlineData("camera=G|Y;detach=G|B")] // two actions on one key
    [InlineData("camera=5|Y")] // a number is no key name
    [InlineData("fullscreen=K|")] // the window's keys are fixed
    [InlineData("camera=G")]
    [InlineData("nosuch=G|")]
    public void A_saved_table_of_any_other_shape_reads_as_the_defaults_with_a_log_line(string onDisk)
    {
        using var folder = new Haulroad.Tests.Platform.Store.TempFolder();
        var log = new Log();
        var lines = new List<string>();
        log.AddSink(e => lines.Add(e.Message));
        var store = new SaveStore(folder.Path, log);
        store.Save(SaveKeys.Bindings, onDisk);
        Assert.Same(ControlBindings.Defaults, BindingTable.Load(store, log));
        Assert.Contains(lines, l => l.Contains("key bindings", StringComparison.Ordinal));
    }
}
