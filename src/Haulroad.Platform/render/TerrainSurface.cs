using System.Numerics;

namespace Haulroad.Platform;

/// <summary>
/// What the terrain drawing needs from a height map: a square grid of samples over a rectangle, the
/// blend weights of its texture layers, and word of which samples changed.
/// </summary>
public interface ITerrainSurface
{
    /// <summary>Samples per side (for example 513 = 512 cells).</summary>
    int Resolution { get; }

    /// <summary>World size: X and Z the extent in metres, Y the height of a sample of 1.</summary>
    Vector3 Size { get; }

    /// <summary>World position of sample (0, 0) at height 0; samples run along +X and +Z.</summary>
    Vector3 Origin { get; }

    /// <summary>Height of a sample in 0..1 (times <see cref="Size"/>.Y in metres).</summary>
    float GetHeight(int x, int z);

    /// <summary>Texture layers (0..4).</summary>
    int LayerCount { get; }

    /// <summary>Samples per side of the layer weight map.</summary>
    int AlphaResolution { get; }

    /// <summary>Weight 0..1 of <paramref name="layer"/> at a weight-map sample; the weights of a sample sum to 1.</summary>
    float GetAlpha(int x, int z, int layer);

    /// <summary>
    /// Raised after samples changed, with the inclusive sample rectangle; the flag
    /// tells whether it was the layer weights (true) or the heights (false).
    /// </summary>
    event Action<TerrainRegion, bool>? Changed;

    /// <summary>
    /// While <see cref="Changed"/> reports heights: true when they were written with the level-of-detail
    /// refresh deferred (a dig), so the drawn mesh may follow a moment later.
    /// </summary>
    bool LastChangeDeferred => false;
}

/// <summary>An inclusive rectangle of samples.</summary>
public readonly record struct TerrainRegion(int MinX, int MinZ, int MaxX, int MaxZ)
{
    public bool Overlaps(TerrainRegion o) => MinX <= o.MaxX && o.MinX <= MaxX && MinZ <= o.MaxZ && o.MinZ <= MaxZ;
}

/// <summary>A texture layer of a terrain: a tiled image and how many metres one tile covers.</summary>
public sealed record TerrainDrawLayer(Texture2D Texture, float TileSize, Color Tint)
{
    public TerrainDrawLayer(Texture2D texture, float tileSize) : this(texture, tileSize, Color.White) { }
}

/// <summary>
/// A terrain surface kept in plain arrays: heights and up to four layer weight maps. Good for scenes
/// that build their ground by code and for tests; the level's physics terrain can offer the same
/// interface.
/// </summary>
public sealed class HeightfieldSurface : ITerrainSurface
{
    private readonly float[] _heights;
    private readonly float[][] _alphas;

    public HeightfieldSurface(int resolution, Vector3 size, Vector3 origin, int layerCount = 1, int alphaResolution = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 2);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layerCount, 4);
        Resolution = resolution;
        Size = size;
        Origin = origin;
        AlphaResolution = alphaResolution > 1 ? alphaResolution : resolution;
        _heights = new float[resolution * resolution];
        _alphas = new float[Math.Max(0, layerCount)][];
        for (int i = 0; i < _alphas.Length; i++) _alphas[i] = new float[AlphaResolution * AlphaResolution];
        if (_alphas.Length > 0) Array.Fill(_alphas[0], 1f);
    }

    public int Resolution { get; }
    public Vector3 Size { get; }
    public Vector3 Origin { get; }
    public int LayerCount => _alphas.Length;
    public int AlphaResolution { get; }

    public event Action<TerrainRegion, bool>? Changed;

    public float GetHeight(int x, int z) =>
        _heights[Math.Clamp(z, 0, Resolution - 1) * Resolution + Math.Clamp(x, 0, Resolution - 1)];

    public void SetHeight(int x, int z, float h) => _heights[z * Resolution + x] = Math.Clamp(h, 0, 1);

    public float GetAlpha(int x, int z, int layer) =>
        _alphas[layer][Math.Clamp(z, 0, AlphaResolution - 1) * AlphaResolution + Math.Clamp(x, 0, AlphaResolution - 1)];

    /// <summary>Sets the weights of one sample (normalised to sum 1; all zero falls back to layer 0).</summary>
    public void SetAlphas(int x, int z, ReadOnlySpan<float> weights)
    {
        float sum = 0;
        for (int i = 0; i < _alphas.Length; i++) sum += MathF.Max(0, i < weights.Length ? weights[i] : 0);
        for (int i = 0; i < _alphas.Length; i++)
            _alphas[i][z * AlphaResolution + x] = sum <= 0 ? (i == 0 ? 1 : 0) : MathF.Max(0, i < weights.Length ? weights[i] : 0) / sum;
    }

    /// <summary>Height in metres at a world point, bilinear between samples.</summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        float fx = (worldX - Origin.X) / Size.X * (Resolution - 1), fz = (worldZ - Origin.Z) / Size.Z * (Resolution - 1);
        fx = Math.Clamp(fx, 0, Resolution - 1);
        fz = Math.Clamp(fz, 0, Resolution - 1);
        int x0 = Math.Min((int)fx, Resolution - 2), z0 = Math.Min((int)fz, Resolution - 2);
        float tx = fx - x0, tz = fz - z0;
        float h = MathEx.LerpUnclamped(
            MathEx.LerpUnclamped(GetHeight(x0, z0), GetHeight(x0 + 1, z0), tx),
            MathEx.LerpUnclamped(GetHeight(x0, z0 + 1), GetHeight(x0 + 1, z0 + 1), tx), tz);
        return Origin.Y + h * Size.Y;
    }

    /// <summary>Tells listeners that a rectangle of heights (or weights) changed.</summary>
    public void NotifyChanged(TerrainRegion region, bool alphas = false) => Changed?.Invoke(region, alphas);

    public void NotifyAllChanged()
    {
        Changed?.Invoke(new TerrainRegion(0, 0, Resolution - 1, Resolution - 1), false);
        Changed?.Invoke(new TerrainRegion(0, 0, AlphaResolution - 1, AlphaResolution - 1), true);
    }
}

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
