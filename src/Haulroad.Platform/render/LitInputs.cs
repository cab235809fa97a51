namespace Haulroad.Platform.Render;

/// <summary>
/// The properties the lit shader reads from a material, with the names the game's paint shader uses.
/// A game name wins over the generic one when a material has both.
/// </summary>
public static class LitInputs
{
    /// <summary>The paint colour of truck bodies and wheels.</summary>
    public const string PaintColor = "Color_142c82931e594b37b8dfecd82e8a1f9f";

    /// <summary>Paint smoothness 0..1 (the highlight's sharpness and strength).</summary>
    public const string PaintSmoothness = "Vector1_473c7aa0a0e948418f5c1700b4382f4d";

    /// <summary>How much dirt covers the paint, 0 clean .. 1 caked.</summary>
    public const string PaintDirt = "Vector1_c86498aaffef4a30bfc4e957d8ae79cf";

    public const string Smoothness = "_Smoothness";
    public const string DirtAmount = "_DirtAmount";

    /// <summary>Optional texture of the dirt layer; the host's procedural dirt when absent.</summary>
    public const string DirtTexture = "_DirtTex";

    /// <summary>Metres per tile of the main texture in world space; 0 uses the mesh's own uv.</summary>
    public const string TextureScale = "_TexScale";

    public const float DefaultSmoothness = 0.25f;

    public static Color BaseColor(Material m) => m.HasColor(PaintColor) ? m.GetColor(PaintColor) : m.Color;

    public static float SmoothnessOf(Material m) =>
        Math.Clamp(m.HasFloat(PaintSmoothness) ? m.GetFloat(PaintSmoothness) : m.HasFloat(Smoothness) ? m.GetFloat(Smoothness) : DefaultSmoothness, 0, 1);

    public static float DirtOf(Material m) =>
        Math.Clamp(m.HasFloat(PaintDirt) ? m.GetFloat(PaintDirt) : m.GetFloat(DirtAmount), 0, 1);
}
