using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>The pointer entered the element (or a child of it).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}
