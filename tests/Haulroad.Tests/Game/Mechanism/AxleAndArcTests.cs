/*
 * Checks the two parts that turn wheel movement into the pose of solid running gear: Axle, which
 * carries a beam between two wheels, and ArcMoveFromWheelCollider, which moves a link end along a
 * circle. AxleRig and ArcRig build the scene, set the fields and, for the arc, run the first
 * frame. That first frame matters, as both parts take their reference values from it: the track
 * width for the axle and the circle's centre for the arc. Expected values are worked out by hand
 * in the wheel's or truck's own frame.
 */
using System.Numerics;
using Haulroad.Game.Mechanism;
using Haulroad.Platform;
using Xunit;
using static Haulroad.Tests.Game.Mechanism.MechanismFixture;

namespace Haulroad.Tests.Game.Mechanism;

public class AxleAndArcTests
{
    /// <summary>
    /// Builds a truck with two wheels 2 m apart and an axle between them at the same height. The
    /// fixture's wheels have zero suspension travel, so moving a wheel's transform moves its pose
    /// by the same amount.
    /// </summary>
    private static (MechanismFixture f, SceneObject truck, WheelCollider left, WheelCollider right, Axle axle) AxleRig(Quaternion truckRotation)
    {
        var f = new MechanismFixture();
        var truck = f.Object("Truck", new Vector3(10, 2, -4), truckRotation);
        var left = f.Wheel(new Vector3(-1, -0.5f, -3), truck.Transform, "Left");
        var right = f.Wheel(new Vector3(1, -0.5f, -3), truck.Transform, "Right");
        var holder = f.Object("Axle", new Vector3(0, -0.5f, -3), null, truck.Transform);
        // The holder stays off until both colliders and both views are assigned, so the axle
        // starts with its references in place.
        holder.SetActive(false);
        var axle = holder.AddComponent<Axle>();
        axle.LeftWheelCollider = left;
        axle.RightWheelCollider = right;
        axle.LeftWheelView = f.Object("LeftView", new Vector3(-1, 0, 0), null, holder.Transform).Transform;
        axle.RightWheelView = f.Object("RightView", new Vector3(1, 0, 0), null, holder.Transform).Transform;
        holder.SetActive(true);
        return (f, truck, left, right, axle);
    }

    /// <summary>
    /// Height is the mean of the two rises and roll is −45 × (left − right) ÷ track. In the last
    /// row the mean of −0.1 and 0.1 is 0, and −45 × −0.2 ÷ 2 gives 4.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.2f, 0.2f, 0.2f, 0f)]
    // Left 0.1 higher on a 2 m track: −45 × 0.1 ÷ 2.
    [InlineData(0.1f, 0f, 0.05f, -2.25f)]
    [InlineData(-0.1f, 0.1f, 0f, 4.5f)]
    public void Beam_axle_rides_at_the_wheels_mean_height_and_rolls_with_their_difference(float leftRise, float rightRise, float expectedHeight, float expectedRoll)
    {
        var (f, truck, left, right, axle) = AxleRig(MathEx.Euler(0, 35, 0));
        // The wheels are still level here, so this frame fixes the rest pose. Raising them earlier
        // would make the rise part of that rest pose.
        f.Frame();
        Assert.Equal(2f, axle.Distance, 4);
        Assert.Equal("AxleTransformHelper", axle.TransformHelper!.SceneObject.Name);
        Assert.Same(truck.Transform, axle.TransformHelper.Parent);

        left.Transform.LocalPosition += new Vector3(0, leftRise, 0);
        right.Transform.LocalPosition += new Vector3(0, rightRise, 0);
        f.Frame();
        Near(new Vector3(0, -0.5f + expectedHeight, -3), axle.Transform.LocalPosition);
        Near(MathEx.AngleAxis(expectedRoll, Vector3.UnitZ), axle.Transform.LocalRotation);
        if (expectedRoll < 0)
        {
            // Left high: the left end of the beam is the higher one, in world space too.
            var leftEnd = axle.Transform.TransformPoint(new Vector3(-1, 0, 0));
            var rightEnd = axle.Transform.TransformPoint(new Vector3(1, 0, 0));
            Assert.True(leftEnd.Y > rightEnd.Y);
        }
    }

    [Fact]
    public void Beam_axle_spins_each_wheel_model_with_its_own_rpm()
    {
        var (f, _, left, right, axle) = AxleRig(Quaternion.Identity);
        // Spin is set before the first frame so that all five frames of 0.02 s turn the models.
        // The right wheel at −5 rpm makes −30°/s, or −3° in 0.1 s.
        SetRpm(left, 10f);
        SetRpm(right, -5f);
        f.Frame(5);
        // One revolution per minute per rpm: 60°/s at 10 rpm over 0.1 s, about right.
        Near(MathEx.AngleAxis(6f, Vector3.UnitX), axle.LeftWheelView!.LocalRotation);
        Near(MathEx.AngleAxis(-3f, Vector3.UnitX), axle.RightWheelView!.LocalRotation);
    }

    [Fact]
    public void Beam_axle_whose_wheels_start_on_one_point_stays_level_and_finite()
    {
        // Both wheels share a point, so the track is 0 and the roll formula would divide 0.3 by
        // it. The axle must stay level, yet still follow the mean height: (0.3 + 0) ÷ 2 = 0.15.
        var f = new MechanismFixture();
        var a = f.Wheel(Vector3.Zero);
        var b = f.Wheel(Vector3.Zero);
        var holder = f.Object("Axle", Vector3.Zero);
        holder.SetActive(false);
        var axle = holder.AddComponent<Axle>();
        axle.LeftWheelCollider = a;
        axle.RightWheelCollider = b;
        holder.SetActive(true);
        f.Frame();
        a.Transform.Position = new Vector3(0, 0.3f, 0);
        f.Frame();
        Near(Quaternion.Identity, axle.Transform.LocalRotation);
        Assert.Equal(0.15f, axle.Transform.Position.Y, 4);
    }

    /// <summary>A wheel whose pose sits at <paramref name="wheelLocal"/> in its own object's frame.</summary>
    private static (MechanismFixture f, ArcMoveFromWheelCollider arc) ArcRig(Vector3 wheelLocal, float arm, Vector3 offset, bool invert,
        float maxLengthOnDistance = 0f, Vector3? centre = null)
    {
        var f = new MechanismFixture();
        var truck = f.Object("Truck", new Vector3(3, 1, 0), MathEx.Euler(0, -50, 0));
        var wheel = f.Object("Wheel", new Vector3(1, -0.4f, 2), null, truck.Transform).AddComponent<WheelCollider>();
        wheel.suspensionDistance = 0.4f;
        // A free wheel hangs a full 0.4 below its centre, so the centre is raised by 0.4 to bring
        // the pose to wheelLocal.
        wheel.center = wheelLocal + new Vector3(0, 0.4f, 0);
        var arc = f.Object("Link", Vector3.Zero, null, wheel.Transform).AddComponent<ArcMoveFromWheelCollider>();
        arc.WheelCollider = wheel;
        arc.ArmLength = arm;
        arc.OffsetPosition = offset;
        arc.Invertion = invert;
        arc.MaxLengthOnDistance = maxLengthOnDistance;
        // A preset centre has to be written before the first frame, because the part settles its
        // centre when it starts.
        if (centre is { } c) arc._CenterArcPoint = c;
        f.Frame();
        return (f, arc);
    }

    /// <summary>
    /// Columns are wheel position, arm length, offset, inversion, shift and expected position. The
    /// link takes the wheel's Y and Z as they are; X comes from the circle as √(arm² − y′²) plus
    /// the offset. The last row sits exactly on the limit, |y′| = 0.5: the root would give 0, but
    /// the expected −0.5 shows that the limit already counts as off the arc.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, bool, float, Vector3> ArcCases => new()
    {
        // y′ = 0: ArmLength (+ offset x) to the side of the centre; mirrored when inverted.
        { Vector3.Zero, 0.5f, new Vector3(0.1f, 0, 0), false, 0f, new Vector3(0.6f, 0, 0) },
        { Vector3.Zero, 0.5f, new Vector3(0.1f, 0, 0), true, 0f, new Vector3(-0.6f, 0, 0) },
        // Part way up the arc: √(0.5² − 0.3²) = 0.4.
        { new Vector3(0, 0.3f, 0.2f), 0.5f, Vector3.Zero, false, 0f, new Vector3(0.4f, 0.3f, 0.2f) },
        // The arc shifted down by half of the 0.4 m travel: y′ = 0.3 − 0.2.
        { new Vector3(0, 0.3f, 0), 0.5f, Vector3.Zero, false, 0.5f, new Vector3(MathF.Sqrt(0.24f), 0.3f, 0) },
        // Off the arc (|y′| ≥ ArmLength): the wheel's own X relative to the centre.
        { new Vector3(0.05f, 0.6f, 0), 0.5f, new Vector3(0.1f, 0, 0), false, 0f, new Vector3(-0.45f, 0.6f, 0) },
        { new Vector3(0, -0.5f, 0), 0.5f, Vector3.Zero, false, 0f, new Vector3(-0.5f, -0.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(ArcCases))]
    public void Arc_part_slides_along_the_circle_as_the_wheel_rises(Vector3 wheelLocal, float arm, Vector3 offset, bool invert, float shift, Vector3 expected)
    {
        var (_, arc) = ArcRig(wheelLocal, arm, offset, invert, shift);
        Near(expected, arc.Transform.LocalPosition);
        // Position is given in the wheel's frame, the same one as the link's local position, not
        // in world space.
        Near(expected, arc.Position);
    }

    [Fact]
    public void Arc_centre_is_fixed_at_start_and_a_scene_set_centre_is_kept()
    {
        var (_, arc) = ArcRig(Vector3.Zero, 0.5f, new Vector3(0.1f, 0, 0), false);
        Near(new Vector3(0.6f, 0, 0), arc._CenterArcPoint);
        // The centre was set to 0.5 + 0.1 = 0.6 at the start. Lengthening the arm afterwards must
        // not move it to 2.1.
        arc.ArmLength = 2f;
        Near(new Vector3(0.6f, 0, 0), arc.CenterArcPoint);

        var set = new Vector3(0.2f, -0.1f, 0);
        var (f, kept) = ArcRig(Vector3.Zero, 0.5f, new Vector3(0.1f, 0, 0), false, centre: set);
        // A second frame makes sure the given centre also survives later updates, and the
        // comparison after it is exact.
        f.Frame();
        Assert.Equal(set, kept._CenterArcPoint);
        // y′ = 0 − (−0.1) = 0.1: √(0.25 − 0.01) + 0.1 on the set centre's side.
        Near(new Vector3(MathF.Sqrt(0.24f) + 0.1f, 0.1f, 0), kept.Transform.LocalPosition);
    }

    [Fact]
    public void Arc_drawing_points_cover_the_travel_on_the_circle()
    {
        var (_, arc) = ArcRig(Vector3.Zero, 0.5f, Vector3.Zero, false);
        // With the centre at 0, the travel runs from 0 down to −0.4. The shift of −0.5 × 0.4 moves
        // the circle up to suit, so y′ spans 0.2 to −0.2, well within the 0.5 arm, and the points
        // all lie on the arc.
        arc.WheelCollider!.center = Vector3.Zero;
        arc.MaxLengthOnDistance = -0.5f;
        // The list has to be recalculated by hand here, because the wheel centre and the shift
        // changed after the rig's frame.
        arc.CalculateGizmoPoints();
        Assert.Equal(101, arc.GizmoPoints.Count);
        Assert.Equal(0.4f, arc.GizmoSuspensionDistance);
        foreach (var p in arc.GizmoPoints)
        {
            float y = p.Y + 0.5f * 0.4f;
            // The circle equation x² + y′² = 0.5² holds for either sign of X.
            Assert.Equal(0.25f, p.X * p.X + y * y, 3);
        }
    }
}
