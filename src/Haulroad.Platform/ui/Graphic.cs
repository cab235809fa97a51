using System.Numerics;

namespace Haulroad.Platform;

/// <summary>Base of every interface component: gives it the element rectangle it lives on.</summary>
public abstract class UiBehaviour : Component
{
    private RectTransform? _rect;

    /// <summary>The element's rectangle; added to the object when it has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect != null && !_rect.IsDestroyed && _rect.SceneObject == SceneObject) return _rect;
            _rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>Whether the pointer can land on this element (the topmost such element under a pointer is hit).</summary>
    public virtual bool IsPointerTarget => true;

    /// <summary>Whether a screen point hits this element; rectangular by default.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    public override void OnCloned() => _rect = null;
}

/// <summary>Something drawn with a colour; the pointer lands on it when <see cref="PointerTarget"/> is set.</summary>
public abstract class Graphic : UiBehaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether this graphic catches the pointer (and hands it to the widget above it).</summary>
    public bool PointerTarget { get; set; } = true;

    public override bool IsPointerTarget => PointerTarget;
}

/// <summary>The procedural shapes an <see cref="Image"/> can draw without a texture.</summary>
public enum SpriteShape
{
    Rectangle,
    /// <summary>A rectangle with corners of <see cref="Image.CornerRadius"/> reference pixels.</summary>
    RoundedRect,
    /// <summary>An ellipse filling the rectangle.</summary>
    Circle,
    /// <summary>An elliptic ring, <see cref="Image.RingThickness"/> reference pixels wide.</summary>
    Ring,
    /// <summary>A rounded rectangle shading from <see cref="Graphic.Color"/> at the top to <see cref="Image.GradientColor"/> at the bottom.</summary>
    VerticalGradient,
    /// <summary>From <see cref="Graphic.Color"/> on the left to <see cref="Image.GradientColor"/> on the right.</summary>
    HorizontalGradient,
    /// <summary>A triangle pointing up (to the rectangle's top edge), e.g. a map marker.</summary>
    Triangle,
}

/// <summary>How an image is cut when its fill amount is below 1.</summary>
public enum FillMethod
{
    /// <summary>The fill amount is ignored.</summary>
    None,
    /// <summary>Grows from the left (origin 0) or right (origin 1).</summary>
    Horizontal,
    /// <summary>Grows from the bottom (origin 0) or top (origin 1).</summary>
    Vertical,
    /// <summary>A sweep around the centre starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>
/// A coloured shape or texture. <see cref="FillAmount"/> (0..1) with a <see cref="Method"/> draws only a
/// part of it, for bars and dials.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1;

    public SpriteShape Shape { get; set; } = SpriteShape.Rectangle;

    /// <summary>Drawn tinted by <see cref="Graphic.Color"/> instead of the shape when set.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>Corner radius of rounded shapes, in reference pixels.</summary>
    public float CornerRadius { get; set; } = 12;

    /// <summary>Width of a ring, in reference pixels.</summary>
    public float RingThickness { get; set; } = 8;

    /// <summary>Second colour of the gradient shapes.</summary>
    public Color GradientColor { get; set; } = Color.Black;

    public FillMethod Method { get; set; } = FillMethod.None;

    /// <summary>Where the fill starts; see <see cref="FillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fill sweeps clockwise (true) or counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Share of the image shown, 0..1.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
    }

    /// <summary>Keep the texture's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text in the interface's font. <see cref="FontSize"/> is in reference pixels; the host renders the
/// font at the on-screen pixel size so text stays sharp at every scale. Lines break at '\n' and, when
/// <see cref="Wrap"/> is set, between words at the rectangle's width.
/// </summary>
public sealed class TextLabel : Graphic
{
    public TextLabel() => PointerTarget = false;

    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 32;

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool Wrap { get; set; } = true;

    /// <summary>Extra space between lines as a share of the font size (0.15 by default).</summary>
    public float LineSpacing { get; set; } = 0.15f;

    /// <summary>A dark copy drawn offset below the text, for legibility over the 3D view.</summary>
    public bool Shadow { get; set; }
}
