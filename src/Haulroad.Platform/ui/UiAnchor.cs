namespace Haulroad.Platform.UI;

/// <summary>
/// A named point of a parent's rectangle that a fixed-size element is placed against: the element's
/// anchor and pivot both sit there, so its offset is measured from that corner, edge middle or centre.
/// </summary>
public enum UiAnchor
{
    BottomLeft,
    Bottom,
    BottomRight,
    Left,
    Center,
    Right,
    TopLeft,
    Top,
    TopRight,
}
