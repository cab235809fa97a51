using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>
/// Moves of a held pointer. The element that was pressed itself drags from the first move; an element
/// above the pressed one (a scroll view around a button) takes over once the pointer moved a few pixels.
/// </summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData e);

    void OnDrag(PointerEventData e);

    void OnEndDrag(PointerEventData e);
}
