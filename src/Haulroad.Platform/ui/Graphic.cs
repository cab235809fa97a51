using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>Something drawn with a colour; the pointer lands on it when <see cref="PointerTarget"/> is set.</summary>
public abstract class Graphic : UiBehaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether this graphic catches the pointer (and hands it to the widget above it).</summary>
    public bool PointerTarget { get; set; } = true;

    public override bool IsPointerTarget => PointerTarget;
}
