/*
 * Checks parts that take their motion from a wheel collider (a hub, a steering rack, a knuckle and
 * a drive shaft) and a part held at a point in another object's frame. A test builds its own
 * MechanismFixture, adds a component, fills in its fields and sets the wheel's steer angle or rpm
 * by hand, and only then runs the frame that should read them. Poses are compared with values
 * worked out by hand or read from the wheel. The tests of a missing wheel or target expect a
 * logged error and a disabled component.
 */
using System.Numerics;
using Haulroad.Game.Mechanism;
using Haulroad.Platform;
using Xunit;
using static Haulroad.Tests.Game.Mechanism.MechanismFixture;
using MAxis = Haulroad.Game.Mechanism.Axis;

namespace Haulroad.Tests.Game.Mechanism;

public class WheelDrivenPartTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Hub_follows_the_wheel_pose_as_switched(bool setPosition, bool setRotation)
    {
        var f = new MechanismFixture();
        // The truck is shifted and turned, so world and local coordinates differ and mixing them
        // up would fail the test.
        var truck = f.Object("Truck", new Vector3(5, 1, 2), MathEx.Euler(0, 90, 0));
        var wheel = f.Wheel(new Vector3(1, -0.3f, 2), truck.Transform);
        wheel.steerAngle = 20f;
        var start = new Vector3(0, 3, 0);
        var hub = f.Object("Hub", start, null, truck.Transform).AddComponent<WorldPosFromWheelCollider>();
        hub.WheelCollider = wheel;
        hub.SetPosition = setPosition;
        hub.SetRotation = setRotation;
        hub.OffsetPosition = new Vector3(0.2f, 0, 0);
        f.Frame();

        wheel.GetWorldPose(out var pos, out var rot);
        // Position and Rotation hold the wheel's pose whatever the switches say; the switches
        // govern what is written to the transform.
        Near(pos, hub.Position);
        Near(rot, hub.Rotation);
        // The offset is added after the wheel's point is brought into the parent's frame, so it
        // runs along the truck's axes: under the 90° yaw, 0.2 on local X is 0.2 toward world −Z.
        var expectedLocal = setPosition ? truck.Transform.InverseTransformPoint(pos) + hub.OffsetPosition : start;
        Near(expectedLocal, hub.Transform.LocalPosition);
        Near(setRotation ? rot : truck.Transform.Rotation, hub.Transform.Rotation);
    }

    [Fact]
    public void Stuck_part_keeps_to_the_point_in_the_targets_frame_and_a_missing_target_switches_it_off()
    {
        var f = new MechanismFixture();
        var target = f.Object("Target", new Vector3(1, 2, 3), MathEx.Euler(0, 90, 0));
        // Scene settings are in place before the part is switched on.
        var holder = f.Object("Part", Vector3.Zero);
        holder.SetActive(false);
        var part = holder.AddComponent<SetPosition>();
        part.TargetTransform = target.Transform;
        part.OffsetPosition = new Vector3(0, 0, 1);
        holder.SetActive(true);
        f.Frame();
        Assert.True(part.Enabled);
        // +90° yaw turns the target's forward to +X.
        Near(new Vector3(2, 2, 3), part.Transform.Position);
        // The target moves but keeps its yaw, so the offset still adds 1 on X. A point worked out
        // only once would stay at (2, 2, 3).
        target.Transform.Position = new Vector3(0, 5, 0);
        f.Frame();
        Near(new Vector3(1, 5, 0), part.Transform.Position);

        var orphan = f.Object("Orphan", new Vector3(7, 0, 0)).AddComponent<SetPosition>();
        f.Frame(2);
        Assert.True(f.Log.Contains("targetTransform is null", LogLevel.Error));
        Assert.False(orphan.Enabled);
        Near(new Vector3(7, 0, 0), orphan.Transform.Position);
    }

    [Fact]
    public void Rack_slides_with_the_steer_angle_and_returns_exactly_at_zero()
    {
        var f = new MechanismFixture();
        var wheel = f.Wheel(Vector3.Zero);
        var start = new Vector3(0.3f, 0.7f, 1.9f);
        var rack = f.Object("Rack", start).AddComponent<MoveBySteerAngle>();
        rack.WheelCollider = wheel;
        // The vector is the travel per degree of steer before the multiplier: 30 × 0.01 × 0.5 =
        // 0.15 along X, and −12° gives −0.06.
        rack.Direction = new Direction(Direction.EnumDirection.Right, new Vector3(0.01f, 0, 0));
        rack.Mulriplier = 0.5f;
        wheel.steerAngle = 30f;
        f.Frame();
        Near(start + new Vector3(0.15f, 0, 0), rack.Transform.LocalPosition);
        wheel.steerAngle = -12f;
        f.Frame();
        Near(start - new Vector3(0.06f, 0, 0), rack.Transform.LocalPosition);
        wheel.steerAngle = 0f;
        f.Frame();
        // Exact equality needs the offset to be added to the stored start; shifting the last
        // position by differences could leave a rounding error behind.
        Assert.Equal(start, rack.Transform.LocalPosition);
        Assert.Equal(start, rack.StartLocalPosition);
    }

    /// <summary>
    /// Each row gives the axis, the steer in degrees, a probe vector and where the turn takes it.
    /// The probe is at right angles to the axis, since a vector along it would not move; 30° splits
    /// it into sin 30° = 0.5 and cos 30° = √3/2.
    /// </summary>
    public static TheoryData<MAxis, float, Vector3, Vector3> SteerTurns => new()
    {
        // X turns about left: +30° of steer tips the part's forward up.
        { MAxis.X, 30f, Vector3.UnitZ, new Vector3(0, 0.5f, MathF.Sqrt(3) / 2) },
        // Y turns about up: a right steer swings forward toward +X.
        { MAxis.Y, 30f, Vector3.UnitZ, new Vector3(0.5f, 0, MathF.Sqrt(3) / 2) },
        { MAxis.Y, -30f, Vector3.UnitZ, new Vector3(-0.5f, 0, MathF.Sqrt(3) / 2) },
        // Z turns about forward: up leans toward −X.
        { MAxis.Z, 30f, Vector3.UnitY, new Vector3(-0.5f, MathF.Sqrt(3) / 2, 0) },
    };

    [Theory]
    [MemberData(nameof(SteerTurns))]
    public void Knuckle_turns_by_the_steer_angle_about_its_axis(MAxis axis, float steer, Vector3 probe, Vector3 expected)
    {
        var f = new MechanismFixture();
        var wheel = f.Wheel(Vector3.Zero);
        // The starting yaw makes the order of turns visible: in the X and Z rows, steering about
        // the parent's axes would end elsewhere. The Y rows cannot tell, as both turns share one
        // axis.
        var start = MathEx.Euler(0, 90, 0);
        var knuckle = f.Object("Knuckle", Vector3.Zero, start).AddComponent<SetRotationBySteerAngle>();
        knuckle.WheelCollider = wheel;
        knuckle.AxisRotate = axis;
        wheel.steerAngle = steer;
        f.Frame();
        // The turn is about the part's own axes, after its starting rotation.
        Near(Vector3.Transform(expected, start), Vector3.Transform(probe, knuckle.Transform.LocalRotation));

        // Twice the multiplier on half the steer must give the same pose. Turning on from the last
        // pose would reach 60° instead of 30°.
        knuckle.SteerMultiplier = 2f;
        wheel.steerAngle = steer / 2;
        f.Frame();
        Near(Vector3.Transform(expected, start), Vector3.Transform(probe, knuckle.Transform.LocalRotation));
    }

    [Fact]
    public void Knuckle_without_a_wheel_logs_and_switches_off_keeping_its_start_rotation()
    {
        var f = new MechanismFixture();
        var rot = MathEx.Euler(10, 20, 0);
        var knuckle = f.Object("Knuckle", Vector3.Zero, rot).AddComponent<SetRotationBySteerAngle>();
        f.Frame(2);
        Assert.True(f.Log.Contains("wheelCollider is null", LogLevel.Error));
        Assert.False(knuckle.Enabled);
        Near(rot, knuckle.StartRotation);
        Near(rot, knuckle.Transform.LocalRotation);
    }

    /// <summary>
    /// Each row pairs the wheel rpm fed in frame by frame with the smoothed value expected after
    /// that frame, so both arrays need the same length. Smoothing starts from 0 and carries over:
    /// in the last row 3 is within 5 and taken whole, −3 is 6 away so the value moves 5 to −2, and
    /// −20 moves it 5 more to −7.
    /// </summary>
    public static TheoryData<float[], float[]> SmoothedRpm => new()
    {
        // A small change is taken at once.
        { new[] { 2f }, new[] { 2f } },
        // 5 per frame up to 100: 20 frames.
        { Enumerable.Repeat(100f, 20).ToArray(), Enumerable.Range(1, 20).Select(i => i * 5f).ToArray() },
        // A jump past 180 settles 5 per frame on 40 (a whole turn short of 400), then snaps to 400.
        { Enumerable.Repeat(400f, 9).ToArray(), new[] { 5f, 10, 15, 20, 25, 30, 35, 40, 400 } },
        // Down through zero, still at most 5 a frame.
        { new[] { 3f, -3f, -20f }, new[] { 3f, -2f, -7f } },
    };

    [Theory]
    [MemberData(nameof(SmoothedRpm))]
    public void Shaft_smooths_the_wheel_rpm_by_at_most_five_a_frame(float[] rpms, float[] expected)
    {
        var f = new MechanismFixture();
        var wheel = f.Wheel(Vector3.Zero);
        var shaft = f.Object("Shaft", Vector3.Zero).AddComponent<SetRotationByRPM>();
        shaft.WheelCollider = wheel;
        for (int i = 0; i < rpms.Length; i++)
        {
            SetRpm(wheel, rpms[i]);
            f.Frame();
            Assert.Equal(expected[i], shaft.LerpPrm, 3);
        }
    }

    [Fact]
    public void Shaft_spins_about_its_axis_at_the_multiplied_rpm()
    {
        var f = new MechanismFixture();
        var wheel = f.Wheel(Vector3.Zero);
        var start = MathEx.Euler(0, 30, 0);
        var shaft = f.Object("Shaft", Vector3.Zero, start).AddComponent<SetRotationByRPM>();
        shaft.WheelCollider = wheel;
        shaft.RotationMultiplier = 6f;
        // 4 rpm is within the smoothing step of 5, so full speed holds from the first of the ten
        // frames. A faster wheel would ramp up and turn the shaft less than rpm × time.
        SetRpm(wheel, 4f);
        f.Frame(10);
        Assert.Same(shaft.Transform, shaft.RotateTransform);
        Assert.Equal(MechanismMath.Left, shaft._Axis);
        // 4 rpm × 6 = 24°/s for 0.2 s about left.
        Near(start * MathEx.AngleAxis(4.8f, MechanismMath.Left), shaft.Transform.LocalRotation);
    }

    [Fact]
    public void Aimed_shaft_points_its_pivot_at_the_target_and_keeps_the_spin_it_gathered()
    {
        var f = new MechanismFixture();
        var truck = f.Object("Truck", Vector3.Zero);
        var wheel = f.Wheel(Vector3.Zero, truck.Transform);
        var gearbox = f.Object("Gearbox", new Vector3(0, 0.5f, 3), null, truck.Transform);
        var shaft = f.Object("Shaft", new Vector3(0, 0, 0), null, truck.Transform).AddComponent<SetRotationByRPM>();
        shaft.WheelCollider = wheel;
        shaft.AxisRotate = MAxis.Z;
        shaft.TargetTransform = gearbox.Transform;
        shaft.TargetDirection = new Direction(Direction.EnumDirection.Right, Vector3.UnitX);
        SetRpm(wheel, 4.5f);
        f.Frame(10);

        // With a target set, a helper object goes in between the shaft and its parent. The pivot
        // takes the aim and the spin, while the shaft under it holds a fixed 90° yaw.
        var pivot = shaft.RotateTransform!;
        Assert.Equal("AxleTransformHelper", pivot.SceneObject.Name);
        Assert.Same(pivot, shaft.Transform.Parent);
        Assert.Same(truck.Transform, pivot.Parent);
        Near(MathEx.AngleAxis(90f, Vector3.UnitY), shaft.Transform.LocalRotation);
        Near(Vector3.Normalize(gearbox.Transform.Position - pivot.Position), pivot.Forward);
        // 4.5 rpm × 1 × 0.02 s a frame, about forward, ten frames.
        Assert.Equal(0.9f, MathEx.Wrap180(pivot.LocalEulerAngles.Z), 2);

        // The eleventh frame adds 0.09° to the 0.9° gathered so far, so aiming afresh must not set
        // the pivot's roll back to zero.
        gearbox.Transform.LocalPosition = new Vector3(0.4f, -0.3f, 3);
        f.Frame();
        Near(Vector3.Normalize(gearbox.Transform.Position - pivot.Position), pivot.Forward);
        Assert.Equal(0.99f, MathEx.Wrap180(pivot.LocalEulerAngles.Z), 2);
    }

    [Fact]
    public void Shaft_without_a_wheel_logs_and_switches_off_but_still_hangs_under_its_pivot()
    {
        var f = new MechanismFixture();
        var target = f.Object("Target", new Vector3(0, 0, 5));
        var shaft = f.Object("Shaft", Vector3.Zero).AddComponent<SetRotationByRPM>();
        shaft.TargetTransform = target.Transform;
        f.Frame(2);
        Assert.True(f.Log.Contains("wheelCollider is null", LogLevel.Error));
        Assert.False(shaft.Enabled);
        // The pivot is made even though the wheel is missing, and switching off does not undo the
        // change of parent.
        Assert.Equal("AxleTransformHelper", shaft.Transform.Parent!.SceneObject.Name);
    }
}
