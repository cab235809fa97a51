/*
 * Paints a button from an externally assigned state and reports presses. Update compares state
 * with m_prevState and repaints the icon, caption and images only on a difference, so code that
 * wants a new look just assigns state. A press raises onClick without touching state; a listener
 * has to change it for the button to look different. Pointer enter and exit write and clear the
 * hint label independently of the state.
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
    /// The cast value -1 matches no State member, so the first Update after creation or enabling
    /// repaints whatever the state is.
    /// </summary>
    public State m_prevState = (State)(-1);

    public override void OnEnable() => m_prevState = (State)(-1);

    public override void Update()
    {
        // Captions and colours changed while the state stays the same are not painted until the
        // state changes or the component is enabled again.
        if (state == m_prevState) return;
        m_prevState = state;
        switch (state)
        {
            // Hides both images and draws the caption in disabledColor, where the other states use
            // textColor.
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
            // Differs from Enabled in the icon colour alone.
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
        // Skips SetActive when the object already has the wanted flag.
        if (image != null && image.SceneObject.ActiveSelf != show) image.SceneObject.SetActive(show);
    }

    public void OnPointerDown(PointerEventData e) => onClick.Invoke();

    public void OnPointerEnter(PointerEventData e)
    {
        if (!string.IsNullOrEmpty(hint)) SetText(hintText, hint);
    }

    public void OnPointerExit(PointerEventData e)
    {
        // With no hint of its own the button leaves the label alone, so it does not wipe text put
        // there by something else.
        if (!string.IsNullOrEmpty(hint)) SetText(hintText, "");
    }
}
