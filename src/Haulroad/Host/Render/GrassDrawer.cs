using System.Numerics;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;
using Haulroad.Platform;
using Haulroad.Platform.Terrains;
using Raylib_cs;
using BoundingBox = Haulroad.Platform.Render.BoundingBox;
using RMesh = Raylib_cs.Mesh;

namespace Haulroad.Host.Render;

/// <summary>
/// The GPU side of one terrain's grass: a merged clump mesh per patch and grass kind, built when the
/// patch comes within the grass distance, dropped when it is well beyond it, and rebuilt when the
/// heights under it or the grass layers change.
/// </summary>
internal sealed class GrassDrawer : IDisposable
{
    private sealed class Patch
    {
        public RMesh?[] Meshes = Array.Empty<RMesh?>();
        public BoundingBox Bounds;
        public bool Built, Stale;
    }

    private readonly ITerrainSurface _surface;
    private readonly TerrainData _data;
    private readonly int _perSide;
    private readonly Patch[] _patches;
    private int _detailVersion;

    public GrassDrawer(ITerrainSurface surface, TerrainData data)
    {
        _surface = surface;
        _data = data;
        _detailVersion = data.DetailVersion;
        _perSide = GrassClumps.PatchesPerSide(data);
        _patches = new Patch[_perSide * _perSide];
        for (int i = 0; i < _patches.Length; i++) _patches[i] = new Patch();
        surface.Changed += OnChanged;
    }

    /// <summary>Seconds after which the wind's motion repeats; every frequency of the grass shader divides it.</summary>
    public const double WindPeriod = 120;

    /// <summary>Sway of a blade's tip in the wind, metres per metre of blade height.</summary>
    public const float WindSway = 0.2f;

    /// <summary>The direction the wind blows over the ground (x, z).</summary>
    private static readonly Vector2 s_windDirection = Vector2.Normalize(new Vector2(0.8f, 0.6f));

    /// <summary>
    /// The grass shader's wind at game time <paramref name="seconds"/>: direction (x, z), the time wrapped
    /// into <see cref="WindPeriod"/> (so it keeps its precision however long the game runs), and the sway.
    /// Drawing only: the time is the frame's game time, so the same frames sway the same.
    /// </summary>
    public static Vector4 Wind(double seconds)
    {
        double t = seconds % WindPeriod;
        if (t < 0) t += WindPeriod;
        return new Vector4(s_windDirection.X, s_windDirection.Y, (float)t, WindSway);
    }

    public ITerrainSurface Surface => _surface;

    public TerrainData Data => _data;

    public int DrawnPatches { get; private set; }

    public int DrawnTriangles { get; private set; }

    private void OnChanged(TerrainRegion region, bool alphas)
    {
        if (alphas || _perSide == 0) return;
        // Height samples to detail cells: both grids span the whole tile.
        float k = _data.DetailResolution / (float)Math.Max(1, _surface.Resolution - 1) / GrassClumps.PatchCells;
        int x0 = Math.Clamp((int)((region.MinX - 1) * k), 0, _perSide - 1), x1 = Math.Clamp((int)((region.MaxX + 1) * k), 0, _perSide - 1);
        int z0 = Math.Clamp((int)((region.MinZ - 1) * k), 0, _perSide - 1), z1 = Math.Clamp((int)((region.MaxZ + 1) * k), 0, _perSide - 1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                if (_patches[z * _perSide + x].Built) _patches[z * _perSide + x].Stale = true;
    }

    /// <summary>Draws the patches within <paramref name="distance"/> of the eye and in view with <paramref name="program"/>.</summary>
    public void Draw(QualityLevel q, ShaderProgram program, in Frustum frustum, Vector3 eye, float distance, float density)
    {
        DrawnPatches = DrawnTriangles = 0;
        if (_perSide == 0) return;
        if (_data.DetailVersion != _detailVersion)
        {
            _detailVersion = _data.DetailVersion;
            foreach (var p in _patches) p.Stale |= p.Built;
        }
        var size = _surface.Size;
        float cell = size.X / _perSide, cellZ = size.Z / _perSide;
        int px0 = Math.Clamp((int)((eye.X - _surface.Origin.X - distance) / cell), 0, _perSide - 1);
        int px1 = Math.Clamp((int)((eye.X - _surface.Origin.X + distance) / cell), 0, _perSide - 1);
        int pz0 = Math.Clamp((int)((eye.Z - _surface.Origin.Z - distance) / cellZ), 0, _perSide - 1);
        int pz1 = Math.Clamp((int)((eye.Z - _surface.Origin.Z + distance) / cellZ), 0, _perSide - 1);
        var transform = Matrix4x4.Identity;
        for (int pz = pz0; pz <= pz1; pz++)
            for (int px = px0; px <= px1; px++)
            {
                var patch = _patches[pz * _perSide + px];
                var min = _surface.Origin + new Vector3(px * cell, 0, pz * cellZ);
                var flat = new BoundingBox(min with { Y = eye.Y }, (min + new Vector3(cell, 0, cellZ)) with { Y = eye.Y });
                if (Vector3.Distance(Vector3.Clamp(eye, flat.Min, flat.Max), eye) > distance) continue;
                if (!patch.Built || patch.Stale) Build(q, patch, px, pz, density);
                if (patch.Meshes.Length == 0 || !frustum.Intersects(patch.Bounds)) continue;
                foreach (var m in patch.Meshes)
                {
                    if (m is not { } mesh) continue;
                    Raylib.DrawMesh(mesh, program.Material, transform);
                    DrawnTriangles += mesh.TriangleCount;
                }
                DrawnPatches++;
            }
        // Patches well out of reach give their memory back.
        float drop = distance * 1.5f + cell;
        for (int pz = 0; pz < _perSide; pz++)
            for (int px = 0; px < _perSide; px++)
            {
                var patch = _patches[pz * _perSide + px];
                if (!patch.Built) continue;
                var c = _surface.Origin + new Vector3((px + 0.5f) * cell, 0, (pz + 0.5f) * cellZ);
                if (MathF.Abs(c.X - eye.X) > drop || MathF.Abs(c.Z - eye.Z) > drop) Unload(patch);
            }
    }

    private void Build(QualityLevel q, Patch patch, int px, int pz, float density)
    {
        Unload(patch);
        int kinds = _data.DetailPrototypes.Length;
        var meshes = new List<RMesh?>();
        BoundingBox? bounds = null;
        for (int layer = 0; layer < kinds; layer++)
        {
            var mesh = GrassClumps.Build(q, _data, _surface, layer, px, pz, density);
            if (mesh == null) continue;
            meshes.Add(GpuCache.Upload(mesh));
            var b = mesh.Bounds;
            bounds = bounds is { } o ? new BoundingBox(Vector3.Min(o.Min, b.Min), Vector3.Max(o.Max, b.Max)) : b;
        }
        patch.Meshes = meshes.ToArray();
        patch.Bounds = bounds ?? default;
        patch.Built = true;
        patch.Stale = false;
    }

    private static void Unload(Patch patch)
    {
        foreach (var m in patch.Meshes)
            if (m is { } mesh) Raylib.UnloadMesh(mesh);
        patch.Meshes = Array.Empty<RMesh?>();
        patch.Built = patch.Stale = false;
    }

    public void Dispose()
    {
        _surface.Changed -= OnChanged;
        foreach (var p in _patches) Unload(p);
    }
}
