using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform.Physics;

/// <summary>Scenes the physics tests share: terrains, boxes and a four-wheeled truck body.</summary>
internal static class PhysicsFixtures
{
    public const float G = 9.81f;

    /// <summary>A running engine whose frames are exactly one 0.02 s physics step each.</summary>
    public static (Engine engine, Scene scene) Create()
    {
        var (engine, scene) = TestEngine.Create();
        return (engine, scene);
    }

    public static void Run(Engine engine, float seconds) => engine.RunSeconds(seconds, GameTime.FixedStep);

    /// <summary>Ticks until exactly one more physics step has run.</summary>
    public static void Step(Engine engine)
    {
        long target = engine.Time.FixedStepCount + 1;
        while (engine.Time.FixedStepCount < target) engine.Tick(GameTime.FixedStep / 4);
    }

    /// <summary>A terrain object with collider; <paramref name="height"/> gives each sample's height in metres from (x, z) of the sample.</summary>
    public static Terrain AddTerrain(Scene scene, int resolution, float size, float heightRange, Func<float, float, float> height, Vector3? origin = null)
    {
        var data = new TerrainData { HeightmapResolution = resolution, Size = new Vector3(size, heightRange, size) };
        var grid = new float[resolution, resolution];
        float step = size / (resolution - 1);
        for (int r = 0; r < resolution; r++)
            for (int c = 0; c < resolution; c++)
                grid[r, c] = height(c * step, r * step) / heightRange;
        data.SetHeights(0, 0, grid);
        var o = scene.CreateObject("Terrain", origin ?? Vector3.Zero);
        o.Tag = "terrain";
        var terrain = o.AddComponent<Terrain>();
        terrain.TerrainData = data;
        o.AddComponent<TerrainCollider>();
        return terrain;
    }

    public static Terrain AddFlatTerrain(Scene scene, float groundHeight = 10f, int resolution = 65, float size = 256f) =>
        AddTerrain(scene, resolution, size, 50f, (_, _) => groundHeight, new Vector3(-size / 2, 0, -size / 2));

    public static RigidBody AddBox(Scene scene, Vector3 position, Vector3 size, float mass, string name = "Box")
    {
        var o = scene.CreateObject(name, position);
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    public static BoxCollider AddStaticBox(Scene scene, Vector3 position, Vector3 size, string tag = "Untagged")
    {
        var o = scene.CreateObject("Static", position);
        o.Tag = tag;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    /// <summary>Spring rate of the test truck's wheels, N/m.</summary>
    public const float TruckSpring = 200_000f;

    /// <summary>
    /// A truck-like body: a 2.4 × 1 × 8 m box of <paramref name="mass"/> kg with four wheels of radius
    /// 0.5 m at (±1, −0.3, ±3) relative to its centre (the centre of mass above the wheels' middle).
    /// </summary>
    public static (RigidBody body, WheelCollider[] wheels) AddTruck(Scene scene, Vector3 position, float mass = 10_000f, Quaternion? rotation = null)
    {
        var o = scene.CreateObject("Truck", position, rotation);
        o.Tag = "Player";
        o.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 1f, 8f);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.AngularDrag = 0.05f;
        var wheels = new WheelCollider[4];
        var spots = new[] { new Vector3(-1, -0.3f, 3), new Vector3(1, -0.3f, 3), new Vector3(-1, -0.3f, -3), new Vector3(1, -0.3f, -3) };
        for (int i = 0; i < 4; i++)
        {
            var w = scene.CreateObject("Wheel" + i, o.Transform).AddComponent<WheelCollider>();
            w.Transform.LocalPosition = spots[i];
            w.radius = 0.5f;
            w.mass = 60f;
            w.suspensionDistance = 0.5f;
            w.suspensionSpring = new JointSpring(TruckSpring, 30_000f, 0.5f);
            wheels[i] = w;
        }
        return (rb, wheels);
    }

    public static Vector3 Horizontal(Vector3 v) => new(v.X, 0, v.Z);
}
