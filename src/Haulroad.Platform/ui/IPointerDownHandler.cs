using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>A pointer went down over the element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}
