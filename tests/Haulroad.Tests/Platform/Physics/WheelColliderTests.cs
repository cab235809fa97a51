/*
 * Checks a truck on four sprung wheels: how far it sinks, whether it stays parked, and how it
 * answers to motor, brake and steering. Each test places the truck slightly above the ground and
 * lets it settle before measuring or steering. Expected values come from simple statics and
 * geometry, with tolerances for slip and body movement. The long runs are there to expose slow
 * creep that a few seconds would hide.
 */
using System.Numerics;
using Haulroad.Platform;
using Xunit.Abstractions;
using static Haulroad.Tests.Platform.Physics.PhysicsFixtures;

namespace Haulroad.Tests.Platform.Physics;

public class WheelColliderTests(ITestOutputHelper output)
{
    [Fact]
    public void Truck_settles_on_its_springs_and_stays_put()
    {
        var (engine, scene) = Create();
        AddFlatTerrain(scene, 10f);
        var (rb, wheels) = AddTruck(scene, new Vector3(3, 11.2f, -4));
        Run(engine, 5f);
        // A quarter of the weight on each spring: 98,100 N / 4 / 200,000 N/m is about 0.123 m.
        float expected = 10_000f * G / 4f / TruckSpring;
        foreach (var w in wheels)
        {
            // The spring pushes only beyond its target position, here half of the 0.5 m travel, so
            // 0.25 m is subtracted before comparing with the load.
            float beyondRelaxed = w.suspensionCompression - w.suspensionDistance * w.suspensionSpring.targetPosition;
            Assert.True(w.isGrounded);
            Assert.InRange(beyondRelaxed, expected * 0.95f, expected * 1.05f);
        }
        var settled = rb.Position;
        Run(engine, 60f);
        output.WriteLine($"drift {Vector3.Distance(settled, rb.Position):E3} m");
        Assert.True(Vector3.Distance(settled, rb.Position) < 0.01f);
    }

    [Fact]
    public void Braked_truck_holds_on_a_ten_percent_slope()
    {
        var (engine, scene) = Create();
        // Rising 10 m per 100 m along +Z.
        AddTerrain(scene, 129, 256f, 60f, (_, z) => 5f + 0.1f * z, new Vector3(-128, 0, -128));
        // World z = 0 lies 128 m from the terrain's edge, where the slope has reached 17.8 m.
        float ground = 5f + 0.1f * 128f;
        // The negative angle about X raises the nose towards +Z, which matches the uphill
        // direction, so the wheels meet the slope together.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(0.1f));
        var (rb, wheels) = AddTruck(scene, new Vector3(0, ground + 1.2f, 0), rotation: tilt);
        foreach (var w in wheels) w.brakeTorque = 20_000f;
        Run(engine, 5f);
        var settled = rb.Position;
        Run(engine, 60f);
        output.WriteLine($"drift {Vector3.Distance(settled, rb.Position):E3} m, asleep {rb.IsSleeping}");
        Assert.True(Vector3.Distance(settled, rb.Position) < 0.01f);

        // Releasing the brakes shows that they were what held the truck. If the body has fallen
        // asleep by now, it has to wake up for this to pass.
        foreach (var w in wheels) w.brakeTorque = 0;
        Run(engine, 3f);
        Assert.True(rb.Position.Z < settled.Z - 0.5f, "released, it rolls down the slope");
    }

    [Fact]
    public void Motor_torque_drives_straight_with_rpm_matching_ground_speed()
    {
        var (engine, scene) = Create();
        AddFlatTerrain(scene, 10f, 129, 1024f);
        var (rb, wheels) = AddTruck(scene, new Vector3(0, 11.2f, 0));
        Run(engine, 2f);
        foreach (var w in wheels) w.motorTorque = 1500f;
        Run(engine, 6f);
        float speed = Vector3.Dot(rb.Velocity, rb.Transform.Forward);
        output.WriteLine($"speed {speed:F3} m/s, x {rb.Position.X:F4}, rpm {wheels[0].rpm:F2} slip {wheels[0].Hit.forwardSlip:F4}");
        Assert.True(speed > 3f);
        Assert.InRange(rb.Position.X, -0.05f, 0.05f);
        // Speed divided by the wheel's circumference gives turns per second, and 60 makes it rpm:
        // 3 m/s on a 3.14 m circumference is about 57 rpm. The 5 % margin leaves room for slip
        // under drive.
        float expectedRpm = speed / (2 * MathF.PI * wheels[0].radius) * 60f;
        foreach (var w in wheels) Assert.InRange(w.rpm, expectedRpm * 0.95f, expectedRpm * 1.05f);
    }

    [Theory]
    [InlineData(-20f, -1)]
    [InlineData(20f, 1)]
    public void Steer_angle_sign_chooses_the_turn(float steer, int side)
    {
        var (engine, scene) = Create();
        AddFlatTerrain(scene, 10f, 129, 1024f);
        var (rb, wheels) = AddTruck(scene, new Vector3(0, 11.2f, 0));
        Run(engine, 1f);
        // Wheels 0 and 1 are the front pair. The truck starts at x = 0 facing +Z, so the sign of
        // its later X tells which way it turned.
        wheels[0].steerAngle = wheels[1].steerAngle = steer;
        foreach (var w in wheels) w.motorTorque = 1500f;
        Run(engine, 6f);
        output.WriteLine($"pos {rb.Position}, yaw {rb.Transform.EulerAngles.Y:F1}");
        Assert.Equal(side, Math.Sign(rb.Position.X));
        // Rules out a sign that came from a tiny sideways drift.
        Assert.True(MathF.Abs(rb.Position.X) > 2f);
    }
}
