using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>The pointer whose press began on this element went up, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}
