using System.Numerics;

namespace Haulroad.Platform;

/// <summary>What one quality level changes in the drawing.</summary>
/// <param name="Name">The name shown to the player.</param>
/// <param name="TerrainDetail">Multiplies the distances at which terrain chunks step down in detail.</param>
/// <param name="DrawDistance">Objects and terrain beyond this many metres are not drawn (the camera's far plane is capped to it).</param>
/// <param name="ParticleBudget">Share of each particle system's maximum that is kept (0..1).</param>
/// <param name="Specular">Whether the lit shader draws the smoothness highlight.</param>
/// <param name="TerrainLayers">Terrain texture layers blended (the rest fold into the strongest); 1..4.</param>
/// <param name="Anisotropy">Texture filtering: 0 bilinear, 1 trilinear, 2+ anisotropic samples.</param>
/// <param name="RenderScale">The 3D world is drawn at this share of the window's width and height and stretched over it (the interface stays sharp); 0.25..1.</param>
/// <param name="PixelLighting">Sun and ambient light worked out per pixel; off, per vertex (terrain vertices are dense enough for it).</param>
/// <param name="TerrainMacro">Terrain carries a large-scale brightness variation that hides the tiling of its textures.</param>
/// <param name="DetailScale">Multiplies each renderer's <see cref="MeshRenderer.DetailDistance"/>.</param>
/// <param name="ShadowMapSize">Texels per side of the sun's shadow map; 0 draws a contact shadow under each body instead.</param>
/// <param name="ShadowDistance">Radius in metres of the area around the camera the shadow map covers.</param>
/// <param name="GrassDistance">Metres up to which grass clumps are drawn (capped by each terrain's own distance); 0 draws no grass.</param>
/// <param name="SoftShadows">Shadow edges filtered over a three-texel box (sixteen map samples) instead of one texel (four).</param>
/// <param name="BakedTerrain">Terrain reads two textures a pixel: each chunk's blend of all its layers baked into one colour map
/// (each layer at its mean colour), and the grain of the chunk's main layer over it. Off, the chosen layers are blended per pixel.</param>
/// <param name="Multisample">The window asks for four samples a pixel. The window takes it when it opens, so a change shows from the
/// next start; a driver that rasterises on the CPU pays for every sample of the whole window, interface and stretch included.</param>
public sealed record QualityLevel(string Name, float TerrainDetail, float DrawDistance, float ParticleBudget, bool Specular, int TerrainLayers, int Anisotropy,
    float RenderScale, bool PixelLighting, bool TerrainMacro, float DetailScale,
    int ShadowMapSize = 0, float ShadowDistance = 0, float GrassDistance = 0, bool SoftShadows = false, bool Multisample = false, bool BakedTerrain = false);
