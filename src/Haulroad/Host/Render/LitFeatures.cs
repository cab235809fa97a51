using System.Text;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;

namespace Haulroad.Host.Render;

/// <summary>What a lit shader variant computes; each combination is compiled once, on first use.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    /// <summary>Main texture projected along the world axes instead of the mesh's uv.</summary>
    WorldMapped = 1,
    /// <summary>Dirt layer blended over the base colour.</summary>
    Dirt = 2,
    /// <summary>Smoothness highlight (per-pixel lighting only).</summary>
    Specular = 4,
    /// <summary>Colour only, no lighting.</summary>
    Unlit = 8,
    /// <summary>Sun and ambient computed at the vertices; the pixels only texture, tint and fog.</summary>
    VertexLighting = 16,
    /// <summary>The sun's light is dimmed where the shadow map says something stands between.</summary>
    Shadows = 32,
    /// <summary>Shadow edges filtered over a three-texel box (sixteen map samples) instead of one texel (four).</summary>
    SoftShadows = 64,
    /// <summary>No main texture: the base colour is the tint and the vertex colour alone, without reading a white texel at every pixel.</summary>
    Untextured = 128,
}
