using System.Numerics;

namespace Haulroad.Platform.Render;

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
