using System.Numerics;

namespace Haulroad.Platform.UI;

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
