using System.Numerics;

namespace Haulroad.Platform.UI;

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
