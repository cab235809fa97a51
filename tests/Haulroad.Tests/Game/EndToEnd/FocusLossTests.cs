/*
 * Switches the window's focus off and on through the engine's input and checks what stops. In the
 * level, time, sound and the pause window go together and depend on a saved setting; in the main
 * menu only the sound is held, and it returns with the focus.
 */
using Haulroad.Game.Persistence;
using Haulroad.Platform;
using Haulroad.Tests.Game.Menu;

namespace Haulroad.Tests.Game.EndToEnd;

[Collection(SharedPaintCollection.Name)]
public class FocusLossTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_focus_pauses_the_level_through_its_own_pause_until_the_player_resumes(bool? setting, bool pauses)
    {
        using var s = new LevelSession(store =>
        {
            // With null nothing is saved, and the level must still pause, so pausing is the
            // default.
            if (setting is { } on) store.Save(SaveKeys.PauseOnFocusLoss, on);
        });
        s.Manager.closeintro();
        s.Run(0.5f);
        var paused = s.Engine.ActiveScene.FindObjectsOfType<TogglePanel>(true).Single(p => p.Name == "Paused");

        s.Engine.Input.WindowFocused = false;
        // Run counts frames and not scaled time, so it also ends while the time scale is 0.
        s.Run(0.5f);
        Assert.Equal(pauses ? 0f : 1f, s.Engine.Time.TimeScale);
        Assert.Equal(pauses, s.Engine.Audio.Paused);
        Assert.Equal(pauses, paused.IsOn);

        // Coming back does not resume by itself; the pause window's Resume does.
        s.Engine.Input.WindowFocused = true;
        s.Run(0.5f);
        Assert.Equal(pauses ? 0f : 1f, s.Engine.Time.TimeScale);
        // With the setting off there is no pause to resume, so that case ends here.
        if (!pauses) return;
        s.Click(DialogKeysTests.Captioned(s.Engine.ActiveScene, "Resume"));
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        Assert.False(s.Engine.Audio.Paused);
    }

    [Fact]
    public void Losing_focus_in_the_main_menu_only_holds_its_sound()
    {
        using var f = new MenuFixture();
        f.SeedProfile(50000);
        f.Start();
        f.Engine.Input.WindowFocused = false;
        f.Frame();
        Assert.True(f.Engine.Audio.Paused);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        f.Engine.Input.WindowFocused = true;
        f.Frame();
        Assert.False(f.Engine.Audio.Paused);
    }
}
