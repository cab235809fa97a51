using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>
/// Cuts large meshes (merged tiles of props, long roads) into square cells across X and Z, so that
/// each cell is culled by view and distance on its own, and no part needs more vertices than 16-bit
/// indices reach.
/// </summary>
public static class MeshClusters
{
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>
    /// The clusters of <paramref name="mesh"/> for cells of <paramref name="cellSize"/> metres (by
    /// triangle centre). A mesh that fits one cell and the vertex limit stays one cluster.
    /// </summary>
    public static IReadOnlyList<MeshCluster> Split(Mesh mesh, float cellSize)
    {
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        var b = mesh.Bounds;
        var size = b.Max - b.Min;
        int nx = Math.Clamp((int)MathF.Ceiling(size.X / cellSize), 1, 64);
        int nz = Math.Clamp((int)MathF.Ceiling(size.Z / cellSize), 1, 64);
        if (nx * nz == 1 && v.Length <= MaxVertices) return new[] { Whole(mesh) };

        var cellTris = new List<int>[nx * nz];
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            var c = (v[tris[t]] + v[tris[t + 1]] + v[tris[t + 2]]) / 3f;
            int cx = Math.Clamp((int)((c.X - b.Min.X) / cellSize), 0, nx - 1);
            int cz = Math.Clamp((int)((c.Z - b.Min.Z) / cellSize), 0, nz - 1);
            (cellTris[cz * nx + cx] ??= new List<int>()).Add(t);
        }
        var result = new List<MeshCluster>();
        var remap = new Dictionary<int, int>();
        foreach (var list in cellTris)
        {
            if (list == null) continue;
            remap.Clear();
            var source = new List<int>();
            var local = new List<int>(list.Count * 3);
            foreach (int t in list)
            {
                // A cell past the vertex limit continues in a fresh cluster.
                if (source.Count + 3 > MaxVertices)
                {
                    result.Add(Make(v, source, local));
                    source = new List<int>();
                    local = new List<int>();
                    remap.Clear();
                }
                for (int k = 0; k < 3; k++)
                {
                    int src = tris[t + k];
                    if (!remap.TryGetValue(src, out int dst))
                    {
                        dst = source.Count;
                        source.Add(src);
                        remap[src] = dst;
                    }
                    local.Add(dst);
                }
            }
            if (local.Count > 0) result.Add(Make(v, source, local));
        }
        return result;
    }

    private static MeshCluster Whole(Mesh mesh)
    {
        var all = new int[mesh.Vertices.Length];
        for (int i = 0; i < all.Length; i++) all[i] = i;
        return new MeshCluster { SourceVertices = all, Triangles = mesh.Triangles, Bounds = mesh.Bounds };
    }

    private static MeshCluster Make(Vector3[] v, List<int> source, List<int> local)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (int s in source)
        {
            min = Vector3.Min(min, v[s]);
            max = Vector3.Max(max, v[s]);
        }
        return new MeshCluster { SourceVertices = source.ToArray(), Triangles = local.ToArray(), Bounds = new BoundingBox(min, max) };
    }

    /// <summary>
    /// Whether a cluster with local <paramref name="bounds"/> under <paramref name="localToWorld"/> is to
    /// be drawn: inside <paramref name="maxDistance"/> metres of <paramref name="eye"/> and in the view.
    /// </summary>
    public static bool IsVisible(in BoundingBox bounds, in Matrix4x4 localToWorld, in Frustum frustum, Vector3 eye, float maxDistance, out float distance)
    {
        var w = bounds.Transform(localToWorld);
        distance = Vector3.Distance(Vector3.Clamp(eye, w.Min, w.Max), eye);
        return distance <= maxDistance && frustum.Intersects(w);
    }
}
