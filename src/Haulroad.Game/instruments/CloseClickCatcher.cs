using System.Globalization;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>Passes clicks on a close control to the <see cref="CloseOnKeyOrClick"/> it belongs to.</summary>
public sealed class CloseClickCatcher : UiBehaviour, IPointerClickHandler
{
    public CloseOnKeyOrClick? owner;

    public void OnPointerClick(PointerEventData e) => owner?.Close();
}
