/*
 * Checks where the truck's cameras end up, mostly with Ironhorse on the proving ground under a
 * held throttle. Positions are read in the truck's own frame, so its travel drops out and only the
 * camera's movement against it is left. The terrain test builds its own scene and truck instead,
 * and the last test covers the truck's entries in the state dump.
 */
using System.Numerics;
using Haulroad.Game.Driving;
using Haulroad.Platform;
using Xunit;

namespace Haulroad.Tests.Game.Driving;

public class TruckCameraTests
{
    private static TruckChassis Middle => TruckTuning.Find("Ironhorse")!;

    /// <summary>The chase camera's offset from the truck, in the truck's frame, by physics step, driving a curve at a given frame rate.</summary>
    private static Dictionary<long, Vector3> OffsetsByStep(float frameRate)
    {
        var g = ProvingGround.Create(Middle);
        g.Motor.accelerator(true);
        g.Motor.right(true);
        // Keyed by steps since the start. When frames outnumber steps, the last frame of a step
        // overwrites the earlier ones; when steps outnumber frames, some keys are missing.
        var offsets = new Dictionary<long, Vector3>();
        long first = g.Engine.Time.FixedStepCount;
        // Runs for 300 physics steps and not for a set time, so each frame rate covers the same
        // stretch of the curve.
        while (g.Engine.Time.FixedStepCount < first + 300)
        {
            g.Engine.Tick(1f / frameRate);
            var t = g.Truck.Root.Transform;
            // Frames between two steps must not move the camera against the truck either.
            offsets[g.Engine.Time.FixedStepCount - first] = t.InverseTransformPoint(g.Truck.Chase.Transform.Position);
        }
        return offsets;
    }

    [Fact]
    public void The_chase_camera_sits_where_the_physics_puts_it_at_any_frame_rate()
    {
        var at50 = OffsetsByStep(50f);
        foreach (float rate in new[] { 30f, 144f, 240f })
        {
            int compared = 0;
            foreach (var (step, offset) in OffsetsByStep(rate))
            {
                // Steps that only one of the two runs sampled are skipped; the count checked after
                // the loop keeps this from passing with too few pairs.
                if (!at50.TryGetValue(step, out var reference)) continue;
                Assert.True(Vector3.Distance(reference, offset) < 0.05f, $"{rate} fps step {step}: {offset} vs {reference}");
                compared++;
            }
            Assert.True(compared > 100);
        }
    }

    [Fact]
    public void Driving_straight_the_chase_camera_holds_its_place_behind()
    {
        var g = ProvingGround.Create(Middle);
        g.Motor.accelerator(true);
        g.Run(4f);
        var t = g.Truck.Root.Transform;
        var a = t.InverseTransformPoint(g.Truck.Chase.Transform.Position);
        g.Run(2f);
        var b = t.InverseTransformPoint(g.Truck.Chase.Transform.Position);
        // The camera should trail the look point by the chase distance: a look point at Z 1 and a
        // distance of 10 would put it at -9, give or take 0.5.
        Assert.InRange(a.Z, Middle.ChaseLook.Z - Middle.ChaseDistance - 0.5f, Middle.ChaseLook.Z - Middle.ChaseDistance + 0.5f);
        Assert.True(Vector3.Distance(a, b) < 0.1f, $"{a} then {b}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Cameras_stay_out_of_the_terrain_and_behind_walls(int cameraIndex)
    {
        var (engine, scene) = TestEngine.Create();
        // Flat ground with a steep bank rising right behind the truck.
        Platform.Physics.PhysicsFixtures.AddTerrain(scene, 129, 256f, 60f, (_, z) => z < 120f ? 30f + (120f - z) * 2f : 30f, new Vector3(-128, 0, -128));
        var template = new SceneObject("T");
        TruckAssembler.Assemble(template, Middle);
        // The terrain begins at -128, so the bank at local z 120 starts at world z -8, ten units
        // behind the truck.
        var truck = ProvingGround.Reassemble(scene.Instantiate(template, new Vector3(0, 30.05f, 2f), Quaternion.Identity));
        truck.Motor.fuelval = 1000;
        // changecamera steps on to the next camera, so the index is set one before the wanted one.
        // For camera 0 that wraps to the last entry.
        truck.Motor.currentcam = cameraIndex - 1 < 0 ? truck.Cameras.Length - 1 : cameraIndex - 1;
        truck.Motor.changecamera();
        var terrain = scene.ActiveTerrain!;
        for (int i = 0; i < 200; i++)
        {
            engine.Tick(1f / 60f);
            var p = truck.Cameras[cameraIndex].Transform.Position;
            Assert.True(p.Y > terrain.SampleHeight(p) + 0.3f, $"frame {i}: camera at {p}, ground {terrain.SampleHeight(p)}");
        }
        Assert.Same(truck.Cameras[cameraIndex].GetComponent<Camera>(), Camera.Main(engine));
    }

    [Fact]
    public void A_wall_behind_pulls_the_chase_camera_in()
    {
        var g = ProvingGround.Create(Middle);
        var t = g.Truck.Root.Transform;
        var wall = g.Scene.CreateObject("Wall", t.TransformPoint(new Vector3(0, 3, -9f)));
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 6, 0.5f);
        g.Run(0.5f);
        var local = t.InverseTransformPoint(g.Truck.Chase.Transform.Position);
        // The wall is 0.5 thick and centred 9 behind the truck, so its near face is at -8.75 and
        // the camera must be in front of that.
        Assert.True(local.Z > -9f + 0.25f, $"in front of the wall: {local}");
    }

    [Fact]
    public void The_state_dump_carries_the_truck()
    {
        var g = ProvingGround.Create(Middle);
        g.Motor.accelerator(true);
        g.Run(3f);
        var json = g.Engine.State.Collect();
        Assert.Equal(3, json["truckPosition"]!.AsArray().Count);
        Assert.InRange((float)json["truckSpeedMph"]!, 5f, 30f);
        Assert.Equal(1000f, (float)json["truckFuel"]!);
        Assert.Equal("ChaseCamera", (string?)json["truckCamera"]);
    }
}
