using System.Numerics;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The test track of the instruments scene: a 2.4 km level straight along +Z, a low-grip patch and a hill
/// with a 12 % climb beside it (left and right of the start), crates and concrete blocks to run into, and the 9 t four-wheel-drive
/// truck on wheel colliders that the instruments show.
/// </summary>
public static class InstrumentsTrack
{
    /// <summary>Where the truck starts, facing +Z, on level ground.</summary>
    public static readonly Vector3 Start = new(0, 0, -1150);

    /// <summary>The low-grip patch: centre and size on the ground (x across, z along the straight).</summary>
    public static readonly Vector3 PatchCentre = new(-30, 0, -1000);
    public static readonly Vector2 PatchSize = new(12, 120);
    public const float PatchGrip = 0.3f;

    /// <summary>The hill: its climb runs along +Z at x = <see cref="HillX"/>, from z = <see cref="HillFoot"/>, rising 12 m.</summary>
    public const float HillX = 60, HillFoot = -1100, HillGrade = 0.12f, HillHeight = 12;

    /// <summary>The crates across the straight's far end.</summary>
    public const float CratesZ = 1150;

    private const float Width = 512, Length = 2560, Depth = 40, Base = 0.1f;
    private const int Resolution = 257;

    /// <summary>Ground height of the track at a world point.</summary>
    public static float Height(float x, float z)
    {
        // The hill: a ramp up along +Z, a plateau and a ramp down, 30 m wide with rounded shoulders.
        float across = MathF.Abs(x - HillX);
        float side = Math.Clamp((22f - across) / 8f, 0f, 1f);
        float top = HillFoot + HillHeight / HillGrade;
        float h = z < HillFoot ? 0 : z < top ? (z - HillFoot) * HillGrade : z < top + 40 ? HillHeight : MathF.Max(0, HillHeight - (z - top - 40) * HillGrade);
        return h * side * side * (3 - 2 * side);
    }

    public static void Build(Scene scene)
    {
        var data = new TerrainData { HeightmapResolution = Resolution, Size = new Vector3(Width, Depth, Length) };
        var heights = new float[Resolution, Resolution];
        float cellX = Width / (Resolution - 1), cellZ = Length / (Resolution - 1);
        for (int r = 0; r < Resolution; r++)
            for (int c = 0; c < Resolution; c++)
                heights[r, c] = Base + Height(-Width / 2 + c * cellX, -Length / 2 + r * cellZ) / Depth;
        data.SetHeights(0, 0, heights);
        var terrainObj = scene.CreateObject("Track", new Vector3(-Width / 2, -Base * Depth, -Length / 2));
        terrainObj.Tag = "terrain";
        var terrain = terrainObj.AddComponent<Terrain>();
        terrain.TerrainData = data;
        terrain.MaterialTemplate = new Material("track") { Color = new Color(0.42f, 0.45f, 0.4f) };
        terrainObj.AddComponent<TerrainCollider>();
        PhysicsPlayground.AddTerrainDrawing(terrainObj, data, Resolution);

        // The patch: a thin slab whose top sits 2 cm above the ground, so the tyres read its grip.
        var patch = Block(scene, "LowGripPatch", PatchCentre + new Vector3(0, -0.08f, 0), new Vector3(PatchSize.X, 0.2f, PatchSize.Y),
            new Material("ice") { Color = new Color(0.55f, 0.75f, 0.95f) }, dynamic: false);
        patch.AddComponent<GroundGrip>().grip = PatchGrip;

        var post = new Material("post") { Color = new Color(0.85f, 0.7f, 0.2f) };
        var postMesh = MeshBuilder.Box(new Vector3(0.4f, 2f, 0.4f));
        for (int i = -53; i <= 50; i++)
            foreach (float x in new[] { -12f, 12f })
                View(scene.CreateObject("Post", new Vector3(x, 1f, i * 24f)).Transform, postMesh, post);

        var concrete = new Material("concrete") { Color = new Color(0.6f, 0.6f, 0.62f) };
        foreach (float x in new[] { -9f, 9f })
            Block(scene, "ConcreteBlock", new Vector3(x, 0.5f, -1110), new Vector3(2, 1, 1), concrete, dynamic: false);
        var crate = new Material("crate") { Color = new Color(0.6f, 0.42f, 0.22f) };
        for (int i = 0; i < 5; i++)
            Block(scene, "Crate", new Vector3(-4 + 2 * i, 0.5f, CratesZ), new Vector3(1, 1, 1), crate, dynamic: true);
    }

    private static SceneObject Block(Scene scene, string name, Vector3 at, Vector3 size, Material material, bool dynamic)
    {
        var o = scene.CreateObject(name, at);
        o.AddComponent<BoxCollider>().Size = size;
        if (dynamic) o.AddComponent<RigidBody>().Mass = 60;
        View(o.Transform, MeshBuilder.Box(size), material);
        return o;
    }

    private static void View(Transform parent, Mesh mesh, Material material)
    {
        var v = parent.SceneObject.AddComponent<MeshRenderer>();
        v.Mesh = mesh;
        v.SharedMaterial = material;
    }

    /// <summary>The truck: a 9 t body on four wheel colliders, steering front axle, both axles driven (rear alone in two-wheel drive).</summary>
    public static VehicleController BuildTruck(Scene scene, Vector3 at)
    {
        var truck = scene.CreateObject("SimulatedTruck", at + new Vector3(0, 0.45f, 0));
        truck.Tag = "Player";
        var box = truck.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.4f, 1.6f, 7f);
        box.Center = new Vector3(0, 1.0f, 0);
        var rb = truck.AddComponent<RigidBody>();
        rb.Mass = 9000;
        rb.CenterOfMass = new Vector3(0, 0.5f, 0.2f);

        var vehicle = truck.AddComponent<VehicleController>();
        truck.AddComponent<TruckStateReport>();
        vehicle.gearbox.type = GearboxType.Automatic;
        vehicle.gearbox.forwardRatios = [6.5f, 4.6f, 3.3f, 2.4f, 1.75f, 1.3f, 1.0f];
        vehicle.gearbox.reverseRatios = [-6.0f];
        vehicle.gearbox.finalRatio = 4.6f;
        vehicle.gearbox.upshiftRpm = 2000;
        vehicle.gearbox.downshiftRpm = 1150;
        vehicle.engine.peakTorque = 800;
        vehicle.engine.maxRpm = 2500;
        vehicle.engine.inertia = 1.6f;
        vehicle.engine.friction = 60;
        vehicle.clutch.maxTorque = 1800;
        vehicle.clutch.converterTorqueRatio = 1.8f;
        vehicle.chassis.mass = 9000;
        vehicle.chassis.wheelRadius = 0.52f;
        vehicle.chassis.wheelbase = 4.2f;
        vehicle.chassis.dragCoefficient = 3.8f;
        vehicle.chassis.rollingResistance = 0.009f;
        vehicle.chassis.retarderForce = 12000;

        var tyre = new Material("tyre") { Color = new Color(0.08f, 0.08f, 0.08f) };
        var tyreMesh = MeshBuilder.Cylinder(0.52f, 0.4f, 20, Axis.X);
        WheelCollider Wheel(string name, float x, float z)
        {
            var w = scene.CreateObject(name, truck.Transform).AddComponent<WheelCollider>();
            w.Transform.LocalPosition = new Vector3(x, 0.3f, z);
            w.radius = 0.52f;
            w.mass = 120;
            w.suspensionDistance = 0.35f;
            w.suspensionSpring = new JointSpring(150_000f, 12_000f, 0.2f);
            w.wheelDampingRate = 2f;
            var model = scene.CreateObject(name + " model");
            View(model.Transform, tyreMesh, tyre);
            model.AddComponent<WheelModel>().wheel = w;
            return w;
        }
        vehicle.axles.Add(new VehicleAxle { left = Wheel("WheelFL", -1.0f, 2.1f), right = Wheel("WheelFR", 1.0f, 2.1f), steered = true, brakeTorque = 7500 });
        vehicle.axles.Add(new VehicleAxle { left = Wheel("WheelRL", -1.0f, -2.1f), right = Wheel("WheelRR", 1.0f, -2.1f), primary = true, brakeTorque = 6000, handbrakeTorque = 12000 });

        var body = scene.CreateObject("Body", truck.Transform);
        body.Transform.LocalPosition = new Vector3(0, 1.0f, -0.6f);
        View(body.Transform, MeshBuilder.RoundedBox(new Vector3(2.4f, 1.6f, 5.6f), 0.15f), new Material("truck") { Color = new Color(0.15f, 0.35f, 0.7f) });
        var cab = scene.CreateObject("Cab", truck.Transform);
        cab.Transform.LocalPosition = new Vector3(0, 1.35f, 2.9f);
        View(cab.Transform, MeshBuilder.RoundedBox(new Vector3(2.4f, 2.3f, 1.4f), 0.2f), new Material("cab") { Color = new Color(0.85f, 0.85f, 0.88f) });
        return vehicle;
    }
}
