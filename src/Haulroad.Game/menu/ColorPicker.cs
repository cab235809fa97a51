using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Menu;

/// <summary>
/// A hue/saturation field (hue left to right, saturation bottom to top) with a brightness value kept
/// beside it. Pressing or dragging on the field picks a colour and raises <see cref="OnColorPicked"/>.
/// Put it on an object with an <see cref="Image"/>; <see cref="Marker"/> shows the picked point.
/// </summary>
public sealed class ColorPicker : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private static readonly Lazy<Texture2D> s_field = new(BuildField);

    /// <summary>Hue 0..1.</summary>
    public float Hue { get; private set; }

    /// <summary>Saturation 0..1.</summary>
    public float Saturation { get; private set; } = 1;

    /// <summary>Brightness 0..1 of the picked colour.</summary>
    public float Brightness { get; private set; } = 1;

    /// <summary>An element inside the field moved to the picked point.</summary>
    public RectTransform? Marker { get; set; }

    public UiEvent<Color> OnColorPicked { get; private set; } = new();

    public Color Value => Color.FromHsv(Hue, Saturation, Brightness);

    /// <summary>The shared texture of the field: hue across, saturation up, full brightness.</summary>
    public static Texture2D FieldTexture => s_field.Value;

    /// <summary>Shows <paramref name="c"/> without raising the event.</summary>
    public void SetWithoutNotify(Color c)
    {
        var (h, s, v) = c.ToHsv();
        // Greys have no hue: keep the one the player had.
        if (s > 1e-4f) Hue = h;
        Saturation = s;
        Brightness = v;
        PlaceMarker();
    }

    /// <summary>Sets the brightness (from its slider) and raises the event with the new colour.</summary>
    public void SetBrightness(float v)
    {
        Brightness = Math.Clamp(v, 0f, 1f);
        OnColorPicked.Invoke(Value);
    }

    /// <summary>Picks the point at normalised coordinates of the field (0,0 lower-left) and raises the event.</summary>
    public void Pick(Vector2 normalized)
    {
        Hue = Math.Clamp(normalized.X, 0f, 0.9999f);
        Saturation = Math.Clamp(normalized.Y, 0f, 1f);
        // Picking a hue on a black paint would show nothing: lift the brightness so the choice is seen.
        if (Brightness < 0.15f) Brightness = 1;
        PlaceMarker();
        OnColorPicked.Invoke(Value);
    }

    public void OnPointerDown(PointerEventData e) => Follow(e.Position);

    public void OnPointerUp(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e) => Follow(e.Position);

    public void OnEndDrag(PointerEventData e) { }

    private void Follow(Vector2 screen)
    {
        if (!RectTransform.ScreenToLocal(screen, out var local)) return;
        var r = RectTransform.Rect;
        Pick(new Vector2((local.X - r.Min.X) / MathF.Max(1e-3f, r.Width), (local.Y - r.Min.Y) / MathF.Max(1e-3f, r.Height)));
    }

    private void PlaceMarker()
    {
        if (Marker == null) return;
        Marker.AnchorMin = Marker.AnchorMax = new Vector2(Hue, Saturation);
        Marker.AnchoredPosition = Vector2.Zero;
    }

    private static Texture2D BuildField()
    {
        const int w = 180, h = 64;
        var t = new Texture2D(w, h, "HueSaturation") { Repeat = false, Mipmaps = false };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                // Row 0 is the top of the image: full saturation at the top.
                t.SetPixel(x, y, Color.FromHsv(x / (float)(w - 1) * 0.9999f, 1 - y / (float)(h - 1), 1));
        t.MarkChanged();
        return t;
    }

    public override void OnCloned()
    {
        base.OnCloned();
        OnColorPicked = OnColorPicked.Clone();
    }
}
