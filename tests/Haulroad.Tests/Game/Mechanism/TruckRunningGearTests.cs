using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Driving;
using Haulroad.Game.Mechanism;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Mechanism;

/// <summary>The running gear of every catalogue truck as the player drives it in the level, with the keys.</summary>
public class TruckRunningGearTests : IDisposable
{
    private readonly GameSceneRig _rig = new();

    public void Dispose() => _rig.Dispose();

    public static TheoryData<string> Trucks => new(TruckCatalogue.All.Select(t => t.CarName));

    [Theory]
    [MemberData(nameof(Trucks))]
    public void Over_a_kerb_and_at_the_steer_the_axles_springs_arms_and_linkage_follow_the_wheels(string name)
    {
        var (scene, truck) = _rig.Level(name);
        var engine = _rig.Engine;
        var design = TruckCatalogue.Find(name)!.Design;
        var motor = truck.GetComponent<carmotorscript>()!;
        var wheels = motor.wheels;
        void Run(float seconds) => engine.RunSeconds(seconds, GameTime.FixedStep);
        bool beamFront = design.Front == FrontSuspension.Beam;
        int rearAxles = wheels.Length / 2 - 1;
        var beams = truck.GetComponentsInChildren<Axle>();
        Assert.Equal(rearAxles + (beamFront ? 1 : 0), beams.Length);
        Assert.Equal(2 * beams.Length, truck.GetComponentsInChildren<SpringSheet>().Length);
        Assert.Equal(beamFront ? 0 : 2, truck.GetComponentsInChildren<ArcMoveFromWheelCollider>().Length);
        Assert.Equal(rearAxles + (design.FrontDriven ? 1 : 0), truck.GetComponentsInChildren<SetRotationByRPM>().Length);
        Assert.All(truck.GetComponentsInChildren<bodyterrain>(), b => Assert.Contains(b.fwheel!.GetComponent<WheelCollider>(), wheels));
        Run(1.5f);

        // A kerb 14 cm high ahead of the front left wheel; drive onto it and hold there on the handbrake.
        var forward = truck.Transform.Forward;
        wheels[0].GetGroundHit(out var ground);
        var kerb = scene.CreateObject("kerb", ground.point + forward * 2.2f + new Vector3(0, 0.07f, 0), truck.Transform.Rotation);
        kerb.Tag = "road";
        var box = kerb.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.14f, 2.4f);
        engine.Input.SetKey(Key.W, true);
        for (int i = 0; i < 10 * 50 && !(wheels[0].GetGroundHit(out var h) && h.collider == box); i++) engine.Tick(GameTime.FixedStep);
        engine.Input.SetKey(Key.W, false);
        engine.Input.SetKey(Key.Space, true);
        Run(1.5f);
        Assert.True(wheels[0].GetGroundHit(out var onKerb) && onKerb.collider == box, "the front left wheel stands on the kerb");

        // Steer right with the key while standing.
        engine.Input.SetKey(Key.D, true);
        Run(1.5f);
        float steer = wheels[0].steerAngle;
        Assert.True(steer > 20f);

        var root = truck.Transform;
        float Height(WheelCollider w)
        {
            WheelReadings.Pose(w, out var p, out _);
            return root.InverseTransformPoint(p).Y;
        }
        float step = Height(wheels[0]) - Height(wheels[1]);
        Assert.True(step > 0.05f, $"the kerb lifts the left wheel {step} m against the right");

        // Hubs sit on their wheels and the knuckles turn with them.
        var hubs = truck.GetComponentsInChildren<WorldPosFromWheelCollider>();
        foreach (var hub in hubs)
        {
            WheelReadings.Pose(hub.WheelCollider!, out var at, out _);
            Assert.True(Vector3.Distance(at, hub.Transform.Position) < 1e-3f, hub.Name);
        }
        foreach (var knuckle in truck.GetComponentsInChildren<SetRotationBySteerAngle>())
        {
            var nose = Vector3.Transform(Vector3.UnitZ, knuckle.Transform.LocalRotation);
            Assert.Equal(steer, MathF.Atan2(nose.X, nose.Z) * 180f / MathF.PI, 1);
        }
        var slider = truck.GetComponentsInChildren<MoveBySteerAngle>().Single();
        Assert.Equal(slider.StartLocalPosition.X - 0.3f * steer * MathF.PI / 180f, slider.Transform.LocalPosition.X, 3);

        // Each beam axle rides at its wheels' mean height and rolls by their difference.
        foreach (var beam in beams)
        {
            float l = beam.LeftWheelPosition.Y, r = beam.RightWheelPosition.Y;
            var up = Vector3.Transform(Vector3.UnitY, beam.Transform.LocalRotation);
            float roll = MathF.Atan2(-up.X, up.Y) * 180f / MathF.PI;
            Assert.Equal((l > r ? -45f : 45f) * MathF.Abs(l - r) / beam.Distance, roll, 1);
            Assert.Equal(beam.TransformHelper!.LocalPosition.Y + (l + r) * 0.5f, beam.Transform.LocalPosition.Y, 3);
        }
        if (beamFront)
        {
            var front = beams.OrderByDescending(b => b.Transform.LocalPosition.Z).First();
            Assert.Equal(step, front.LeftWheelPosition.Y - front.RightWheelPosition.Y, 2);
            // The kerb side's spring is pushed up at its seat, the other barely; its mesh bends up toward the seat.
            var springs = truck.GetComponentsInChildren<SpringSheet>().OrderByDescending(s => s.Transform.LocalPosition.Z).Take(2).ToArray();
            var left = springs.Single(s => s.Transform.LocalPosition.X < 0);
            var right = springs.Single(s => s.Transform.LocalPosition.X > 0);
            // Seats sit inboard of the wheels, so they part by their share of the wheels' step.
            float seats = left.DiffTargetPosition.Y - right.DiffTargetPosition.Y;
            Assert.True(seats > 0.25f * step, $"seats {seats} m apart for wheels {step} m apart");
            var bent = left.Mesh!.Vertices;
            float lift = left.VerticesGroups.SelectMany(g => g.VerticesCenterOffset.Select(v => bent[v.Key].Y - (g.StartCenterPoint.Y + v.Value.Y))).Max();
            Assert.True(lift > 0.5f * left.DiffTargetPosition.Y, $"the spring's middle rose {lift} m for a seat {left.DiffTargetPosition.Y} m up");
        }
        else
        {
            // Each swinging arm's outer joint rides at its wheel's height.
            foreach (var joint in truck.GetComponentsInChildren<ArcMoveFromWheelCollider>())
            {
                WheelReadings.Pose(joint.WheelCollider!, out var at, out _);
                Assert.Equal(root.InverseTransformPoint(at).Y, root.InverseTransformPoint(joint.Transform.Position).Y, 3);
            }
        }

        // Rods and dampers point their drawn length at their ends and stretch to reach them.
        foreach (var rod in truck.GetComponentsInChildren<LookAt>())
        {
            var to = rod.TargetPoint - rod.RotateTransform!.Position;
            Assert.True(Vector3.Dot(Vector3.Normalize(to), -rod.Transform.Forward) > 0.999f, rod.Name);
            if (rod.WithChangeScale) Assert.Equal(to.Length() / rod.StartDistance, rod.RotateTransform.LocalScale.Z, 3);
        }

        // Drive shafts spun while driving and point at their differentials.
        foreach (var shaft in truck.GetComponentsInChildren<SetRotationByRPM>())
        {
            var aim = shaft.TargetTransform!.Position - shaft.RotateTransform!.Position;
            Assert.True(Vector3.Dot(Vector3.Normalize(aim), shaft.RotateTransform.Forward) > 0.999f, shaft.Name);
        }
    }
}
