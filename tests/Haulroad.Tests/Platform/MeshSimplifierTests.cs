/*
 * Simplifies a finely divided sphere and checks that the result has at most half the triangles,
 * roughly the same size and centre, three distinct corners per triangle and unchanged winding.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform;

public class MeshSimplifierTests
{
    [Fact]
    public void The_far_copy_of_a_detailed_mesh_is_much_smaller_keeps_its_size_and_has_no_collapsed_triangles()
    {
        var sphere = MeshBuilder.Sphere(1f, 24, 48);
        var far = MeshSimplifier.Simplify(sphere, 10);
        Assert.InRange(far.Triangles.Length / 3, 1, sphere.Triangles.Length / 3 / 2);
        Assert.Equal(sphere.Bounds.Size.X, far.Bounds.Size.X, 0.35f);
        Assert.Equal(sphere.Bounds.Center.Y, far.Bounds.Center.Y, 0.1f);
        for (int t = 0; t < far.Triangles.Length; t += 3)
        {
            int a = far.Triangles[t], b = far.Triangles[t + 1], c = far.Triangles[t + 2];
            Assert.True(a != b && b != c && a != c);
            // Outward winding survives: the face normal points away from the centre.
            var p0 = far.Vertices[a];
            var n = Vector3.Cross(far.Vertices[b] - p0, far.Vertices[c] - p0);
            // The source's first triangle supplies the reference sign, so the test does not depend
            // on which winding counts as outward. Positions serve as directions from the centre,
            // which needs a sphere around the origin.
            var o = Vector3.Cross(sphere.Vertices[sphere.Triangles[1]] - sphere.Vertices[sphere.Triangles[0]], sphere.Vertices[sphere.Triangles[2]] - sphere.Vertices[sphere.Triangles[0]]);
            // The sum of the corners points the same way as their average, and only the sign is
            // compared.
            Assert.Equal(MathF.Sign(Vector3.Dot(o, sphere.Vertices[sphere.Triangles[0]])), MathF.Sign(Vector3.Dot(n, p0 + far.Vertices[b] + far.Vertices[c])));
        }
    }
}
