/*
 * Builds a tyre, a rim and a cab shell from fixed dimensions and measures the resulting vertices,
 * normals and bounds. MeshBuilderTests supplies the general well-formedness check and the face
 * normal, and the tests here add the shape rules on top. No scene or engine is needed.
 */
using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Render;

namespace Haulroad.Tests.Game.Content;

public class VehicleMeshesTests
{
    [Fact]
    public void Tyre_and_rim_fit_their_radii_about_the_x_axis()
    {
        var tyre = VehicleMeshes.Tyre(0.55f, 0.35f, 0.3f, 20);
        var rim = VehicleMeshes.Rim(0.3f, 0.3f);
        MeshBuilderTests.AssertWellFormed(tyre);
        MeshBuilderTests.AssertWellFormed(rim);
        Assert.InRange(tyre.Bounds.Max.Y, 0.545f, 0.555f);
        Assert.InRange(tyre.Bounds.Size.X, 0.34f, 0.36f);
        Assert.True(rim.Bounds.Max.Y < 0.33f);
        // Tread blocks stand proud of the carcass: the outermost radius is reached on some vertices only.
        int outer = tyre.Vertices.Count(v => MathF.Sqrt(v.Y * v.Y + v.Z * v.Z) > 0.53f);
        // At least one vertex must pass 0.53, but no more than half, or the blocks would have
        // merged into a smooth tread.
        Assert.InRange(outer, 1, tyre.Vertices.Length / 2);
        // The carcass under the tread faces away from the axle.
        int checkedFaces = 0;
        for (int t = 0; t < tyre.Triangles.Length; t += 3)
        {
            var mid = (tyre.Vertices[tyre.Triangles[t]] + tyre.Vertices[tyre.Triangles[t + 1]] + tyre.Vertices[tyre.Triangles[t + 2]]) / 3;
            var radial = new Vector3(0, mid.Y, mid.Z);
            // Picks triangles by centroid: near the middle of the width, and below the 0.53 used
            // above for blocks.
            if (radial.Length() is > 0.5f and < 0.522f && MathF.Abs(mid.X) < 0.05f)
            {
                Assert.True(Vector3.Dot(MeshBuilderTests.FaceNormal(tyre, t), radial) > 0);
                checkedFaces++;
            }
        }
        // Without this count the loop would pass even if no triangle fell in the band.
        Assert.True(checkedFaces > 10);
    }

    [Fact]
    public void Cab_shell_leans_back_and_glass_sits_outside_the_shell()
    {
        var cab = VehicleMeshes.CabShell(new Vector3(2.4f, 2.2f, 2f), 0.2f, lean: 0.2f);
        MeshBuilderTests.AssertWellFormed(cab.Shell);
        MeshBuilderTests.AssertWellFormed(cab.Glass);
        Assert.Equal(0, cab.Shell.Bounds.Min.Y, 3);
        float FrontAt(float y) => cab.Shell.Vertices.Where(v => MathF.Abs(v.Y - y) < 0.01f).Max(v => v.Z);
        // A lean of 0.2 per metre over the 1.8 m between the two heights moves the front back by
        // 0.36.
        Assert.Equal(FrontAt(0.2f) - 0.2f * 1.8f, FrontAt(2.0f), 3);
        // Windscreen: above the front face at its height, facing forward and up.
        var ws = cab.Glass.Normals.Where(n => n.Z > 0.5f).ToArray();
        Assert.NotEmpty(ws);
        Assert.All(ws, n => Assert.True(n.Y > 0.05f));
        for (int i = 0; i < cab.Glass.Vertices.Length; i++)
            if (cab.Glass.Normals[i].Z > 0.5f)
                Assert.True(cab.Glass.Vertices[i].Z > 1f - 0.2f * cab.Glass.Vertices[i].Y);
    }
}
