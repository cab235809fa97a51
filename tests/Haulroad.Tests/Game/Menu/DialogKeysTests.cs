/*
 * Checks how dialogs and menu windows take input: which window answers Esc, Enter and the gamepad,
 * what the dimmed layer keeps the pointer from, and where the arrow keys move the focus. Click and
 * Press feed raw pointer, key or button states to the engine and tick it, so the input goes
 * through the engine's own handling instead of calling handlers directly. Captioned finds a button
 * by its visible text. These helpers are internal because the other menu tests use them too.
 */
using Haulroad.Game.Persistence;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Tests.Game.EndToEnd;

namespace Haulroad.Tests.Game.Menu;

/// <summary>
/// Being in the shared collection keeps xUnit from running this class at the same time as the
/// others in it.
/// </summary>
[Collection(SharedPaintCollection.Name)]
public class DialogKeysTests
{
    /// <summary>
    /// Clicks at the centre of the button on the screen, not on the button object itself, so a
    /// layer lying over it can take the click. Several tests rely on this to prove that a dim
    /// blocks the menu. The button must be active, and the call advances the engine by two ticks.
    /// </summary>
    internal static void Click(Engine engine, Button button)
    {
        Assert.True(button.SceneObject.ActiveInHierarchy, button.Name + " is shown");
        var centre = button.RectTransform.ToScreen(button.RectTransform.Rect.Center);
        engine.Input.SetPointer(0, centre, true);
        engine.Tick(MenuFixture.Dt);
        engine.Input.SetPointer(0, centre, false);
        engine.Tick(MenuFixture.Dt);
    }

    /// <summary>
    /// Holds the key for one tick and releases it for another. Without the release a second press
    /// of the same key would not be seen as new.
    /// </summary>
    internal static void Press(Engine engine, Key key)
    {
        engine.Input.SetKey(key, true);
        engine.Tick(MenuFixture.Dt);
        engine.Input.SetKey(key, false);
        engine.Tick(MenuFixture.Dt);
    }

    /// <summary>
    /// Does the same for a gamepad button, also at the cost of two ticks.
    /// </summary>
    internal static void Press(Engine engine, GamepadButton b)
    {
        engine.Input.SetButton(b, true);
        engine.Tick(MenuFixture.Dt);
        engine.Input.SetButton(b, false);
        engine.Tick(MenuFixture.Dt);
    }

    /// <summary>
    /// Single throws when no button or more than one carries the caption, so a renamed or
    /// duplicated button fails here and not later in the test.
    /// </summary>
    internal static Button Captioned(Scene scene, string caption) =>
        scene.FindObjectsOfType<Button>().Single(b => Ui.ButtonCaption(b)?.Text == caption);

    private static TogglePanel Confirmation(Scene scene) => scene.FindObjectsOfType<TogglePanel>(true).Single(p => p.Name == "quitconfirm");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_main_menu_quits_only_after_the_confirmation_and_the_dialog_answers_keys_and_pad(bool pad)
    {
        using var f = new MenuFixture();
        f.SeedProfile(50000);
        f.Start();
        var scene = f.Engine.ActiveScene;
        Click(f.Engine, Captioned(scene, "QUIT"));
        var confirm = Confirmation(scene);
        Assert.True(confirm.IsOn);
        Assert.False(f.Engine.QuitRequested);
        var dim = scene.FindObjectsOfType<TogglePanel>().Single(i => i.Name == "quitconfirm dim");
        // The dim fades in, so its Progress reaches 1 only after some frames.
        f.Frame(20);
        Assert.True(dim.IsOn && dim.Progress == 1, "what lies behind the dialog is dimmed");
        Assert.Same(confirm, WindowStack.For(scene).Top);
        // The dim takes the pointer: the settings button under it does not open its panel.
        Click(f.Engine, Captioned(scene, "SETTINGS"));
        Assert.False(scene.FindObjectsOfType<TogglePanel>(true).Single(p => p.Name == "settingspanel").IsOn);

        // Esc and the pad's B both have to cancel: the dialog closes and no quit is requested.
        if (pad) Press(f.Engine, GamepadButton.B);
        else Press(f.Engine, Key.Escape);
        Assert.False(confirm.IsOn);
        Assert.False(f.Engine.QuitRequested);

        // Gives the closed dialog time to fade out, so that its dim no longer lies over the QUIT
        // button.
        f.Frame(20);
        Click(f.Engine, Captioned(scene, "QUIT"));
        // No arrow was pressed, so Enter or A goes to the dialog's default answer, which is to
        // quit.
        if (pad) Press(f.Engine, GamepadButton.A);
        else Press(f.Engine, Key.Enter);
        Assert.True(f.Engine.QuitRequested);
    }

    [Fact]
    public void The_pause_window_offers_quit_and_its_dialog_takes_Esc_before_the_pause_does()
    {
        using var s = new LevelSession();
        s.Manager.closeintro();
        s.Run(0.5f);
        var scene = s.Engine.ActiveScene;
        Press(s.Engine, Key.Escape);
        // A time scale of 0 is how the test recognises the paused level, and 1 the running one.
        Assert.Equal(0f, s.Engine.Time.TimeScale);
        s.Click(Captioned(scene, "Quit game"));
        Assert.True(Confirmation(scene).IsOn);

        // Esc closes the confirmation only: the level stays paused behind it.
        Press(s.Engine, Key.Escape);
        Assert.False(Confirmation(scene).IsOn);
        Assert.Equal(0f, s.Engine.Time.TimeScale);

        // Esc again answers the pause window: resume.
        Press(s.Engine, Key.Escape);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        var paused = scene.FindObjectsOfType<TogglePanel>(true).Single(p => p.Name == "Paused");
        Assert.False(paused.IsOn);

        // Pauses once more and this time goes through with it, confirming by pointer instead of by
        // key.
        Press(s.Engine, Key.Escape);
        s.Click(Captioned(scene, "Quit game"));
        s.Click(Captioned(scene, "YES, QUIT"));
        Assert.True(s.Engine.QuitRequested);
    }

    [Fact]
    public void The_sign_in_window_dims_the_menu_behind_it_and_keeps_the_pointer_off_it_until_answered()
    {
        using var f = new MenuFixture();
        f.SeedProfile(50000);
        f.AddGameServices();
        f.Start();
        f.Frame(20);
        var scene = f.Engine.ActiveScene;
        var prompt = scene.FindObjectOfType<SignInPrompt>()!;
        Assert.True(prompt.Window!.IsOn);
        var dim = scene.FindObjectsOfType<TogglePanel>(true).Single(p => p.Name == "SignInPrompt dim");
        Assert.True(dim.IsOn && dim.Progress == 1, "what lies behind the sign-in is dimmed");
        // Keys go to the top window of the stack, so the sign-in window must be there for the Esc
        // below to reach it.
        Assert.Same(prompt.Window, WindowStack.For(scene).Top);
        var settings = scene.FindObjectsOfType<TogglePanel>(true).Single(p => p.Name == "settingspanel");
        // SETTINGS lies outside the window, under the dim: the click reaches nothing.
        Click(f.Engine, Captioned(scene, "SETTINGS"));
        Assert.False(settings.IsOn);

        Press(f.Engine, Key.Escape);
        Assert.False(prompt.Window.IsOn);
        // The dim is switched off at once but fades out, so its visibility is checked only after
        // twenty more frames. The second click on SETTINGS waits for that too.
        Assert.False(dim.IsOn);
        f.Frame(20);
        Assert.False(dim.IsVisible);
        Click(f.Engine, Captioned(scene, "SETTINGS"));
        Assert.True(settings.IsOn, "once answered, the menu takes the pointer again");
    }

    [Fact]
    public void Arrows_move_a_visible_focus_inside_the_open_dialog_and_Enter_presses_it()
    {
        using var f = new MenuFixture();
        f.SeedProfile(50000);
        f.Start();
        var scene = f.Engine.ActiveScene;
        var nav = MenuNavigation.For(scene);
        Click(f.Engine, Captioned(scene, "QUIT"));
        var confirm = Confirmation(scene);

        // Collects the distinct controls that received the focus. The five presses cover all four
        // directions, and none of them may lead out of the dialog.
        var seen = new HashSet<Selectable>();
        foreach (var key in new[] { Key.Right, Key.Right, Key.Left, Key.Down, Key.Up })
        {
            Press(f.Engine, key);
            var focus = nav.Focus;
            Assert.NotNull(focus);
            Assert.True(focus!.Transform.IsChildOf(confirm.Transform), $"{focus.Name} lies inside the dialog");
            Assert.True(focus.HasNavigationFocus);
            seen.Add(focus);
        }
        // Only two controls take the focus, so the presses must have moved between them and not
        // stayed on one.
        Assert.Equal(2, seen.Count);

        // Focus on CANCEL, then Enter presses it rather than the default QUIT.
        for (int i = 0; i < 3 && nav.Focus is not Button { Name: "Cancel" }; i++) Press(f.Engine, Key.Right);
        Assert.Equal("Cancel", nav.Focus!.Name);
        Press(f.Engine, Key.Enter);
        Assert.False(confirm.IsOn);
        Assert.False(f.Engine.QuitRequested);
        // Closing the dialog must also take the focus mark off its buttons, or one would show as
        // focused when the dialog opens again.
        Assert.All(seen, s => Assert.False(s.HasNavigationFocus));

        // With no dialog (once the window has faded out) the main menu still moves the focus over its own buttons.
        f.Frame(20);
        Press(f.Engine, Key.Down);
        Assert.NotNull(nav.Focus);
    }

    [Theory]
    [InlineData("LEVEL: VALLEY", "levelchoice")]
    [InlineData("PAINT SHOP", "paintshop")]
    public void Esc_closes_a_garage_window_like_its_close_button_and_the_arrows_stay_inside_it(string opener, string window)
    {
        using var f = new MenuFixture();
        f.SeedProfile(50000);
        // A saved flag under the truck's name is what makes it owned, so the garage opens with its
        // first truck already bought.
        f.Store.Save("Rambler", true);
        f.Start();
        var scene = f.Engine.ActiveScene;
        Click(f.Engine, Captioned(scene, opener));
        var panel = scene.FindObjectsOfType<TogglePanel>(true).Single(p => p.Name == window);
        Assert.True(panel.IsOn);
        f.Frame(20);

        // The first arrow press after opening must already land inside the window and not on a
        // garage button behind it.
        Press(f.Engine, Key.Down);
        var focus = MenuNavigation.For(scene).Focus;
        Assert.NotNull(focus);
        Assert.True(focus!.Transform.IsChildOf(panel.Transform), $"{focus.Name} lies inside the {window} window");

        Press(f.Engine, Key.Escape);
        Assert.False(panel.IsOn);
        Assert.False(f.Engine.QuitRequested);
    }

    // A wide button straight above or below counts as in line, though its middle lies to one side.
    [Theory]
    [InlineData("DRIVE  »", Key.Up, "LEVEL: VALLEY")]
    [InlineData("PAINT SHOP", Key.Up, "LEVEL: VALLEY")]
    [InlineData("LEVEL: VALLEY", Key.Down, "DRIVE  »")]
    [InlineData("DRIVE  »", Key.Left, "PAINT SHOP")]
    public void The_arrows_reach_the_garage_button_in_line_with_the_focus(string from, Key key, string to)
    {
        using var f = new MenuFixture();
        f.SeedProfile(50000);
        f.Store.Save("Rambler", true);
        f.Start();
        f.Frame(5);
        var scene = f.Engine.ActiveScene;
        var nav = MenuNavigation.For(scene);
        // Sets the focus directly, so that one key press decides the result and no earlier
        // navigation plays a part.
        nav.SetFocus(Captioned(scene, from));
        Press(f.Engine, key);
        // Compares the caption when a button has the focus and otherwise the object's name, so a
        // failure tells where the focus went.
        Assert.Equal(to, nav.Focus is Button b ? Ui.ButtonCaption(b)?.Text : nav.Focus?.Name);
    }
}
