/*
 * Checks the widgets a driver touches or reads: ignition key, gear selector, shift indicator,
 * multi-state button, paged menu and slider label. Pointer handlers are called directly with
 * events from InstrumentFixture.Press, so no screen position or hit test is involved. Results are
 * read from the vehicle's data bus, where a widget writes to it, or from label texts, colours and
 * active flags. Painting is mostly checked after engine.Tick, while bus writes are checked right
 * after the handler returns.
 */
using System.Numerics;
using Haulroad.Game.Instruments;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;
using Xunit;

namespace Haulroad.Tests.Game.Instruments;

public class DriverWidgetTests
{
    /// <summary>
    /// The key value is -1 for off, 0 for on and 1 for start. Pressing START moves it up one step
    /// per press and stops at 1; releasing brings 1 back to 0 but leaves 0 alone.
    /// </summary>
    [Fact]
    public void Key_steps_from_off_to_on_then_starts_and_springs_back()
    {
        var (engine, scene, v) = InstrumentFixture.Create<BusVehicle>();
        var canvas = Ui.CreateCanvas(scene);
        var key = Ui.CreateElement(canvas.Transform, "Key").SceneObject.AddComponent<IgnitionKey>();
        key.vehicle = v;
        key.start = Ui.CreateText(key.Transform, "Start", "START");
        key.accOn = Ui.CreateText(key.Transform, "On", "ACC ON");
        key.off = Ui.CreateText(key.Transform, "Off", "OFF");
        // The component was added to an active object before its fields were set. Switching it off
        // and on makes it enable again with the labels in place.
        key.Enabled = false;
        key.Enabled = true;
        v.data.Set(0, 9, -1);
        int Key() => v.data.Get(0, 9);
        var pressStart = InstrumentFixture.Press(scene, key.start.SceneObject);

        key.OnPointerDown(pressStart);
        Assert.Equal(0, Key());
        key.OnPointerUp(pressStart);
        Assert.Equal(0, Key());
        // This second press goes from 0 to 1, and the next one, made without a release, must not
        // go beyond 1.
        key.OnPointerDown(pressStart);
        Assert.Equal(1, Key());
        key.OnPointerDown(pressStart);
        Assert.Equal(1, Key());
        engine.Tick(0.02f);
        Assert.Equal(key.highlightColor, key.start.Color);
        Assert.Equal(key.normalColor, key.off.Color);
        // ACC ON and OFF set their own value directly instead of stepping. Between them START is
        // pressed and released once more, taking the key from 0 to 1 and back to 0.
        key.OnPointerDown(InstrumentFixture.Press(scene, key.accOn.SceneObject));
        Assert.Equal(0, Key());
        key.OnPointerDown(pressStart);
        key.OnPointerUp(pressStart);
        Assert.Equal(0, Key());
        key.OnPointerDown(InstrumentFixture.Press(scene, key.off.SceneObject));
        Assert.Equal(-1, Key());
    }

    /// <summary>
    /// The lever request is at (0, 6) and the engaged mode at (1, 13). Both count along M, P, R, N,
    /// D, L from 0, so 3 is N and 4 is D.
    /// </summary>
    [Fact]
    public void Selector_marker_follows_lever_and_letter_follows_engaged_mode()
    {
        var (engine, scene, v) = InstrumentFixture.Create<BusVehicle>();
        var canvas = Ui.CreateCanvas(scene);
        var sel = Ui.CreateElement(canvas.Transform, "Selector").SceneObject.AddComponent<GearModeSelector>();
        var letters = "MPRNDL".Select((ch, i) =>
        {
            var t = Ui.CreateText(sel.Transform, ch.ToString(), ch.ToString());
            // The letters are spaced 50 apart so that each has its own position; otherwise the
            // marker check below would pass for any letter.
            t.Transform.LocalPosition = new Vector3(i * 50, 0, 0);
            return t;
        }).ToArray();
        (sel.gearM, sel.gearP, sel.gearR, sel.gearN, sel.gearD, sel.gearL) = (letters[0], letters[1], letters[2], letters[3], letters[4], letters[5]);
        sel.selector = Ui.CreateElement(sel.Transform, "Marker").Transform;
        sel.vehicle = v;
        sel.Enabled = false;
        sel.Enabled = true;
        v.data.Set(1, 13, 3);
        engine.Tick(0.02f);
        Assert.Equal(sel.selectedColor, letters[3].Color);

        // Pressing D moves the marker on the next tick, but the vehicle still reports N, so D must
        // stay unselected until the engaged mode becomes 4.
        sel.OnPointerDown(InstrumentFixture.Press(scene, letters[4].SceneObject));
        Assert.Equal(4, v.data.Get(0, 6));
        engine.Tick(0.02f);
        Assert.Equal(letters[4].Transform.Position, sel.selector.Position);
        Assert.Equal(sel.unselectedColor, letters[4].Color);
        v.data.Set(1, 13, 4);
        engine.Tick(0.02f);
        Assert.Equal(sel.selectedColor, letters[4].Color);
        Assert.Equal(sel.unselectedColor, letters[3].Color);
        // 7 matches none of the six letters, so no letter may keep the selected colour.
        v.data.Set(1, 13, 7);
        engine.Tick(0.02f);
        Assert.All(letters, l => Assert.Equal(sel.unselectedColor, l.Color));
    }

    /// <summary>
    /// The two signs follow different rules. Upwards the ratio appears from 0.70 and turns green at
    /// 1.00; downwards -0.99 still shows nothing, and -1.00 appears without its minus sign in red.
    /// The label starts as "x", so the empty cases prove that old text is cleared.
    /// </summary>
    [Theory]
    [InlineData(0.69f, "", false)]
    [InlineData(0.70f, "0.70", false)]
    [InlineData(1.00f, "1.00", true)]
    [InlineData(-0.99f, "", false)]
    [InlineData(-1.00f, "1.00", false)]
    public void Shift_indicator_text(float ratio, string text, bool green)
    {
        var (_, scene) = TestEngine.Create();
        var s = scene.CreateObject("S").AddComponent<ShiftIndicator>();
        var label = Ui.CreateText(Ui.CreateCanvas(scene).Transform, "T", "x");
        s.Show(label, ratio);
        Assert.Equal(text, label.Text);
        var expected = green ? InstrumentColors.GreenAccent : ratio <= -1 ? InstrumentColors.RedAccent : s.defaultColor;
        Assert.Equal(expected, label.Color);
    }

    /// <summary>
    /// A marker text written from outside reveals repainting: it must survive a tick in which the
    /// state is unchanged and be replaced once the state changes.
    /// </summary>
    [Fact]
    public void Multi_toggle_repaints_only_on_change()
    {
        var (engine, scene) = TestEngine.Create();
        var canvas = Ui.CreateCanvas(scene);
        var m = Ui.CreateElement(canvas.Transform, "MT").SceneObject.AddComponent<MultiToggle>();
        m.toggleButton = Ui.CreateImage(m.Transform, "Body", Color.White);
        m.disabledImage = Ui.CreateImage(m.Transform, "Cross", Color.White);
        m.statusIcon = Ui.CreateImage(m.Transform, "Lamp", Color.White);
        m.statusText = Ui.CreateText(m.Transform, "Caption", "");
        m.hintText = Ui.CreateText(canvas.Transform, "Hint", "kept");
        // No state has been set yet, so this tick paints the initial one: body hidden and "N/A" in
        // the disabled colour.
        engine.Tick(0.02f);
        Assert.False(m.toggleButton.SceneObject.ActiveSelf);
        Assert.Equal("N/A", m.statusText.Text);
        Assert.Equal(m.disabledColor, m.statusText.Color);
        m.statusText.Text = "touched";
        engine.Tick(0.02f);
        Assert.Equal("touched", m.statusText.Text);
        m.state = MultiToggle.State.Disabled;
        engine.Tick(0.02f);
        Assert.True(m.disabledImage.SceneObject.ActiveSelf);
        Assert.Equal("OFF", m.statusText.Text);
        m.state = MultiToggle.State.Active;
        engine.Tick(0.02f);
        Assert.Equal(m.activeColor, m.statusIcon.Color);
        Assert.False(m.disabledImage.SceneObject.ActiveSelf);
        // Entering the widget as it is set up here must not wipe the text already in the hint
        // label. The click is raised on pointer down, without waiting for the release.
        var e = InstrumentFixture.Press(scene, m.SceneObject);
        m.OnPointerEnter(e);
        Assert.Equal("kept", m.hintText.Text);
        int clicks = 0;
        m.onClick.AddListener(() => clicks++);
        m.OnPointerDown(e);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// A page is shown if its toggle is on or if the dropdown has its index. At first the toggle
    /// shows page 0 and the dropdown value 1 shows page 1; moving the dropdown to 0 leaves page 1
    /// with neither, so it is hidden.
    /// </summary>
    [Fact]
    public void Generic_menu_shows_pages_by_toggle_or_dropdown_and_scrolls_only_on_change()
    {
        var (engine, scene) = TestEngine.Create();
        var canvas = Ui.CreateCanvas(scene);
        var menuObj = Ui.CreateElement(canvas.Transform, "Menu").SceneObject;
        menuObj.SetActive(false);
        var menu = menuObj.AddComponent<GenericMenu>();
        var t0 = Ui.CreateToggle(menuObj.Transform, "T0", "A", true);
        var t1 = Ui.CreateToggle(menuObj.Transform, "T1", "B");
        menu.dropdown = Ui.CreateDropdown(menuObj.Transform, "DD", ["a", "b"], 1);
        var view = Ui.CreateScrollView(menuObj.Transform, "View", 2000);
        var p0 = Ui.CreateElement(menuObj.Transform, "P0").SceneObject;
        var p1 = Ui.CreateElement(menuObj.Transform, "P1").SceneObject;
        menu.items = [new() { toggle = t0, gameObject = p0 }, new() { toggle = t1, gameObject = p1 }];
        // The view is made 400 high against content of 2000, so there is a real distance to
        // scroll.
        view.RectTransform.SizeDelta = new Vector2(500, 400);
        menuObj.SetActive(true);
        Assert.True(p0.ActiveSelf && p1.ActiveSelf);
        // Scrolls to the bottom first, so that the jump back to 1, the top, can only come from the
        // page change. The view is never assigned to the menu; it is just one of its children.
        view.VerticalNormalizedPosition = 0;
        menu.dropdown.Value = 0;
        Assert.True(p0.ActiveSelf);
        Assert.False(p1.ActiveSelf);
        Assert.Equal(1f, view.VerticalNormalizedPosition);
    }

    /// <summary>
    /// The label must be filled on activation, before the slider moves or the engine ticks. 12.34
    /// is shown with one decimal as "12.3".
    /// </summary>
    [Fact]
    public void Slider_value_shown_at_once_with_format()
    {
        var (_, scene) = TestEngine.Create();
        var canvas = Ui.CreateCanvas(scene);
        var slider = Ui.CreateSlider(canvas.Transform, "S", 0, 100, 12.34f);
        var label = Ui.CreateText(canvas.Transform, "L", "");
        label.SceneObject.SetActive(false);
        label.SceneObject.AddComponent<ShowValueFromSlider>().slider = slider;
        label.SceneObject.SetActive(true);
        Assert.Equal("12.3", label.Text);
        slider.Value = 50;
        Assert.Equal("50.0", label.Text);
    }
}
