using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Driving;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Terrains;

/// <summary>
/// A flat terrain tagged "terrain" with a rig over it: a kinematic body (it glides at the velocity it is
/// given, so distances per step are exact) carrying the drive controller and the sounds on its root and
/// one wheel with <see cref="terraindeform"/>, its two paint materials and its particle systems. Zones
/// are trigger boxes; the wheel's spin is set before each step.
/// </summary>
internal sealed class MudFixture
{
    public const string Dirt = "Vector1_c86498aaffef4a30bfc4e957d8ae79cf";
    public const float HeightRange = 50f;

    /// <summary>Height of the flat ground, metres.</summary>
    public float GroundHeight;

    public Engine Engine = null!;
    public Scene Scene = null!;
    public Terrain Terrain = null!;
    public TerrainData Data = null!;
    public RigidBody Body = null!;
    public carmotorscript Motor = null!;
    public soundeffects Sounds = null!;
    public WheelCollider Wheel = null!;
    public terraindeform Deform = null!;
    public Material Paint = null!, Paint2 = null!;
    public ParticleSystem DirtThrow = null!, WaterThrow = null!, Dust = null!, TerrainDust = null!;

    /// <summary>Wheel spin set before each step, rpm (null leaves the solver's value).</summary>
    public float? Rpm;

    /// <summary>The rig's velocity, m/s: it moves by it each step and the drive controller reads it.</summary>
    public Vector3 Velocity;

    /// <summary>Physics steps run so far.</summary>
    public int Steps;

    public static MudFixture Create(int resolution = 65, float size = 64f, Vector3? at = null, float topspeed = 70f, float ground = 10f)
    {
        var f = new MudFixture { GroundHeight = ground };
        (f.Engine, f.Scene) = TestEngine.Create();
        f.Data = new TerrainData { HeightmapResolution = resolution, Size = new Vector3(size, HeightRange, size) };
        var flat = new float[resolution, resolution];
        for (int r = 0; r < resolution; r++)
            for (int c = 0; c < resolution; c++) flat[r, c] = ground / HeightRange;
        f.Data.SetHeights(0, 0, flat);
        var t = f.Scene.CreateObject("Terrain", Vector3.Zero);
        t.Tag = "terrain";
        f.Terrain = t.AddComponent<Terrain>();
        f.Terrain.TerrainData = f.Data;
        t.AddComponent<TerrainCollider>();

        var root = f.Scene.CreateObject("Truck", at ?? new Vector3(size / 2, ground + 0.6f, size / 2));
        root.Tag = "Player";
        f.Body = root.AddComponent<RigidBody>();
        f.Body.IsKinematic = true;
        f.Body.Drag = 0.01f;
        f.Motor = root.AddComponent<carmotorscript>();
        f.Motor.m_Rigidbody = f.Body;
        f.Motor.topspeed = topspeed;
        f.Sounds = root.AddComponent<soundeffects>();
        f.Sounds.gravel = Source(f.Scene, root, "gravel");
        f.Sounds.mud = Source(f.Scene, root, "mud");
        f.Sounds.water = Source(f.Scene, root, "water");

        var wheelObj = f.Scene.CreateObject("Wheel", root.Transform);
        f.Wheel = wheelObj.AddComponent<WheelCollider>();
        f.Wheel.radius = 0.5f;
        f.Wheel.suspensionDistance = 0.3f;
        f.Paint = new Material("carpaint");
        f.Paint2 = new Material("wheelpaint");
        f.DirtThrow = Particles(f.Scene, wheelObj, "dirt");
        f.WaterThrow = Particles(f.Scene, wheelObj, "water");
        f.Dust = Particles(f.Scene, wheelObj, "dust");
        f.TerrainDust = Particles(f.Scene, wheelObj, "terraindust");
        f.Deform = wheelObj.AddComponent<terraindeform>();
        f.Deform.carpaint = f.Paint;
        f.Deform.carpaint2 = f.Paint2;
        f.Deform.dirtthroweffect = f.DirtThrow;
        f.Deform.waterthroweffect = f.WaterThrow;
        f.Deform.dust = f.Dust;
        f.Deform.terraindust = f.TerrainDust;
        f.Deform.audi = f.Sounds;
        return f;
    }

    private static AudioSource Source(Scene scene, SceneObject root, string name)
    {
        var s = scene.CreateObject(name, root.Transform).AddComponent<AudioSource>();
        s.Clip = GameSounds.Gravel;
        s.Loop = true;
        return s;
    }

    private static ParticleSystem Particles(Scene scene, SceneObject wheel, string name)
    {
        var p = scene.CreateObject(name, wheel.Transform).AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.StartLifetime = 10f;
        return p;
    }

    /// <summary>A trigger box tagged <paramref name="tag"/>, centred at (x, ground, z).</summary>
    public Collider Zone(string tag, float x, float z, float sizeX, float sizeZ)
    {
        var o = Scene.CreateObject(tag + " zone", new Vector3(x, GroundHeight, z));
        o.Tag = tag;
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(sizeX, 4f, sizeZ);
        c.IsTrigger = true;
        return c;
    }

    /// <summary>A zone of <paramref name="tag"/> around the whole terrain.</summary>
    public Collider Everywhere(string tag) => Zone(tag, Data.Size.X / 2, Data.Size.Z / 2, Data.Size.X + 20, Data.Size.Z + 20);

    /// <summary>A static road slab tagged "road" whose top is the ground height, under the rig's start.</summary>
    public Collider Road(float x, float z, float sizeX, float sizeZ)
    {
        var o = Scene.CreateObject("Road", new Vector3(x, GroundHeight + 0.05f, z));
        o.Tag = "road";
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(sizeX, 0.2f, sizeZ);
        return c;
    }

    public void Step(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            if (Rpm is { } rpm) Wheel.Omega = rpm * 2f * MathF.PI / 60f;
            if (Velocity != Vector3.Zero) Body.Transform.Position += Velocity * GameTime.FixedStep;
            Body.Velocity = Velocity;
            long target = Engine.Time.FixedStepCount + 1;
            while (Engine.Time.FixedStepCount < target) Engine.Tick(GameTime.FixedStep / 4);
            Steps++;
        }
    }

    /// <summary>Puts the rig at (x, z) over the ground.</summary>
    public void Place(float x, float z) => Body.Transform.Position = new Vector3(x, GroundHeight + 0.6f, z);

    /// <summary>Normalised heights lowered below the flat ground, as (column, row) → depth.</summary>
    public Dictionary<(int column, int row), float> Lowered()
    {
        var result = new Dictionary<(int, int), float>();
        int n = Data.HeightmapResolution;
        var h = Data.GetHeights(0, 0, n, n);
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++)
            {
                float d = GroundHeight / HeightRange - h[r, c];
                if (d != 0) result[(c, r)] = d;
            }
        return result;
    }
}
