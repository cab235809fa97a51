namespace Haulroad.Platform.UI;

/// <summary>How a text label reads: its size in reference pixels, colour, alignment in its box and weight.</summary>
public sealed record UiTextStyle(float Size, Color Color, TextAlignment Alignment = TextAlignment.MiddleLeft, bool Bold = false);
