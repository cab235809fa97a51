/*
 * Small widgets for the instrument dialogs, most of them driven by pointer, slider or toggle
 * events. MultiToggle separates input from display: a press only raises its event, and outside
 * code sets the state that its Update then paints. GenericMenu turns toggle and dropdown values
 * into visible pages, and ShowValueFromSlider turns a slider value into text; both attach their
 * listeners in OnEnable and detach them in OnDisable. The closing widgets hide a dialog by
 * deactivating its object, with CloseClickCatcher passing clicks on to its owner. A few classes
 * hold only data.
 */
using System.Globalization;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>A button showing one of four states (set from outside); a press raises <see cref="onClick"/>.</summary>
public sealed class MultiToggle : UiBehaviour, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum State { Absent = 0, Disabled = 1, Enabled = 2, Active = 3 }

    public State state = State.Absent;
    public Image? toggleButton;
    public Image? disabledImage;
    public Image? statusIcon;
    public TextLabel? statusText;
    public TextLabel? hintText;
    public Color disabledColor = InstrumentColors.Hex("#595959");
    public Color enabledColor = InstrumentColors.Hex("#1B5E20");
    public Color activeColor = InstrumentColors.Hex("#E4D235");
    public Color textColor = InstrumentColors.Hex("#E6E6E6");
    public string absentCaption = "N/A";
    public string onCaption = "ON";
    public string offCaption = "OFF";
    public string hint = "";
    public UiEvent onClick = new();
    /// <summary>
    /// The state last painted. The value -1 matches no member of State, so the next Update always
    /// repaints.
    /// </summary>
    public State m_prevState = (State)(-1);

    /// <summary>
    /// Forces a full repaint after the button is shown again, even if the state is the same as
    /// before.
    /// </summary>
    public override void OnEnable() => m_prevState = (State)(-1);

    public override void Update()
    {
        // Only a change of state repaints. New colours or captions set in between appear at the
        // next state change or when the button is enabled again.
        if (state == m_prevState) return;
        m_prevState = state;
        switch (state)
        {
            // The caption uses the disabled colour here, and the button image is hidden as well;
            // the other states show the image and use textColor.
            case State.Absent:
                SetImageColor(statusIcon, disabledColor);
                SetText(statusText, absentCaption, disabledColor);
                ShowImage(disabledImage, false);
                ShowImage(toggleButton, false);
                break;
            case State.Disabled:
                SetImageColor(statusIcon, disabledColor);
                SetText(statusText, offCaption, textColor);
                ShowImage(disabledImage, true);
                ShowImage(toggleButton, true);
                break;
            case State.Enabled:
                SetImageColor(statusIcon, enabledColor);
                SetText(statusText, onCaption, textColor);
                ShowImage(disabledImage, false);
                ShowImage(toggleButton, true);
                break;
            // Looks like Enabled apart from the icon colour, so the caption stays at onCaption
            // while the aid is working.
            case State.Active:
                SetImageColor(statusIcon, activeColor);
                SetText(statusText, onCaption, textColor);
                ShowImage(disabledImage, false);
                ShowImage(toggleButton, true);
                break;
        }
    }

    public static void SetImageColor(Image? image, Color color)
    {
        if (image != null) image.Color = color;
    }

    public static void SetText(TextLabel? label, string text, Color color)
    {
        if (label == null) return;
        label.Text = text;
        label.Color = color;
    }

    public static void SetText(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }

    public static void ShowImage(Image? image, bool show)
    {
        // Shows or hides the image's whole object, children included, and only when that changes
        // something.
        if (image != null && image.SceneObject.ActiveSelf != show) image.SceneObject.SetActive(show);
    }

    /// <summary>
    /// Fires on the press, not the release, and in every state; the listener decides what a press
    /// on an absent button means. The state itself is left unchanged here.
    /// </summary>
    public void OnPointerDown(PointerEventData e) => onClick.Invoke();

    public void OnPointerEnter(PointerEventData e)
    {
        if (!string.IsNullOrEmpty(hint)) SetText(hintText, hint);
    }

    public void OnPointerExit(PointerEventData e)
    {
        // A button without a hint never wrote to the shared label, so it does not clear it either.
        if (!string.IsNullOrEmpty(hint)) SetText(hintText, "");
    }
}

/// <summary>A menu whose pages are chosen by toggles or a dropdown; more than one page may be shown.</summary>
public sealed class GenericMenu : Component
{
    public sealed class MenuItem
    {
        public Toggle? toggle;
        public SceneObject? gameObject;
    }

    /// <summary>
    /// The position in this list is also the dropdown value that selects the page, so reordering it
    /// changes what each dropdown entry opens.
    /// </summary>
    public List<MenuItem> items = new();
    public Dropdown? dropdown;

    public override void OnEnable()
    {
        foreach (var item in items) item.toggle?.OnValueChanged.AddListener(OnValueChanged);
        dropdown?.OnValueChanged.AddListener(OnValueChanged);
        // Pages may have been left in another state, so they are matched to the controls at once,
        // without moving the scroll position.
        UpdateMenuItems(false);
    }

    public override void OnDisable()
    {
        foreach (var item in items) item.toggle?.OnValueChanged.RemoveListener(OnValueChanged);
        dropdown?.OnValueChanged.RemoveListener(OnValueChanged);
    }

    /// <summary>
    /// The toggle's new value is not needed: switching one toggle can affect other pages, so all of
    /// them are worked out again from the controls.
    /// </summary>
    public void OnValueChanged(bool value) => UpdateMenuItems(true);

    public void OnValueChanged(int value) => UpdateMenuItems(true);

    public void UpdateMenuItems(bool updateScroll)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // An entry without a page is skipped but still keeps its index, so later dropdown
            // values stay lined up.
            if (item.gameObject == null) continue;
            // Either control is enough. With item 0's toggle on and the dropdown at 2, pages 0 and
            // 2 are both shown.
            bool selected = (item.toggle != null && item.toggle.IsOn) || (dropdown != null && dropdown.Value == i);
            // A change by the user brings the scroll views back to the top (1 is the top). The
            // search includes inactive children, so views on a page that is still hidden are reset
            // before it appears.
            if (updateScroll && selected)
                foreach (var view in GetComponentsInChildren<ScrollView>(true)) view.VerticalNormalizedPosition = 1;
            if (item.gameObject.ActiveSelf != selected) item.gameObject.SetActive(selected);
        }
    }
}

/// <summary>Shows a hint and an object while the pointer is over the element.</summary>
public sealed class HoverHandler : UiBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    public string hint = "";
    public TextLabel? hintText;
    public SceneObject? showOnHover;

    /// <summary>
    /// If the element was disabled while hovered, the exit event may not have come; this makes sure
    /// the object starts hidden.
    /// </summary>
    public override void OnEnable() => Dashboard.SetEnabled(showOnHover, false);

    public void OnPointerEnter(PointerEventData e)
    {
        if (hintText != null && !string.IsNullOrEmpty(hint)) hintText.Text = hint;
        Dashboard.SetEnabled(showOnHover, true);
    }

    public void OnPointerExit(PointerEventData e)
    {
        // Clears the label only if this element has a hint of its own, so text from other elements
        // is left in place.
        if (hintText != null && !string.IsNullOrEmpty(hint)) hintText.Text = "";
        Dashboard.SetEnabled(showOnHover, false);
    }
}

/// <summary>Prints a slider's value on the text label of its own object.</summary>
public sealed class ShowValueFromSlider : Component
{
    public Slider? slider;
    public string format = "0.0";
    public TextLabel? m_text;

    public override void OnEnable()
    {
        // Fetched before the first SliderChanged call, which would otherwise have no label to
        // write to.
        m_text = GetComponent<TextLabel>();
        float value = 0;
        if (slider != null)
        {
            slider.OnValueChanged.AddListener(SliderChanged);
            value = slider.Value;
        }
        // Prints the starting value without waiting for the slider to move; with no slider the
        // label shows zero, "0.0" in the default format.
        SliderChanged(value);
    }

    public override void OnDisable() => slider?.OnValueChanged.RemoveListener(SliderChanged);

    public void SliderChanged(float value)
    {
        // The invariant culture keeps a point as the decimal separator on every system: 12.34
        // prints as "12.3".
        if (m_text != null) m_text.Text = value.ToString(format, CultureInfo.InvariantCulture);
    }
}

/// <summary>Hides its own object on a key or on a click on the close control.</summary>
public sealed class CloseOnKeyOrClick : UiBehaviour, IPointerClickHandler
{
    public SceneObject? closeItem;
    public Key closeKey = Key.Escape;

    public override void Update()
    {
        if (Engine.Input.GetKeyDown(closeKey)) SceneObject.SetActive(false);
    }

    public override void Start()
    {
        // The close control reports its own clicks; a plain element gets a catcher.
        if (closeItem == null || closeItem == SceneObject) return;
        // A Button calls Close through its own event. Anything else gets a catcher, reusing one
        // already present, whose owner becomes this dialog.
        var button = closeItem.GetComponent<Button>();
        if (button != null) button.OnClick.AddListener(Close);
        else (closeItem.GetComponent<CloseClickCatcher>() ?? closeItem.AddComponent<CloseClickCatcher>()).owner = this;
    }

    public void Close() => SceneObject.SetActive(false);

    public void OnPointerClick(PointerEventData e)
    {
        // Handles clicks that reach the dialog itself. Only a press that began on the close
        // control or one of its children closes it; when closeItem is the dialog's own object,
        // that covers everything inside it.
        if (closeItem != null && e.PressTarget != null && IsUnder(e.PressTarget, closeItem)) Close();
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        // Walks up from the pressed object, starting with the object itself, so root counts as
        // being under root. Running out of parents means the press was elsewhere.
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }
}

/// <summary>Passes clicks on a close control to the <see cref="CloseOnKeyOrClick"/> it belongs to.</summary>
public sealed class CloseClickCatcher : UiBehaviour, IPointerClickHandler
{
    public CloseOnKeyOrClick? owner;

    public void OnPointerClick(PointerEventData e) => owner?.Close();
}

/// <summary>Hides its object at start, so a dialog built visible starts hidden.</summary>
public sealed class CloseOnStart : Component
{
    public override void Start() => SceneObject.SetActive(false);
}

/// <summary>Hides its object at start.</summary>
public sealed class HideOnStart : Component
{
    public override void Start() => SceneObject.SetActive(false);
}

/// <summary>Device information read-out of the input dialog (no behaviour).</summary>
public sealed class DeviceDebugInfo : Component
{
    public VehicleBase? vehicle;
    public TextLabel? axis1, axis2, pov1, pov2, buttons;
}

/// <summary>Force-feedback bars (no behaviour: no force-feedback device is supported).</summary>
public sealed class ForceFeedbackMonitor : Component
{
    public VehicleBase? vehicle;
    public Image? steeringForceBar, steeringFrictionBar;
    public Color saturationColor = InstrumentColors.RedAccent;
}

/// <summary>The telemetry charts toolbar (no behaviour; the overlay only hides it).</summary>
public sealed class TelemetryChartToolbar : Component
{
    public Color onPressColor = InstrumentColors.Hex("#838383");
    public SceneObject? program, startStop, panLeft, panRight, panUp, panDown, zoomHorizIn, zoomHorizOut,
        zoomVertIn, zoomVertOut, reset, windowSize, close;
    public TextLabel? startStopText, windowSizeText;
    public string startText = "START";
    public string stopText = "STOP";
    /// <summary>
    /// A code point from Unicode's private use area, as is the one below, so the label's font must
    /// supply a glyph for it.
    /// </summary>
    public string maximizeText = "\uF065";
    public string minimizeText = "\uF066";
}

/// <summary>A read-me data asset of the authoring tools.</summary>
public sealed class Readme
{
    public sealed class Section
    {
        public string heading = "", text = "", linkText = "", url = "";
    }

    public Texture2D? icon;
    public string title = "";
    public List<Section> sections = new();
    public bool loadedLayout;
}
