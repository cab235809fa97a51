/*
 * Tests the complete instruments scene through InstrumentsRig, which loads it, sends key and
 * pointer input and ticks the engine. Unlike the tests of single widgets, these depend on layout,
 * hit testing, focus and the vehicle working together. State is read from the vehicle's data bus
 * or from the widgets themselves. Two tests compare screen boxes, using Ink to estimate where the
 * text of a label really lies.
 */
using System.Numerics;
using Haulroad.Game.Instruments;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;
using Xunit;

namespace Haulroad.Tests.Game.Instruments;

public class InstrumentsSceneTests
{
    /// <summary>
    /// Three seconds without input show that nothing starts the engine or opens the throttle by
    /// itself. Holding W must then give the full 10000, and releasing it 0.
    /// </summary>
    [Fact]
    public void The_truck_waits_key_off_for_the_driver_and_answers_the_keyboard_from_the_first_frame()
    {
        var rig = new InstrumentsRig();
        rig.Seconds(3f);
        Assert.Equal(-1, rig.Input(InputId.Key));
        Assert.False(rig.Vehicle.engineRunning);
        Assert.Equal(0, rig.Input(InputId.Throttle));
        Assert.True(rig.Overlay.quickStart!.ActiveSelf);
        Assert.True(rig.Keyboard.IsActiveAndEnabled);

        rig.Hold(Key.W, true);
        Assert.Equal(10000, rig.Input(InputId.Throttle));
        rig.Hold(Key.W, false);
        Assert.Equal(0, rig.Input(InputId.Throttle));

        rig.StartEngine();
        // The extra frame lets the overlay react to the running engine before the quick start
        // panel is checked.
        rig.Frames();
        Assert.False(rig.Overlay.quickStart.ActiveSelf);
        Assert.Equal(0, rig.Input(InputId.Key));
    }

    /// <summary>
    /// W, K and 5 are each sent both as a held key and as a typed character, as a real keyboard
    /// would. The text must arrive in the field while throttle, ignition key and gear stay
    /// untouched.
    /// </summary>
    [Fact]
    public void Typing_into_the_motion_fields_never_drives_and_leaving_them_gives_the_keyboard_back()
    {
        var rig = new InstrumentsRig();
        // The dialog is still closed at this point, so the search has to include inactive objects.
        var config = rig.Scene.FindObjectsOfType<ConfigDialog>(includeInactive: true).Single();
        rig.Tap(rig.Overlay.config!);
        Assert.True(config.SceneObject.ActiveSelf);
        // The second round moves focus straight from the host field to the port field, so the
        // keyboard must also stay suspended across that switch.
        foreach (var field in new[] { config.motionHost!, config.motionPort! })
        {
            rig.Tap(field);
            Assert.True(field.IsFocused);
            Assert.False(rig.Keyboard.Enabled);
            foreach (var (key, c) in new[] { (Key.W, 'w'), (Key.K, 'k'), (Key.Digit5, '5') })
            {
                rig.Engine.Input.SetKey(key, true);
                rig.Engine.Input.AddTypedCharacter(c);
                rig.Frames(3);
                Assert.Equal(0, rig.Input(InputId.Throttle));
                rig.Hold(key, false);
            }
            Assert.Equal("wk5", field.Text);
            Assert.Equal(-1, rig.Input(InputId.Key));
            Assert.Equal(GearMode.N, rig.Input(InputId.AutomaticGear));
            Assert.False(rig.Keyboard.Enabled);
        }

        // A tap away from the fields drops the focus. W must drive again afterwards, which shows
        // the keyboard works and is not merely marked as enabled.
        rig.Tap(new Vector2(1700, 560));
        Assert.True(rig.Keyboard.Enabled);
        rig.Hold(Key.W, true);
        Assert.Equal(10000, rig.Input(InputId.Throttle));
    }

    /// <summary>
    /// Tries each toggle as the open one against the three others, 12 pairs in all. A dialog that
    /// covered a toggle would swallow the tap and fail the check.
    /// </summary>
    [Fact]
    public void Every_menu_toggle_stays_in_reach_while_any_dialog_is_open()
    {
        var rig = new InstrumentsRig();
        var o = rig.Overlay;
        var toggles = new[] { o.setup!, o.input!, o.config!, o.help! };
        foreach (var opened in toggles)
        {
            rig.Tap(opened);
            Assert.True(opened.IsOn);
            foreach (var other in toggles.Where(t => t != opened))
            {
                rig.Tap(other);
                Assert.True(other.IsOn, $"{other.Name} with {opened.Name} open");
                rig.Tap(other);
                Assert.False(other.IsOn);
            }
            // This also proves that the first dialog stayed open throughout: had another toggle
            // closed it, this tap would switch it on again.
            rig.Tap(opened);
            Assert.False(opened.IsOn);
        }
    }

    [Fact]
    public void An_aid_button_shown_as_absent_comes_back_when_the_aid_is_available_again_and_answers_the_pointer()
    {
        var rig = new InstrumentsRig();
        // The aids panel is looked up after this tap because the search below finds active objects
        // only.
        rig.Tap(rig.Overlay.setup!);
        var aids = rig.Scene.FindObjectsOfType<AidsPanel>().Single();
        var abs = aids.absToggle!;
        rig.Frames();
        Assert.Equal("ON", abs.statusText!.Text);

        aids.absAvailable = false;
        rig.Frames();
        // The button body is hidden but the caption has to remain visible, so it must not depend
        // on the body being active; otherwise "N/A" could never be seen.
        Assert.False(abs.toggleButton!.SceneObject.ActiveInHierarchy);
        Assert.True(abs.statusText.SceneObject.ActiveInHierarchy);
        Assert.Equal("N/A", abs.statusText.Text);
        rig.Tap(abs);
        Assert.Equal(2, rig.Vehicle.data.Get(VehicleDataBus.SettingsChannel, SettingsId.AbsOverride));

        // No click happens here: becoming available again must bring back the "ON" from before.
        // The two taps that follow show that the button reacts to the pointer again.
        aids.absAvailable = true;
        rig.Frames();
        Assert.True(abs.toggleButton.SceneObject.ActiveInHierarchy);
        Assert.Equal("ON", abs.statusText.Text);
        rig.Tap(abs);
        Assert.Equal(2, rig.Vehicle.data.Get(VehicleDataBus.SettingsChannel, SettingsId.AbsOverride));
        Assert.Equal("OFF", abs.statusText.Text);
        rig.Tap(abs);
        Assert.Equal("ON", abs.statusText.Text);
    }

    /// <summary>
    /// The first two panels are visible from the start; the config dialog has to be opened by its
    /// toggle first. A label drawn twice in one place would overlap itself and fail as well.
    /// </summary>
    [Theory]
    [InlineData("Cluster", null)]
    [InlineData("InputMonitor", null)]
    [InlineData("ConfigDialog", "config")]
    public void Labels_are_drawn_once_and_never_over_each_other(string panelName, string? toggle)
    {
        var rig = new InstrumentsRig();
        if (toggle == "config") rig.Tap(rig.Overlay.config!);
        rig.Frames();
        var panel = rig.Scene.Find(panelName)!;
        var labels = panel.GetComponentsInChildren<TextLabel>()
            .Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Trim().Length > 0)
            .ToArray();
        Assert.NotEmpty(labels);
        // Compares each pair once. Less than one square pixel of overlap is tolerated, so boxes
        // that merely touch or differ by rounding pass.
        for (int i = 0; i < labels.Length; i++)
            for (int j = i + 1; j < labels.Length; j++)
            {
                var a = Ink(labels[i]);
                var b = Ink(labels[j]);
                var overlap = a.Intersect(b);
                Assert.True(overlap.Width * overlap.Height < 1f,
                    $"'{labels[i].Text}' ({labels[i].Name}) and '{labels[j].Text}' ({labels[j].Name}) overlap: {a} {b}");
            }
    }

    [Fact]
    public void The_field_of_view_slider_has_a_caption_above_it()
    {
        var rig = new InstrumentsRig();
        rig.Tap(rig.Overlay.config!);
        rig.Frames();
        var config = rig.Scene.FindObjectsOfType<ConfigDialog>().Single();
        var slider = config.cameraFov!.RectTransform.ScreenBounds();
        // Screen y grows downward, so a caption above the slider has its lower edge at or before
        // the slider's top. It must be less than 40 pixels away and share some horizontal extent
        // with the slider.
        var caption = config.SceneObject.GetComponentsInChildren<TextLabel>()
            .Select(l => (l, box: Ink(l)))
            .Where(x => x.l.SceneObject.ActiveInHierarchy && x.box.Y + x.box.Height <= slider.Y && slider.Y - (x.box.Y + x.box.Height) < 40
                && x.box.X < slider.X + slider.Width && x.box.X + x.box.Width > slider.X)
            .Select(x => x.l.Text)
            .ToArray();
        Assert.Contains(caption, t => t.Contains("field of view", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The screen box a label's text covers, estimated from its font size (0.6 em a character, the widest
    /// line, lines of 1.15 em) and placed in the label's box by its alignment.
    /// </summary>
    private static ScreenRect Ink(TextLabel l)
    {
        var box = l.RectTransform.ScreenBounds();
        float scale = l.RectTransform.CanvasScale;
        var lines = l.Text.Split('\n');
        // Ten characters at size 20 and scale 1 give 10 × 0.6 × 20 = 120 pixels. The result is
        // capped at the box, so long text never counts as reaching outside it.
        float w = MathF.Min(box.Width, lines.Max(s => s.Length) * 0.6f * l.FontSize * scale);
        float h = MathF.Min(box.Height, lines.Length * 1.15f * l.FontSize * scale);
        // Alignment values run row by row through a 3 × 3 grid. Value 5 gives column 2 and row 1:
        // the text takes all the spare width on its left and half the spare height above it.
        int col = (int)l.Alignment % 3, row = (int)l.Alignment / 3;
        float x = box.X + (box.Width - w) * col / 2f;
        float y = box.Y + (box.Height - h) * row / 2f;
        return new ScreenRect(x, y, w, h);
    }
}
