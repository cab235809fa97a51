/*
 * Builds a drivable physics test ground in code and runs it from the keyboard. Build lays out
 * terrain, obstacles and light first, then the car, then the camera and crate dropper, which both
 * need the finished car. From then on two components do the work: PlaygroundDriver turns keys into
 * wheel steer and torque in FixedUpdate and poses the wheel models in LateUpdate, while
 * CrateDropper spawns crates and retires old ones. BuildCar and the driver share one unstated
 * rule, that the front wheel pair comes first in the arrays. Blocks, car body, wheels and crates
 * are drawn with the same cached unit cube.
 */
using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;
using LevelTerrainLayer = Haulroad.Game.Content.Level.LevelTerrainLayer;

namespace Haulroad.Game.Scenes;

/// <summary>
/// A sandbox for the physics layer: rolling hills with a ramp, a wall and a mud zone, a wheeled box to
/// drive (W/S or Up/Down: throttle and brake / reverse; A/D or Left/Right: steer; Space: handbrake;
/// R: set upright) and crates to drop (B drops one ahead of the car). The car is the object named
/// "PlaygroundCar"; its speed is published in the state dump as "playgroundSpeed" (km/h).
/// </summary>
public static class PhysicsPlayground
{
    public static void Register(Engine engine) => engine.Scenes.Register(SceneIndex.PhysicsPlayground, "Physics playground", Build);

    public static void Build(Scene scene)
    {
        var ground = new Material("ground") { Color = new Color(0.35f, 0.5f, 0.25f) };
        var concrete = new Material("concrete") { Color = new Color(0.6f, 0.6f, 0.62f) };
        var mudLook = new Material("mud", ShaderKind.Transparent) { Color = new Color(0.35f, 0.25f, 0.15f, 0.5f) };

        const int resolution = 129;
        const float size = 256f;
        var data = new TerrainData { HeightmapResolution = resolution, Size = new Vector3(size, 30f, size) };
        var heights = new float[resolution, resolution];
        for (int r = 0; r < resolution; r++)
            for (int c = 0; c < resolution; c++)
            {
                // Samples lie 2 m apart (256 m over 128 intervals), and sample 64 falls on the
                // world origin because the terrain object is shifted by half its size. With
                // distance in samples, rim is 0 up to 20 (40 m), 0.5 at 40 and 1 from 60 (120 m)
                // outward, so the corners at about 90 need the clamp.
                float dx = c - 64, dz = r - 64;
                // Flat in the middle, hills rising toward the edges.
                float rim = Math.Clamp((MathF.Sqrt(dx * dx + dz * dz) - 20f) / 40f, 0f, 1f);
                heights[r, c] = 0.1f + rim * 0.25f * PerlinNoise.Sample(c * 0.06f, r * 0.06f);
            }
        // The heights must be in the data before AddTerrainDrawing runs, since it derives the
        // grass and rock weights from their steepness.
        data.SetHeights(0, 0, heights);
        var terrainObj = scene.CreateObject("Terrain", new Vector3(-size / 2, 0, -size / 2));
        terrainObj.Tag = "terrain";
        var terrain = terrainObj.AddComponent<Terrain>();
        terrain.TerrainData = data;
        terrain.MaterialTemplate = ground;
        terrainObj.AddComponent<TerrainCollider>();
        AddTerrainDrawing(terrainObj, data, resolution);
        // World height of the flat middle: the base fraction 0.1 times the terrain's 30 m gives 3
        // m, with the terrain object at y = 0. Everything below is placed relative to it, so it
        // has to change together with those two numbers.
        float floor = 0.1f * 30f;

        var sun = scene.CreateObject("Sun", Vector3.Zero, MathEx.Euler(45f, 150f, 0f));
        sun.AddComponent<Light>().Intensity = 1.05f;

        // Tilted by 12 degrees, the 10 m slab drops about 1.04 m from its centre to its low end.
        // With the centre 0.8 m up and half the thickness adding 0.24 m, the top of the low edge
        // ends almost level with the ground, so the wheels meet no step.
        AddStaticBlock(scene, "Ramp", new Vector3(0, floor + 0.8f, 25), new Vector3(6, 0.5f, 10), MathEx.Euler(-12, 0, 0), concrete, "road");
        AddStaticBlock(scene, "Wall", new Vector3(-25, floor + 1.5f, 0), new Vector3(1, 3, 20), Quaternion.Identity, concrete, "Untagged");
        var mud = AddStaticBlock(scene, "Mud", new Vector3(20, floor + 0.5f, -10), new Vector3(12, 1, 12), Quaternion.Identity, mudLook, "mud");
        // As a trigger the mud box reports overlap without blocking, so the car can drive into it.
        mud.GetComponent<BoxCollider>()!.IsTrigger = true;

        var car = BuildCar(scene, new Vector3(0, floor + 1.2f, 0));
        var cam = scene.CreateObject("Camera", new Vector3(0, floor + 6, -12));
        cam.AddComponent<Camera>().FarClipPlane = 600f;
        var chase = cam.AddComponent<Haulroad.Game.Driving.ChaseCamera>();
        chase.target = car.Transform;
        chase.targetBody = car.GetComponent<RigidBody>();
        chase.distance = 9f;
        chase.height = 3f;
        chase.lookheight = 0.8f;
        var dropper = scene.CreateObject("Dropper").AddComponent<CrateDropper>();
        dropper.Car = car.GetComponent<RigidBody>();
        // Eight starting crates in a row behind the car, 2.2 m apart and each 1 m higher than the
        // last, so they land one after another. They go through Drop and therefore count toward
        // the crate limit.
        for (int i = 0; i < 8; i++) dropper.Drop(new Vector3(-8 + 2.2f * i, floor + 4 + i, -14));
    }

    /// <summary>Draws the height map with grass on the flat and rock on the steep rim.</summary>
    internal static void AddTerrainDrawing(SceneObject terrainObj, TerrainData data, int resolution)
    {
        int layers = Enum.GetValues<LevelTerrainLayer>().Length;
        var splat = new float[resolution, resolution, layers];
        for (int r = 0; r < resolution; r++)
            for (int c = 0; c < resolution; c++)
            {
                // Steepness is asked for by fraction across the terrain, column first, while the
                // arrays are indexed row first. Dividing by resolution - 1 puts the last sample
                // exactly at 1. A steepness of 15 gives half grass and half rock; from 30 up it is
                // all rock. The two weights sum to 1 and the other layers stay at 0.
                float steep = Math.Clamp(data.GetSteepness(c / (resolution - 1f), r / (resolution - 1f)) / 30f, 0f, 1f);
                splat[r, c, (int)LevelTerrainLayer.Grass] = 1f - steep;
                splat[r, c, (int)LevelTerrainLayer.Rock] = steep;
            }
        var drawn = terrainObj.AddComponent<TerrainRenderer>();
        drawn.Surface = new LevelTerrainSurface(data, splat, () => terrainObj.Transform.Position);
        var textures = LevelContent.Default.Textures;
        drawn.Layers = LevelTerrainSurface.DrawnLayers
            .Select(l => new TerrainDrawLayer(textures.Layers[(int)l], LevelTextures.LayerTileSize))
            .ToArray();
    }

    /// <summary>
    /// Makes a box collider with no rigid body, so it stays put. The size goes to the collider and
    /// to the scale of a child view; the collider's own object keeps its scale, so the size is not
    /// applied twice.
    /// </summary>
    private static SceneObject AddStaticBlock(Scene scene, string name, Vector3 at, Vector3 size, Quaternion rotation, Material material, string tag)
    {
        var o = scene.CreateObject(name, at, rotation);
        o.Tag = tag;
        o.AddComponent<BoxCollider>().Size = size;
        var view = scene.CreateObject(name + " view", o.Transform);
        view.Transform.LocalScale = size;
        var r = view.AddComponent<MeshRenderer>();
        r.Mesh = UnitBox;
        r.SharedMaterial = material;
        return o;
    }

    private static SceneObject BuildCar(Scene scene, Vector3 at)
    {
        var paint = new Material("car paint") { Color = new Color(0.8f, 0.15f, 0.1f) };
        var tyre = new Material("tyre") { Color = new Color(0.08f, 0.08f, 0.08f) };
        var car = scene.CreateObject("PlaygroundCar", at);
        car.Tag = "Player";
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.8f, 4f);
        var body = car.AddComponent<RigidBody>();
        body.Mass = 1500f;
        // A centre of mass below the body's middle makes the car harder to roll over.
        body.CenterOfMass = new Vector3(0, -0.3f, 0);
        var view = scene.CreateObject("Body view", car.Transform);
        view.Transform.LocalScale = new Vector3(1.8f, 0.8f, 4f);
        var r = view.AddComponent<MeshRenderer>();
        r.Mesh = UnitBox;
        r.SharedMaterial = paint;

        var wheels = new List<WheelCollider>();
        var models = new List<Transform>();
        // The order is a contract with PlaygroundDriver: indices 0 and 1 are the front wheels,
        // which steer, and 2 and 3 the rear ones, which take the handbrake.
        foreach (var p in new[] { new Vector3(-0.85f, -0.3f, 1.4f), new Vector3(0.85f, -0.3f, 1.4f), new Vector3(-0.85f, -0.3f, -1.4f), new Vector3(0.85f, -0.3f, -1.4f) })
        {
            var w = scene.CreateObject("Wheel", car.Transform).AddComponent<WheelCollider>();
            w.Transform.LocalPosition = p;
            w.radius = 0.38f;
            w.mass = 20f;
            w.suspensionDistance = 0.25f;
            // Each wheel carries about 1500 × 9.81 / 4 = 3,680 N at rest, which this spring rate
            // answers with roughly 0.09 m of deflection.
            w.suspensionSpring = new JointSpring(40_000f, 4_000f, 0.5f);
            wheels.Add(w);
            // The model has no parent, so it does not follow the car by itself; the driver's
            // LateUpdate places it. Its 0.76 m height and length are twice the wheel radius.
            var model = scene.CreateObject("Wheel model");
            model.Transform.LocalScale = new Vector3(0.25f, 0.76f, 0.76f);
            var mr = model.AddComponent<MeshRenderer>();
            mr.Mesh = UnitBox;
            mr.SharedMaterial = tyre;
            models.Add(model.Transform);
        }
        var driver = car.AddComponent<PlaygroundDriver>();
        driver.Wheels = wheels.ToArray();
        driver.WheelModels = models.ToArray();
        return car;
    }

    /// <summary>Keyboard driving of the playground car.</summary>
    public sealed class PlaygroundDriver : Component
    {
        public WheelCollider[] Wheels = Array.Empty<WheelCollider>();
        public Transform[] WheelModels = Array.Empty<Transform>();
        public float MotorTorque = 900f;
        public float BrakeTorque = 3000f;
        public float MaxSteer = 30f;
        /// <summary>
        /// Current steer angle in degrees, kept between steps so that it can move gradually toward
        /// the keys' target.
        /// </summary>
        private float _steer;

        /// <summary>
        /// The published value is the length of the whole velocity, so it includes vertical motion
        /// and is positive in reverse too: 10 m/s reads as 36.
        /// </summary>
        public override void Start() =>
            Engine.State.Provide("playgroundSpeed", this, () => Math.Round(GetComponent<RigidBody>()!.Velocity.Length() * 3.6, 1));

        public override void FixedUpdate()
        {
            var input = Engine.Input;
            var body = GetComponent<RigidBody>()!;
            bool forward = input.GetKey(Key.W) || input.GetKey(Key.Up);
            bool back = input.GetKey(Key.S) || input.GetKey(Key.Down);
            bool left = input.GetKey(Key.A) || input.GetKey(Key.Left);
            bool right = input.GetKey(Key.D) || input.GetKey(Key.Right);
            bool handbrake = input.GetKey(Key.Space);
            // Left and right held together cancel to 0. At 90 degrees per second the wheels take a
            // third of a second from straight to the full 30.
            float target = (right ? MaxSteer : 0) - (left ? MaxSteer : 0);
            _steer = MathEx.MoveTowards(_steer, target, 90f * Time.DeltaTime);
            // Signed speed along the car's nose, negative when rolling backward; this sign tells
            // braking from reversing.
            float along = Vector3.Dot(body.Velocity, Transform.Forward);
            for (int i = 0; i < Wheels.Length; i++)
            {
                var w = Wheels[i];
                if (i < 2) w.steerAngle = _steer;
                // Back brakes while rolling forward, then reverses.
                bool braking = back && along > 0.5f;
                // All four wheels are driven. Reverse gets 60 % of the torque, 540 per wheel at
                // the default setting.
                w.motorTorque = forward ? MotorTorque : back && !braking ? -MotorTorque * 0.6f : 0f;
                // The back key's brake is chosen before the handbrake, so with both held while
                // rolling forward each wheel gets BrakeTorque. The handbrake alone puts double
                // that on the rear pair only.
                w.brakeTorque = braking ? BrakeTorque : handbrake && i >= 2 ? BrakeTorque * 2 : 0f;
            }
            if (input.GetKeyDown(Key.R))
            {
                // Keeps the heading and drops pitch and roll. The lift gives the body room to turn
                // upright above the ground, and clearing both velocities stops it from carrying on
                // with its old slide or tumble.
                body.Rotation = MathEx.Euler(0, Transform.EulerAngles.Y, 0);
                body.Position += new Vector3(0, 1.5f, 0);
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }

        public override void LateUpdate()
        {
            for (int i = 0; i < Wheels.Length && i < WheelModels.Length; i++)
            {
                Wheels[i].PlaceModel(WheelModels[i]);
            }
        }
    }

    /// <summary>B drops a crate ahead of the car; the oldest go once there are more than <see cref="MaxCrates"/>.</summary>
    public sealed class CrateDropper : Component
    {
        public const int MaxCrates = 150;
        public RigidBody? Car;
        /// <summary>
        /// Living crates in the order they were dropped, oldest at the front.
        /// </summary>
        private readonly Queue<SceneObject> _crates = new();
        private readonly Material _wood = new("crate") { Color = new Color(0.6f, 0.42f, 0.2f) };

        public override void Update()
        {
            if (Car == null || !Engine.Input.GetKeyDown(Key.B)) return;
            var t = Car.Transform;
            Drop(t.Position + t.Forward * 6f + new Vector3(0, 6f, 0));
        }

        /// <summary>
        /// Creates a 1 m, 40 kg crate at a random pitch and heading. Build calls this directly, so
        /// it relies only on the component being in a scene and not on Car.
        /// </summary>
        public void Drop(Vector3 at)
        {
            var scene = Scene!;
            var crate = scene.CreateObject("Crate", at, MathEx.Euler(Engine.Random.Range(0f, 360f), Engine.Random.Range(0f, 360f), 0));
            crate.AddComponent<BoxCollider>().Size = Vector3.One;
            crate.AddComponent<RigidBody>().Mass = 40f;
            var r = crate.AddComponent<MeshRenderer>();
            r.Mesh = UnitBox;
            r.SharedMaterial = _wood;
            _crates.Enqueue(crate);
            // One crate is added per call, so removing one is enough to hold the limit: the 151st
            // drop destroys the first crate.
            if (_crates.Count > MaxCrates) scene.Destroy(_crates.Dequeue());
        }
    }

    /// <summary>
    /// Built on first use and then shared by every renderer here, so changing this mesh would
    /// change all of them; sizes belong in the object's scale.
    /// </summary>
    private static Mesh? s_unitBox;

    /// <summary>A 1 m cube centred on its origin, faces wound clockwise seen from outside.</summary>
    private static Mesh UnitBox => s_unitBox ??= MakeBox();

    private static Mesh MakeBox()
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        // (normal, t1, t2) with t1 × t2 = normal, so (p1 − p0) × (p2 − p0) points out of the face.
        var faces = new (Vector3 n, Vector3 a, Vector3 b)[]
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        // Each face gets its own four vertices, 24 in all, because a corner shared between faces
        // could hold only one normal and the edges would shade as if rounded.
        foreach (var (n, a, b) in faces)
        {
            int start = verts.Count;
            var c = n * 0.5f;
            verts.Add(c - a * 0.5f - b * 0.5f);
            verts.Add(c + a * 0.5f - b * 0.5f);
            verts.Add(c + a * 0.5f + b * 0.5f);
            verts.Add(c - a * 0.5f + b * 0.5f);
            for (int i = 0; i < 4; i++) normals.Add(n);
            uv.Add(new Vector2(0, 0));
            uv.Add(new Vector2(1, 0));
            uv.Add(new Vector2(1, 1));
            uv.Add(new Vector2(0, 1));
            // Two triangles split the face along its diagonal, offset by the vertices already
            // added: the third face starts at 8 and yields 8, 9, 10 and 8, 10, 11.
            tris.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        var mesh = new Mesh { Name = "Unit box", Vertices = verts.ToArray(), Normals = normals.ToArray(), UV = uv.ToArray(), Triangles = tris.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }
}
