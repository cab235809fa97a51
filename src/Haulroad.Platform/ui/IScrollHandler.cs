using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>Mouse wheel over the element; positive amounts scroll the view's content down (toward the start).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData e, float amount);
}
