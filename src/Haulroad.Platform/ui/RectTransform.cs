using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>
/// The anchored rectangle of an interface element, in reference pixels of its canvas. Coordinates are
/// y-up with (0,0) at the lower-left of the parent: the anchors pick a box in the parent's rectangle
/// (0..1 on each axis), <see cref="SizeDelta"/> adds to that box's size, and the element's
/// <see cref="Pivot"/> sits at the anchors' pivot point plus <see cref="AnchoredPosition"/>. The
/// anchored position is the object's local position (x, y), so code that places markers by local
/// position moves them relative to the anchors; the local scale (x, y) and the local rotation about z
/// (counter-clockwise positive) apply around the pivot and carry on to children.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The element's own origin, normalised in its rectangle (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size added to the anchor box, in reference pixels (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The pivot's offset from the anchors' pivot point, in reference pixels; backed by the local position.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor point.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor point.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    public void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        SizeDelta = offsetMax - offsetMin;
        AnchoredPosition = offsetMin + SizeDelta * Pivot;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> reference pixels on every side.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SetOffsets(new Vector2(inset), new Vector2(-inset));
        return this;
    }

    /// <summary>
    /// A fixed-size box whose anchor and pivot are both <paramref name="anchor"/> (0,0 lower-left of the
    /// parent .. 1,1 upper-right), offset by <paramref name="position"/>.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>A fixed-size box against one of the parent's named points (see <see cref="Place(Vector2, Vector2, Vector2)"/>).</summary>
    public RectTransform Place(UiAnchor anchor, Vector2 position, Vector2 size) => Place(anchor.Point(), position, size);

    /// <summary>
    /// A band <paramref name="thickness"/> reference pixels deep along one edge of the parent
    /// (<see cref="UiAnchor.Top"/>, <see cref="UiAnchor.Bottom"/>, <see cref="UiAnchor.Left"/> or
    /// <see cref="UiAnchor.Right"/>), stretching over that edge's whole length.
    /// </summary>
    public RectTransform Band(UiAnchor edge, float thickness)
    {
        var (min, max, offMin, offMax) = edge switch
        {
            UiAnchor.Top => (new Vector2(0, 1), Vector2.One, new Vector2(0, -thickness), Vector2.Zero),
            UiAnchor.Bottom => (Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, thickness)),
            UiAnchor.Left => (Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(thickness, 0)),
            UiAnchor.Right => (new Vector2(1, 0), Vector2.One, new Vector2(-thickness, 0), Vector2.Zero),
            _ => throw new ArgumentOutOfRangeException(nameof(edge), edge, "A band lies along an edge."),
        };
        AnchorMin = min;
        AnchorMax = max;
        Pivot = edge.Point();
        SetOffsets(offMin, offMax);
        return this;
    }

    /// <summary>Places the element at <paramref name="box"/>.</summary>
    public RectTransform Place(UiBox box) => Place(box.Anchor.Point(), box.Position, box.Size);

    // ---- Results of the last layout pass (screen pixels, y down) ----

    /// <summary>The element's rectangle in its own space (pivot at the origin), in reference pixels.</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>From the element's own space (y up) to screen pixels (y down, origin top-left).</summary>
    public Matrix3x2 LocalToScreen { get; internal set; } = Matrix3x2.Identity;

    /// <summary>Opacity after every canvas group above, 0..1.</summary>
    public float Alpha { get; internal set; } = 1;

    /// <summary>False when a canvas group above turned interaction off.</summary>
    public bool Interactable { get; internal set; } = true;

    /// <summary>False when a canvas group above lets the pointer through.</summary>
    public bool BlocksPointer { get; internal set; } = true;

    /// <summary>The screen rectangle outside which this element is not drawn nor hit (scroll viewports), if any.</summary>
    public ScreenRect? Clip { get; internal set; }

    /// <summary>Position in the canvas's drawing order (higher draws on top).</summary>
    public int DrawOrder { get; internal set; }

    /// <summary>Canvas scale of the last layout: screen pixels per reference pixel.</summary>
    public float CanvasScale { get; internal set; } = 1;

    /// <summary>Whether a layout pass has placed this element.</summary>
    public bool LaidOut { get; internal set; }

    /// <summary>The screen position of a point given in the element's own space.</summary>
    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, LocalToScreen);

    /// <summary>The element-space point under a screen position; false when the transform cannot be inverted.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>The four corners on screen: lower-left, upper-left, upper-right, lower-right.</summary>
    public (Vector2 ll, Vector2 ul, Vector2 ur, Vector2 lr) ScreenCorners()
    {
        var r = Rect;
        return (ToScreen(r.Min), ToScreen(new Vector2(r.Min.X, r.Max.Y)), ToScreen(r.Max), ToScreen(new Vector2(r.Max.X, r.Min.Y)));
    }

    /// <summary>The screen-aligned box around the element.</summary>
    public ScreenRect ScreenBounds()
    {
        var (a, b, c, d) = ScreenCorners();
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Whether a screen point falls inside the element's rectangle (and its clip).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (Clip is { } c && !c.Contains(screen)) return false;
        return ScreenToLocal(screen, out var l) && Rect.Contains(l);
    }
}
