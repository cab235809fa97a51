/*
 * Checks the limits of tyre force on a flat terrain: braking may stop a wheel but not reverse it,
 * and forward and sideways grip draw on one common budget. Both tests let the truck settle, set
 * its velocity directly, apply the brakes and then advance step by step. Values are sampled after
 * each step, because a final reading would miss a short reversal or a swing in wheel load.
 */
using System.Numerics;
using Haulroad.Platform;
using Xunit.Abstractions;
using static Haulroad.Tests.Platform.Physics.PhysicsFixtures;

namespace Haulroad.Tests.Platform.Physics;

public class TyreGripTests(ITestOutputHelper output)
{
    [Fact]
    public void Brake_stops_the_wheel_without_ever_turning_it_back()
    {
        var (engine, scene) = Create();
        AddFlatTerrain(scene, 10f, 129, 1024f);
        var (rb, wheels) = AddTruck(scene, new Vector3(0, 11.2f, 0));
        Run(engine, 1f);
        rb.Velocity = new Vector3(0, 0, 3f);
        // Half a second of rolling lets the wheels spin up to the truck's speed before the brakes
        // act on them.
        Run(engine, 0.5f);
        foreach (var w in wheels) w.brakeTorque = 40_000f;
        // The extremes start at the opposite ends of the float range so that the first sample
        // replaces them. 150 steps cover three seconds.
        float furthest = float.MinValue, lowestRpm = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            Step(engine);
            furthest = MathF.Max(furthest, rb.Position.Z);
            lowestRpm = MathF.Min(lowestRpm, wheels.Min(w => w.rpm));
        }
        output.WriteLine($"rolled back {furthest - rb.Position.Z:E2} m, lowest rpm {lowestRpm:E2}");
        Assert.True(lowestRpm >= 0f, "no wheel ever turned backwards");
        Assert.True(furthest - rb.Position.Z < 0.01f, "the truck did not roll back (the body may rock on its springs)");
        Assert.Equal(0f, Horizontal(rb.Velocity).Length(), 3);
    }

    [Fact]
    public void Rolling_and_sideways_grip_share_one_friction_circle()
    {
        var (engine, scene) = Create();
        AddFlatTerrain(scene, 10f, 129, 1024f);
        var (rb, wheels) = AddTruck(scene, new Vector3(0, 11.2f, 0));
        // Both grip values are 1, so sliding further past the peak does not lower the grip, and
        // the expected limit is simply the wheel load.
        var flat = new WheelFrictionCurve(0.1f, 1f, 0.2f, 1f);
        foreach (var w in wheels)
        {
            w.forwardFriction = flat;
            w.sidewaysFriction = flat;
        }
        Run(engine, 1f);
        foreach (var w in wheels) w.brakeTorque = 1e6f;
        // Sliding at 45° with every wheel locked: each direction alone could take 1 g; together they share it.
        rb.Velocity = new Vector3(8f, 0, 8f);
        // One step passes before the first speed is taken, giving the brakes time to act on the
        // wheels.
        Step(engine);
        var v0 = FixedHorizontal(rb.Velocity);
        float load = 0;
        for (int i = 0; i < 10; i++)
        {
            Step(engine);
            // Adds a tenth of the summed wheel load per step, which gives the average over the ten
            // steps used for the deceleration.
            load += wheels.Sum(w => w.Hit.force) / 10f;
        }
        float decel = (v0 - FixedHorizontal(rb.Velocity)) / (10 * GameTime.FixedStep);
        // The body rolls and pitches, so the load wanders; the grip used is what the load allows, not √2 of it.
        float ratio = decel * rb.Mass / load;
        output.WriteLine($"deceleration {decel / G:F3} g, {ratio:F3} of the load");
        // Separate limits for the two directions would give a ratio near 1.41, well outside this
        // range.
        Assert.InRange(ratio, 0.9f, 1.05f);
    }

    private static float FixedHorizontal(Vector3 v) => Horizontal(v).Length();
}
