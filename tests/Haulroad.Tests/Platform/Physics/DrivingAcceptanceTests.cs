/*
 * Puts a whole truck or loose boxes into a running engine and checks where they end up, not the
 * forces in between. Every test builds its own scene with the PhysicsFixtures helpers, so the
 * tests share only the output writer. In the driving tests the truck first gets time to settle on
 * its wheels, and only then is a speed, a torque or a terrain edit applied. After more physics
 * steps the resulting position, speed or suspension travel is compared with a range.
 */
using System.Numerics;
using Haulroad.Platform;
using Xunit.Abstractions;
using static Haulroad.Tests.Platform.Physics.PhysicsFixtures;

namespace Haulroad.Tests.Platform.Physics;

/// <summary>Whole-vehicle outcomes: falling on hills, hitting walls, digging, step-size independence, towing.</summary>
public class DrivingAcceptanceTests(ITestOutputHelper output)
{
    /// <summary>
    /// The sine terms swing by at most 6 and 2 m around 20 m, so heights lie between 12 and 28 m.
    /// That stays inside the 40 m range given to the terrain, so no hilltop or valley is cut flat.
    /// </summary>
    private static float Hills(float x, float z) =>
        20f + 6f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 2f * MathF.Sin(x * 0.21f + z * 0.17f);

    [Fact]
    public void Dropped_on_hills_a_hundred_times_nothing_falls_through()
    {
        var (engine, scene) = Create();
        var terrain = AddTerrain(scene, 129, 256f, 40f, Hills);
        // The fixed seed repeats the same hundred drops on each run. The order of draws matters
        // too: an extra draw inside the loop shifts all later positions and rotations.
        var rng = new Random(7);
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 100; i++)
        {
            // Positions run from 10 to 246 m on a 256 m terrain that starts at the origin, which
            // leaves a 10 m margin to roll in before an edge.
            float x = 10 + (float)rng.NextDouble() * 236, z = 10 + (float)rng.NextDouble() * 236;
            var at = new Vector3(x, terrain.SampleHeight(new Vector3(x, 0, z)) + 5f, z);
            var rot = MathEx.Euler((float)rng.NextDouble() * 360, (float)rng.NextDouble() * 360, 0);
            // Every other drop is a heavy truck body on wheels, the rest loose props.
            if (i % 2 == 0) bodies.Add(AddTruck(scene, at, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 6)).body);
            else
            {
                var box = AddBox(scene, at, new Vector3(0.6f, 0.6f, 0.6f), 40f);
                box.Rotation = rot;
                bodies.Add(box);
            }
        }
        // Falling 5 m takes about one second, so roughly five remain for bouncing, rolling and
        // pressing into the ground.
        Run(engine, 6f);
        int below = 0;
        foreach (var b in bodies)
        {
            float ground = terrain.SampleHeight(b.Position);
            if (b.Position.Y < ground - 0.3f) below++;
        }
        Assert.Equal(0, below);
    }

    [Fact]
    public void Truck_driven_into_a_wall_at_hundred_kilometres_an_hour_stops_at_it()
    {
        var (engine, scene) = Create();
        AddFlatTerrain(scene, 10f, 129, 1024f);
        var wall = AddStaticBox(scene, new Vector3(0, 12, 60), new Vector3(20, 6, 1), "wall");
        var (rb, _) = AddTruck(scene, new Vector3(0, 11.2f, 0));
        Run(engine, 1f);
        // 100 km/h is 27.8 m/s, or about 0.56 m per 0.02 s. The nose starts 55.5 m from the wall
        // and needs about two seconds to reach it, so the five-second run covers both impact and
        // coming to rest.
        rb.Velocity = new Vector3(0, 0, 100f / 3.6f);
        Run(engine, 5f);
        output.WriteLine($"truck at {rb.Position}, v {rb.Velocity}");
        // Its 8 m body ends 4 m ahead of its centre; the wall's face is at z = 59.5.
        Assert.InRange(rb.Position.Z, 50f, 55.6f);
        Assert.True(rb.Velocity.Length() < 3f);
        Assert.NotNull(wall);
    }

    [Fact]
    public void Lowering_one_height_sample_is_felt_by_the_wheel_in_the_next_step()
    {
        var (engine, scene) = Create();
        // 2 m between samples: with the truck at (1, 1) its front-left wheel (−1, 3 from the centre) stands right on sample (64, 66).
        var terrain = AddTerrain(scene, 129, 256f, 50f, (_, _) => 10f, new Vector3(-128, 0, -128));
        var (rb, wheels) = AddTruck(scene, new Vector3(1f, 11.2f, 1f));
        Run(engine, 4f);
        var wheel = wheels[0];
        float before = wheel.suspensionCompression;
        var data = terrain.TerrainData!;
        var p = wheel.Hit.point - terrain.Position;
        // Converts the contact point to a sample index: the wheel at world (0, 4) is (128, 132)
        // from the terrain's corner, and at 2 m per sample that gives column 64, row 66.
        int column = (int)MathF.Round(p.X / data.HeightmapScale.X), row = (int)MathF.Round(p.Z / data.HeightmapScale.Z);
        var block = data.GetHeights(column, row, 1, 1);
        // Heights are stored as a fraction of the 50 m range, so 0.004 lowers the sample by 0.2 m.
        // The wheel has to follow only 0.02 m of that within one step.
        block[0, 0] -= 0.004f;
        data.SetHeightsDelayLOD(column, row, block);
        Step(engine);
        float after = wheel.suspensionCompression;
        output.WriteLine($"compression {before:F4} → {after:F4} at sample ({column}, {row})");
        Assert.Equal((64, 66), (column, row));
        Assert.True(after < before - 0.02f, "the wheel's suspension extended into the dip");
        // Still pending, which shows that the wheel met the new height without SyncHeightmap
        // having been called.
        Assert.True(data.LodPending);
    }

    /// <summary>
    /// Splits each 0.02 s physics step into the given number of sub-steps, so 1 means 50 Hz and 2
    /// means 100 Hz. The start is read after two seconds of settling, which keeps the initial drop
    /// onto the springs out of the distance.
    /// </summary>
    private static float DriveDistance(int subSteps)
    {
        var (engine, scene) = Create();
        scene.Physics.SubSteps = subSteps;
        AddFlatTerrain(scene, 10f, 129, 1024f);
        var (rb, wheels) = AddTruck(scene, new Vector3(0, 11.2f, 0));
        Run(engine, 2f);
        float start = rb.Position.Z;
        foreach (var w in wheels) w.motorTorque = 2000f;
        Run(engine, 10f);
        return rb.Position.Z - start;
    }

    [Fact]
    public void The_same_drive_covers_the_same_distance_at_fifty_and_hundred_steps_per_second()
    {
        float at50 = DriveDistance(1), at100 = DriveDistance(2);
        output.WriteLine($"50 Hz {at50:F3} m, 100 Hz {at100:F3} m");
        // Guards the comparison below: two trucks that hardly moved would also agree with each
        // other.
        Assert.True(at100 > 20f);
        Assert.InRange(at50, at100 * 0.98f, at100 * 1.02f);
    }
}
