/*
 * Drives the demonstration truck through its own scene and checks that axles, spring sheets,
 * propeller shaft and wheel hubs work together. After a short settling time the truck runs for 600
 * fixed steps while the largest roll and bend are recorded, since the pose at the end alone could
 * happen to be level.
 */
using System.Numerics;
using Haulroad.Game.Mechanism;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Xunit;

namespace Haulroad.Tests.Game.Mechanism;

public class MechanismSceneTests
{
    [Fact]
    public void Demonstration_truck_drives_over_the_bumps_with_its_running_gear_following()
    {
        // Component exceptions are let through, so one thrown in an update fails the test at once.
        var engine = new Engine(3) { CatchComponentExceptions = false };
        var log = new MemoryLogSink(engine.Log);
        GameScenes.RegisterAll(engine);
        var scene = engine.Scenes.Load(SceneIndex.Mechanism);
        engine.RunSeconds(0.5f, GameTime.FixedStep);
        var truck = scene.Find("MechanismTruck")!;
        var start = truck.Transform.Position;
        var axles = scene.FindObjectsOfType<Axle>();
        var springs = scene.FindObjectsOfType<SpringSheet>();
        // Single also demands that exactly one of these components has a target.
        var shaft = scene.FindObjectsOfType<SetRotationByRPM>().Single(s => s.TargetTransform != null);
        var hubs = scene.FindObjectsOfType<WorldPosFromWheelCollider>();
        Assert.Equal(2, axles.Length);
        Assert.Equal(2, springs.Length);

        float maxRoll = 0, maxBend = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            engine.Tick(GameTime.FixedStep);
            // Wrapping turns a reading such as 359° into −1°, so a slight lean is not taken for a
            // huge roll.
            foreach (var a in axles) maxRoll = MathF.Max(maxRoll, MathF.Abs(MathEx.Wrap180(a.Transform.LocalEulerAngles.Z)));
            foreach (var s in springs) maxBend = MathF.Max(maxBend, s.DiffTargetPosition.Length());
        }

        Assert.True(Vector3.Distance(start, truck.Transform.Position) > 15f);
        Assert.True(maxRoll > 0.5f, $"axle roll {maxRoll}");
        Assert.True(maxBend > 0.02f, $"spring bend {maxBend}");
        Assert.True(MathF.Abs(shaft.LerpPrm) > 5f);
        foreach (var h in hubs)
        {
            h.WheelCollider!.GetWorldPose(out var pos, out _);
            Assert.True(Vector3.Distance(pos, h.Transform.Position) < 1e-3f);
        }
        // Summing the coordinates is enough, as one infinite or NaN value makes the sum
        // non-finite.
        foreach (var s in springs) Assert.All(s.Mesh!.Vertices, v => Assert.True(float.IsFinite(v.X + v.Y + v.Z)));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }
}
