using System.Numerics;
using Haulroad.Platform;
using Raylib_cs;
using BoundingBox = Haulroad.Platform.BoundingBox;
using Image = Raylib_cs.Image;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace Haulroad.Host.Render;

/// <summary>
/// The GPU side of one terrain: chunk meshes built on demand at the level of detail their distance
/// asks for, culled against the view, rebuilt where the surface reports changed samples; and the
/// layer weight map as a texture.
/// </summary>
internal sealed unsafe class TerrainDrawer : IDisposable
{
    private sealed class Chunk
    {
        public BoundingBox Bounds;
        public readonly RMesh?[] Lods;
        public bool BoundsDirty = true;

        public Chunk(int lods) => Lods = new RMesh?[lods];
    }

    private readonly ITerrainSurface _surface;
    private readonly int _cells, _perSide, _maxLod;
    private readonly Chunk[] _chunks;
    private readonly float _skirt;
    private RTexture _control;
    private bool _controlDirty = true;
    private int _controlLayers;
    private uint[] _controlPixels = Array.Empty<uint>();

    public TerrainDrawer(ITerrainSurface surface, int chunkCells)
    {
        _surface = surface;
        _cells = Math.Max(2, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Clamp(chunkCells, 2, 128)));
        _perSide = TerrainChunks.ChunksPerSide(surface, _cells);
        _maxLod = TerrainChunks.MaxLod(_cells);
        _chunks = new Chunk[_perSide * _perSide];
        for (int i = 0; i < _chunks.Length; i++) _chunks[i] = new Chunk(_maxLod + 1);
        _skirt = MathF.Max(2f, surface.Size.Y * 0.04f);
        surface.Changed += OnChanged;
    }

    public ITerrainSurface Surface => _surface;

    public int DrawnChunks { get; private set; }

    public int DrawnTriangles { get; private set; }

    private void OnChanged(TerrainRegion region, bool alphas)
    {
        if (alphas)
        {
            _controlDirty = true;
            return;
        }
        // Normals read one sample beyond, so neighbours of the rectangle change too.
        var grown = new TerrainRegion(region.MinX - 1, region.MinZ - 1, region.MaxX + 1, region.MaxZ + 1);
        for (int cz = 0; cz < _perSide; cz++)
            for (int cx = 0; cx < _perSide; cx++)
            {
                if (!TerrainChunks.ChunkRegion(_surface, _cells, cx, cz).Overlaps(grown)) continue;
                var c = _chunks[cz * _perSide + cx];
                c.BoundsDirty = true;
                for (int l = 0; l < c.Lods.Length; l++)
                    if (c.Lods[l] is { } m)
                    {
                        Raylib.UnloadMesh(m);
                        c.Lods[l] = null;
                    }
            }
    }

    /// <summary>
    /// The layer weight map for <paramref name="keptLayers"/> blended layers, refreshed when the weights
    /// or the count changed. The weight of each layer left out goes to the strongest kept one there.
    /// </summary>
    public RTexture Control(int keptLayers)
    {
        int layers = Math.Min(4, _surface.LayerCount);
        int kept = Math.Clamp(keptLayers, 1, 4);
        if (!_controlDirty && kept == _controlLayers) return _control;
        int n = _surface.AlphaResolution;
        if (_controlPixels.Length != n * n) _controlPixels = new uint[n * n];
        Span<float> w = stackalloc float[Math.Max(1, _surface.LayerCount)];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                uint p = 0;
                if (layers == 0) p = 0xFF;
                else
                {
                    for (int l = 0; l < w.Length; l++) w[l] = _surface.GetAlpha(x, z, l);
                    TerrainChunks.FoldLayers(w, kept);
                    for (int l = 0; l < Math.Min(kept, layers); l++)
                        p |= (uint)Math.Clamp((int)MathF.Round(w[l] * 255f), 0, 255) << (8 * l);
                }
                _controlPixels[z * n + x] = p;
            }
        fixed (uint* px = _controlPixels)
        {
            if (_control.Id != 0 && _control.Width == n) Raylib.UpdateTexture(_control, px);
            else
            {
                if (_control.Id != 0) Raylib.UnloadTexture(_control);
                var img = new Image { Data = px, Width = n, Height = n, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _control = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(_control, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(_control, TextureWrap.Clamp);
            }
        }
        _controlDirty = false;
        _controlLayers = kept;
        return _control;
    }

    /// <summary>
    /// Draws the visible chunks with <paramref name="program"/> (its uniforms already set) and the
    /// weight map and layer textures in <paramref name="textures"/>, bound to texture0.. in order.
    /// Program and textures stay bound across the chunks; only the vertex arrays change.
    /// </summary>
    public void Draw(ShaderProgram program, ReadOnlySpan<RTexture> textures, in Frustum frustum, Vector3 eye, float lodDistance, float maxDistance)
    {
        DrawnChunks = 0;
        DrawnTriangles = 0;
        Select(frustum, eye, maxDistance);
        if (_visible.Count == 0) return;
        // Build missing meshes first: uploading binds buffers of its own.
        for (int i = 0; i < _visible.Count; i++)
        {
            var (d, cx, cz) = _visible[i];
            var c = _chunks[cz * _perSide + cx];
            int lod = TerrainChunks.ChooseLod(d, lodDistance, 1f, _maxLod);
            c.Lods[lod] ??= GpuCache.Upload(TerrainChunks.Build(_surface, _cells, cx, cz, lod, _skirt));
        }

        Rlgl.DrawRenderBatchActive();
        var shader = program.Shader;
        Rlgl.EnableShader(shader.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        SetMatrix(shader, ShaderLocationIndex.MatrixMvp, mvp);
        SetMatrix(shader, ShaderLocationIndex.MatrixModel, Matrix4x4.Identity);
        SetMatrix(shader, ShaderLocationIndex.MatrixNormal, Matrix4x4.Identity);
        for (int i = 0; i < textures.Length; i++)
        {
            int loc = program.Location(SamplerName(i));
            if (loc < 0) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(textures[i].Id);
            int slot = i;
            Rlgl.SetUniform(loc, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        foreach (var (d, cx, cz) in _visible)
        {
            var c = _chunks[cz * _perSide + cx];
            var mesh = c.Lods[TerrainChunks.ChooseLod(d, lodDistance, 1f, _maxLod)]!.Value;
            if (!Rlgl.EnableVertexArray(mesh.VaoId)) continue;
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            DrawnChunks++;
            DrawnTriangles += mesh.TriangleCount;
        }
        Rlgl.DisableVertexArray();
        for (int i = textures.Length - 1; i >= 0; i--)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
    }

    /// <summary>Fills the visible list, nearest first, so the depth test rejects hidden hills before they are shaded.</summary>
    private void Select(in Frustum frustum, Vector3 eye, float maxDistance)
    {
        _visible.Clear();
        for (int cz = 0; cz < _perSide; cz++)
            for (int cx = 0; cx < _perSide; cx++)
            {
                var c = _chunks[cz * _perSide + cx];
                if (c.BoundsDirty)
                {
                    var b = TerrainChunks.ChunkBounds(_surface, _cells, cx, cz);
                    c.Bounds = new BoundingBox(b.Min - new Vector3(0, _skirt, 0), b.Max);
                    c.BoundsDirty = false;
                }
                float d = Distance(c.Bounds, eye);
                if (d > maxDistance || !frustum.Intersects(c.Bounds)) continue;
                _visible.Add((d, cx, cz));
            }
        _visible.Sort(static (a, b) => a.dist.CompareTo(b.dist));
    }

    private static void SetMatrix(Shader shader, ShaderLocationIndex index, Matrix4x4 m)
    {
        int loc = shader.Locs[(int)index];
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, m);
    }

    private static string SamplerName(int i) => i switch { 0 => "texture0", 1 => "texture1", 2 => "texture2", 3 => "texture3", _ => "texture4" };

    private readonly List<(float dist, int cx, int cz)> _visible = new();

    private static float Distance(BoundingBox b, Vector3 p) => Vector3.Distance(Vector3.Clamp(p, b.Min, b.Max), p);

    public void Dispose()
    {
        _surface.Changed -= OnChanged;
        foreach (var c in _chunks)
            for (int l = 0; l < c.Lods.Length; l++)
                if (c.Lods[l] is { } m) Raylib.UnloadMesh(m);
        if (_control.Id != 0) Raylib.UnloadTexture(_control);
    }
}
