using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Terrains;

/// <summary>
/// A generated terrain tile as the terrain drawing sees it: heights straight from its
/// <see cref="TerrainData"/> and the weights of its first four texture layers, renormalised so they add
/// up to 1 (a texel painted only by later layers shows the first one).
/// </summary>
public sealed class GeneratedTerrainSurface : ITerrainSurface
{
    public const int MaxLayers = 4;

    private readonly Terrain _terrain;
    private readonly TerrainData _data;
    private float[] _alphas = Array.Empty<float>();
    private int _alphaVersion = -1;

    public GeneratedTerrainSurface(Terrain terrain)
    {
        _terrain = terrain;
        _data = terrain.TerrainData ?? throw new ArgumentException("The terrain has no data.", nameof(terrain));
        _data.HeightsChanged += OnHeightsChanged;
    }

    public int Resolution => _data.HeightmapResolution;

    public Vector3 Size => _data.Size;

    public Vector3 Origin => _terrain.Position;

    public int LayerCount => Math.Max(1, Math.Min(MaxLayers, _data.AlphamapLayers));

    public int AlphaResolution => _data.AlphamapResolution;

    public event Action<TerrainRegion, bool>? Changed;

    public bool LastChangeDeferred => _data.WritingDeferred;

    public float GetHeight(int x, int z) => _data.GetNormalizedHeightClamped(x, z);

    public float GetAlpha(int x, int z, int layer)
    {
        Refresh();
        int n = AlphaResolution;
        x = Math.Clamp(x, 0, n - 1);
        z = Math.Clamp(z, 0, n - 1);
        return _alphas[(z * n + x) * LayerCount + layer];
    }

    /// <summary>Stops following the tile (it is gone).</summary>
    public void Detach() => _data.HeightsChanged -= OnHeightsChanged;

    private void Refresh()
    {
        if (_alphaVersion == _data.AlphamapVersion) return;
        _alphaVersion = _data.AlphamapVersion;
        int n = AlphaResolution, drawn = LayerCount, layers = _data.AlphamapLayers;
        _alphas = new float[n * n * drawn];
        if (layers == 0)
        {
            for (int i = 0; i < n * n; i++) _alphas[i] = 1f;
            return;
        }
        var map = _data.GetAlphamaps(0, 0, n, n);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int at = (z * n + x) * drawn;
                float sum = 0;
                for (int k = 0; k < drawn; k++) sum += map[z, x, k];
                for (int k = 0; k < drawn; k++) _alphas[at + k] = sum > 0 ? map[z, x, k] / sum : (k == 0 ? 1 : 0);
            }
    }

    private void OnHeightsChanged(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Changed?.Invoke(new TerrainRegion(x, y, x + width - 1, y + height - 1), false);
    }
}
