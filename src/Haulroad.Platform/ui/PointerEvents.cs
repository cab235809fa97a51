using System.Numerics;

namespace Haulroad.Platform;

/// <summary>One pointer's event as the UI system hands it to a component.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(UiSystem system, int pointerId)
    {
        System = system;
        PointerId = pointerId;
    }

    public UiSystem System { get; }

    /// <summary>The pointer's id (0 is the mouse; touches count from 1).</summary>
    public int PointerId { get; }

    /// <summary>Screen position in pixels, origin top-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began, in screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element the current press landed on (the topmost pointer target under it), before any bubbling up.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>Whether the pointer is down.</summary>
    public bool Held { get; internal set; }

    /// <summary>True on a release sent because the press was taken over by a drag or the pointer vanished (no click follows).</summary>
    public bool Cancelled { get; internal set; }
}

/// <summary>The pointer entered the element (or a child of it).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}

/// <summary>The pointer left the element and all its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}

/// <summary>A pointer went down over the element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

/// <summary>The pointer whose press began on this element went up, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>A press and release both on this element, not taken over by a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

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

/// <summary>Mouse wheel over the element; positive amounts scroll the view's content down (toward the start).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData e, float amount);
}

/// <summary>A widget that takes the keyboard when pressed (text fields).</summary>
public interface IKeyboardFocusHandler
{
    void OnFocus();

    void OnBlur();

    /// <summary>Called each frame while focused, with that frame's typed characters and keys.</summary>
    void OnKeyboard(InputState input);
}
