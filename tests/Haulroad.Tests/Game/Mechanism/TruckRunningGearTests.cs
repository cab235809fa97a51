using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Mechanism;
using Haulroad.Game.Scenes;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Mechanism;

/// <summary>The running gear of every catalogue truck as the player drives it in the level, with the keys.</summary>
public class TruckRunningGearTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-running-gear").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    public static TheoryData<string> Trucks => new(TruckCatalogue.All.Select(t => t.CarName));

    private (Haulroad.Platform.Engine engine, Scene scene, SceneObject truck) Level(string truck)
    {
        var engine = new Haulroad.Platform.Engine(7) { CatchComponentExceptions = false };
        var store = new SaveStore(_dir, engine.Log);
        engine.SetService(store);
        store.Save("selectedcar", truck);
        store.Save("intro", false);
        GameScenes.RegisterAll(engine);
        engine.Scenes.Load(SceneIndex.DrivingLevel);
        engine.Tick(GameTime.FixedStep);
        var scene = engine.ActiveScene;
        return (engine, scene, scene.FindObjectOfType<levelmanager>()!.spawnedcar!);
    }

    [Theory]
    [MemberData(nameof(Trucks))]
    public void Over_a_kerb_and_at_the_steer_the_axles_springs_arms_and_linkage_follow_the_wheels(string name)
    {
        var (engine, scene, truck) = Level(name);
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

/// <summary>The ground switch of the tyres and the digging axle housings, on a catalogue truck driven in the level's mud.</summary>
public class TruckInMudTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-truck-mud").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Driven_into_the_levels_mud_the_tyres_switch_to_mud_and_every_axle_housing_is_set_to_dig()
    {
        var engine = new Haulroad.Platform.Engine(7) { CatchComponentExceptions = false };
        var store = new SaveStore(_dir, engine.Log);
        engine.SetService(store);
        store.Save("selectedcar", "Mammoth");
        store.Save("intro", false);
        GameScenes.RegisterAll(engine);
        engine.Scenes.Load(SceneIndex.DrivingLevel);
        engine.Tick(GameTime.FixedStep);
        var scene = engine.ActiveScene;
        var truck = scene.FindObjectOfType<levelmanager>()!.spawnedcar!;
        var wheels = truck.GetComponent<carmotorscript>()!.wheels;
        var tyres = VehicleMaterials.Shared;

        // Set the truck down on dry ground beside a mud area, then in the mud, and drive on with the key.
        var mud = LevelContent.Default.Layout.MudAreas[0];
        var terrain = scene.ActiveTerrain!;
        void SetDown(Vector3 at)
        {
            float ground = terrain.SampleHeight(at) + terrain.Transform.Position.Y;
            truck.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
            truck.Transform.SetPositionAndRotation(new Vector3(at.X, ground + 0.3f, at.Z), mud.Rotation);
            engine.RunSeconds(3f, GameTime.FixedStep);
        }
        engine.Input.SetKey(Key.W, true);
        SetDown(mud.Center + Vector3.Transform(new Vector3(mud.Size.X * 0.5f + 12f, 0, 0), mud.Rotation));
        // The tyre material is shared by every truck of the process (other tests drive too), so each
        // wheel's switch is read where it is kept: the set-up it last wrote, on the shared tyre material.
        var deforms = wheels.Select(w => w.GetComponent<terraindeform>()!).ToArray();
        Assert.All(deforms, d =>
        {
            Assert.Same(tyres.Tyre, d.glob);
            Assert.True(d.change);
            Assert.Same(tyres.TyreMud, d.mudtexture);
            Assert.Same(tyres.TyreDust, d.terrintexture);
        });
        Assert.All(deforms, d => Assert.False(d.onmud || d.ismud));
        SetDown(mud.Center);
        Assert.Contains(deforms, d => d.onmud && d.ismud);

        // Every axle housing can dig: a ball on the truck's body at the housing's bottom, digging with its
        // axle's wheel in the level's terrain (the digging itself is the component's own, tested with it).
        var body = truck.GetComponent<RigidBody>()!;
        var housings = truck.GetComponentsInChildren<bodyterrain>();
        Assert.Equal(wheels.Length / 2 - 1 + 1, housings.Length);
        Assert.All(housings, h =>
        {
            Assert.Same(terrain, h.terr);
            Assert.Equal(terrain.TerrainData!.HeightmapResolution, h.hmWidth);
            Assert.Same(body, h.GetComponent<SphereCollider>()!.Body);
            Assert.Contains(h.fwheel, deforms);
            Assert.True(h.area!.Position.Y < h.Transform.Position.Y);
        });
    }
}


/// <summary>The running gear of the trucks the garage shows.</summary>
public class ShowroomRunningGearTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-showroom-gear").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Every_truck_in_the_showroom_stands_on_its_running_gear_with_the_parts_following_its_wheels()
    {
        var engine = new Haulroad.Platform.Engine(7) { CatchComponentExceptions = false };
        engine.SetService(new SaveStore(_dir, engine.Log));
        GameScenes.RegisterAll(engine);
        engine.Scenes.Load(SceneIndex.MainMenu);
        engine.Tick(GameTime.FixedStep);
        var menu = engine.ActiveScene.FindObjectOfType<Haulroad.Game.Menu.mainmenuescr>()!;
        menu.mode("car");
        var seen = new HashSet<string>();
        for (int n = 0; n < TruckCatalogue.All.Count; n++)
        {
            engine.RunSeconds(2f, GameTime.FixedStep);
            var truck = menu.spawnedcar!;
            seen.Add(truck.GetComponent<cardata>()!.carname);
            var wheels = truck.GetComponent<carmotorscript>()!.wheels;
            Assert.All(truck.GetComponentsInChildren<WorldPosFromWheelCollider>(), hub =>
            {
                WheelReadings.Pose(hub.WheelCollider!, out var at, out _);
                Assert.True(Vector3.Distance(at, hub.Transform.Position) < 1e-3f, hub.Name);
            });
            foreach (var beam in truck.GetComponentsInChildren<Axle>())
                Assert.Equal(beam.TransformHelper!.LocalPosition.Y + (beam.LeftWheelPosition.Y + beam.RightWheelPosition.Y) * 0.5f, beam.Transform.LocalPosition.Y, 3);
            // Each spring bends its own copy of the mesh, seated where its axle stands on the showroom floor.
            var springs = truck.GetComponentsInChildren<SpringSheet>();
            Assert.NotEmpty(springs);
            Assert.Equal(springs.Length, springs.Select(s => s.Mesh).Distinct().Count());
            Assert.All(springs, s => Assert.True(s.DiffTargetPosition.Length() < 0.05f, $"{s.Name} {s.DiffTargetPosition}"));
            Assert.All(wheels, w => Assert.True(w.isGrounded));
            menu.nextcar();
        }
        Assert.Equal(TruckCatalogue.All.Count, seen.Count);
    }
}
