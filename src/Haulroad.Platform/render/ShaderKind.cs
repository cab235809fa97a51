namespace Haulroad.Platform.Render;

/// <summary>Which of the host's shaders draws a material.</summary>
public enum ShaderKind
{
    /// <summary>Sun + ambient + fog, colour, smoothness highlight, dirt blend.</summary>
    Lit,
    /// <summary>Colour only, no lighting (glows, markers, sky bits).</summary>
    Unlit,
    /// <summary>Unlit and blended by alpha.</summary>
    Transparent,
}
