/*
 * Pins down the rotation and hierarchy conventions that other code relies on. Euler angles are in
 * degrees, forward is +Z, up is +Y, and a positive yaw turns forward toward +X. The MathEx tests
 * compare rotations or the vectors they turn, while the hierarchy tests build small parent and
 * child chains in a test scene and read world values back. Vector comparisons go through
 * AssertNear, because the results carry rounding error.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform;

public class TransformTests
{
    /// <summary>
    /// The pitches stay within 25 degrees of level, where reading back gives the same triple; past
    /// 90 degrees another triple describes the same rotation. Expected values are wrapped, so -20
    /// reads back as 340 and -335 as 25.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 25, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 180, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(0, 335, 0)]
    [InlineData(25, 0, 0)]
    [InlineData(335, 0, 0)]
    [InlineData(0, 0, 25)]
    [InlineData(0, 0, 335)]
    [InlineData(10, 270, 335)]
    [InlineData(-20, -90, -25)]
    [InlineData(0, -335, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var back = MathEx.ToEuler(MathEx.Euler(x, y, z));
        Assert.Equal(MathEx.Wrap360(x), back.X, 2);
        Assert.Equal(MathEx.Wrap360(y), back.Y, 2);
        Assert.Equal(MathEx.Wrap360(z), back.Z, 2);
    }

    [Fact]
    public void Positive_yaw_turns_forward_toward_plus_x_and_euler_applies_z_x_y()
    {
        var f = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0, 90, 0));
        AssertNear(Vector3.UnitX, f);
        // Roll first, then pitch, then yaw about fixed axes.
        var q = MathEx.Euler(30, 40, 50);
        // A quaternion product applies its right-hand factor first, so Z stands last here.
        var expected = MathEx.AngleAxis(40, Vector3.UnitY) * MathEx.AngleAxis(30, Vector3.UnitX) * MathEx.AngleAxis(50, Vector3.UnitZ);
        Assert.True(MathEx.Angle(q, expected) < 0.01f);
    }

    [Fact]
    public void World_and_local_points_and_directions_round_trip_through_a_hierarchy()
    {
        var (_, scene) = TestEngine.Create();
        var parent = scene.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 2, -3);
        parent.Transform.Rotation = MathEx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The child's local (0, 0, 1) is scaled to (0, 0, 2), turned by the 90 degree yaw to (2,
        // 0, 0), then added to (10, 2, -3).
        AssertNear(new Vector3(12, 2, -3), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
        var p = new Vector3(3, -1, 7);
        AssertNear(p, parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(p)));
        AssertNear(p, parent.Transform.InverseTransformDirection(parent.Transform.TransformDirection(p)));

        // Detaching keeps the world pose, so the parent's scale of 2 moves into the child's own
        // local scale.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(12, 2, -3), child.Transform.Position);
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);

        // Moving the parent moves a child that stayed under it.
        var second = scene.CreateObject("c2", parent.Transform);
        parent.Transform.Position += new Vector3(0, 5, 0);
        AssertNear(new Vector3(10, 7, -3), second.Transform.Position);
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target_with_up_kept_up()
    {
        // The direction is level, so up can stay exactly +Y, and equal X and Z parts give a yaw of
        // 45 degrees.
        var q = MathEx.LookRotation(new Vector3(1, 0, 1));
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        Assert.Equal(45f, MathEx.ToEuler(q).Y, 2);
    }

    [Fact]
    public void Component_lookups_search_self_parents_and_children()
    {
        var (_, scene) = TestEngine.Create();
        var root = scene.CreateObject("root");
        var mid = scene.CreateObject("mid", root.Transform);
        var leaf = scene.CreateObject("leaf", mid.Transform);
        var a = root.AddComponent<MarkerA>();
        var b = leaf.AddComponent<MarkerB>();
        Assert.Same(a, leaf.GetComponentInParent<MarkerA>());
        Assert.Same(b, root.GetComponentInChildren<MarkerB>());
        // GetComponent looks at the object itself only; the marker sits one level down, on the
        // leaf.
        Assert.Null(mid.GetComponent<MarkerB>());
        // Switching off the middle object also hides the leaf beneath it from a default search,
        // though the leaf's own flag is untouched. Find still follows the path through the
        // inactive object.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<MarkerB>());
        Assert.Same(b, root.GetComponentInChildren<MarkerB>(includeInactive: true));
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
    }

    private sealed class MarkerA : Component { }

    private sealed class MarkerB : Component { }

    /// <summary>
    /// Compares by straight-line distance, so the tolerance bounds the combined error of the three
    /// axes, not each one alone.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
