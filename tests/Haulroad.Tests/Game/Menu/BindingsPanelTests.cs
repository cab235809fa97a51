/*
 * Drives the key and button bindings window through the game's menu with simulated input, and
 * checks each change where it shows: cell captions, the status line, the saved file, the Controls
 * page and the truck in the level. OpenBindings brings the window tests to the same starting
 * point. From there a click on a cell starts a wait, and the next key or pad button is taken,
 * refused, used to clear or cancel, or turned into a swap question. Steps within a test depend on
 * their order, because later expectations build on bindings set earlier. The last test skips the
 * menu and gives malformed tables straight to BindingTable.
 */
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
    /// <summary>
    /// Cells are named by column and action id, such as "keys camera" or "pad camera". Single fails
    /// the test when a name is missing or used twice.
    /// </summary>
    private static Button Cell(Engine e, string name) => e.ActiveScene.FindObjectsOfType<Button>().Single(b => b.Name == name);

    private static string Caption(Engine e, string name) => Ui.ButtonCaption(Cell(e, name))!.Text;

    private static string Status(Engine e) => e.ActiveScene.FindObjectsOfType<TextLabel>().Single(l => l.Name == "status").Text;

    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so each call is a press of its own
    /// even when the same key comes twice running.
    /// </summary>
    private static void Press(MenuFixture f, Key key)
    {
        f.Engine.Input.SetKey(key, true);
        f.Frame();
        f.Engine.Input.SetKey(key, false);
        f.Frame();
    }

    /// <summary>
    /// Seeds a profile before the start, then clicks through the settings to the bindings window,
    /// running frames between the clicks so that each window can open before its buttons are looked
    /// for. The caller owns the fixture and disposes it.
    /// </summary>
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
        // A known cell must be among the parts; otherwise an empty list would pass the edge check
        // below.
        Assert.Contains(parts, p => p.Name == "keys " + ControlBindings.EngineBrake);
        // A part lies wholly on screen when cutting it to the screen changes nothing: one reaching
        // from x 1000 to 1100 on a screen 1024 wide is cut at 1024 and gets listed.
        var off = parts.Where(p => p.ScreenBounds().Intersect(screen) != p.ScreenBounds()).Select(p => $"{p.Name} {p.ScreenBounds()}").ToList();
        Assert.True(off.Count == 0, "cut off by the screen's edge: " + string.Join("; ", off));
        var covered = Haulroad.Game.Ads.AdSetup.ControlsUnderBanner(scene, size).Select(c => c.Name).ToList();
        Assert.True(covered.Count == 0, "under the banner: " + string.Join(", ", covered));
        // Each cell reads as a name on the pad: capitalised like its neighbours ("D-pad up", "RB", "Left stick click").
        var captions = panel.GetComponentsInChildren<Button>().Where(b => b.Name.StartsWith("pad ", StringComparison.Ordinal)).Select(b => Ui.ButtonCaption(b)!.Text).ToList();
        Assert.Contains("Left stick click", captions);
        Assert.All(captions, c => Assert.True(c == BindingsPanel.Unbound || char.IsUpper(c[0]), c));
    }

    private static void PressPad(MenuFixture f, GamepadButton button)
    {
        f.Engine.Input.SetButton(button, true);
        f.Frame();
        f.Engine.Input.SetButton(button, false);
        f.Frame();
    }

    /// <summary>
    /// Gives the file's text with the quotes around the table, so a change of the saved form shows
    /// up here. It throws when the file does not exist, so the tests ask Store.Exists when nothing
    /// should have been saved.
    /// </summary>
    private static string OnDisk(MenuFixture f) => File.ReadAllText(Path.Combine(f.Store.Folder, SaveKeys.Bindings)).TrimStart('\uFEFF');

    /// <summary>
    /// Reads the binding through a new store on the same folder, so the answer comes from the file
    /// and not from what the running game's store holds.
    /// </summary>
    private static ControlAction Restarted(MenuFixture f, string id) => BindingTable.Get(new SaveStore(f.Store.Folder, new Log()), id);

    private static carmotorscript EnterLevel(MenuFixture f)
    {
        f.Engine.Scenes.Load(SceneIndex.DrivingLevel);
        f.Frame(5);
        return f.Engine.ActiveScene.FindObjectOfType<carmotorscript>()!;
    }

    [Fact]
    public void A_free_key_is_taken_a_taken_one_is_offered_as_a_swap_the_window_keys_are_refused_and_the_swap_drives_the_level()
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

        // A free key is taken and saved in the form on disk.
        Click(f.Engine, Cell(f.Engine, "keys camera"));
        Press(f, Key.G);
        Assert.Equal("G", Caption(f.Engine, "keys camera"));
        // An entry reads action=keys|pad. The changed action is written with both halves, so the
        // untouched pad button Y is there too.
        Assert.Equal("\"camera=G|Y\"", OnDisk(f));

        // A key another action uses becomes a question; Esc answers no and changes nothing.
        Click(f.Engine, Cell(f.Engine, "keys camera"));
        Press(f, Key.T);
        Assert.Equal("T is already Detach trailer. SWAP gives it G (Enter), Esc cancels.", Status(f.Engine));
        var swap = panel.GetComponent<BindingsPanel>()!.swapButton!;
        Assert.True(swap.SceneObject.ActiveInHierarchy);
        Press(f, Key.Escape);
        Assert.True(panel.IsOn);
        Assert.False(swap.SceneObject.ActiveInHierarchy);
        Assert.Equal(("G", "T"), (Caption(f.Engine, "keys camera"), Caption(f.Engine, "keys detach")));
        Assert.Equal("\"camera=G|Y\"", OnDisk(f));

        // The window's keys are no one's to swap, and Esc stays with the pause.
        Click(f.Engine, Cell(f.Engine, "keys camera"));
        Press(f, Key.F11);
        Assert.StartsWith("Refused: F11", Status(f.Engine));
        Click(f.Engine, Cell(f.Engine, "keys pause"));
        Press(f, Key.G);
        // G belongs to the camera by now. For another action this would bring the swap question,
        // but a swap here would hand Esc to the camera, so it is refused outright.
        Assert.Equal("Refused: G is already Change camera.", Status(f.Engine));
        Assert.Equal("Esc", Caption(f.Engine, "keys pause"));

        // Enter swaps: the camera takes T, the trailer takes the camera's G; a fresh start reads the same.
        Click(f.Engine, Cell(f.Engine, "keys camera"));
        Press(f, Key.T);
        Press(f, Key.Enter);
        Assert.Equal("Change camera: T; Detach trailer: G.", Status(f.Engine));
        Assert.Equal(("T", "G"), (Caption(f.Engine, "keys camera"), Caption(f.Engine, "keys detach")));
        // The swap changes two actions, so two entries are saved, joined by a semicolon. The pad
        // halves Y and B stay, since only the clicked column is swapped.
        Assert.Equal("\"camera=T|Y;detach=G|B\"", OnDisk(f));
        Assert.Equal([Key.T], Restarted(f, ControlBindings.Camera).Keys);
        Assert.Equal([Key.G], Restarted(f, ControlBindings.Detach).Keys);

        // In the level T changes the camera and C no longer does; the pad's triggers still drive.
        var motor = EnterLevel(f);
        int cam = motor.currentcam;
        Press(f, Key.C);
        Assert.Equal(cam, motor.currentcam);
        Press(f, Key.T);
        Assert.NotEqual(cam, motor.currentcam);
        f.Engine.Input.SetAxis(GamepadAxis.RightTrigger, 1f);
        f.Frame(2);
        Assert.True(motor.accelerate);
        f.Engine.Input.SetAxis(GamepadAxis.RightTrigger, 0f);
    }

    [Fact]
    public void A_taken_pad_button_is_swapped_with_pad_A_and_the_swapped_button_drives_the_level()
    {
        using var f = OpenBindings();
        // Every pad button does something by default: without a swap none could be rebound.
        Click(f.Engine, Cell(f.Engine, "pad camera"));
        PressPad(f, GamepadButton.B);
        Assert.Equal("B is already Detach trailer. SWAP gives it Y (Enter), Esc cancels.", Status(f.Engine));
        // Pad B answers no, as Esc does; then pad A takes the swap offered again.
        PressPad(f, GamepadButton.B);
        // The second B is an answer, not a new binding: while the question is open, B means no and
        // A means yes.
        Assert.Equal(("Y", "B"), (Caption(f.Engine, "pad camera"), Caption(f.Engine, "pad detach")));
        Assert.False(f.Store.Exists(SaveKeys.Bindings));
        Click(f.Engine, Cell(f.Engine, "pad camera"));
        PressPad(f, GamepadButton.B);
        PressPad(f, GamepadButton.A);
        Assert.Equal(("B", "Y"), (Caption(f.Engine, "pad camera"), Caption(f.Engine, "pad detach")));
        Assert.Equal("\"camera=C|B;detach=T|Y\"", OnDisk(f));
        Assert.Equal([GamepadButton.B], Restarted(f, ControlBindings.Camera).Pad);
        Assert.True(f.Engine.ActiveScene.FindObjectsOfType<TogglePanel>(true).Single(p => p.Name == "bindingspanel").IsOn);

        var motor = EnterLevel(f);
        int cam = motor.currentcam;
        PressPad(f, GamepadButton.Y);
        Assert.Equal(cam, motor.currentcam);
        PressPad(f, GamepadButton.B);
        Assert.NotEqual(cam, motor.currentcam);
    }

    [Fact]
    public void A_cleared_action_shows_a_dash_survives_a_restart_and_leaves_the_pedals_and_steering_working()
    {
        using var f = OpenBindings();
        // Delete clears the keys, CLEAR the pad button.
        Click(f.Engine, Cell(f.Engine, "keys handbrake"));
        Press(f, Key.Delete);
        Assert.Equal("Handbrake: no key.", Status(f.Engine));
        Click(f.Engine, Cell(f.Engine, "pad handbrake"));
        f.Frame();
        // CLEAR acts on the cell that is waiting, so the pad cell has to be clicked first.
        Click(f.Engine, Cell(f.Engine, "clear"));
        Assert.Equal("Handbrake: no pad button.", Status(f.Engine));
        Assert.Equal((BindingsPanel.Unbound, BindingsPanel.Unbound), (Caption(f.Engine, "keys handbrake"), Caption(f.Engine, "pad handbrake")));
        // Backspace clears the accelerator's keys; its trigger is not a binding and stays.
        Click(f.Engine, Cell(f.Engine, "keys accelerate"));
        Press(f, Key.Backspace);
        // Empty halves are written out, which keeps a cleared action apart from one with no entry,
        // which has its defaults. The handbrake was cleared first yet comes second, so entries do
        // not follow the order of the edits.
        Assert.Equal("\"accelerate=|;handbrake=|\"", OnDisk(f));

        // A taken key swapped onto the cleared action leaves the other one without a key.
        Click(f.Engine, Cell(f.Engine, "keys handbrake"));
        // A swap hands over the clicked action's old key. The handbrake has none left, so the
        // camera would get nothing, and the question says so.
        Press(f, Key.C);
        Assert.Equal("C is already Change camera. SWAP leaves it unbound (Enter), Esc cancels.", Status(f.Engine));
        Click(f.Engine, Cell(f.Engine, "swap"));
        Assert.Equal((BindingsPanel.Unbound, "C"), (Caption(f.Engine, "keys camera"), Caption(f.Engine, "keys handbrake")));
        Assert.Empty(Restarted(f, ControlBindings.Camera).Keys);
        Assert.Empty(Restarted(f, ControlBindings.Accelerate).Keys);
        Assert.Equal(GamepadButton.Y, Restarted(f, ControlBindings.Camera).Pad.Single());

        // The Controls page reads the same table: a dash where nothing is bound, the trigger where one is.
        var cells = f.Engine.ActiveScene.FindObjectsOfType<ControlsPageCells>(true).Single();
        Click(f.Engine, Cell(f.Engine, "close"));
        f.Frame(20);
        Click(f.Engine, Captioned(f.Engine.ActiveScene, "CONTROLS"));
        Assert.Equal((BindingsPanel.Unbound, "Y"), (cells.keys[ControlBindings.Camera].Text, cells.pad[ControlBindings.Camera].Text));
        // The accelerator's trigger is shown even though its saved pad half is empty; the
        // handbrake's pad button was a binding, so clearing it leaves a dash.
        Assert.Equal((BindingsPanel.Unbound, "Right trigger"), (cells.keys[ControlBindings.Accelerate].Text, cells.pad[ControlBindings.Accelerate].Text));
        Assert.Equal(BindingsPanel.Unbound, cells.pad[ControlBindings.Handbrake].Text);

        // In the level: W no longer accelerates, the trigger does; steering and the brake keep their keys; C holds the handbrake.
        var motor = EnterLevel(f);
        f.Engine.Input.SetKey(Key.W, true);
        f.Frame(2);
        Assert.False(motor.accelerate);
        // W is let go before the trigger is pulled, so the next accelerate reading can come from
        // the trigger alone.
        f.Engine.Input.SetKey(Key.W, false);
        int cam = motor.currentcam;
        f.Engine.Input.SetAxis(GamepadAxis.RightTrigger, 1f);
        f.Engine.Input.SetKey(Key.S, true);
        f.Engine.Input.SetKey(Key.C, true);
        f.Engine.Input.SetKey(Key.A, true);
        // The steering gets ten frames to leave zero; A steers left, which is a negative angle.
        f.Frame(10);
        Assert.True(motor.accelerate && motor.brake && motor.handbrake);
        Assert.True(motor.steeringangle < 0, $"steer angle {motor.steeringangle}");
        Assert.Equal(cam, motor.currentcam);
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
        // The table is read back from the store, where K was saved before, so the reset has to
        // reach the file as well as the captions.
        Assert.Equal(ControlBindings.Defaults, BindingTable.Load(f.Store));
        Click(f.Engine, Captioned(f.Engine.ActiveScene, "CLOSE"));
        f.Frame(20);
        Click(f.Engine, Captioned(f.Engine.ActiveScene, "CONTROLS"));
        // These are the cell objects found before the reset, so their text has to be refreshed in
        // place by the time the page is open again.
        Assert.Equal("R", cells.keys[ControlBindings.Tow].Text);
    }

    /// <summary>
    /// .NET's enum parsing accepts numbers, comma lists and surrounding spaces, so the rows with 5,
    /// with A,B and with a leading space need a stricter check of key names. The two other rows
    /// without a note lack the bar between keys and pad, or name an unknown action.
    /// </summary>
    [Theory]
    [InlineData("camera=G|Y;detach=G|B")] // two actions on one key
    [InlineData("camera=5|Y")] // a number is no key name
    [InlineData("fullscreen=K|")] // the window's keys are fixed
    [InlineData("camera=G")]
    [InlineData("nosuch=G|")]
    [InlineData("camera=A,B|Y")] // would read as the key C
    [InlineData("camera= G|Y")]
    public void A_saved_table_of_any_other_shape_reads_as_the_defaults_with_a_log_line(string onDisk)
    {
        using var folder = new Haulroad.Tests.Platform.Store.TempFolder();
        var log = new Log();
        var lines = new List<string>();
        log.AddSink(e => lines.Add(e.Message));
        var store = new SaveStore(folder.Path, log);
        store.Save(SaveKeys.Bindings, onDisk);
        // One bad entry drops the whole table: in the first row neither action keeps G. Same asks
        // for the shared Defaults object itself, not merely an equal table.
        Assert.Same(ControlBindings.Defaults, BindingTable.Load(store, log));
        Assert.Contains(lines, l => l.Contains("key bindings", StringComparison.Ordinal));
    }
}
