using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

/// <summary>
/// The level's physics terrain as the terrain drawing sees it: heights read straight from the
/// <see cref="TerrainData"/> the wheels dig into, so every edit reaches the drawn chunks through
/// <see cref="Changed"/>, and four blend layers (grass, dirt, rock, mud; the river banks' sand is drawn
/// with the dirt) from the level's splat map.
/// </summary>
public sealed class LevelTerrainSurface : ITerrainSurface
{
    /// <summary>Layers drawn, in order.</summary>
    public static readonly LevelTerrainLayer[] DrawnLayers = { LevelTerrainLayer.Grass, LevelTerrainLayer.Dirt, LevelTerrainLayer.Rock, LevelTerrainLayer.Mud };

    private readonly TerrainData _data;
    private readonly float[] _alphas;
    private readonly Func<Vector3> _origin;

    /// <param name="data">The height map (resolution and size are read from it).</param>
    /// <param name="splat">Layer weights [row, column, layer] in <see cref="LevelTerrainLayer"/> order, on the height grid.</param>
    /// <param name="origin">World position of sample (0, 0): the terrain object's position.</param>
    public LevelTerrainSurface(TerrainData data, float[,,] splat, Func<Vector3> origin)
    {
        _data = data;
        _origin = origin;
        int n = splat.GetLength(0);
        if (splat.GetLength(1) != n) throw new ArgumentException("The splat map must be square.", nameof(splat));
        AlphaResolution = n;
        _alphas = new float[n * n * DrawnLayers.Length];
        int layers = splat.GetLength(2);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = (z * n + x) * DrawnLayers.Length;
                _alphas[i + 0] = splat[z, x, (int)LevelTerrainLayer.Grass];
                _alphas[i + 1] = splat[z, x, (int)LevelTerrainLayer.Dirt] + (layers > (int)LevelTerrainLayer.Sand ? splat[z, x, (int)LevelTerrainLayer.Sand] : 0);
                _alphas[i + 2] = splat[z, x, (int)LevelTerrainLayer.Rock];
                _alphas[i + 3] = splat[z, x, (int)LevelTerrainLayer.Mud];
            }
        data.HeightsChanged += OnHeightsChanged;
    }

    public int Resolution => _data.HeightmapResolution;

    public Vector3 Size => _data.Size;

    public Vector3 Origin => _origin();

    public int LayerCount => DrawnLayers.Length;

    public int AlphaResolution { get; }

    public event Action<TerrainRegion, bool>? Changed;

    public bool LastChangeDeferred => _data.WritingDeferred;

    public float GetHeight(int x, int z) => _data.GetNormalizedHeightClamped(x, z);

    public float GetAlpha(int x, int z, int layer)
    {
        int n = AlphaResolution;
        x = Math.Clamp(x, 0, n - 1);
        z = Math.Clamp(z, 0, n - 1);
        return _alphas[(z * n + x) * DrawnLayers.Length + layer];
    }

    /// <summary>Stops following the height map (the scene is gone).</summary>
    public void Detach() => _data.HeightsChanged -= OnHeightsChanged;

    private void OnHeightsChanged(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Changed?.Invoke(new TerrainRegion(x, y, x + width - 1, y + height - 1), false);
    }
}
