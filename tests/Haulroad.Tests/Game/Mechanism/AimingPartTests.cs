/*
 * Exercises the two aiming parts of the mechanism code, LookAt and LookAtOneAxis, in a small scene
 * stepped by MechanismFixture. Both work through pivot objects they create when they start, so the
 * tests set the fields first, run a frame, and then read the pivots. LookAt is checked for full
 * aiming and for stretching along its length, LookAtOneAxis for tilting about a single axis.
 * Targets are often children of a turned truck, which exposes any mix-up between local and world
 * space.
 */
using System.Numerics;
using Haulroad.Game.Mechanism;
using Haulroad.Platform;
using Xunit;
using static Haulroad.Tests.Game.Mechanism.MechanismFixture;

namespace Haulroad.Tests.Game.Mechanism;

public class AimingPartTests
{
    [Fact]
    public void Aimed_part_points_its_pivot_at_the_offset_target_on_a_turned_body()
    {
        var f = new MechanismFixture();
        var truck = f.Object("Truck", new Vector3(3, 1, -2), MathEx.Euler(0, 40, 5));
        var axle = f.Object("Axle", new Vector3(0.8f, -0.4f, 2f), MathEx.Euler(0, 0, 7), truck.Transform);
        var shock = f.Object("Shock", new Vector3(0.8f, 0.5f, 2f), null, truck.Transform).AddComponent<LookAt>();
        shock.Target = axle.Transform;
        shock.Offset = new Vector3(0.1f, 0, 0);
        // The part's down side is its working end. Turning it 90° about the left axis brings down
        // onto +Z, the pivot's forward, which is the local rotation checked below.
        shock.Direction = new Direction(Direction.EnumDirection.Down, Vector3.UnitY * -1);
        f.Frame();

        var pivot = shock.RotateTransform!;
        Assert.Equal("AxleTransformHelper", pivot.SceneObject.Name);
        // The pivot takes a place under the truck, so it rides with the body instead of staying
        // fixed in the world.
        Assert.Same(truck.Transform, pivot.Parent);
        Near(MathEx.AngleAxis(90f, MechanismMath.Left), shock.Transform.LocalRotation);
        Near(axle.Transform.TransformPoint(shock.Offset), shock.TargetPoint);
        Near(Vector3.Normalize(shock.TargetPoint - pivot.Position), pivot.Forward);

        // The second move proves the aim is recomputed per frame and was not just set at the
        // start.
        axle.Transform.LocalPosition += new Vector3(0, -0.2f, 0.3f);
        f.Frame();
        Near(Vector3.Normalize(shock.TargetPoint - pivot.Position), pivot.Forward);
    }

    /// <summary>
    /// The first two numbers tilt the aim off Z; the third multiplies the starting distance of 1.5.
    /// With factor 2 the target goes to 3, and 3 ÷ 1.5 gives a Z scale of 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 2f)]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    // Off the axis the stretch must not bend the aim.
    [InlineData(1.5f, 1f, 2f, 2f)]
    [InlineData(-0.7f, 0.4f, 0.6f, 0.6f)]
    public void Stretching_part_scales_its_pivot_by_the_distance_ratio_and_still_aims_true(float x, float y, float factor, float expectedZ)
    {
        var f = new MechanismFixture();
        var truck = f.Object("Truck", Vector3.Zero, MathEx.Euler(0, 25, 0));
        var dir = Vector3.Normalize(new Vector3(x, y, 1));
        var target = f.Object("Target", dir * 1.5f, null, truck.Transform);
        var ram = f.Object("Ram", Vector3.Zero, null, truck.Transform).AddComponent<LookAt>();
        ram.Target = target.Transform;
        ram.WithChangeScale = true;
        // This frame must run before the target moves, because it records StartDistance, the
        // divisor of the later ratio.
        f.Frame();
        Assert.Equal(1.5f, ram.StartDistance, 4);

        target.Transform.LocalPosition = dir * 1.5f * factor;
        // The target stays put for three frames, so the scale must hold. Applying the ratio on top
        // of the previous scale would give 2, 4, 8 and fail on the second pass.
        for (int i = 0; i < 3; i++)
        {
            f.Frame();
            var pivot = ram.RotateTransform!;
            Assert.Equal(expectedZ, pivot.LocalScale.Z, 3);
            Assert.Equal(1f, pivot.LocalScale.X, 5);
            Near(Vector3.Normalize(target.Transform.Position - pivot.Position), pivot.Forward);
        }
    }

    [Fact]
    public void Stretching_part_with_its_target_on_the_pivot_keeps_a_finite_scale()
    {
        // Part and target start on the same point, so the starting distance is 0. Moving the
        // target 2 away would then make the plain ratio 2 ÷ 0, which is infinite.
        var f = new MechanismFixture();
        var target = f.Object("Target", new Vector3(1, 1, 1));
        var ram = f.Object("Ram", new Vector3(1, 1, 1)).AddComponent<LookAt>();
        ram.Target = target.Transform;
        ram.WithChangeScale = true;
        f.Frame();
        target.Transform.Position = new Vector3(1, 1, 3);
        f.Frame();
        var s = ram.RotateTransform!.LocalScale;
        Assert.True(float.IsFinite(s.X) && float.IsFinite(s.Y) && float.IsFinite(s.Z), s.ToString());
        Assert.True(float.IsFinite(ram.Transform.Position.X));
    }

    [Theory]
    [InlineData(Direction.EnumDirection.Right, 90f)]
    [InlineData(Direction.EnumDirection.Left, -90f)]
    [InlineData(Direction.EnumDirection.Back, 180f)]
    public void One_axis_part_hangs_with_its_facing_turn(Direction.EnumDirection facing, float yaw)
    {
        // The target is the same in all rows, so the expected yaw can come from the facing alone.
        var f = new MechanismFixture();
        var target = f.Object("Target", new Vector3(2, 0, 0));
        var arm = f.Object("Arm", Vector3.Zero).AddComponent<LookAtOneAxis>();
        arm.TargetTransform = target.Transform;
        arm.ForwardDirection = new Direction(facing, Vector3.Zero);
        f.Frame();
        Near(MathEx.AngleAxis(yaw, Vector3.UnitY), arm.Transform.LocalRotation);
    }

    /// <summary>
    /// The offset is measured from the arm, as both sit 1 above the truck's origin. One up and one
    /// ahead is 45° of elevation, read as 360 − 45 = 315; inverting gives 45. The last row is 3 to
    /// the side but level, so the tilt stays 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, false, 315f)]
    [InlineData(0f, 1f, 1f, true, 45f)]
    [InlineData(0f, -1f, 1f, false, 45f)]
    [InlineData(3f, 0f, 1f, false, 0f)]
    public void One_axis_part_tilts_only_about_its_one_axis(float x, float y, float z, bool invert, float expectedTilt)
    {
        var f = new MechanismFixture();
        var truck = f.Object("Truck", new Vector3(4, 0, 4), MathEx.Euler(0, 60, 0));
        var target = f.Object("Target", new Vector3(x, y, z) + new Vector3(0, 1, 0), null, truck.Transform);
        var clinger = f.Object("Pin", Vector3.Zero);
        var arm = f.Object("Arm", new Vector3(0, 1, 0), null, truck.Transform).AddComponent<LookAtOneAxis>();
        arm.TargetTransform = target.Transform;
        arm.TransformClingingToTarget = clinger.Transform;
        arm.InvertionLookAtDirection = invert;
        f.Frame();

        Assert.Equal("Parent_Arm", arm.ParentTransform!.SceneObject.Name);
        Assert.Equal("RotateObject_Arm", arm.RotateTransform!.SceneObject.Name);
        Assert.Same(truck.Transform, arm.ParentTransform.Parent);
        Assert.Same(arm.RotateTransform, arm.Transform.Parent);
        var e = arm.RotateTransform.LocalEulerAngles;
        // The small nudge keeps a rounding error just below zero from reading as almost 360:
        // −0.00001 becomes 0.00009 before wrapping, and returns to −0.00001 after it.
        Assert.Equal(expectedTilt, MathEx.Wrap360(e.X + 0.0001f) - 0.0001f, 2);
        // Yaw is 90 in all four rows, even with the target far to the side, so a sideways offset
        // must not turn the arm.
        Assert.Equal(90f, e.Y, 2);
        Assert.Equal(0f, MathEx.Wrap180(e.Z), 2);
        Near(target.Transform.Position, clinger.Transform.Position);
    }

    [Fact]
    public void One_axis_part_without_a_target_logs_and_switches_off_before_making_pivots()
    {
        var f = new MechanismFixture();
        var parent = f.Object("Frame", Vector3.Zero);
        var arm = f.Object("Arm", Vector3.One, null, parent.Transform).AddComponent<LookAtOneAxis>();
        f.Frame(2);
        Assert.True(f.Log.Contains("targetTransform is null", LogLevel.Error));
        Assert.False(arm.Enabled);
        Assert.Null(arm.ParentTransform);
        // The arm still hangs from its first parent, which shows the null check ran before any
        // reparenting.
        Assert.Same(parent.Transform, arm.Transform.Parent);
    }
}
