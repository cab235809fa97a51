/*
 * Checks when the on-screen pedals are shown, by feeding keys and pointers to a running level
 * session. By default the pedals follow the last kind of input: a key hides them and a touch
 * brings them back. The "always" and "never" settings keep them fixed. In both cases the W key
 * must still reach the truck, whether or not its pedal is visible.
 */
using Haulroad.Game.Driving;
using Haulroad.Game.Persistence;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.EndToEnd;

public class TouchControlsTests
{
    private static (TouchControlsVisibility vis, Button go, Button brake) Parts(LevelSession s)
    {
        var scene = s.Engine.ActiveScene;
        return (scene.FindObjectOfType<TouchControlsVisibility>()!,
            scene.FindObjectsOfType<Button>().Single(b => b.Name == "Accelerator"),
            scene.FindObjectsOfType<Button>().Single(b => b.Name == "Brake"));
    }

    /// <summary>
    /// Visible and touchable must go together, so a pedal that is transparent but still blocks the
    /// pointer does not count as hidden.
    /// </summary>
    private static bool Drawn(Button b) => b.RectTransform.Alpha > 0.5f && b.RectTransform.BlocksPointer;

    [Fact]
    public void Auto_hides_the_pedals_while_the_keyboard_drives_releasing_a_held_one_and_a_touch_brings_them_back()
    {
        using var s = new LevelSession();
        s.Manager.closeintro();
        s.Run(0.5f);
        var (vis, go, brake) = Parts(s);
        Assert.True(vis.Shown);
        Assert.True(Drawn(go));

        // A finger holds BRAKE; then the keyboard accelerates: the pedals hide and BRAKE hears its release.
        var at = brake.RectTransform.ToScreen(brake.RectTransform.Rect.Center);
        s.Engine.Input.SetPointer(1, at, true);
        s.Run(0.2f);
        Assert.True(s.Manager.carmain!.brake);
        // The finger stays down here, so the brake can only be let go by the hiding itself.
        s.Engine.Input.SetKey(Key.W, true);
        s.Run(0.2f);
        Assert.False(vis.Shown);
        Assert.False(Drawn(go));
        Assert.False(brake.IsHeld);
        Assert.False(s.Manager.carmain.brake, "the hidden pedal let go");
        // The hidden accelerator still carries the key.
        Assert.True(s.Manager.carmain.accelerate);
        s.Run(2f);
        Assert.True(s.Manager.carmain.CurrentSpeed > 3f);
        s.Engine.Input.SetKey(Key.W, false);
        // The old finger is lifted while the pedals are hidden, so the tap below is a separate
        // press by pointer 0.
        s.Engine.Input.SetPointer(1, at, false);
        s.Run(0.2f);

        // A tap anywhere shows them again.
        s.Engine.Input.SetPointer(0, new System.Numerics.Vector2(960, 400), true);
        s.Run(0.1f);
        s.Engine.Input.SetPointer(0, new System.Numerics.Vector2(960, 400), false);
        s.Run(0.1f);
        Assert.True(vis.Shown);
        Assert.True(Drawn(go));
    }

    [Theory]
    [InlineData("always", true)]
    [InlineData("never", false)]
    public void Always_and_never_do_not_follow_the_input(string setting, bool shown)
    {
        // The setting is stored through the callback, before the level runs, so the controls find
        // it when they start.
        using var s = new LevelSession(store => store.Save(SaveKeys.TouchControls, setting));
        s.Manager.closeintro();
        s.Run(0.2f);
        var (vis, go, _) = Parts(s);
        Assert.Equal(shown, Drawn(go));
        s.Engine.Input.SetKey(Key.W, true);
        s.Run(0.3f);
        Assert.Equal(shown, Drawn(go));
        Assert.True(s.Manager.carmain!.accelerate);
        s.Engine.Input.SetKey(Key.W, false);
        // A touch is the input that would bring hidden pedals back, so "never" is put to the test
        // here.
        s.Engine.Input.SetPointer(0, new System.Numerics.Vector2(960, 400), true);
        s.Run(0.1f);
        Assert.Equal(shown, vis.Shown);
    }
}
