/*
 * Builds meshes with MeshBuilder and checks the geometry a renderer relies on: outward winding,
 * closed surfaces, size, normals, and the layout of combined and ribbon meshes. The theories pass
 * a shape name to Make, which builds a new mesh for the case, so no mesh is shared between cases.
 * AssertWellFormed checks the index and vertex arrays and runs before the face loops where both
 * are used, because FaceNormal reads vertices through the indices unchecked.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform.Render;

public class MeshBuilderTests
{
    /// <summary>
    /// A name added here needs its own arm in Make, whose default arm returns the sphere for a name
    /// it does not list.
    /// </summary>
    public static TheoryData<string> ConvexShapes => new() { "box", "rounded", "cylinderX", "cylinderY", "cylinderZ", "cone", "frustum", "sphere", "facetedCylinder", "facetedFrustum" };

    private static Mesh Make(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 3)),
        "rounded" => MeshBuilder.RoundedBox(new Vector3(2, 1, 3), 0.3f, 4),
        "cylinderX" => MeshBuilder.Cylinder(0.5f, 2, 16, Axis.X),
        "cylinderY" => MeshBuilder.Cylinder(0.5f, 2, 16, Axis.Y),
        "cylinderZ" => MeshBuilder.Cylinder(0.5f, 2, 16, Axis.Z),
        "cone" => MeshBuilder.Cone(1, 0, 2, 16),
        "frustum" => MeshBuilder.Cone(1, 0.4f, 2, 16, Axis.Z),
        "facetedCylinder" => MeshBuilder.Cylinder(0.5f, 2, 16, faceted: true),
        "facetedFrustum" => MeshBuilder.Cone(1, 0.4f, 2, 7, Axis.X, faceted: true),
        _ => MeshBuilder.Sphere(1.5f, 10, 20),
    };

    /// <summary>
    /// Takes the position of a triangle's first index, so callers step t by 3. The cross product is
    /// not normalised: its length is twice the triangle's area, and a collapsed triangle gives
    /// zero, which fails the callers' strict "&gt; 0" checks. Corners (0,0,0), (0,0,1), (1,0,0)
    /// give (0,1,0), facing up.
    /// </summary>
    internal static Vector3 FaceNormal(Mesh m, int t)
    {
        var a = m.Vertices[m.Triangles[t]];
        return Vector3.Cross(m.Vertices[m.Triangles[t + 1]] - a, m.Vertices[m.Triangles[t + 2]] - a);
    }

    internal static void AssertWellFormed(Mesh m)
    {
        // Must come before the Assert.All checks, which pass on an empty array.
        Assert.NotEmpty(m.Triangles);
        Assert.Equal(0, m.Triangles.Length % 3);
        Assert.All(m.Triangles, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.UV.Length);
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void Convex_shapes_face_outward_and_normals_agree_with_faces(string shape)
    {
        var m = Make(shape);
        AssertWellFormed(m);
        // The centre of the bounds lies inside these shapes, so a vector from it to the middle of
        // a face points outward.
        var centroid = m.Bounds.Center;
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            var face = FaceNormal(m, t);
            var mid = (m.Vertices[m.Triangles[t]] + m.Vertices[m.Triangles[t + 1]] + m.Vertices[m.Triangles[t + 2]]) / 3;
            Assert.True(Vector3.Dot(face, mid - centroid) > 0, $"{shape}: triangle {t / 3} faces inward");
            // A smooth normal leans away from its face, so it only has to stay within 90 degrees
            // of it.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, m.Normals[m.Triangles[t + k]]) > 0, $"{shape}: vertex normal against face {t / 3}");
        }
    }

    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void Convex_shapes_are_closed(string shape)
    {
        // Every edge of a closed surface is shared by exactly two triangles (welding duplicated seam vertices).
        var m = Make(shape);
        // Vertices along a seam share a position but differ in normal or UV. Comparing positions
        // rounded to four decimals makes them one point; comparing indices would report the seam
        // as open.
        var key = m.Vertices.Select(v => (MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4))).ToArray();
        var edges = new Dictionary<((float, float, float), (float, float, float)), int>();
        for (int t = 0; t < m.Triangles.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                var a = key[m.Triangles[t + k]];
                var b = key[m.Triangles[t + (k + 1) % 3]];
                // Two neighbouring triangles walk their shared edge in opposite directions.
                // Ordering the ends turns both A-B and B-A into one key, so the count reaches 2; a
                // hole would leave 1.
                var e = a.CompareTo(b) < 0 ? (a, b) : (b, a);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        Assert.All(edges, e => Assert.Equal(2, e.Value));
    }

    /// <summary>
    /// The sizes follow from the arguments in Make: a cylinder of radius 0.5 and length 2 is 1
    /// across and 2 along its axis, and a sphere of radius 1.5 is 3 each way.
    /// </summary>
    [Theory]
    [InlineData("box", 2, 1, 3)]
    [InlineData("rounded", 2, 1, 3)]
    [InlineData("cylinderX", 2, 1, 1)]
    [InlineData("cylinderY", 1, 2, 1)]
    [InlineData("cylinderZ", 1, 1, 2)]
    [InlineData("sphere", 3, 3, 3)]
    [InlineData("facetedCylinder", 1, 2, 1)]
    public void Bounds_match_the_requested_size(string shape, float x, float y, float z)
    {
        var b = Make(shape).Bounds;
        Assert.Equal(new Vector3(x, y, z).X, b.Size.X, 2);
        Assert.Equal(y, b.Size.Y, 2);
        Assert.Equal(z, b.Size.Z, 2);
        Assert.True(b.Center.Length() < 1e-3f);
    }

    [Theory]
    [InlineData("facetedCylinder")]
    [InlineData("facetedFrustum")]
    public void Faceted_sides_are_flat_every_vertex_normal_is_its_face_normal(string shape)
    {
        var m = Make(shape);
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            var face = Vector3.Normalize(FaceNormal(m, t));
            // A cosine of 0.9999 allows about 0.8 degrees. A smooth 16-sided cylinder would fail,
            // as its normals stand 11.25 degrees off the face (cosine 0.981).
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, m.Normals[m.Triangles[t + k]]) > 0.9999f, $"{shape}: triangle {t / 3} is not flat-shaded");
        }
    }

    [Fact]
    public void Combine_places_parts_tints_them_and_keeps_mirrored_parts_outward()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // The negative X scale reverses the winding of the triangles, so Combine has to turn them
        // back for the second box to face outward. The scale is applied first, then the move,
        // which puts the box's centre at x = 5.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0);
        var m = MeshBuilder.Combine(new[]
        {
            new MeshPart(box, new Vector3(-5, 0, 0), Color.Red),
            new MeshPart(box, mirror, Color.Blue),
        });
        AssertWellFormed(m);
        Assert.Equal(2 * box.Triangles.Length, m.Triangles.Length);
        Assert.Equal(-5.5f, m.Bounds.Min.X, 4);
        Assert.Equal(5.5f, m.Bounds.Max.X, 4);
        Assert.Equal(Color.Red, m.Colors[0]);
        Assert.Equal(Color.Blue, m.Colors[^1]);
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            var mid = (m.Vertices[m.Triangles[t]] + m.Vertices[m.Triangles[t + 1]] + m.Vertices[m.Triangles[t + 2]]) / 3;
            // The two boxes together are not convex, so each triangle is measured from its own
            // box's centre. The sign of X is enough to choose it, as nothing lies between -4.5 and
            // 4.5.
            var c = new Vector3(mid.X < 0 ? -5 : 5, 0, 0);
            Assert.True(Vector3.Dot(FaceNormal(m, t), mid - c) > 0);
            Assert.True(Vector3.Dot(FaceNormal(m, t), m.Normals[m.Triangles[t]]) > 0);
        }
    }

    [Fact]
    public void Ribbon_faces_up_with_uv_across_and_along()
    {
        var d = new MeshData();
        var line = new[] { new Vector3(0, 0, 0), new Vector3(0, 0.5f, 10), new Vector3(5, 1, 20) };
        MeshBuilder.AddRibbon(d, line, new[] { 3f, 3f, 2f }, uvLength: 10);
        var m = d.ToMesh();
        AssertWellFormed(m);
        // Three points make two segments of two triangles each, so 12 indices.
        Assert.Equal(4 * 3, m.Triangles.Length);
        for (int t = 0; t < m.Triangles.Length; t += 3) Assert.True(FaceNormal(m, t).Y > 0);
        Assert.Equal(0, m.UV[0].X);
        Assert.Equal(1, m.UV[1].X);
        // Vertices come in pairs per line point, so index 2 is the first vertex at the second
        // point. V is the distance along the line over uvLength, slope included: 10.012 / 10 =
        // 1.0012.
        Assert.Equal(Vector3.Distance(line[0], line[1]) / 10, m.UV[2].Y, 4);
        // The width given for a point is measured from the line to one side: 3 puts the first
        // vertex at x = -3.
        Assert.Equal(-3, m.Vertices[0].X, 3);
    }
}
