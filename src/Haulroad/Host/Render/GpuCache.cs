/*
 * Keeps raylib copies of engine meshes and textures, keyed by object identity, and holds the
 * static routines that pack engine geometry into raylib's buffers. BeginFrame advances a frame
 * counter, Mesh and Texture stamp it on the entries they hand out, and Evict compares those stamps
 * with it to find idle copies. An entry is uploaded again when the version it was made from
 * differs from the object's. FarMesh relies on an entry that Mesh has already made. The upload
 * routines also serve callers that own the result themselves and have to unload it.
 */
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
/// GPU copies of engine meshes and textures, uploaded on first use and again when their version
/// changes; copies unused for a while are released.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private sealed class MeshEntry
    {
        public GpuMesh Gpu = null!;
        /// <summary>
        /// Null both before the first attempt and after one that gave nothing worth keeping;
        /// FarBuilt tells the two apart.
        /// </summary>
        public GpuMesh? Far;
        public bool FarBuilt;
        public int Version;
        public long LastUsed;
    }

    /// <summary>Meshes with fewer triangles than this are drawn as they are at every distance.</summary>
    public const int FarMinTriangles = 400;

    /// <summary>Metres per side of the cells large meshes are cut into for culling.</summary>
    public const float ClusterCell = 48f;

    private sealed class TextureEntry
    {
        public RTexture Gpu;
        public int Version;
        public long LastUsed;
        /// <summary>
        /// The level last applied to this texture; -1 means none yet, so the first use sets the
        /// filter.
        /// </summary>
        public int Anisotropy = -1;
    }

    /// <summary>
    /// Compared by reference, so two meshes with equal contents get separate copies. The key also
    /// keeps the engine object alive until its entry is evicted or the cache is disposed.
    /// </summary>
    private readonly Dictionary<Platform.Render.Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Platform.Render.Texture2D, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    /// <summary>Counts the cache's uploads and filter changes: each rebinds a texture or vertex array behind a drawer's back.</summary>
    public long Rebinds { get; private set; }

    /// <summary>Texture filtering of the quality level: 0 bilinear, 1 trilinear, 2+ anisotropic.</summary>
    public int Anisotropy { get; set; } = 1;

    public void BeginFrame() => _frame++;

    /// <summary>
    /// Returns the copy for the mesh's current version. A version change unloads the earlier copy,
    /// so a result kept from before may refer to freed buffers; ask again each time instead of
    /// storing it.
    /// </summary>
    public GpuMesh Mesh(Platform.Render.Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            e = new MeshEntry { Gpu = UploadClusters(mesh), Version = mesh.Version };
            Rebinds++;
            _meshes[mesh] = e;
        }
        else if (e.Version != mesh.Version)
        {
            e.Gpu.Unload();
            // The far copy was simplified from the old geometry, so it goes too, and clearing
            // FarBuilt lets FarMesh try again.
            e.Far?.Unload();
            e.Far = null;
            e.FarBuilt = false;
            e.Gpu = UploadClusters(mesh);
            e.Version = mesh.Version;
            Rebinds++;
        }
        e.LastUsed = _frame;
        return e.Gpu;
    }

    /// <summary>The coarse copy of a detailed one-part mesh for small on-screen sizes; null when it has none.</summary>
    public GpuMesh? FarMesh(Platform.Render.Mesh mesh)
    {
        // Throws when the mesh has no entry, and neither checks the version nor refreshes
        // LastUsed, so Mesh has to be called first in the same frame.
        var e = _meshes[mesh];
        if (!e.FarBuilt)
        {
            // Set before the attempt, so a mesh that yields no far copy is not simplified again on
            // each call.
            e.FarBuilt = true;
            Rebinds++;
            if (e.Gpu.Parts.Length == 1 && mesh.Triangles.Length / 3 >= FarMinTriangles)
            {
                var far = MeshSimplifier.Simplify(mesh, 10);
                // The coarse copy is kept only when it has less than half the triangles: from 1000
                // triangles, 499 are kept and 500 are not. An empty result is dropped, as it would
                // make the object vanish.
                if (far.Triangles.Length * 2 < mesh.Triangles.Length && far.Triangles.Length > 0)
                    e.Far = new GpuMesh(new[] { Upload(far) }, new[] { far.Bounds });
            }
        }
        return e.Far;
    }

    public RTexture Texture(Platform.Render.Texture2D tex)
    {
        if (!_textures.TryGetValue(tex, out var e))
        {
            e = new TextureEntry { Gpu = Upload(tex), Version = tex.Version };
            Rebinds++;
            _textures[tex] = e;
        }
        else if (e.Version != tex.Version)
        {
            // An update in place writes only the base level, so it needs the same size and no
            // mipmaps; otherwise the smaller levels would still show the old picture.
            if (e.Gpu.Width == tex.Width && e.Gpu.Height == tex.Height && !tex.Mipmaps)
            {
                fixed (uint* p = tex.Pixels) Raylib.UpdateTexture(e.Gpu, p);
            }
            else
            {
                Raylib.UnloadTexture(e.Gpu);
                e.Gpu = Upload(tex);
                // The new texture has not had the cache's filter set, and -1 makes the check below
                // apply it.
                e.Anisotropy = -1;
            }
            e.Version = tex.Version;
            Rebinds++;
        }
        // Filtering is stored per texture, so a change of quality level reaches each one at its
        // next use and not all at once.
        if (e.Anisotropy != Anisotropy)
        {
            Rebinds++;
            ApplyFilter(e.Gpu, tex, Anisotropy);
            e.Anisotropy = Anisotropy;
        }
        e.LastUsed = _frame;
        return e.Gpu;
    }

    /// <summary>Frees copies not used for <paramref name="frames"/> frames.</summary>
    public void Evict(long frames = 600)
    {
        // Looks only at every 60th frame, so a copy can outlive the limit a little: with 600
        // frames, one last used at frame 5 stays at frame 600 (age 595) and goes at frame 660 (age
        // 655).
        if (_frame % 60 != 0) return;
        // ToList finishes the query before the loop starts removing entries from the dictionary it
        // reads.
        foreach (var (k, e) in _meshes.Where(p => _frame - p.Value.LastUsed > frames).ToList())
        {
            e.Gpu.Unload();
            e.Far?.Unload();
            _meshes.Remove(k);
        }
        foreach (var (k, e) in _textures.Where(p => _frame - p.Value.LastUsed > frames).ToList())
        {
            Raylib.UnloadTexture(e.Gpu);
            _textures.Remove(k);
        }
    }

    /// <summary>
    /// Needs the graphics context still open, since the unloads call into OpenGL. Clearing the
    /// dictionaries keeps a second call from unloading the same copies twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in _meshes.Values)
        {
            e.Gpu.Unload();
            e.Far?.Unload();
        }
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Gpu);
        _meshes.Clear();
        _textures.Clear();
    }

    /// <summary>A texture uploaded outside the cache (the caller unloads it).</summary>
    public static RTexture UploadTexture(Platform.Render.Texture2D tex, int anisotropy)
    {
        var t = Upload(tex);
        ApplyFilter(t, tex, anisotropy);
        return t;
    }

    private static RTexture Upload(Platform.Render.Texture2D tex)
    {
        RTexture t;
        // The pixels are pinned only while raylib copies them to the GPU. The image borrows the
        // managed array, so it must not be unloaded as a raylib image.
        fixed (uint* p = tex.Pixels)
        {
            var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(img);
        }
        // Passed by reference because raylib writes the new level count into the struct, and
        // ApplyFilter reads it from there.
        if (tex.Mipmaps) Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureWrap(t, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return t;
    }

    private static void ApplyFilter(RTexture t, Platform.Render.Texture2D tex, int anisotropy)
    {
        // Without a mip chain there are no levels to blend, so bilinear is used whatever the
        // setting. Below, the highest step reached wins: 1 to 3 give trilinear, 4 to 7 give 4x, 8
        // to 15 give 8x.
        if (!tex.Mipmaps || t.Mipmaps <= 1) Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        else if (anisotropy >= 16) Raylib.SetTextureFilter(t, TextureFilter.Anisotropic16X);
        else if (anisotropy >= 8) Raylib.SetTextureFilter(t, TextureFilter.Anisotropic8X);
        else if (anisotropy >= 4) Raylib.SetTextureFilter(t, TextureFilter.Anisotropic4X);
        else if (anisotropy >= 1) Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        else Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
    }

    private static GpuMesh UploadClusters(Platform.Render.Mesh mesh)
    {
        if (mesh.Vertices.Length == 0 || mesh.Triangles.Length < 3) return new GpuMesh(new[] { Upload(mesh) }, new[] { mesh.Bounds });
        var clusters = MeshClusters.Split(mesh, ClusterCell);
        // A single cluster holding all the vertices gains nothing from the cut, so the mesh goes
        // up whole.
        if (clusters.Count == 1 && clusters[0].SourceVertices.Length == mesh.Vertices.Length) return new GpuMesh(new[] { Upload(mesh) }, new[] { mesh.Bounds });
        // Computed once over the whole mesh, so a vertex repeated in two clusters has the same
        // normal in both and no lighting seam shows at the cut.
        var normals = mesh.Normals.Length == mesh.Vertices.Length ? mesh.Normals : ComputeNormals(mesh.Vertices, mesh.Triangles);
        var parts = new RMesh[clusters.Count];
        var bounds = new BoundingBox[clusters.Count];
        for (int i = 0; i < clusters.Count; i++)
        {
            parts[i] = Upload(mesh, normals, clusters[i]);
            bounds[i] = clusters[i].Bounds;
        }
        return new GpuMesh(parts, bounds);
    }

    /// <summary>Uploads one cluster of a mesh, indexed, triangles reversed like <see cref="Upload(Platform.Render.Mesh)"/>.</summary>
    private static RMesh Upload(Platform.Render.Mesh mesh, Vector3[] normals, MeshCluster c)
    {
        var v = mesh.Vertices;
        // An attribute counts only when it has one entry per vertex; otherwise uv falls back to
        // zero and colours are left out.
        bool hasUv = mesh.UV.Length == v.Length, hasColors = mesh.Colors.Length == v.Length;
        int count = c.SourceVertices.Length;
        var m = new RMesh { VertexCount = count, TriangleCount = c.Triangles.Length / 3 };
        // Allocated with raylib's own allocator because UnloadMesh later frees these arrays with
        // its counterpart.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        if (hasColors) m.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        for (int i = 0; i < count; i++)
        {
            // Position i is local to the cluster, src is the vertex in the whole mesh; the
            // cluster's triangles index the local positions.
            int src = c.SourceVertices[i];
            m.Vertices[i * 3] = v[src].X; m.Vertices[i * 3 + 1] = v[src].Y; m.Vertices[i * 3 + 2] = v[src].Z;
            m.Normals[i * 3] = normals[src].X; m.Normals[i * 3 + 1] = normals[src].Y; m.Normals[i * 3 + 2] = normals[src].Z;
            var uv = hasUv ? mesh.UV[src] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            if (hasColors)
            {
                var col = mesh.Colors[src];
                m.Colors[i * 4] = B(col.r); m.Colors[i * 4 + 1] = B(col.g); m.Colors[i * 4 + 2] = B(col.b); m.Colors[i * 4 + 3] = B(col.a);
            }
        }
        var tris = c.Triangles;
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            m.Indices[i] = (ushort)tris[i];
            m.Indices[i + 1] = (ushort)tris[i + 2];
            m.Indices[i + 2] = (ushort)tris[i + 1];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Copies an engine mesh into raylib buffers. Triangles are reversed on the way: the engine's
    /// clockwise front faces become OpenGL's counter-clockwise ones after the view's mirror.
    /// </summary>
    public static RMesh Upload(Platform.Render.Mesh mesh)
    {
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        var normals = mesh.Normals.Length == v.Length ? mesh.Normals : ComputeNormals(v, tris);
        bool hasUv = mesh.UV.Length == v.Length, hasColors = mesh.Colors.Length == v.Length;
        // Indices are 16 bits wide. A mesh with more than 65535 vertices is written without them,
        // one vertex per triangle corner: 70000 vertices with 100000 triangles become 300000
        // vertices.
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : tris.Length;
        var m = new RMesh { VertexCount = count, TriangleCount = tris.Length / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        if (hasColors) m.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        // Copies one source vertex with its attributes to slot dst. The slot equals the source
        // when indexed and is the corner's running number when not.
        void Put(int dst, int src)
        {
            m.Vertices[dst * 3] = v[src].X; m.Vertices[dst * 3 + 1] = v[src].Y; m.Vertices[dst * 3 + 2] = v[src].Z;
            m.Normals[dst * 3] = normals[src].X; m.Normals[dst * 3 + 1] = normals[src].Y; m.Normals[dst * 3 + 2] = normals[src].Z;
            var uv = hasUv ? mesh.UV[src] : Vector2.Zero;
            m.TexCoords[dst * 2] = uv.X; m.TexCoords[dst * 2 + 1] = uv.Y;
            if (hasColors)
            {
                var c = mesh.Colors[src];
                m.Colors[dst * 4] = B(c.r); m.Colors[dst * 4 + 1] = B(c.g); m.Colors[dst * 4 + 2] = B(c.b); m.Colors[dst * 4 + 3] = B(c.a);
            }
        }
        if (indexed)
        {
            for (int i = 0; i < v.Length; i++) Put(i, i);
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            // Swapping the last two corners turns the winding round: (0, 1, 2) is stored as (0, 2,
            // 1).
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                m.Indices[i] = (ushort)tris[i];
                m.Indices[i + 1] = (ushort)tris[i + 2];
                m.Indices[i + 2] = (ushort)tris[i + 1];
            }
        }
        else
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                // With no index buffer the swap is made by the order of copying: triangle (7, 8,
                // 9) fills its slots with vertices 7, 9, 8.
                Put(i, tris[i]);
                Put(i + 1, tris[i + 2]);
                Put(i + 2, tris[i + 1]);
            }
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>Uploads terrain chunk geometry (already in world space), reversing triangles likewise.</summary>
    public static RMesh Upload(TerrainChunkGeometry g)
    {
        // Normals and UV are read at each position's index, so both need at least as many entries
        // as Positions.
        int count = g.Positions.Length;
        var m = new RMesh { VertexCount = count, TriangleCount = g.Indices.Length / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(g.Indices.Length * sizeof(ushort)));
        for (int i = 0; i < count; i++)
        {
            m.Vertices[i * 3] = g.Positions[i].X; m.Vertices[i * 3 + 1] = g.Positions[i].Y; m.Vertices[i * 3 + 2] = g.Positions[i].Z;
            m.Normals[i * 3] = g.Normals[i].X; m.Normals[i * 3 + 1] = g.Normals[i].Y; m.Normals[i * 3 + 2] = g.Normals[i].Z;
            m.TexCoords[i * 2] = g.UV[i].X; m.TexCoords[i * 2 + 1] = g.UV[i].Y;
        }
        for (int i = 0; i + 2 < g.Indices.Length; i += 3)
        {
            m.Indices[i] = g.Indices[i];
            m.Indices[i + 1] = g.Indices[i + 2];
            m.Indices[i + 2] = g.Indices[i + 1];
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Maps 0..1 to 0..255, 0.5 giving 128; clamping before the cast makes brighter colours
    /// saturate instead of wrapping round.
    /// </summary>
    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private static Vector3[] ComputeNormals(Vector3[] v, int[] tris)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            // Left unnormalised on purpose of weighting: the cross product's length is twice the
            // triangle's area, so large faces pull a shared vertex's normal harder than small
            // ones.
            var f = Vector3.Cross(v[tris[i + 1]] - v[tris[i]], v[tris[i + 2]] - v[tris[i]]);
            n[tris[i]] += f; n[tris[i + 1]] += f; n[tris[i + 2]] += f;
        }
        // A vertex in no triangle, or only in degenerate ones, sums to about zero; normalising
        // that would give NaN, so it points up.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
