using System.Numerics;

namespace Haulroad.Platform.UI;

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
