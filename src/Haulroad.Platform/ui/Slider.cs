using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown as a track with a fill and a
/// handle. Pressing the track jumps the value to the pointer and dragging follows it. Every change of
/// the value, by the pointer or by code, raises <see cref="OnValueChanged"/> once; code may set it
/// quietly with <see cref="SetValueWithoutNotify"/>.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private float _min, _max = 1, _value;
    private bool _whole;
    private int _dragPointer = int.MinValue;

    public Slider()
    {
        Color = new Color(0.1f, 0.11f, 0.13f, 0.85f);
        CornerRadius = 8;
    }

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Colour of the round handle; transparent hides it (a plain gauge).</summary>
    public Color HandleColor { get; set; } = new(0.95f, 0.95f, 0.95f, 1f);

    /// <summary>Handle diameter as a share of the track's thickness.</summary>
    public float HandleSize { get; set; } = 1.6f;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _whole;
        set
        {
            _whole = value;
            Set(_value, true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0..1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public override bool IsPressed => _dragPointer != int.MinValue;

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Math.Clamp(value, lo, hi);
        if (_whole) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi) < MathF.Ceiling(lo) ? MathF.Ceiling(lo) : MathF.Floor(hi));
        if (v == _value) return;
        _value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        _dragPointer = e.PointerId;
        FollowPointer(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == _dragPointer) _dragPointer = int.MinValue;
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId == _dragPointer && IsInteractable) FollowPointer(e.Position);
    }

    public void OnEndDrag(PointerEventData e) => OnPointerUp(e);

    protected override void OnInteractionLost() => _dragPointer = int.MinValue;

    private void FollowPointer(Vector2 screen)
    {
        if (!RectTransform.ScreenToLocal(screen, out var local)) return;
        var r = RectTransform.Rect;
        float t = Direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.Min.X) / MathF.Max(r.Width, 1e-3f),
            SliderDirection.RightToLeft => (r.Max.X - local.X) / MathF.Max(r.Width, 1e-3f),
            SliderDirection.BottomToTop => (local.Y - r.Min.Y) / MathF.Max(r.Height, 1e-3f),
            _ => (r.Max.Y - local.Y) / MathF.Max(r.Height, 1e-3f),
        };
        NormalizedValue = t;
    }

    public override void OnCloned()
    {
        base.OnCloned();
        _dragPointer = int.MinValue;
        OnValueChanged = OnValueChanged.Clone();
    }
}
