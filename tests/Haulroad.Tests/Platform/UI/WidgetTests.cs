/*
 * Drives each kind of widget as a player would and checks its value, its events and its visible
 * state. Tests place a widget on the UiFixture canvas, run a frame so it has a screen position,
 * then send pointer, wheel or key input and compare the events collected in lists. Overlays such
 * as panels and notices are also run with game time stopped, since they must move in real time.
 * Input set directly on the engine takes effect only at the next frame.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform.UI;

public class WidgetTests
{
    [Fact]
    public void Slider_follows_the_pointer_and_reports_each_change_once()
    {
        var f = new UiFixture();
        var s = Ui.CreateSlider(f.Root, "Fuel", 0, 200, 0);
        s.WholeNumbers = true;
        var changes = new List<float>();
        s.OnValueChanged.AddListener(changes.Add);
        f.Frame();

        // Positions along the slider map onto 0 to 200: 0.25 gives 50, and 0.752 gives 150.4,
        // rounded to 150. The vertical move changes nothing, and the held pointer still counts
        // beyond the end, where the value stops at 200.
        f.Down(1, UiFixture.At(s, 0.25f));
        f.Move(1, UiFixture.At(s, 0.25f, 0.9f));
        f.Move(1, UiFixture.At(s, 0.752f));
        f.Move(1, UiFixture.At(s, 1.5f, 3f));
        f.Up(1, UiFixture.At(s, 1.5f, 3f));
        // A pointer that only hovers, without being pressed, must leave the value alone.
        f.Engine.Input.MovePointer(0, UiFixture.At(s, 0.1f));
        f.Frame();

        Assert.Equal([50f, 150f, 200f], changes);
        Assert.Equal(200, s.Value);
        // Setting the same value raises nothing, and the silent setter puts in 10 unseen. Lowering
        // the maximum then forces 10 down to 5, and that change is reported.
        s.Value = 200;
        s.SetValueWithoutNotify(10);
        s.MaxValue = 5;
        Assert.Equal(5, s.Value);
        Assert.Equal([50f, 150f, 200f, 5f], changes);
    }

    [Fact]
    public void Steering_wheel_turns_by_the_swept_angle_clamps_and_springs_back()
    {
        var f = new UiFixture();
        var w = Ui.CreateSteeringWheel(f.Root, "Wheel", 400);
        w.MaxAngle = 198;
        f.Frame();
        var c = UiFixture.At(w);
        // Top of the wheel, then a quarter turn clockwise on screen (to the right side): steer right.
        f.Down(1, c + new Vector2(0, -150));
        f.Move(1, c + new Vector2(106, -106));
        f.Move(1, c + new Vector2(150, 0));
        Assert.Equal(90, w.WheelAngle, 2);
        // These three quarters bring the sweep to 360 degrees, past the limit, so the angle stops
        // at 198.
        f.Move(1, c + new Vector2(0, 150));
        f.Move(1, c + new Vector2(-150, 0));
        f.Move(1, c + new Vector2(0, -150));
        Assert.Equal(198, w.WheelAngle, 2);

        f.Up(1, c + new Vector2(0, -150));
        f.Seconds(0.2f);
        // After 0.2 s the wheel is still on its way back; after a further second it must rest at
        // exactly 0, with no remainder.
        Assert.InRange(w.WheelAngle, 1, 197);
        f.Seconds(1f);
        Assert.Equal(0, w.WheelAngle);

        // Counter-clockwise is negative; a press outside the round wheel does nothing.
        f.Down(1, c + new Vector2(0, -150));
        f.Move(1, c + new Vector2(-150, 0));
        Assert.Equal(-90, w.WheelAngle, 2);
        f.Up(1, c + new Vector2(-150, 0));
        f.Seconds(1f);
        // The point is about 276 px from the centre, inside the 400 × 400 square but outside the
        // circle of radius 200.
        f.Down(2, c + new Vector2(195, -195));
        f.Move(2, c + new Vector2(195, 195));
        Assert.Equal(0, w.WheelAngle);
    }

    [Fact]
    public void One_pointer_holds_the_pedal_while_another_turns_the_wheel()
    {
        var f = new UiFixture();
        var pedal = Ui.CreateButton(f.Root, "Accelerator", "");
        pedal.RectTransform.Place(new Vector2(1, 0), new Vector2(-80, 80), new Vector2(200, 300));
        var wheel = Ui.CreateSteeringWheel(f.Root, "Wheel", 400);
        wheel.RectTransform.Place(new Vector2(0, 0), new Vector2(80, 80), new Vector2(400, 400));
        var holds = new List<bool>();
        pedal.OnHold.AddListener(holds.Add);
        f.Frame();
        var c = UiFixture.At(wheel);

        // Both pointers are set before a single frame, so the two presses arrive together, which
        // Down would not allow.
        f.Engine.Input.SetPointer(3, UiFixture.At(pedal), true);
        f.Engine.Input.SetPointer(4, c + new Vector2(0, -150), true);
        f.Frame();
        f.Move(4, c + new Vector2(150, 0));
        Assert.True(pedal.IsHeld);
        Assert.Equal(90, wheel.WheelAngle, 2);

        // Lifting the steering pointer lets the wheel spring back without touching the pedal's
        // hold, which belongs to the other pointer.
        f.Up(4, c + new Vector2(150, 0));
        f.Seconds(1);
        Assert.Equal(0, wheel.WheelAngle);
        Assert.True(pedal.IsHeld);
        f.Up(3, UiFixture.At(pedal));
        Assert.Equal([true, false], holds);
    }

    /// <summary>
    /// The scale of 0 shows that the transition runs on unscaled time; on game time it would never
    /// finish.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Toggle_panel_opens_and_closes_in_real_time_whatever_the_time_scale(float timeScale)
    {
        var f = new UiFixture();
        var panel = Ui.CreateTogglePanel(f.Root, "Notification", new Vector2(800, 400));
        f.Frame();
        f.Engine.Time.TimeScale = timeScale;
        Assert.False(panel.IsOn);

        panel.TurnOn();
        Assert.True(panel.IsOn && panel.SceneObject.ActiveSelf);
        // Three frames are 0.05 s, short enough to catch the panel half faded in.
        f.Frame(3);
        Assert.True(panel.IsTransitioning);
        var group = panel.GetComponent<CanvasGroup>()!;
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        f.Seconds(0.5f);
        Assert.False(panel.IsTransitioning);
        Assert.Equal(1, group.Alpha);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);

        // Its close button turns it off; half-way it is still shown but no longer takes the pointer.
        f.Tap(1, UiFixture.At(panel.CloseButton!));
        // IsOn changes at once, but the object stays active until the fade ends. Code that needs
        // the panel to be gone must look at ActiveSelf.
        Assert.False(panel.IsOn);
        Assert.True(panel.SceneObject.ActiveSelf);
        f.Frame();
        Assert.Null(f.Scene.GetSystem<UiSystem>()!.HitTest(UiFixture.At(panel)));
        f.Seconds(0.5f);
        Assert.False(panel.SceneObject.ActiveSelf);

        // Turned on and off again before the transition ends: it ends hidden.
        panel.TurnOn();
        f.Frame(2);
        panel.TurnOff();
        f.Seconds(0.5f);
        Assert.False(panel.SceneObject.ActiveSelf);
        panel.Toggle();
        f.Seconds(0.5f);
        Assert.True(panel.SceneObject.ActiveSelf && panel.IsOn && !panel.IsTransitioning);
    }

    [Fact]
    public void Pulse_notice_hides_after_its_interval_and_a_new_pulse_restarts_it()
    {
        var f = new UiFixture();
        var notice = Ui.CreatePulseNotice(f.Root, "Notice", new Vector2(900, 90));
        f.Frame();
        // Game time is stopped, so the notice can only hide by counting real time.
        f.Engine.Time.TimeScale = 0;

        notice.Pulse("Saved", 1f);
        Assert.Equal("Saved", notice.Label!.Text);
        f.Seconds(0.6f);
        Assert.True(notice.IsShowing);
        // By the next check 1.2 s have passed since the first pulse, so the notice would be gone
        // had the count not restarted. It hides by 1.05 s after the second pulse, which means the
        // interval of 1 s was kept.
        notice.Pulse();
        f.Seconds(0.6f);
        Assert.True(notice.IsShowing);
        f.Seconds(0.45f);
        Assert.False(notice.IsShowing);
        Assert.False(notice.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Scroll_view_scrolls_by_wheel_and_drag_clips_its_content_and_a_drag_is_no_click()
    {
        // The content is 1000 high in a view of 400, so the offset runs from 0 to 600. The
        // normalised position runs the other way: 1 at the top, 0 at the bottom.
        var f = new UiFixture();
        var view = Ui.CreateScrollView(f.Root, "List", 1000);
        view.RectTransform.SizeDelta = new Vector2(500, 400);
        var clicks = 0;
        Button? first = null;
        for (int i = 0; i < 10; i++)
        {
            var b = Ui.CreateButton(view.Content!.Transform, $"Item{i}", $"Item {i}");
            b.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -i * 100), new Vector2(480, 90));
            b.OnClick.AddListener(() => clicks++);
            first ??= b;
        }
        f.Frame();
        Assert.Equal(1, view.VerticalNormalizedPosition);

        // The pointer is put over the view first, so that the wheel acts on it. Two notches move
        // the content by 120, or 60 each.
        f.Engine.Input.MovePointer(0, UiFixture.At(view));
        f.Engine.Input.AddScroll(-2);
        f.Frame();
        Assert.Equal(120, view.ScrollOffset, 3);

        // Dragging over a button scrolls the list and does not click the button.
        var start = UiFixture.At(view, 0.5f, 0.3f);
        f.Down(1, start);
        // The offset starts at 120, and a drag of 1000 px would take it far past the end, so it
        // stops at 600.
        f.Move(1, start - new Vector2(0, 30));
        f.Move(1, start - new Vector2(0, 1000));
        f.Up(1, start - new Vector2(0, 1000));
        Assert.Equal(0, clicks);
        Assert.Equal(600, view.ScrollOffset, 3);
        Assert.Equal(0, view.VerticalNormalizedPosition, 3);

        // The first item is now above the viewport: a tap there does not reach it.
        view.VerticalNormalizedPosition = 0;
        f.Frame();
        // The item's rectangle still has a screen position when scrolled away, so the tap lands
        // there exactly; the viewport's clipping is what must refuse it.
        var hidden = UiFixture.At(first!);
        Assert.False(view.RectTransform.ContainsScreenPoint(hidden));
        f.Tap(1, hidden);
        Assert.Equal(0, clicks);
        // The same tap works once the item is back in view, which shows that the earlier refusal
        // came from clipping.
        view.VerticalNormalizedPosition = 1;
        f.Frame();
        f.Tap(1, UiFixture.At(first!));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dropdown_opens_on_click_chooses_an_option_and_closes_on_a_press_elsewhere()
    {
        var f = new UiFixture();
        var behind = Ui.CreateButton(f.Root, "Behind", "");
        // The button lies where the open list will drop, so a tap on an option is also a tap over
        // it.
        behind.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(380, 60));
        var d = Ui.CreateDropdown(f.Root, "Protocol", ["None", "UDP", "TCP"]);
        var values = new List<int>();
        d.OnValueChanged.AddListener(values.Add);
        int behindClicks = 0;
        behind.OnClick.AddListener(() => behindClicks++);
        f.Frame();

        f.Tap(1, UiFixture.At(d));
        Assert.True(d.IsExpanded);
        // The second option row lies over the other button and takes the tap.
        var row = d.RectTransform.ToScreen(d.OptionRect(1).Center);
        f.Tap(1, row);
        Assert.False(d.IsExpanded);
        Assert.Equal([1], values);
        Assert.Equal("UDP", d.CaptionText);
        Assert.Equal(0, behindClicks);

        f.Tap(1, UiFixture.At(d));
        // A press outside closes the list without choosing, so no second value is reported.
        f.Tap(1, new Vector2(50, 50));
        Assert.False(d.IsExpanded);
        Assert.Equal([1], values);
    }

    [Fact]
    public void Input_field_takes_the_keyboard_when_pressed_and_edits_at_the_caret()
    {
        var f = new UiFixture();
        var field = Ui.CreateInputField(f.Root, "Port");
        field.Content = InputContent.Integer;
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);
        f.Frame();
        var input = f.Engine.Input;

        // Characters typed without focus are dropped, not kept for later: the text after focusing
        // does not begin with 12.
        foreach (char c in "12") input.AddTypedCharacter(c);
        f.Frame();
        Assert.Equal("", field.Text);

        f.Tap(1, UiFixture.At(field));
        Assert.True(field.IsFocused);
        // Integer content skips the letters and keeps the digits in order, so 80a8x0 becomes 8080.
        foreach (char c in "80a8x0") input.AddTypedCharacter(c);
        f.Frame();
        Assert.Equal("8080", field.Text);
        // Backspace removes the last digit, leaving 808. Home moves the caret to the front, where
        // the 9 goes in to make 9808. Each key is released again after its frame.
        input.SetKey(Key.Backspace, true);
        f.Frame();
        input.SetKey(Key.Backspace, false);
        input.SetKey(Key.Home, true);
        f.Frame();
        input.SetKey(Key.Home, false);
        input.AddTypedCharacter('9');
        f.Frame();
        Assert.Equal("9808", field.Text);
        // Enter submits, ends the edit and gives up focus, so both events carry the text once.
        input.SetKey(Key.Enter, true);
        f.Frame();
        input.SetKey(Key.Enter, false);
        Assert.False(field.IsFocused);
        Assert.Equal(["9808"], submitted);
        Assert.Equal(["9808"], ended);

        f.Tap(1, UiFixture.At(field));
        // Pressing elsewhere also ends the edit and raises OnEndEdit again, even though the text
        // has not changed.
        f.Tap(1, new Vector2(30, 30));
        Assert.False(field.IsFocused);
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void Toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        var f = new UiFixture();
        var group = Ui.CreateElement(f.Root, "Devices").SceneObject.AddComponent<ToggleGroup>();
        var keyboard = Ui.CreateToggle(f.Root, "Keyboard", "Keyboard", true);
        var pad = Ui.CreateToggle(f.Root, "Gamepad", "Gamepad");
        // Moved down so that the two toggles do not overlap and a tap reaches only one.
        pad.RectTransform.AnchoredPosition = new Vector2(0, -100);
        keyboard.Group = group;
        pad.Group = group;
        var log = new List<string>();
        keyboard.OnValueChanged.AddListener(v => log.Add($"k{v}"));
        pad.OnValueChanged.AddListener(v => log.Add($"p{v}"));
        f.Frame();

        f.Tap(1, UiFixture.At(pad));
        Assert.True(pad.IsOn);
        Assert.False(keyboard.IsOn);
        // Tapping the toggle that is on would leave the group with none on, so it stays on and
        // raises no event.
        f.Tap(1, UiFixture.At(pad));
        Assert.True(pad.IsOn);
        // The log is sorted, so the test does not fix which of the two toggles reports first.
        Assert.Equal("kFalse,pTrue", string.Join(",", log.OrderBy(x => x)));
    }
}
