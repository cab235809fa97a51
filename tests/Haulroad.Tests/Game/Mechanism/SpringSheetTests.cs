/*
 * Tests SpringSheet, which bends a leaf spring mesh by cutting it into slices along Z and moving
 * each by a share of the target's displacement. The share is 0 at the slice farthest from the
 * target and grows toward it. Rig builds a spring under a turned truck, records the rest position
 * and runs one frame; the tests then move the target, run another frame and read the slices or the
 * vertices. Positions are given in the spring's own frame throughout.
 */
using System.Numerics;
using Haulroad.Game.Mechanism;
using Haulroad.Platform;
using Xunit;
using static Haulroad.Tests.Game.Mechanism.MechanismFixture;

namespace Haulroad.Tests.Game.Mechanism;

public class SpringSheetTests
{
    /// <summary>
    /// Makes a mesh of bare vertices without triangles, enough for tests of slicing and movement.
    /// </summary>
    private static Mesh Points(params Vector3[] vertices)
    {
        var m = new Mesh { Vertices = vertices };
        m.MarkChanged();
        return m;
    }

    /// <summary>A spring object carrying <paramref name="mesh"/>, following a target at <paramref name="target"/> (spring frame).</summary>
    private static (MechanismFixture f, SpringSheet spring, SceneObject target) Rig(Mesh mesh, Vector3 target, float slice = 0.1f, Quaternion? springRotation = null)
    {
        var f = new MechanismFixture();
        var truck = f.Object("Truck", new Vector3(2, 1, 5), MathEx.Euler(0, 30, 0));
        var obj = f.Object("Spring", new Vector3(1, -0.2f, 0), springRotation, truck.Transform);
        // The spring is off while it is assembled, so it does not start before it has a mesh and a
        // target.
        obj.SetActive(false);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material("steel");
        var spring = obj.AddComponent<SpringSheet>();
        var t = f.Object("Axle", Vector3.Zero, null, truck.Transform);
        // The target is placed through the spring's transform, so the truck's turn and the
        // spring's own rotation do not alter the given offset.
        t.Transform.Position = obj.Transform.TransformPoint(target);
        spring.TargetTransform = t.Transform;
        spring.MaxZDistBetweenVertices = slice;
        // The rest position has to be taken after the target is in place, because later
        // displacement is measured from it.
        spring.UpdateStartPosition();
        obj.SetActive(true);
        f.Frame();
        return (f, spring, t);
    }

    [Fact]
    public void Slices_run_along_z_and_duplicates_share_one()
    {
        // Vertices 0 to 2 form the first slice, with its centre at (0 + 0.05 + 0.1) ÷ 3 = 0.05.
        // Vertices 3 and 5 are equal and must land together although they are apart in the list;
        // 0.3 stands alone.
        var mesh = Points(new(0, 0, 0), new(0, 0, 0.05f), new(0, 0, 0.1f), new(0, 0, 0.15f), new(0, 0, 0.3f), new(0, 0, 0.15f));
        var (_, spring, _) = Rig(mesh, new Vector3(0, 0, 1));
        var groups = spring.VerticesGroups;
        Assert.Equal(3, groups.Count);
        Near(new Vector3(0, 0, 0.05f), groups[0].StartCenterPoint);
        Near(new Vector3(0, 0, 0.15f), groups[1].StartCenterPoint);
        Near(new Vector3(0, 0, 0.3f), groups[2].StartCenterPoint);
        // Vertex 2 lies a full slice length from the start, right on the limit, so it is left out
        // of this check; the centre at 0.05 already accounts for it.
        Assert.Equal(new[] { 0, 1 }, groups[0].VerticesCenterOffset.Keys.Where(i => i < 2).Order());
        Assert.Contains(3, groups[1].VerticesCenterOffset.Keys);
        Assert.Contains(5, groups[1].VerticesCenterOffset.Keys);
        Assert.Equal(new[] { 4 }, groups[2].VerticesCenterOffset.Keys);
        Assert.Equal(mesh.Vertices.Length, groups.Sum(g => g.VerticesCenterOffset.Count));
        // Centre plus offset must give back the vertex; otherwise the mesh would jump before the
        // target moves.
        foreach (var g in groups)
            foreach (var (i, o) in g.VerticesCenterOffset)
                Near(mesh.Vertices[i], g.StartCenterPoint + o);
    }

    [Fact]
    public void Shares_fall_off_linearly_and_the_far_slice_stays_put()
    {
        // Slice centres 4, 2 and 1 m from the followed point at the origin.
        var mesh = Points(new(0, 0, -4), new(0, 0, -2), new(0.5f, 0, -1), new(-0.5f, 0, -1));
        var (f, spring, target) = Rig(mesh, Vector3.Zero);
        // The share is 1 − distance ÷ greatest distance: 1 − 4/4 = 0, 1 − 2/4 = 0.5 and 1 − 1/4 =
        // 0.75.
        Assert.Equal(new[] { 0f, 0.5f, 0.75f }, spring.VerticesGroups.Select(g => MathF.Round(g.ProcentDeformstion, 5)));

        var springT = spring.Transform;
        // Raising the target by 0.2 lifts the slices by 0, 0.1 and 0.15, while X and Z stay as
        // they were.
        target.Transform.Position = springT.TransformPoint(new Vector3(0, 0.2f, 0));
        f.Frame();
        var v = spring.Mesh!.Vertices;
        Near(new Vector3(0, 0, -4), v[0]);
        Near(new Vector3(0, 0.1f, -2), v[1]);
        Near(new Vector3(0.5f, 0.15f, -1), v[2]);
        Near(new Vector3(-0.5f, 0.15f, -1), v[3]);
        Near(new Vector3(0, 0.15f, -1), spring.VerticesGroups[2].CurrentCenterPoint);
    }

    [Fact]
    public void Leaf_bends_smoothly_toward_a_moving_axle_while_its_far_eye_stays_fixed()
    {
        // A 1.2 m leaf along Z, the axle seat at its front end; the spring hangs yawed on the frame.
        var leaf = MeshBuilder.Grid(0.08f, 1.2f, 1, 24);
        var (f, spring, axle) = Rig(leaf, new Vector3(0, 0, 0.6f), springRotation: MathEx.Euler(0, 90, 0));
        Assert.NotSame(leaf, spring.Mesh);
        // The array is cloned because a later frame may rewrite the vertices in place, which would
        // change the reference too.
        var rest = (Vector3[])spring.Mesh!.Vertices.Clone();
        Assert.Equal(leaf.Vertices, rest);

        axle.Transform.Position = spring.Transform.TransformPoint(new Vector3(0, 0.12f, 0.6f));
        f.Frame();
        var bent = spring.Mesh.Vertices;
        // The shared mesh is untouched; the far eye (z = −0.6) has not moved.
        Assert.Equal(rest, leaf.Vertices);
        for (int i = 0; i < bent.Length; i++)
        {
            if (rest[i].Z < -0.59f) Near(rest[i], bent[i], 1e-6f);
            // The expected point borrows the bent Y, so this checks that X and Z have not moved.
            Near(new Vector3(rest[i].X, bent[i].Y, rest[i].Z), bent[i], 1e-6f);
        }
        // The rise grows steadily toward the axle end, with no step between neighbouring slices.
        var rise = spring.VerticesGroups.Select(g => g.CurrentCenterPoint.Y - g.StartCenterPoint.Y).ToArray();
        Assert.True(rise.Length >= 8, string.Join(" ", rise));
        for (int i = 1; i < rise.Length; i++)
        {
            Assert.True(rise[i] > rise[i - 1], string.Join(" ", rise));
            // The whole rise is 0.12, so a step must stay below 0.02; a larger one would show as a
            // kink in the leaf.
            Assert.True(rise[i] - rise[i - 1] < 0.12f / 6f, string.Join(" ", rise));
        }
        // The last slice's centre lies a little short of the axle seat, so its rise comes close to
        // 0.12 without reaching it.
        Assert.True(rise[^1] > 0.11f);
        Assert.All(spring.Mesh.Normals, n => Assert.True(float.IsFinite(n.X) && MathF.Abs(n.Length() - 1) < 1e-3f));
        Assert.Equal(bent.Length, spring.Mesh.Tangents.Length);

        // Returning the axle must restore the rest shape, which would fail if bends were added
        // onto the previous frame's vertices.
        axle.Transform.Position = spring.Transform.TransformPoint(new Vector3(0, 0, 0.6f));
        f.Frame();
        for (int i = 0; i < rest.Length; i++) Near(rest[i], spring.Mesh.Vertices[i], 1e-5f);
    }

    [Theory]
    // One slice: share 0, the mesh never moves.
    [InlineData(new[] { 0f, 0.02f, 0.05f }, 0.1f, 0.7f)]
    // A single point on the followed point: nothing to fall off over.
    [InlineData(new[] { 0f }, 0.1f, 0f)]
    // A slice length of zero or less still cuts the mesh (one slice per distinct Z).
    [InlineData(new[] { 0f, 0.02f, 0.05f }, 0f, 0.7f)]
    [InlineData(new[] { 0f, 0.02f, 0.05f }, -1f, 0.7f)]
    public void Degenerate_springs_stay_finite(float[] zs, float slice, float targetZ)
    {
        var mesh = Points(zs.Select(z => new Vector3(0, 0, z)).ToArray());
        var (f, spring, target) = Rig(mesh, new Vector3(0, 0, targetZ), slice);
        // The points span 0.05, less than a slice of 0.1, so they form one group. With a length of
        // 0 or −1 the distinct Z values each get their own.
        Assert.Equal(slice > 0 ? 1 : zs.Length, spring.VerticesGroups.Count);
        target.Transform.Position += new Vector3(0, 0.3f, 0);
        f.Frame();
        // The single point on the target has a greatest distance of 0, where the plain share would
        // be 0 ÷ 0, or NaN.
        Assert.All(spring.VerticesGroups, g => Assert.True(float.IsFinite(g.ProcentDeformstion)));
        if (spring.VerticesGroups.Count == 1)
            for (int i = 0; i < zs.Length; i++) Near(mesh.Vertices[i], spring.Mesh!.Vertices[i], 1e-6f);
        Assert.All(spring.Mesh!.Vertices, v => Assert.True(float.IsFinite(v.Y)));
    }
}
