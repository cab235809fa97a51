using System.Numerics;

namespace Haulroad.Platform.UI;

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
