/*
 * Pins down the drive controller's rules for cameras, steering, reversing, braking, top speed,
 * fuel and downforce. Tests of pure control logic use BareTruck, while those that need tyres and a
 * body use ProvingGround with the Middle chassis. Physics tests often set the body's velocity
 * directly to reach a speed, then step and read wheel torques. Inputs stay held until they are
 * released, so the order of presses, releases and steps matters.
 */
using System.Numerics;
using Haulroad.Game.Driving;
using Haulroad.Platform;
using Xunit;

namespace Haulroad.Tests.Game.Driving;

public class DriveControllerTests
{
    private static TruckChassis Middle => TruckTuning.Find("Ironhorse")!;

    /// <summary>
    /// Speeds in the controller are in mph and body velocities in metres per second; multiply mph
    /// by this before setting a velocity.
    /// </summary>
    private const float MphToMs = 1f / carmotorscript.MphPerMetrePerSecond;

    /// <summary>
    /// From the last of three cameras the index wraps to 0. A single camera wraps onto itself and
    /// must end up active, not switched off as the previous one.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 0)]
    [InlineData(3, 0, 1)]
    [InlineData(1, 0, 0)]
    public void Camera_cycling_wraps_and_leaves_exactly_one_active(int count, int from, int expected)
    {
        var t = BareTruck.Create(cameraCount: count);
        t.Motor.currentcam = from;
        t.Motor.changecamera();
        Assert.Equal(expected, t.Motor.currentcam);
        for (int i = 0; i < count; i++) Assert.Equal(i == expected, t.Motor.cameras[i].ActiveSelf);
    }

    /// <summary>
    /// Each held button moves the angle 6% of the way to its 45 degree lock per step: 45 * 0.06 =
    /// 2.7. With both held, left is applied first and right then works from -2.7, giving -2.7 +
    /// 47.7 * 0.06 = 0.162.
    /// </summary>
    [Theory]
    [InlineData(true, false, -2.7f)]
    [InlineData(false, true, 2.7f)]
    [InlineData(true, true, -2.7f + (45f + 2.7f) * 0.06f)]
    public void Button_steering_eases_toward_full_lock(bool left, bool right, float afterOneStep)
    {
        var t = BareTruck.Create();
        t.Motor.left(left);
        t.Motor.right(right);
        t.Run(GameTime.FixedStep);
        Assert.Equal(afterOneStep, t.Motor.steeringangle, 3);
    }

    [Fact]
    public void Let_go_the_buttons_and_the_steering_returns()
    {
        var t = BareTruck.Create();
        t.Motor.right(true);
        t.Run(2f);
        float held = t.Motor.steeringangle;
        t.Motor.right(false);
        t.Run(GameTime.FixedStep);
        // With no button held, one step keeps 80% of the angle, so 40 degrees would become 32.
        Assert.Equal(held * 0.8f, t.Motor.steeringangle, 3);
    }

    [Fact]
    public void Steer_flags_are_independent()
    {
        var t = BareTruck.Create();
        var mediator = t.Scene.CreateObject("Controls").AddComponent<controlemediator>();
        mediator.car = t.Motor;
        mediator.right(true);
        mediator.left(true);
        // Releasing left must clear its own flag only; if it also cleared right, the angle would
        // fall back towards zero.
        mediator.left(false);
        t.Run(1f);
        Assert.True(t.Motor.steerriight);
        Assert.True(t.Motor.steeringangle > 20f);
    }

    [Fact]
    public void Wheel_mode_takes_the_widget_angle_over_four_point_four()
    {
        var t = BareTruck.Create();
        t.Motor.steerigbut = false;
        t.Motor.steeringangle = 7f;
        t.Run(0.2f);
        Assert.Equal(7f, t.Motor.steeringangle);   // no widget: the angle holds

        var wheel = Ui.CreateSteeringWheel(Ui.CreateCanvas(t.Scene).Transform, "Wheel");
        t.Motor.steeringwheel = wheel;
        wheel.WheelAngle = -132f;
        // Called directly so that the angle just set is read with no frame in between: -132 / 4.4
        // = -30.
        t.Motor.FixedUpdate();
        Assert.Equal(-30f, t.Motor.steeringangle, 3);
    }

    [Fact]
    public void Only_the_first_two_wheels_steer()
    {
        var g = ProvingGround.Create(Middle, settleSeconds: 0.5f);
        g.Motor.right(true);
        g.Run(1f);
        Assert.True(g.Motor.steeringangle > 30f);
        for (int i = 0; i < g.Truck.Wheels.Length; i++)
            Assert.Equal(i < 2 ? g.Motor.steeringangle : 0f, g.Truck.Wheels[i].steerAngle);
    }

    /// <summary>
    /// The view changes by speed and not by the brake press, so the test looks first at a
    /// standstill and again once the truck is reversing.
    /// </summary>
    [Fact]
    public void Slow_brake_reverses_at_twice_the_torque_with_the_rear_camera_past_four_and_a_half_mph()
    {
        var g = ProvingGround.Create(Middle);
        g.Motor.brakes(true);
        g.Step();
        Assert.All(g.Truck.Wheels, w => Assert.Equal(-2f * Middle.Torque, w.motorTorque));
        Assert.True(g.Motor.cameras[0].ActiveSelf);
        Assert.False(g.Truck.RearCamera.ActiveSelf);

        // Runs to just over the 4.5 mph threshold, with a step limit so that a truck that never
        // reverses fails below instead of hanging. The extra step afterwards lets the controller
        // act on the speed reached.
        for (int i = 0; i < 20 * 50 && g.Motor.CurrentSpeed <= 4.6f; i++) g.Step();
        Assert.True(g.ForwardSpeed < 0, "it drives backwards");
        g.Step();
        Assert.True(g.Truck.RearCamera.ActiveSelf);
        Assert.False(g.Motor.cameras[0].ActiveSelf);
        Assert.Equal("RearCamera", g.Motor.ViewCamera?.Name);

        // The accelerator brings the selected camera back.
        g.Motor.brakes(false);
        g.Motor.accelerator(true);
        g.Step();
        Assert.True(g.Motor.cameras[0].ActiveSelf);
        Assert.False(g.Truck.RearCamera.ActiveSelf);
    }

    [Fact]
    public void Reverse_adds_no_torque_from_a_tenth_of_top_speed()
    {
        var g = ProvingGround.Create(Middle);
        var back = -g.Truck.Root.Transform.Forward;
        // The speed is put 0.3 mph past the limit, so a little loss during the step does not bring
        // reverse torque back. A top speed of 60 would give 6.3 mph.
        g.Truck.Body.Velocity = back * (Middle.TopSpeed / 10f + 0.3f) * MphToMs;
        g.Motor.brakes(true);
        g.Step();
        Assert.All(g.Truck.Wheels, w => Assert.Equal(0f, w.motorTorque));
    }

    [Fact]
    public void Anti_lock_brake_holds_while_the_tyres_grip_and_lets_go_when_they_lock()
    {
        var g = ProvingGround.Create(Middle);
        g.Truck.Body.Velocity = g.Truck.Root.Transform.Forward * 30f * MphToMs;
        // One step passes before the brake is pressed, so that it first acts on tyres already
        // rolling.
        g.Step();
        g.Motor.brakes(true);
        g.Step();
        // Rolling tyres grip: the full torque is held on every wheel.
        Assert.Equal(carmotorscript.FullBrakeTorque, g.Motor.braketorque);
        Assert.All(g.Truck.Wheels, w => Assert.Equal(carmotorscript.FullBrakeTorque, w.brakeTorque));
        // That locks them; the next step lets go.
        g.Step();
        Assert.True(g.Motor.braketorque < 1000f, $"released to {g.Motor.braketorque}");

        // The with expression makes a changed copy, so only the forward friction differs and
        // Middle stays as it was for other tests.
        var ice = ProvingGround.Create(Middle with { ForwardFriction = new WheelFrictionCurve(0.35f, 0.06f, 0.9f, 0.04f) });
        ice.Truck.Body.Velocity = ice.Truck.Root.Transform.Forward * 30f * MphToMs;
        ice.Step();
        ice.Motor.brakes(true);
        float most = 0;
        // The first braked step is left out of the peak, since the brake may apply its full torque
        // before any locking shows.
        ice.Step();
        for (int i = 0; i < 25; i++)
        {
            ice.Step();
            most = MathF.Max(most, ice.Motor.braketorque);
        }
        Assert.True(most < carmotorscript.FullBrakeTorque * 0.5f, $"on ice the brake keeps letting go (peak {most})");
    }

    /// <summary>
    /// Comparing the two distances shows that no release state from the first stop carries over to
    /// weaken the second.
    /// </summary>
    [Fact]
    public void The_brake_still_stops_the_truck_the_second_time()
    {
        var g = ProvingGround.Create(Middle);
        var first = StopFrom30(g);
        g.Motor.brakes(false);
        g.Run(0.5f);
        var second = StopFrom30(g);
        Assert.True(first.decel >= 5f, $"first stop {first.decel} m/s²");
        Assert.InRange(second.metres, first.metres * 0.9f, first.metres * 1.1f);
    }

    /// <summary>
    /// Accelerates to 30 mph, brakes, and returns the stopping distance with the mean deceleration,
    /// so 13 m/s lost in 2 s gives 6.5. If the truck does not stop in time it returns NaN metres
    /// and zero deceleration, and either one fails the caller's assertions.
    /// </summary>
    private static (float metres, float decel) StopFrom30(ProvingGround g)
    {
        g.Motor.accelerator(true);
        for (int i = 0; i < 60 * 50 && g.Motor.CurrentSpeed < 30f; i++) g.Step();
        g.Motor.accelerator(false);
        g.Motor.brakes(true);
        var start = g.Position;
        float v0 = g.ForwardSpeed;
        for (int i = 1; i < 20 * 50; i++)
        {
            g.Step();
            if (g.ForwardSpeed <= 0.05f) return (Vector3.Distance(start, g.Position), v0 / (i * GameTime.FixedStep));
        }
        return (float.NaN, 0);
    }

    [Fact]
    public void An_empty_tank_stops_drive_and_reverse_but_the_truck_still_steers_and_brakes()
    {
        Assert.True(HandlingProbe.EmptyTankStill(Middle));
        Assert.True(HandlingProbe.EmptyTankSteersAndBrakes(Middle));
    }

    [Fact]
    public void Top_speed_cuts_the_drive()
    {
        var g = ProvingGround.Create(Middle);
        g.Truck.Body.Velocity = g.Truck.Root.Transform.Forward * (Middle.TopSpeed + 0.5f) * MphToMs;
        g.Motor.accelerator(true);
        g.Step();
        Assert.All(g.Truck.Wheels, w => Assert.Equal(0f, w.motorTorque));
    }

    [Fact]
    public void Downforce_above_twenty_mph()
    {
        // Returns the total wheel load, averaged over steps 10 to 24. The first ten steps are
        // dropped because the suspension is still reacting to the sudden speed.
        float Load(float mph)
        {
            var g = ProvingGround.Create(Middle);
            g.Truck.Body.Velocity = g.Truck.Root.Transform.Forward * mph * MphToMs;
            float sum = 0;
            for (int i = 0; i < 25; i++)
            {
                g.Step();
                if (i >= 10) sum += g.Truck.Wheels.Sum(w => { w.GetGroundHit(out var h); return h.force; });
            }
            return sum / 15f;
        }
        // The speeds lie either side of 20 mph. Half the downforce is enough to tell it from
        // ordinary load changes.
        float slow = Load(18f), fast = Load(24f);
        Assert.True(fast > slow + Middle.Downforce * 0.5f, $"{slow} N then {fast} N");
    }

    [Fact]
    public void The_cab_wheel_turns_five_times_the_steer_angle_and_the_wheel_models_follow()
    {
        var (engine, scene) = TestEngine.Create();
        ProvingGround.BuildGround(scene, 0);
        var template = new SceneObject("T");
        var steering = new SceneObject("steering");
        steering.Transform.SetParent(template.Transform, false);
        var models = Middle.Wheels.Select((_, i) =>
        {
            var m = new SceneObject("wheel" + i);
            m.Transform.SetParent(template.Transform, false);
            return m;
        }).ToArray();
        // The parts are joined on the template and then copied into the scene, so the checks below
        // also cover the copy's links to its own wheel models and cab wheel.
        TruckAssembler.Assemble(template, Middle, models, steering);
        var truck = ProvingGround.Reassemble(scene.Instantiate(template, new Vector3(0, 0.03f, 0), Quaternion.Identity));
        truck.Motor.fuelval = 1000;
        truck.Motor.left(true);
        engine.RunSeconds(1f, GameTime.FixedStep);
        var cab = truck.Motor.steering!.Transform.EulerAngles.Z;
        // Euler angles are compared in the 0 to 360 range, hence the wrap: steering at -30 turns
        // the cab wheel to 150, and +30 would give -150, read as 210.
        Assert.Equal(MathEx.Wrap360(truck.Motor.steeringangle * -5f), cab, 1);
        for (int i = 0; i < truck.Wheels.Length; i++)
        {
            truck.Wheels[i].GetWorldPose(out var p, out _);
            Assert.True(Vector3.Distance(p, truck.Motor.wheelsmesh[i].Transform.Position) < 1e-3f);
        }
    }
}
