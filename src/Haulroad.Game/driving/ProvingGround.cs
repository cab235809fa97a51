using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>
/// A headless test track: a running engine with a scene of paved ground (a large flat slab tagged
/// "road", or one tilted to a grade) and one assembled truck on it. Frames are one physics step each.
/// </summary>
public sealed class ProvingGround
{
    public const float MetresPerSecondPerKmh = 1f / 3.6f;

    public Engine Engine { get; }
    public Scene Scene { get; }
    public TruckAssembly Truck { get; }

    /// <summary>Rise over run of the ground, rising toward +Z.</summary>
    public float Grade { get; }

    public carmotorscript Motor => Truck.Motor;

    private ProvingGround(Engine engine, Scene scene, TruckAssembly truck, float grade)
    {
        Engine = engine;
        Scene = scene;
        Truck = truck;
        Grade = grade;
    }

    /// <summary>
    /// A ground of <paramref name="grade"/> (0 flat, 0.2 = 20 %) and the truck of <paramref name="chassis"/>
    /// standing on it at the origin facing up the grade, full tank, settled for <paramref name="settleSeconds"/>.
    /// </summary>
    public static ProvingGround Create(TruckChassis chassis, float grade = 0f, float settleSeconds = 2f, float fuel = 1000f, bool handbrake = false)
    {
        var engine = new Engine(7);
        engine.Scenes.Register(Scenes.SceneIndex.ProvingGround, "Proving ground", s => BuildGround(s, grade));
        var scene = engine.Scenes.Load(Scenes.SceneIndex.ProvingGround);
        var tilt = GroundRotation(grade);
        var template = new SceneObject(chassis.Name);
        TruckAssembler.Assemble(template, chassis);
        var root = scene.Instantiate(template, Vector3.Transform(new Vector3(0, 0.03f, 0), tilt), tilt);
        var truck = Reassemble(root);
        truck.Motor.fuelval = fuel;
        truck.Motor.handbrake = handbrake;
        var ground = new ProvingGround(engine, scene, truck, grade);
        ground.Run(settleSeconds);
        return ground;
    }

    /// <summary>The rotation of ground rising <paramref name="grade"/> toward +Z.</summary>
    public static Quaternion GroundRotation(float grade) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(grade));

    /// <summary>
    /// A paved slab tagged "road", its top surface through the origin: 600 m wide, reaching 300 m behind
    /// the origin and 7.7 km ahead of it (room for a top-speed run).
    /// </summary>
    public static void BuildGround(Scene scene, float grade)
    {
        var tilt = GroundRotation(grade);
        var slab = scene.CreateObject("road", Vector3.Transform(new Vector3(0, -1f, 3700f), tilt), tilt);
        slab.Tag = "road";
        var box = slab.AddComponent<BoxCollider>();
        box.Size = new Vector3(600f, 2f, 8000f);
        box.Friction = 0.8f;
    }

    /// <summary>The parts of an instantiated truck tree.</summary>
    public static TruckAssembly Reassemble(SceneObject root)
    {
        var motor = root.GetComponent<carmotorscript>()!;
        return new TruckAssembly
        {
            Root = root,
            Body = root.GetComponent<RigidBody>()!,
            Motor = motor,
            Sounds = root.GetComponent<soundeffects>()!,
            Data = root.GetComponent<Level.cardata>()!,
            Wheels = motor.wheels,
            Cameras = motor.cameras,
            RearCamera = motor.rearcamera!,
            Chase = motor.cameras[0].GetComponent<ChaseCamera>()!,
            Orbit = motor.cameras[2].GetComponent<ChaseCamera>()!,
        };
    }

    public void Run(float seconds) => Engine.RunSeconds(seconds, GameTime.FixedStep);

    public void Step() => Engine.Tick(GameTime.FixedStep);

    /// <summary>Speed along the truck's forward axis, m/s (negative backing).</summary>
    public float ForwardSpeed => Vector3.Dot(Truck.Body.Velocity, Truck.Root.Transform.Forward);

    public Vector3 Position => Truck.Root.Transform.Position;

    /// <summary>Roll of the body, degrees (0 upright).</summary>
    public float RollDegrees
    {
        get
        {
            var t = Truck.Root.Transform;
            var groundUp = Vector3.Transform(Vector3.UnitY, GroundRotation(Grade));
            var side = Vector3.Normalize(Vector3.Cross(groundUp, t.Forward));
            return MathF.Asin(Math.Clamp(Vector3.Dot(t.Up, side), -1f, 1f)) * MathEx.Rad2Deg;
        }
    }
}
