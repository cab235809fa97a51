using System.Numerics;
using BenchmarkDotNet.Attributes;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Bench;

/// <summary>
/// The renderer's CPU side for the driving level: cutting the prop tiles into culling cells (once per
/// mesh upload) and the per-frame pass that picks the cells and terrain chunks a camera sees.
/// Goal: the per-frame pass well under 0.1 ms, so culling never costs what it saves.
/// </summary>
[MemoryDiagnoser]
public class VisibilityBench
{
    private const float Cell = 48f;
    private Mesh[] _tiles = null!;
    private (BoundingBox[] cells, BoundingBox whole)[] _clustered = null!;
    private BoundingBox[] _chunks = null!;
    private Frustum _frustum;
    private Vector3 _eye;

    [GlobalSetup]
    public void Setup()
    {
        var content = LevelContent.Default;
        _tiles = content.Meshes.PropChunks.Select(c => c.Mesh).ToArray();
        _clustered = _tiles.Select(m => (MeshClusters.Split(m, Cell).Select(c => c.Bounds).ToArray(), m.Bounds)).ToArray();
        _chunks = TerrainChunkBoxes(LevelLayout.WorldSize, 16);
        _eye = new Vector3(LevelLayout.WorldSize * 0.3f, 20f, LevelLayout.WorldSize * 0.3f);
        var view = Matrix4x4.CreateLookAt(_eye, _eye + new Vector3(0.6f, -0.1f, 0.8f), Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(1.0f, 16f / 9f, 0.3f, 500f);
        _frustum = Frustum.FromViewProjection(view * proj);
    }

    /// <summary>Cutting the level's 64 prop tiles into 48 m cells.</summary>
    [Benchmark]
    public int SplitPropTiles()
    {
        int n = 0;
        foreach (var m in _tiles) n += MeshClusters.Split(m, Cell).Count;
        return n;
    }

    /// <summary>One frame's pick of prop cells within 210 m and terrain chunks within 500 m.</summary>
    [Benchmark]
    public int CullOneFrame()
    {
        int n = 0;
        var identity = Matrix4x4.Identity;
        foreach (var (cells, whole) in _clustered)
        {
            if (!MeshClusters.IsVisible(whole, identity, _frustum, _eye, 210f, out _)) continue;
            foreach (var c in cells)
                if (MeshClusters.IsVisible(c, identity, _frustum, _eye, 210f, out _)) n++;
        }
        foreach (var c in _chunks)
            if (MeshClusters.IsVisible(c, identity, _frustum, _eye, 500f, out _)) n++;
        return n;
    }

    /// <summary>Chunk boxes of a square terrain, as the terrain drawer keeps them.</summary>
    private static BoundingBox[] TerrainChunkBoxes(float size, int perSide)
    {
        float step = size / perSide;
        var boxes = new BoundingBox[perSide * perSide];
        for (int z = 0; z < perSide; z++)
            for (int x = 0; x < perSide; x++)
                boxes[z * perSide + x] = new BoundingBox(new Vector3(x * step, -10, z * step), new Vector3((x + 1) * step, 60, (z + 1) * step));
        return boxes;
    }
}
