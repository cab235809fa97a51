using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>
/// The on-screen steering wheel: a pointer pressed on the wheel turns it by the angle it sweeps around
/// the wheel's centre. <see cref="WheelAngle"/> is signed in degrees, positive clockwise on screen
/// (steering right), limited to ±<see cref="MaxAngle"/>; released, the wheel springs back to 0 at
/// <see cref="ReturnSpeed"/>. <see cref="LeftKeys"/> and <see cref="RightKeys"/> turn it from the keyboard.
/// </summary>
public sealed class SteeringWheel : Selectable, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private int _pointer = int.MinValue;
    private float _angle;
    private float _lastPointerAngle;
    private bool _keyHeld;

    public SteeringWheel()
    {
        Color = new Color(0.12f, 0.13f, 0.15f, 0.9f);
    }

    /// <summary>Largest turn either way, in degrees.</summary>
    public float MaxAngle { get; set; } = 198f;

    /// <summary>Degrees per second the wheel returns at once let go.</summary>
    public float ReturnSpeed { get; set; } = 540f;

    /// <summary>Degrees per second the keys turn the wheel.</summary>
    public float KeySpeed { get; set; } = 300f;

    public Key[] LeftKeys { get; set; } = Array.Empty<Key>();

    public Key[] RightKeys { get; set; } = Array.Empty<Key>();

    /// <summary>Signed wheel angle in degrees; positive turns right.</summary>
    public float WheelAngle
    {
        get => _angle;
        set => _angle = Math.Clamp(float.IsNaN(value) ? 0 : value, -MaxAngle, MaxAngle);
    }

    public bool IsHeld => _pointer != int.MinValue;

    /// <summary>Lets go of the pointer turning the wheel (it is about to be hidden); the wheel springs back.</summary>
    public void ReleasePointer() => _pointer = int.MinValue;

    public override bool IsPressed => IsHeld;

    public override bool HitTest(Vector2 screenPoint)
    {
        if (!RectTransform.ScreenToLocal(screenPoint, out var local)) return false;
        var r = RectTransform.Rect;
        if (RectTransform.Clip is { } c && !c.Contains(screenPoint)) return false;
        var d = (local - r.Center) / (r.Size * 0.5f);
        return d.LengthSquared() <= 1;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable || IsHeld) return;
        _pointer = e.PointerId;
        _lastPointerAngle = ScreenAngle(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == _pointer) _pointer = int.MinValue;
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId != _pointer) return;
        var centre = RectTransform.ToScreen(RectTransform.Rect.Center);
        // Too close to the centre the sweep angle jumps about; ignore those moves.
        if (Vector2.Distance(e.Position, centre) < 6f) return;
        float a = ScreenAngle(e.Position);
        float d = a - _lastPointerAngle;
        while (d > 180) d -= 360;
        while (d < -180) d += 360;
        _lastPointerAngle = a;
        WheelAngle = _angle + d;
    }

    public void OnEndDrag(PointerEventData e) => OnPointerUp(e);

    /// <summary>Clockwise screen angle of a point around the wheel's centre, in degrees (screen y points down).</summary>
    private float ScreenAngle(Vector2 screen)
    {
        var centre = RectTransform.ToScreen(RectTransform.Rect.Center);
        var d = screen - centre;
        return MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
    }

    internal void PollKeys(InputState input)
    {
        int dir = 0;
        foreach (var k in LeftKeys) if (input.GetKey(k)) { dir = -1; break; }
        foreach (var k in RightKeys) if (input.GetKey(k)) { dir += 1; break; }
        _keyHeld = dir != 0 && IsInteractable;
        if (_keyHeld && !IsHeld) WheelAngle = _angle + dir * KeySpeed * Time.UnscaledDeltaTime;
    }

    public override void Update()
    {
        if (IsHeld || _keyHeld || _angle == 0) return;
        float step = ReturnSpeed * Time.UnscaledDeltaTime;
        _angle = MathF.Abs(_angle) <= step ? 0 : _angle - MathF.Sign(_angle) * step;
    }

    protected override void OnInteractionLost()
    {
        _pointer = int.MinValue;
        _keyHeld = false;
    }

    public override void OnCloned()
    {
        base.OnCloned();
        _pointer = int.MinValue;
        _angle = 0;
    }
}
