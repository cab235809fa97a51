/*
 * Checks how MeshClusters.Split cuts a mesh into cells, using grids of unit boxes as input. Widely
 * spaced boxes show that triangles are neither lost nor doubled, a tiny grid shows that a small
 * mesh is left whole, and a dense one shows that the vertex limit forces a split even inside one
 * cell.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform;

public class MeshClusterTests
{
    private static Mesh Boxes(int countX, int countZ, float spacing)
    {
        var d = new MeshData();
        for (int z = 0; z < countZ; z++)
            for (int x = 0; x < countX; x++)
                d.Append(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateTranslation(x * spacing, 0, z * spacing));
        return d.ToMesh("boxes");
    }

    [Fact]
    public void A_large_mesh_is_cut_into_cells_that_keep_every_triangle_once()
    {
        var mesh = Boxes(10, 10, 10f);
        var clusters = MeshClusters.Split(mesh, 25f);
        // Box centres run from 0 to 90 m, so the mesh spans 91 m each way; 91 / 25 rounds up to 4
        // cells per axis, 16 in total.
        Assert.Equal(16, clusters.Count);
        var seen = new HashSet<(Vector3, Vector3, Vector3)>();
        foreach (var c in clusters)
        {
            // A triangle is not cut at a cell border, so a cluster may overhang its cell by the
            // width of a box, 1 m, plus 0.01 for rounding.
            Assert.True(c.Bounds.Max.X - c.Bounds.Min.X < 25f + 1.01f);
            for (int t = 0; t < c.Triangles.Length; t += 3)
            {
                // Triangles index the cluster's own vertex list, and SourceVertices maps those
                // back to the source mesh.
                var a = mesh.Vertices[c.SourceVertices[c.Triangles[t]]];
                var b = mesh.Vertices[c.SourceVertices[c.Triangles[t + 1]]];
                var e = mesh.Vertices[c.SourceVertices[c.Triangles[t + 2]]];
                Assert.True(c.Bounds.Contains(a) && c.Bounds.Contains(b) && c.Bounds.Contains(e));
                Assert.True(seen.Add((a, b, e)), "triangle kept twice");
            }
        }
        // The set has already refused doubles, so an equal count means none was lost.
        Assert.Equal(mesh.Triangles.Length / 3, seen.Count);
    }

    [Fact]
    public void A_small_mesh_stays_whole_and_a_huge_one_stays_within_16_bit_indices()
    {
        var small = Boxes(2, 2, 2f);
        var one = Assert.Single(MeshClusters.Split(small, 25f));
        Assert.Equal(small.Triangles, one.Triangles);

        // 3,000 boxes of 24 vertices in one 5 m cell: 72,000 vertices.
        var dense = Boxes(60, 50, 0.05f);
        var parts = MeshClusters.Split(dense, 25f);
        // 72,000 vertices exceed the 65,536 that a 16-bit index can address, so one part cannot
        // hold them.
        Assert.True(parts.Count >= 2);
        Assert.All(parts, p => Assert.True(p.SourceVertices.Length <= MeshClusters.MaxVertices));
        Assert.Equal(dense.Triangles.Length, parts.Sum(p => p.Triangles.Length));
    }
}
