using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>A press and release both on this element, not taken over by a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}
