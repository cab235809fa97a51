using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform.Render;

public class MeshBuilderTests
{
    public static TheoryData<string> ConvexShapes => new() { "box", "rounded", "cylinderX", "cylinderY", "cylinderZ", "cone", "frustum", "sphere" };

    private static Mesh Make(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 3)),
        "rounded" => MeshBuilder.RoundedBox(new Vector3(2, 1, 3), 0.3f, 4),
        "cylinderX" => MeshBuilder.Cylinder(0.5f, 2, 16, Axis.X),
        "cylinderY" => MeshBuilder.Cylinder(0.5f, 2, 16, Axis.Y),
        "cylinderZ" => MeshBuilder.Cylinder(0.5f, 2, 16, Axis.Z),
        "cone" => MeshBuilder.Cone(1, 0, 2, 16),
        "frustum" => MeshBuilder.Cone(1, 0.4f, 2, 16, Axis.Z),
        _ => MeshBuilder.Sphere(1.5f, 10, 20),
    };

    private static Vector3 FaceNormal(Mesh m, int t)
    {
        var a = m.Vertices[m.Triangles[t]];
        return Vector3.Cross(m.Vertices[m.Triangles[t + 1]] - a, m.Vertices[m.Triangles[t + 2]] - a);
    }

    private static void AssertWellFormed(Mesh m)
    {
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
        var centroid = m.Bounds.Center;
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            var face = FaceNormal(m, t);
            var mid = (m.Vertices[m.Triangles[t]] + m.Vertices[m.Triangles[t + 1]] + m.Vertices[m.Triangles[t + 2]]) / 3;
            Assert.True(Vector3.Dot(face, mid - centroid) > 0, $"{shape}: triangle {t / 3} faces inward");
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
        var key = m.Vertices.Select(v => (MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4))).ToArray();
        var edges = new Dictionary<((float, float, float), (float, float, float)), int>();
        for (int t = 0; t < m.Triangles.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                var a = key[m.Triangles[t + k]];
                var b = key[m.Triangles[t + (k + 1) % 3]];
                var e = a.CompareTo(b) < 0 ? (a, b) : (b, a);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        Assert.All(edges, e => Assert.Equal(2, e.Value));
    }

    [Theory]
    [InlineData("box", 2, 1, 3)]
    [InlineData("rounded", 2, 1, 3)]
    [InlineData("cylinderX", 2, 1, 1)]
    [InlineData("cylinderY", 1, 2, 1)]
    [InlineData("cylinderZ", 1, 1, 2)]
    [InlineData("sphere", 3, 3, 3)]
    public void Bounds_match_the_requested_size(string shape, float x, float y, float z)
    {
        var b = Make(shape).Bounds;
        Assert.Equal(new Vector3(x, y, z).X, b.Size.X, 2);
        Assert.Equal(y, b.Size.Y, 2);
        Assert.Equal(z, b.Size.Z, 2);
        Assert.True(b.Center.Length() < 1e-3f);
    }

    [Fact]
    public void Tyre_and_rim_fit_their_radii_about_the_x_axis()
    {
        var tyre = MeshBuilder.Tyre(0.55f, 0.35f, 0.3f, 20);
        var rim = MeshBuilder.Rim(0.3f, 0.3f);
        AssertWellFormed(tyre);
        AssertWellFormed(rim);
        Assert.InRange(tyre.Bounds.Max.Y, 0.545f, 0.555f);
        Assert.InRange(tyre.Bounds.Size.X, 0.34f, 0.36f);
        Assert.True(rim.Bounds.Max.Y < 0.33f);
        // Tread blocks stand proud of the carcass: the outermost radius is reached on some vertices only.
        int outer = tyre.Vertices.Count(v => MathF.Sqrt(v.Y * v.Y + v.Z * v.Z) > 0.53f);
        Assert.InRange(outer, 1, tyre.Vertices.Length / 2);
        // The carcass under the tread faces away from the axle.
        int checkedFaces = 0;
        for (int t = 0; t < tyre.Triangles.Length; t += 3)
        {
            var mid = (tyre.Vertices[tyre.Triangles[t]] + tyre.Vertices[tyre.Triangles[t + 1]] + tyre.Vertices[tyre.Triangles[t + 2]]) / 3;
            var radial = new Vector3(0, mid.Y, mid.Z);
            if (radial.Length() is > 0.5f and < 0.522f && MathF.Abs(mid.X) < 0.05f)
            {
                Assert.True(Vector3.Dot(FaceNormal(tyre, t), radial) > 0);
                checkedFaces++;
            }
        }
        Assert.True(checkedFaces > 10);
    }

    [Fact]
    public void Cab_shell_leans_back_and_glass_sits_outside_the_shell()
    {
        var cab = MeshBuilder.CabShell(new Vector3(2.4f, 2.2f, 2f), 0.2f, lean: 0.2f);
        AssertWellFormed(cab.Shell);
        AssertWellFormed(cab.Glass);
        Assert.Equal(0, cab.Shell.Bounds.Min.Y, 3);
        float FrontAt(float y) => cab.Shell.Vertices.Where(v => MathF.Abs(v.Y - y) < 0.01f).Max(v => v.Z);
        Assert.Equal(FrontAt(0.2f) - 0.2f * 1.8f, FrontAt(2.0f), 3);
        // Windscreen: above the front face at its height, facing forward and up.
        var ws = cab.Glass.Normals.Where(n => n.Z > 0.5f).ToArray();
        Assert.NotEmpty(ws);
        Assert.All(ws, n => Assert.True(n.Y > 0.05f));
        for (int i = 0; i < cab.Glass.Vertices.Length; i++)
            if (cab.Glass.Normals[i].Z > 0.5f)
                Assert.True(cab.Glass.Vertices[i].Z > 1f - 0.2f * cab.Glass.Vertices[i].Y);
    }

    [Fact]
    public void Combine_places_parts_tints_them_and_keeps_mirrored_parts_outward()
    {
        var box = MeshBuilder.Box(Vector3.One);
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
        Assert.Equal(4 * 3, m.Triangles.Length);
        for (int t = 0; t < m.Triangles.Length; t += 3) Assert.True(FaceNormal(m, t).Y > 0);
        Assert.Equal(0, m.UV[0].X);
        Assert.Equal(1, m.UV[1].X);
        Assert.Equal(Vector3.Distance(line[0], line[1]) / 10, m.UV[2].Y, 4);
        Assert.Equal(-3, m.Vertices[0].X, 3);
    }
}
