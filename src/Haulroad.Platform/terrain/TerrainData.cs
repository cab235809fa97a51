using System.Numerics;

namespace Haulroad.Platform.Terrains;

/// <summary>
/// A terrain tile's data: an n × n height map of normalised heights (0 = the tile's base, 1 = its full
/// height <see cref="Size"/>.Y), indexed [row, column] with rows along world Z and columns along world X,
/// plus texture-layer weights (alphamap) and grass (detail) layers. The surface between samples is two
/// triangles per cell, split from (column, row) to (column + 1, row + 1); the collider, the casts and the
/// interpolated readings all use that same surface.
/// </summary>
public sealed class TerrainData
{
    private int _resolution = 33;
    private float[] _heights = new float[33 * 33];
    private Vector3 _size = new(1000, 600, 1000);

    private int _alphamapResolution = 512;
    private TerrainLayer[] _layers = Array.Empty<TerrainLayer>();
    private float[] _alphamap = Array.Empty<float>();

    private int _detailResolution = 1024;
    private int _detailPerPatch = 16;
    private DetailPrototype[] _detailPrototypes = Array.Empty<DetailPrototype>();
    private int[][] _detailLayers = Array.Empty<int[]>();

    /// <summary>Raised after heights change: first column, first row, width, height of the block (samples).</summary>
    public event Action<int, int, int, int>? HeightsChanged;

    /// <summary>The most samples per side a height map has.</summary>
    public const int MaxResolution = 8193;

    /// <summary>Samples per side, 2..<see cref="MaxResolution"/>. Setting it clears the heights to 0.</summary>
    public int HeightmapResolution
    {
        get => _resolution;
        set
        {
            if (value < 2 || value > MaxResolution) throw new ArgumentOutOfRangeException(nameof(value), value, $"The height map resolution must be 2..{MaxResolution}.");
            _resolution = value;
            _heights = new float[value * value];
            LodPending = false;
            HeightsVersion++;
            HeightsChanged?.Invoke(0, 0, value, value);
        }
    }

    /// <summary>Width (X), height range (Y) and length (Z) of the tile in metres.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0 && value.Y > 0 && value.Z > 0) || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Every side of the terrain size must be positive.");
            _size = value;
            HeightsVersion++;
            HeightsChanged?.Invoke(0, 0, _resolution, _resolution);
        }
    }

    /// <summary>Metres between samples along X and Z, and metres per unit of normalised height (Y).</summary>
    public Vector3 HeightmapScale => new(_size.X / (_resolution - 1), _size.Y, _size.Z / (_resolution - 1));

    /// <summary>Bumped by every height change; renderers and caches compare it.</summary>
    public int HeightsVersion { get; private set; }

    /// <summary>Bumped when heights were written with an immediate level-of-detail refresh (or by <see cref="SyncHeightmap"/>).</summary>
    public int LodVersion { get; private set; }

    /// <summary>True after <see cref="SetHeightsDelayLOD"/> until <see cref="SyncHeightmap"/> or an immediate write.</summary>
    public bool LodPending { get; private set; }

    /// <summary>Grass layers' cells per side.</summary>
    public int DetailResolution => _detailResolution;

    public int DetailResolutionPerPatch => _detailPerPatch;

    /// <summary>Unused by the engine itself; kept for tools that set it.</summary>
    public float Thickness { get; set; } = 1f;

    public float WavingGrassAmount { get; set; } = 0.5f;

    public float WavingGrassSpeed { get; set; } = 0.5f;

    public float WavingGrassStrength { get; set; } = 0.5f;

    /// <summary>The raw sample array, row-major (index = row × resolution + column), normalised 0..1. Read-only use.</summary>
    internal float[] RawHeights => _heights;

    /// <summary>Normalised height of one sample (0..1).</summary>
    public float GetNormalizedHeight(int column, int row)
    {
        CheckSample(column, row);
        return _heights[row * _resolution + column];
    }

    /// <summary>Normalised height (0..1) of the sample at (column, row), or of the edge sample nearest it when it lies outside the grid.</summary>
    public float GetNormalizedHeightClamped(int column, int row)
    {
        int last = _resolution - 1;
        return _heights[Math.Clamp(row, 0, last) * _resolution + Math.Clamp(column, 0, last)];
    }

    /// <summary>Height of one sample in metres above the tile's base.</summary>
    public float GetHeight(int column, int row) => GetNormalizedHeight(column, row) * _size.Y;

    /// <summary>A block of normalised heights, indexed [row, column], starting at (<paramref name="xBase"/> column, <paramref name="yBase"/> row).</summary>
    public float[,] GetHeights(int xBase, int yBase, int width, int height)
    {
        CheckBlock(xBase, yBase, width, height);
        var block = new float[height, width];
        for (int r = 0; r < height; r++)
        {
            int src = (yBase + r) * _resolution + xBase;
            for (int c = 0; c < width; c++) block[r, c] = _heights[src + c];
        }
        return block;
    }

    /// <summary>Writes a block of normalised heights [row, column] and refreshes the level of detail at once. Values are kept within 0..1.</summary>
    public void SetHeights(int xBase, int yBase, float[,] heights)
    {
        Write(xBase, yBase, heights);
        LodPending = false;
        LodVersion++;
    }

    /// <summary>
    /// Writes a block like <see cref="SetHeights"/> but leaves the level-of-detail refresh for later
    /// (<see cref="SyncHeightmap"/>): the collider feels the change at the next physics step; the drawn mesh
    /// may catch up later. This is the cheap path for frequent small edits.
    /// </summary>
    public void SetHeightsDelayLOD(int xBase, int yBase, float[,] heights)
    {
        WritingDeferred = true;
        try
        {
            Write(xBase, yBase, heights);
        }
        finally
        {
            WritingDeferred = false;
        }
        LodPending = true;
    }

    /// <summary>True while <see cref="HeightsChanged"/> reports a write of <see cref="SetHeightsDelayLOD"/>.</summary>
    public bool WritingDeferred { get; private set; }

    /// <summary>Applies deferred level-of-detail refreshes.</summary>
    public void SyncHeightmap()
    {
        if (!LodPending) return;
        LodPending = false;
        LodVersion++;
    }

    private void Write(int xBase, int yBase, float[,] heights)
    {
        ArgumentNullException.ThrowIfNull(heights);
        int h = heights.GetLength(0), w = heights.GetLength(1);
        CheckBlock(xBase, yBase, w, h);
        for (int r = 0; r < h; r++)
        {
            int dst = (yBase + r) * _resolution + xBase;
            for (int c = 0; c < w; c++)
            {
                float v = heights[r, c];
                // The height field's floor and ceiling: stored heights stay within 0..1; NaN counts as the floor.
                _heights[dst + c] = v > 0 ? (v < 1 ? v : 1) : 0;
            }
        }
        HeightsVersion++;
        HeightsChanged?.Invoke(xBase, yBase, w, h);
    }

    /// <summary>Height in metres of the surface at normalised position (<paramref name="x"/> along X, <paramref name="y"/> along Z), each clamped to 0..1.</summary>
    public float GetInterpolatedHeight(float x, float y)
    {
        Locate(x, y, out int c, out int r, out float fx, out float fz);
        return SurfaceHeight(c, r, fx, fz);
    }

    /// <summary>The surface normal (unit, Y up) at a normalised position.</summary>
    public Vector3 GetInterpolatedNormal(float x, float y)
    {
        Locate(x, y, out int c, out int r, out float fx, out float fz);
        return TriangleNormal(c, r, fx >= fz);
    }

    /// <summary>Slope of the surface at a normalised position, degrees from horizontal (0..90).</summary>
    public float GetSteepness(float x, float y)
    {
        var n = GetInterpolatedNormal(x, y);
        return MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) * MathEx.Rad2Deg;
    }

    /// <summary>Surface height in metres at local coordinates (metres from the tile's corner); outside the tile the edge is extended.</summary>
    public float SampleLocalHeight(float localX, float localZ) => GetInterpolatedHeight(localX / _size.X, localZ / _size.Z);

    private void Locate(float x, float y, out int c, out int r, out float fx, out float fz)
    {
        int cells = _resolution - 1;
        float gx = Math.Clamp(float.IsNaN(x) ? 0 : x, 0f, 1f) * cells;
        float gz = Math.Clamp(float.IsNaN(y) ? 0 : y, 0f, 1f) * cells;
        c = Math.Min((int)gx, cells - 1);
        r = Math.Min((int)gz, cells - 1);
        fx = gx - c;
        fz = gz - r;
    }

    /// <summary>Height in metres inside cell (<paramref name="c"/>, <paramref name="r"/>) at fractions (0..1) along X and Z.</summary>
    internal float SurfaceHeight(int c, int r, float fx, float fz)
    {
        int n = _resolution, i = r * n + c;
        float h00 = _heights[i], h10 = _heights[i + 1], h01 = _heights[i + n], h11 = _heights[i + n + 1];
        float h = fx >= fz
            ? h00 + fx * (h10 - h00) + fz * (h11 - h10)
            : h00 + fz * (h01 - h00) + fx * (h11 - h01);
        return h * _size.Y;
    }

    /// <summary>Unit upward normal of one of the two triangles of a cell (<paramref name="lower"/>: the one with fx ≥ fz).</summary>
    internal Vector3 TriangleNormal(int c, int r, bool lower)
    {
        int n = _resolution, i = r * n + c;
        float sy = _size.Y, dx = _size.X / (n - 1), dz = _size.Z / (n - 1);
        float h00 = _heights[i] * sy, h10 = _heights[i + 1] * sy, h01 = _heights[i + n] * sy, h11 = _heights[i + n + 1] * sy;
        // Gradients of the plane through the triangle: h = h00 + gx·x + gz·z.
        float gx, gz;
        if (lower)
        {
            gx = (h10 - h00) / dx;
            gz = (h11 - h10) / dz;
        }
        else
        {
            gz = (h01 - h00) / dz;
            gx = (h11 - h01) / dx;
        }
        return Vector3.Normalize(new Vector3(-gx, 1f, -gz));
    }

    /// <summary>Texture layers (one alphamap weight per layer and texel).</summary>
    public TerrainLayer[] TerrainLayers
    {
        get => _layers;
        set
        {
            _layers = value ?? Array.Empty<TerrainLayer>();
            _alphamap = new float[_alphamapResolution * _alphamapResolution * _layers.Length];
            AlphamapVersion++;
        }
    }

    public int AlphamapLayers => _layers.Length;

    /// <summary>Texels per side of the alphamap (16..4096); setting it clears the weights.</summary>
    public int AlphamapResolution
    {
        get => _alphamapResolution;
        set
        {
            if (value < 16 || value > 4096) throw new ArgumentOutOfRangeException(nameof(value), value, "The alphamap resolution must be 16..4096.");
            _alphamapResolution = value;
            _alphamap = new float[value * value * _layers.Length];
            AlphamapVersion++;
        }
    }

    public int AlphamapWidth => _alphamapResolution;

    public int AlphamapHeight => _alphamapResolution;

    public int AlphamapVersion { get; private set; }

    /// <summary>Layer weights [row, column, layer] of a block of texels.</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        CheckAlphaBlock(x, y, width, height);
        int layers = _layers.Length, res = _alphamapResolution;
        var block = new float[height, width, layers];
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
                for (int l = 0; l < layers; l++)
                    block[r, c, l] = _alphamap[((y + r) * res + x + c) * layers + l];
        return block;
    }

    /// <summary>Writes layer weights [row, column, layer]; the third dimension must equal <see cref="AlphamapLayers"/>.</summary>
    public void SetAlphamaps(int x, int y, float[,,] map)
    {
        ArgumentNullException.ThrowIfNull(map);
        int h = map.GetLength(0), w = map.GetLength(1), layers = _layers.Length;
        if (map.GetLength(2) != layers)
            throw new ArgumentException($"The map has {map.GetLength(2)} layers; the terrain has {layers}.", nameof(map));
        CheckAlphaBlock(x, y, w, h);
        int res = _alphamapResolution;
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
                for (int l = 0; l < layers; l++)
                    _alphamap[((y + r) * res + x + c) * layers + l] = map[r, c, l];
        AlphamapVersion++;
    }

    /// <summary>Grass prototypes; setting them makes one zeroed layer per prototype.</summary>
    public DetailPrototype[] DetailPrototypes
    {
        get => _detailPrototypes;
        set
        {
            _detailPrototypes = value ?? Array.Empty<DetailPrototype>();
            _detailLayers = new int[_detailPrototypes.Length][];
            for (int i = 0; i < _detailLayers.Length; i++) _detailLayers[i] = new int[_detailResolution * _detailResolution];
            DetailVersion++;
        }
    }

    public int DetailVersion { get; private set; }

    /// <summary>Sets the grass grid (cells per side, 0..4048) and cells per drawing patch; clears the layers.</summary>
    public void SetDetailResolution(int resolution, int resolutionPerPatch)
    {
        if (resolution < 0 || resolution > 4048) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "The detail resolution must be 0..4048.");
        if (resolutionPerPatch < 8 || resolutionPerPatch > 128) throw new ArgumentOutOfRangeException(nameof(resolutionPerPatch), resolutionPerPatch, "The detail patch resolution must be 8..128.");
        _detailResolution = resolution;
        _detailPerPatch = resolutionPerPatch;
        DetailPrototypes = _detailPrototypes;
    }

    /// <summary>Instance counts [row, column] of a block of one grass layer.</summary>
    public int[,] GetDetailLayer(int x, int y, int width, int height, int layer)
    {
        CheckDetail(x, y, width, height, layer);
        var block = new int[height, width];
        var src = _detailLayers[layer];
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++) block[r, c] = src[(y + r) * _detailResolution + x + c];
        return block;
    }

    /// <summary>Writes instance counts [row, column] (negative counts are stored as 0).</summary>
    public void SetDetailLayer(int x, int y, int layer, int[,] counts)
    {
        ArgumentNullException.ThrowIfNull(counts);
        int h = counts.GetLength(0), w = counts.GetLength(1);
        CheckDetail(x, y, w, h, layer);
        var dst = _detailLayers[layer];
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++) dst[(y + r) * _detailResolution + x + c] = Math.Max(0, counts[r, c]);
        DetailVersion++;
    }

    private void CheckSample(int column, int row)
    {
        if ((uint)column >= (uint)_resolution) throw new ArgumentOutOfRangeException(nameof(column), column, $"The column must be 0..{_resolution - 1}.");
        if ((uint)row >= (uint)_resolution) throw new ArgumentOutOfRangeException(nameof(row), row, $"The row must be 0..{_resolution - 1}.");
    }

    private void CheckBlock(int xBase, int yBase, int width, int height) =>
        CheckRange(xBase, yBase, width, height, _resolution, "height map");

    private void CheckAlphaBlock(int x, int y, int width, int height) =>
        CheckRange(x, y, width, height, _alphamapResolution, "alphamap");

    private void CheckDetail(int x, int y, int width, int height, int layer)
    {
        if ((uint)layer >= (uint)_detailLayers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The terrain has {_detailLayers.Length} detail layers.");
        CheckRange(x, y, width, height, _detailResolution, "detail layer");
    }

    private static void CheckRange(int x, int y, int width, int height, int resolution, string what)
    {
        if (width < 0 || height < 0 || x < 0 || y < 0 || x + width > resolution || y + height > resolution)
            throw new ArgumentOutOfRangeException(nameof(x), $"The block ({x}, {y}) of {width} × {height} lies outside the {resolution} × {resolution} {what}.");
    }
}
