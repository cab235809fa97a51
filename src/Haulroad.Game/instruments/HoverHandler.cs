/*
 * Turns pointer enter and exit events into a hint text and the visibility of one object, which is
 * also hidden on enable.
 */
using System.Globalization;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>Shows a hint and an object while the pointer is over the element.</summary>
public sealed class HoverHandler : UiBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    public string hint = "";
    public TextLabel? hintText;
    public SceneObject? showOnHover;

    public override void OnEnable() => Dashboard.SetEnabled(showOnHover, false);

    public void OnPointerEnter(PointerEventData e)
    {
        if (hintText != null && !string.IsNullOrEmpty(hint)) hintText.Text = hint;
        Dashboard.SetEnabled(showOnHover, true);
    }

    public void OnPointerExit(PointerEventData e)
    {
        // An element without its own hint leaves the label alone, so it does not erase text set
        // elsewhere.
        if (hintText != null && !string.IsNullOrEmpty(hint)) hintText.Text = "";
        Dashboard.SetEnabled(showOnHover, false);
    }
}
