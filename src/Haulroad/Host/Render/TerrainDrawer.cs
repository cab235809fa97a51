using System.Numerics;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;
using Haulroad.Platform;
using Raylib_cs;
using BoundingBox = Haulroad.Platform.Render.BoundingBox;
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

        /// <summary>The chunk's own weight map: one channel per blended layer, in <see cref="Layers"/> order.</summary>
        public RTexture Control;
        public readonly int[] Layers = new int[4];
        public int LayerCount;
        public int ControlKept = -1;
        public bool ControlBaked;

        /// <summary>Baked: the layer covering most of the chunk, whose texture gives the grain.</summary>
        public int DetailLayer;
        public bool ControlDirty = true;

        /// <summary>Maps the terrain's uv to the chunk map's: (offset u, offset v, scale u, scale v).</summary>
        public Vector4 ControlRect;

        /// <summary>Levels of detail whose mesh no longer matches the heights (bit per level).</summary>
        public int StaleLods;

        /// <summary>The draw count at which the stale meshes are refreshed: heights written with a deferred refresh wait a little, so digs in a row cost one refresh.</summary>
        public long RefreshAt;

        public Chunk(int lods) => Lods = new RMesh?[lods];
    }

    private readonly ITerrainSurface _surface;
    private readonly int _cells, _perSide, _maxLod;
    private readonly Chunk[] _chunks;
    private readonly float _skirt;
    private uint[] _controlPixels = Array.Empty<uint>();

    public TerrainDrawer(ITerrainSurface surface, int chunkCells)
    {
        _surface = surface;
        _cells = TerrainChunks.DrawnChunkCells(chunkCells);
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

    /// <summary>Chunk meshes built or refreshed so far, and the real time that took (stopwatch ticks).</summary>
    public long Rebuilds { get; private set; }

    public long RebuildTicks { get; private set; }

    private void OnChanged(TerrainRegion region, bool alphas)
    {
        if (alphas)
        {
            foreach (var c in _chunks) c.ControlDirty = true;
            return;
        }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Normals read one sample beyond, so neighbours of the rectangle change too; chunks share edge samples.
        long due = _surface.LastChangeDeferred ? _draws + DeferredRefreshDraws : _draws;
        int last = _perSide - 1;
        int x0 = Math.Clamp((region.MinX - 2) / _cells, 0, last), x1 = Math.Clamp((region.MaxX + 1) / _cells, 0, last);
        int z0 = Math.Clamp((region.MinZ - 2) / _cells, 0, last), z1 = Math.Clamp((region.MaxZ + 1) / _cells, 0, last);
        var grown = new TerrainRegion(region.MinX - 1, region.MinZ - 1, region.MaxX + 1, region.MaxZ + 1);
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
            {
                if (!TerrainChunks.ChunkRegion(_surface, _cells, cx, cz).Overlaps(grown)) continue;
                var c = _chunks[cz * _perSide + cx];
                c.BoundsDirty = true;
                // A refresh already waiting keeps its turn; an immediate write brings it forward.
                c.RefreshAt = c.RefreshAt <= _draws ? due : Math.Min(c.RefreshAt, due);
                c.StaleLods = (1 << c.Lods.Length) - 1;
            }
        RebuildTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>Draws a deferred height change waits before its chunk's mesh is refreshed (about a tenth of a second).</summary>
    private const int DeferredRefreshDraws = 6;

    private long _draws;

    /// <summary>
    /// Chooses the chunk's layers for <paramref name="kept"/> blended layers (see
    /// <see cref="TerrainChunks.ChooseLayers"/>) and refreshes its weight map when the weights or the
    /// count changed; the weight of each layer left out goes to the strongest chosen one there.
    /// </summary>
    private void RefreshControl(Chunk c, int cx, int cz, int kept, ReadOnlySpan<Vector3> baked)
    {
        bool bake = !baked.IsEmpty;
        if (!c.ControlDirty && c.ControlKept == kept && c.ControlBaked == bake) return;
        c.LayerCount = TerrainChunks.ChooseLayers(_surface, _cells, cx, cz, kept, c.Layers);
        var a = TerrainChunks.ChunkAlphaRegion(_surface, _cells, cx, cz);
        int w = a.MaxX - a.MinX + 1, h = a.MaxZ - a.MinZ + 1;
        if (_controlPixels.Length < w * h) _controlPixels = new uint[w * h];
        var chosen = c.Layers.AsSpan(0, c.LayerCount);
        Span<float> wt = stackalloc float[Math.Max(1, _surface.LayerCount)];
        Span<float> cover = stackalloc float[wt.Length];
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                uint p = 0;
                if (bake) p = BakedPixel(a.MinX + x, a.MinZ + z, wt, cover, baked);
                else if (chosen.Length == 0) p = 0xFF;
                else
                {
                    for (int l = 0; l < wt.Length; l++) wt[l] = _surface.GetAlpha(a.MinX + x, a.MinZ + z, l);
                    TerrainChunks.FoldInto(wt, chosen);
                    for (int k = 0; k < chosen.Length; k++)
                        p |= (uint)Math.Clamp((int)MathF.Round(wt[chosen[k]] * 255f), 0, 255) << (8 * k);
                }
                _controlPixels[z * w + x] = p;
            }
        fixed (uint* px = _controlPixels)
        {
            if (c.Control.Id != 0 && c.Control.Width == w && c.Control.Height == h) Raylib.UpdateTexture(c.Control, px);
            else
            {
                if (c.Control.Id != 0) Raylib.UnloadTexture(c.Control);
                var img = new Image { Data = px, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                c.Control = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(c.Control, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(c.Control, TextureWrap.Clamp);
            }
        }
        int n = Math.Max(1, _surface.AlphaResolution);
        c.ControlRect = new Vector4(a.MinX / (float)n, a.MinZ / (float)n, n / (float)w, n / (float)h);
        c.ControlDirty = false;
        c.ControlKept = kept;
        c.ControlBaked = bake;
        c.DetailLayer = 0;
        for (int l = 1; l < Math.Min(cover.Length, baked.Length); l++)
            if (cover[l] > cover[c.DetailLayer]) c.DetailLayer = l;
    }

    /// <summary>One texel of a baked map: every layer's colour (<paramref name="colours"/>) by its weight there, the weights added up in <paramref name="cover"/>.</summary>
    private uint BakedPixel(int x, int z, Span<float> wt, Span<float> cover, ReadOnlySpan<Vector3> colours)
    {
        var sum = Vector3.Zero;
        float total = 0;
        for (int l = 0; l < Math.Min(wt.Length, colours.Length); l++)
        {
            float v = _surface.GetAlpha(x, z, l);
            cover[l] += v;
            sum += colours[l] * v;
            total += v;
        }
        var col = total > 0.001f ? sum / total : colours.IsEmpty ? Vector3.One : colours[0];
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(col.X) | (B(col.Y) << 8) | (B(col.Z) << 16) | 0xFF000000u;
    }

    /// <summary>Writes new positions and normals into a mesh of the same shape, in place; false when the shape differs.</summary>
    private static bool Refresh(RMesh mesh, TerrainChunkGeometry g)
    {
        int count = g.Positions.Length;
        if (mesh.VertexCount != count || mesh.TriangleCount != g.Indices.Length / 3 || mesh.Vertices == null || mesh.Normals == null) return false;
        for (int i = 0; i < count; i++)
        {
            mesh.Vertices[i * 3] = g.Positions[i].X; mesh.Vertices[i * 3 + 1] = g.Positions[i].Y; mesh.Vertices[i * 3 + 2] = g.Positions[i].Z;
            mesh.Normals[i * 3] = g.Normals[i].X; mesh.Normals[i * 3 + 1] = g.Normals[i].Y; mesh.Normals[i * 3 + 2] = g.Normals[i].Z;
        }
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, count * 3 * sizeof(float), 0);
        return true;
    }

    /// <summary>
    /// Draws the visible chunks, each blending the layers chosen for it (at least <paramref name="kept"/>),
    /// with the program <paramref name="programFor"/> gives for that many layers. The layer textures,
    /// repeats per metre and tints are per terrain layer; each chunk binds its weight map to texture0 and
    /// its layers' textures to texture1.. in order. Chunks go nearest first within each layer count.
    /// With <paramref name="bakedColours"/> (each layer's tinted mean colour) every chunk bakes its blend
    /// into its map instead and binds only its main layer, whose gain (one over its mean brightness) is
    /// in <paramref name="detailGains"/>; the program is then asked for one layer.
    /// </summary>
    public void Draw(Func<int, ShaderProgram> programFor, ReadOnlySpan<RTexture> layerTextures, ReadOnlySpan<float> tileScales, ReadOnlySpan<Vector4> tints,
        int kept, in Frustum frustum, Vector3 eye, float lodDistance, float maxDistance, uint shadowTexture = 0,
        ReadOnlySpan<Vector3> bakedColours = default, ReadOnlySpan<float> detailGains = default)
    {
        bool baked = !bakedColours.IsEmpty;
        DrawnChunks = 0;
        DrawnTriangles = 0;
        _draws++;
        Select(frustum, eye, maxDistance);
        if (_visible.Count == 0) return;
        // Build missing meshes and weight maps first: uploading binds buffers of its own.
        int most = 1;
        for (int i = 0; i < _visible.Count; i++)
        {
            var (d, cx, cz) = _visible[i];
            var c = _chunks[cz * _perSide + cx];
            int lod = TerrainChunks.ChooseLod(d, lodDistance, 1f, _maxLod);
            bool stale = (c.StaleLods & (1 << lod)) != 0 && _draws >= c.RefreshAt;
            if (c.Lods[lod] == null || stale)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                var geometry = TerrainChunks.Build(_surface, _cells, cx, cz, lod, _skirt);
                // Only the level drawn now is refreshed; the others catch up when they are drawn.
                if (c.Lods[lod] is { } old && !Refresh(old, geometry))
                {
                    Raylib.UnloadMesh(old);
                    c.Lods[lod] = null;
                }
                c.Lods[lod] ??= GpuCache.Upload(geometry);
                c.StaleLods &= ~(1 << lod);
                RebuildTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                Rebuilds++;
            }
            RefreshControl(c, cx, cz, kept, bakedColours);
            if (!baked) most = Math.Max(most, c.LayerCount);
        }

        Rlgl.DrawRenderBatchActive();
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        for (int count = 1; count <= most; count++)
        {
            ShaderProgram? program = null;
            foreach (var (d, cx, cz) in _visible)
            {
                var c = _chunks[cz * _perSide + cx];
                if (!baked && Math.Max(1, c.LayerCount) != count) continue;
                if (program == null)
                {
                    program = programFor(count);
                    var shader = program.Shader;
                    Rlgl.EnableShader(shader.Id);
                    SetMatrix(shader, ShaderLocationIndex.MatrixMvp, mvp);
                    SetMatrix(shader, ShaderLocationIndex.MatrixModel, Matrix4x4.Identity);
                    SetMatrix(shader, ShaderLocationIndex.MatrixNormal, Matrix4x4.Identity);
                    for (int i = 0; i <= count; i++)
                    {
                        int loc = program.Location(SamplerName(i));
                        if (loc < 0) continue;
                        int slot = i;
                        Rlgl.SetUniform(loc, &slot, (int)ShaderUniformDataType.Int, 1);
                    }
                    int shadowLoc = program.Location("shadowMap");
                    if (shadowTexture != 0 && shadowLoc >= 0)
                    {
                        int slot = ShadowSlot;
                        Rlgl.SetUniform(shadowLoc, &slot, (int)ShaderUniformDataType.Int, 1);
                        Rlgl.ActiveTextureSlot(ShadowSlot);
                        Rlgl.EnableTexture(shadowTexture);
                    }
                }
                var scale = Vector4.One;
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(c.Control.Id);
                for (int k = 0; k < count; k++)
                {
                    int layer = baked ? c.DetailLayer : k < c.LayerCount ? c.Layers[k] : -1;
                    Rlgl.ActiveTextureSlot(k + 1);
                    Rlgl.EnableTexture(layer >= 0 && layer < layerTextures.Length ? layerTextures[layer].Id : layerTextures[0].Id);
                    scale[k] = layer >= 0 && layer < tileScales.Length ? tileScales[layer] : 1f;
                    program.Set(TintName(k), layer >= 0 && layer < tints.Length ? tints[layer] : Vector4.One);
                }
                program.Set("tileScale", scale);
                if (baked) program.Set("detailGain", c.DetailLayer < detailGains.Length ? detailGains[c.DetailLayer] : 1f);
                program.Set("controlRect", c.ControlRect);
                var mesh = c.Lods[TerrainChunks.ChooseLod(d, lodDistance, 1f, _maxLod)]!.Value;
                if (!Rlgl.EnableVertexArray(mesh.VaoId)) continue;
                Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
                DrawnChunks++;
                DrawnTriangles += mesh.TriangleCount;
            }
            if (program == null) continue;
            Rlgl.DisableVertexArray();
            if (shadowTexture != 0)
            {
                Rlgl.ActiveTextureSlot(ShadowSlot);
                Rlgl.DisableTexture();
            }
            for (int i = count; i >= 0; i--)
            {
                Rlgl.ActiveTextureSlot(i);
                Rlgl.DisableTexture();
            }
            Rlgl.DisableShader();
        }
    }

    /// <summary>Texture unit of the sun's shadow map, past the weight map and the four layers.</summary>
    private const int ShadowSlot = 5;

    private static string TintName(int i) => i switch { 0 => "tint0", 1 => "tint1", 2 => "tint2", _ => "tint3" };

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
        {
            for (int l = 0; l < c.Lods.Length; l++)
                if (c.Lods[l] is { } m) Raylib.UnloadMesh(m);
            if (c.Control.Id != 0) Raylib.UnloadTexture(c.Control);
        }
    }
}
