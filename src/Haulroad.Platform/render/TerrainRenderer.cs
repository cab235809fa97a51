using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>Draws a terrain surface with its texture layers. The host splits it into chunks.</summary>
public sealed class TerrainRenderer : Component
{
    public ITerrainSurface? Surface { get; set; }

    /// <summary>Up to four layers, matching the surface's weight maps.</summary>
    public TerrainDrawLayer[] Layers { get; set; } = Array.Empty<TerrainDrawLayer>();

    /// <summary>Cells per chunk side (a power of two).</summary>
    public int ChunkCells { get; set; } = 32;

    /// <summary>Distance in metres within which chunks keep full detail; each doubling steps one level down.</summary>
    public float LodDistance { get; set; } = 90f;

    public float Smoothness { get; set; } = 0.1f;

    public override void OnEnable() => RenderWorld.Of(Scene!).Add(this);

    public override void OnDisable()
    {
        if (Scene != null) RenderWorld.Of(Scene).Remove(this);
    }
}
