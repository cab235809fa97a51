using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>
/// A viewport that shows part of a taller <see cref="Content"/> element and clips the rest. The mouse
/// wheel and dragging move it vertically. Give the content top-stretched anchors (anchor min (0, 1),
/// max (1, 1), pivot (0.5, 1)) and a height; the view owns the content's vertical anchored position.
/// </summary>
public sealed class ScrollView : Graphic, IDragHandler, IScrollHandler
{
    private float _offset;
    private int _dragPointer = int.MinValue;

    public ScrollView() => Color = new Color(0, 0, 0, 0.25f);

    public RectTransform? Content { get; set; }

    /// <summary>Reference pixels moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60;

    /// <summary>How far the content is scrolled down from its top, in reference pixels.</summary>
    public float ScrollOffset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, MaxOffset);
            Apply();
        }
    }

    /// <summary>How far the content can scroll, in reference pixels (0 when it fits).</summary>
    public float MaxOffset
    {
        get
        {
            if (Content == null || !Content.LaidOut || !RectTransform.LaidOut) return 0;
            return MathF.Max(0, Content.Rect.Height - RectTransform.Rect.Height);
        }
    }

    /// <summary>1 at the top of the content, 0 at the bottom (1 when the content fits).</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxOffset <= 0 ? 1 : 1 - _offset / MaxOffset;
        set
        {
            float max = MaxOffset;
            ScrollOffset = max <= 0 ? 0 : (1 - Math.Clamp(value, 0f, 1f)) * max;
            _pendingNormalized = max <= 0 ? value : null;
        }
    }

    private float? _pendingNormalized;

    /// <summary>Keeps the content inside the view after a size change; called by the canvas layout.</summary>
    internal void BeforeChildrenLayout()
    {
        if (Content == null) return;
        if (_pendingNormalized is { } n && MaxOffset > 0)
        {
            _pendingNormalized = null;
            _offset = (1 - Math.Clamp(n, 0f, 1f)) * MaxOffset;
        }
        float max = Content.LaidOut ? MathF.Max(0, Content.Rect.Height - RectTransform.Rect.Height) : _offset;
        _offset = Math.Clamp(_offset, 0, max);
        Apply();
    }

    private void Apply()
    {
        if (Content == null) return;
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, _offset);
    }

    public void OnScroll(PointerEventData e, float amount) => ScrollOffset = _offset - amount * ScrollSensitivity;

    public void OnBeginDrag(PointerEventData e)
    {
        if (_dragPointer == int.MinValue) _dragPointer = e.PointerId;
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId != _dragPointer) return;
        float scale = RectTransform.CanvasScale <= 0 ? 1 : RectTransform.CanvasScale;
        // Screen y grows downward; dragging the content up (negative screen delta) scrolls down.
        ScrollOffset = _offset - e.Delta.Y / scale;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.PointerId == _dragPointer) _dragPointer = int.MinValue;
    }

    public override void OnCloned()
    {
        base.OnCloned();
        _dragPointer = int.MinValue;
    }
}
