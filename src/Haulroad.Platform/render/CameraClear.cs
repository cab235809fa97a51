using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>What a camera fills the screen with before drawing.</summary>
public enum CameraClear
{
    /// <summary>The procedural sky.</summary>
    Sky,
    /// <summary><see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
}
