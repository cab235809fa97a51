using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Bench;

/// <summary>The driving cases the physics benchmarks step: a level-sized terrain, trucks with trailers, loose props.</summary>
internal static class PhysicsBenchScenes
{
    public const int Resolution = 513;
    public const float Size = 1000f;

    /// <summary>A 513 × 513-sample, 1000 m terrain of rolling hills with its collider.</summary>
    public static Terrain AddLevelTerrain(Scene scene)
    {
        var data = new TerrainData { HeightmapResolution = Resolution, Size = new Vector3(Size, 60f, Size) };
        var h = new float[Resolution, Resolution];
        for (int r = 0; r < Resolution; r++)
            for (int c = 0; c < Resolution; c++)
                h[r, c] = 0.2f + 0.1f * PerlinNoise.Sample(c * 0.01f, r * 0.01f) + 0.02f * PerlinNoise.Sample(c * 0.07f, r * 0.07f);
        data.SetHeights(0, 0, h);
        var o = scene.CreateObject("Terrain");
        o.Tag = "terrain";
        var t = o.AddComponent<Terrain>();
        t.TerrainData = data;
        o.AddComponent<TerrainCollider>();
        return t;
    }

    /// <summary>A 10 t truck on four wheels with a 6 t trailer on <paramref name="trailerWheels"/> wheels hooked behind it, driving forward.</summary>
    public static (RigidBody truck, WheelCollider[] wheels) AddRig(Scene scene, Terrain terrain, Vector3 at, int trailerWheels = 2)
    {
        float ground = terrain.SampleHeight(at);
        var o = scene.CreateObject("Truck", new Vector3(at.X, ground + 1.3f, at.Z));
        o.Tag = "Player";
        o.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 1f, 8f);
        var truck = o.AddComponent<RigidBody>();
        truck.Mass = 10_000f;
        var wheels = new List<WheelCollider>();
        foreach (var p in new[] { new Vector3(-1, -0.3f, 3), new Vector3(1, -0.3f, 3), new Vector3(-1, -0.3f, -3), new Vector3(1, -0.3f, -3) })
            wheels.Add(AddWheel(scene, o.Transform, p, 200_000f, 30_000f));

        float tg = terrain.SampleHeight(at - new Vector3(0, 0, 8.5f));
        var t = scene.CreateObject("Trailer", new Vector3(at.X, MathF.Max(ground, tg) + 1.5f, at.Z - 8.5f));
        t.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 1f, 8f);
        var trailer = t.AddComponent<RigidBody>();
        trailer.Mass = 6000f;
        for (int i = 0; i < trailerWheels; i++)
        {
            float z = -3f + (i / 2) * 1.4f;
            AddWheel(scene, t.Transform, new Vector3(i % 2 == 0 ? -1 : 1, -0.5f, z), 150_000f, 20_000f);
        }
        var joint = t.AddComponent<CouplingJoint>();
        joint.Anchor = new Vector3(0, -0.5f, 4.5f);
        joint.ConeLimit = 30f;
        joint.ConnectedBody = truck;
        // Round and round at a steady few m/s, so a long run never leaves the terrain.
        truck.Drag = 0.3f;
        foreach (var w in wheels) w.motorTorque = 2500f;
        wheels[0].steerAngle = wheels[1].steerAngle = 12f;
        return (truck, wheels.ToArray());
    }

    private static WheelCollider AddWheel(Scene scene, Transform parent, Vector3 local, float spring, float damper)
    {
        var w = scene.CreateObject("Wheel", parent).AddComponent<WheelCollider>();
        w.Transform.LocalPosition = local;
        w.radius = 0.5f;
        w.mass = 60f;
        w.suspensionDistance = 0.5f;
        w.suspensionSpring = new JointSpring(spring, damper, 0.5f);
        return w;
    }

    /// <summary>Loose crates and barrels scattered around a point, resting on the ground.</summary>
    public static void AddProps(Scene scene, Terrain terrain, Vector3 around, int count)
    {
        var rng = new Random(3);
        for (int i = 0; i < count; i++)
        {
            var p = around + new Vector3((float)rng.NextDouble() * 80 - 40, 0, (float)rng.NextDouble() * 80 - 40);
            p.Y = terrain.SampleHeight(p) + 1f;
            var o = scene.CreateObject("Prop" + i, p);
            if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
            else o.AddComponent<CapsuleCollider>().Height = 1.2f;
            o.AddComponent<RigidBody>().Mass = 50f;
        }
    }

    /// <summary>An engine running one scene built by <paramref name="build"/>, warmed up for <paramref name="warmSteps"/> steps.</summary>
    public static Engine Start(Action<Scene> build, bool multiThreaded, int warmSteps = 100)
    {
        var engine = new Engine();
        engine.Scenes.Register(0, "Bench", s =>
        {
            s.Physics.MultiThreaded = multiThreaded;
            build(s);
        });
        engine.Scenes.Load(0);
        for (int i = 0; i < warmSteps; i++) engine.Tick(GameTime.FixedStep);
        return engine;
    }
}
