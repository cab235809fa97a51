using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Mechanism;
using Haulroad.Platform;
using MeshAxis = Haulroad.Platform.Render.Axis;

namespace Haulroad.Game.Scenes;

/// <summary>
/// A bare truck chassis on a wheel rig driving itself in a loop over a field of bumps, with its running
/// gear animated by the mechanism parts: hubs and knuckles following the front wheels, a track rod
/// sliding and a drag link stretching with the steer, shock absorbers aiming at the hubs, beam axles
/// riding and rolling between their wheels, a drive shaft spinning toward the rear axle, a panhard rod
/// tilting with it, leaf springs bending to the axle seats and a shackle swinging on its arc.
/// The truck is the object named "MechanismTruck"; C changes the view.
/// </summary>
public static class MechanismScene
{
    private const float Track = 1.0f;
    private const float FrontZ = 2.4f;
    private const float RearZ = -2.2f;
    private const float MountY = -0.35f;
    private const float WheelRadius = 0.5f;
    private const float Travel = 0.3f;
    private const float Mass = 7000f;
    private const float Spring = 220_000f;
    private const float SpringTarget = 0.3f;
    private const float LeafSag = 0.1f;

    public static void Register(Engine engine) => engine.Scenes.Register(SceneIndex.Mechanism, "Mechanism", Build);

    public static void Build(Scene scene)
    {
        var m = new Materials();
        var sun = scene.CreateObject("Sun", Vector3.Zero, MathEx.Euler(40f, 210f, 0f));
        sun.AddComponent<Light>().Intensity = 1.1f;

        var ground = scene.CreateObject("Ground", new Vector3(0, -1f, 0));
        ground.Tag = "road";
        var slab = ground.AddComponent<BoxCollider>();
        slab.Size = new Vector3(400f, 2f, 400f);
        slab.Friction = 0.9f;
        View(ground.Transform, "Ground view", MeshBuilder.Box(new Vector3(400f, 2f, 400f)), m.Ground, Vector3.Zero);
        AddBumps(scene, m);

        var truck = BuildTruck(scene, m, new Vector3(0, WheelRadius - MountY + 0.25f, 0));
        var cam = scene.CreateObject("Camera", new Vector3(6, 2, 6));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 500f;
        var follow = cam.AddComponent<SideCamera>();
        follow.Target = truck.Transform;
    }

    /// <summary>Low rounded bumps, alternating left and right on the truck's loop, so each axle rolls as well as rises.</summary>
    private static void AddBumps(Scene scene, Materials m)
    {
        const float radius = 1.4f, rise = 0.16f;
        var mesh = MeshBuilder.Sphere(radius, 10, 20, "Bump");
        // The loop: a circle through the origin, centred 16 m to the right.
        var centre = new Vector3(16f, 0, 0);
        for (int i = 0; i < 28; i++)
        {
            float a = i / 28f * MathF.Tau;
            float side = i % 2 == 0 ? -Track : Track;
            float r = 16f + side;
            var at = centre + new Vector3(-MathF.Cos(a) * r, rise - radius, MathF.Sin(a) * r);
            var bump = scene.CreateObject("Bump", at);
            bump.Tag = "road";
            bump.AddComponent<SphereCollider>().Radius = radius;
            View(bump.Transform, "Bump view", mesh, m.Bump, Vector3.Zero);
        }
    }

    private static SceneObject BuildTruck(Scene scene, Materials m, Vector3 at)
    {
        var truck = scene.CreateObject("MechanismTruck", at);
        truck.Tag = "Player";
        var box = truck.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.6f, 0.5f, 6.4f);
        box.Center = new Vector3(0, 0.35f, 0);
        var cabBox = truck.AddComponent<BoxCollider>();
        cabBox.Size = new Vector3(2.2f, 1.7f, 1.7f);
        cabBox.Center = new Vector3(0, 1.25f, 2.75f);
        var body = truck.AddComponent<RigidBody>();
        body.Mass = Mass;
        body.CenterOfMass = new Vector3(0, 0.3f, 0.2f);
        body.AngularDrag = 0.1f;

        var t = truck.Transform;
        // Frame rails, cross members and a cab lifted clear of the front running gear.
        foreach (float x in new[] { -0.45f, 0.45f })
            View(t, "Rail", MeshBuilder.Box(new Vector3(0.12f, 0.26f, 6.6f)), m.Frame, new Vector3(x, 0.25f, -0.1f));
        foreach (float z in new[] { 2.9f, 1.0f, -1.2f, -3.2f })
            View(t, "Cross member", MeshBuilder.Box(new Vector3(0.9f, 0.12f, 0.12f)), m.Frame, new Vector3(0, 0.25f, z));
        View(t, "Cab", MeshBuilder.RoundedBox(new Vector3(2.2f, 1.6f, 1.6f), 0.15f), m.Cab, new Vector3(0, 1.25f, 2.75f));
        View(t, "Gearbox", MeshBuilder.Box(new Vector3(0.4f, 0.35f, 0.7f)), m.Steel, new Vector3(0, 0.05f, 1.3f));

        float restTravel = Travel - MathF.Min(SpringTarget * Travel + Mass * 9.81f / 4f / Spring, Travel);
        float wheelY = MountY - restTravel;
        var wheels = new WheelCollider[4];
        var spots = new[] { new Vector3(-Track, MountY, FrontZ), new Vector3(Track, MountY, FrontZ), new Vector3(-Track, MountY, RearZ), new Vector3(Track, MountY, RearZ) };
        for (int i = 0; i < 4; i++)
        {
            var w = scene.CreateObject("Wheel" + i, t).AddComponent<WheelCollider>();
            w.Transform.LocalPosition = spots[i];
            w.radius = WheelRadius;
            w.mass = 80f;
            w.suspensionDistance = Travel;
            w.suspensionSpring = new JointSpring(Spring, 22_000f, SpringTarget);
            w.wheelDampingRate = 2f;
            wheels[i] = w;
        }

        var tyre = VehicleMeshes.Tyre(WheelRadius, 0.34f, 0.3f);
        var rim = VehicleMeshes.Rim(0.3f, 0.3f);

        // Front beam axle: rides and rolls between the front wheels; the tyres spin on their knuckles.
        var frontAxle = Part(t, "Front axle", new Vector3(0, wheelY, FrontZ));
        View(frontAxle, "Beam", MeshBuilder.Box(new Vector3(1.7f, 0.14f, 0.12f)), m.Steel, Vector3.Zero);
        var beam = frontAxle.SceneObject.AddComponent<Axle>();
        beam.LeftWheelCollider = wheels[0];
        beam.RightWheelCollider = wheels[1];

        var knuckles = new Transform[2];
        for (int s = 0; s < 2; s++)
        {
            var wheel = wheels[s];
            float outward = s == 0 ? -1f : 1f;
            var hub = Part(t, s == 0 ? "Front left hub" : "Front right hub", spots[s] with { Y = wheelY });
            var follow = hub.SceneObject.AddComponent<WorldPosFromWheelCollider>();
            follow.WheelCollider = wheel;
            follow.SetPosition = true;

            var knuckle = Part(hub, "Knuckle", Vector3.Zero);
            var steer = knuckle.SceneObject.AddComponent<SetRotationBySteerAngle>();
            steer.WheelCollider = wheel;
            steer.AxisRotate = Mechanism.Axis.Y;
            View(knuckle, "King pin", MeshBuilder.Cylinder(0.07f, 0.42f, 10), m.Steel, new Vector3(-outward * 0.1f, 0, 0));
            View(knuckle, "Steering arm", MeshBuilder.Box(new Vector3(0.06f, 0.06f, 0.36f)), m.Steel, new Vector3(-outward * 0.12f, -0.05f, -0.2f));
            knuckles[s] = knuckle;

            var spinning = Part(knuckle, "Wheel", Vector3.Zero);
            var spin = spinning.SceneObject.AddComponent<SetRotationByRPM>();
            spin.WheelCollider = wheel;
            // Left is the X axis' positive turn; rolling forward turns about right, hence −6.
            spin.RotationMultiplier = -6f;
            View(spinning, "Tyre", tyre, m.Tyre, new Vector3(outward * 0.05f, 0, 0));
            View(spinning, "Rim", rim, m.Rim, new Vector3(outward * 0.07f, 0, 0), outward < 0 ? MathEx.Euler(0, 180, 0) : Quaternion.Identity);

            // Shock absorber from the frame down to the hub, stretching with the travel.
            var shockTop = new Vector3(outward * 0.55f, 0.55f, FrontZ + 0.25f);
            var shock = Part(t, "Shock absorber", shockTop);
            View(shock, "Shock body", Rod(0.06f, 0.45f), m.Shock, Vector3.Zero);
            var aim = shock.SceneObject.AddComponent<LookAt>();
            aim.Target = hub;
            aim.Offset = new Vector3(-outward * 0.3f, 0, 0.25f);
            aim.WithChangeScale = true;
        }

        // Brake chamber held to the left knuckle from the frame's side of the tree.
        var chamberHolder = Part(t, "Brake chamber", Vector3.Zero);
        chamberHolder.SceneObject.SetActive(false);
        View(chamberHolder, "Chamber", MeshBuilder.Cylinder(0.09f, 0.12f, 12, MeshAxis.X), m.Accent, Vector3.Zero);
        var chamber = chamberHolder.SceneObject.AddComponent<Mechanism.SetPosition>();
        chamber.TargetTransform = knuckles[0];
        chamber.OffsetPosition = new Vector3(0.2f, 0.12f, 0.12f);
        chamberHolder.SceneObject.SetActive(true);

        // Track rod: rides with the front axle and slides sideways with the steer.
        var rod = Part(frontAxle, "Track rod", new Vector3(0, -0.05f, -0.38f));
        View(rod, "Rod", MeshBuilder.Cylinder(0.03f, 1.75f, 8, MeshAxis.X), m.Accent, Vector3.Zero);
        var slide = rod.SceneObject.AddComponent<MoveBySteerAngle>();
        slide.WheelCollider = wheels[0];
        slide.Direction = new Direction(Direction.EnumDirection.Right, new Vector3(0.004f, 0, 0));
        slide.Mulriplier = 1f;

        // Drag link from the steering box on the left rail to the left steering arm.
        var link = Part(t, "Drag link", new Vector3(-0.6f, 0.1f, FrontZ + 1.0f));
        View(link, "Link", Rod(0.035f, 1.3f), m.Accent, Vector3.Zero);
        var pull = link.SceneObject.AddComponent<LookAt>();
        pull.Target = knuckles[0];
        pull.Offset = new Vector3(0.12f, -0.05f, -0.35f);
        pull.WithChangeScale = true;
        View(t, "Steering box", MeshBuilder.Box(new Vector3(0.2f, 0.25f, 0.25f)), m.Steel, new Vector3(-0.6f, 0.15f, FrontZ + 1.0f));

        // Rear beam axle carrying its tyres, spun by the axle itself.
        var rearAxle = Part(t, "Rear axle", new Vector3(0, wheelY, RearZ));
        View(rearAxle, "Axle tube", MeshBuilder.Cylinder(0.08f, 1.8f, 12, MeshAxis.X), m.Steel, Vector3.Zero);
        View(rearAxle, "Differential", MeshBuilder.Sphere(0.24f, 10, 16), m.Steel, new Vector3(0, 0, 0.05f));
        var views = new Transform[2];
        for (int s = 0; s < 2; s++)
        {
            float outward = s == 0 ? -1f : 1f;
            views[s] = Part(rearAxle, s == 0 ? "Rear left wheel" : "Rear right wheel", new Vector3(outward * Track, 0, 0));
            View(views[s], "Tyre", tyre, m.Tyre, new Vector3(outward * 0.05f, 0, 0));
            View(views[s], "Rim", rim, m.Rim, new Vector3(outward * 0.07f, 0, 0), outward < 0 ? MathEx.Euler(0, 180, 0) : Quaternion.Identity);
        }
        var rear = rearAxle.SceneObject.AddComponent<Axle>();
        rear.LeftWheelCollider = wheels[2];
        rear.RightWheelCollider = wheels[3];
        rear.LeftWheelView = views[0];
        rear.RightWheelView = views[1];
        var pinion = Part(rearAxle, "Pinion", new Vector3(0, 0.02f, 0.3f));

        // Drive shaft from the gearbox to the differential's pinion, spinning at the shaft's speed.
        var shaftStart = new Vector3(0, 0.02f, 0.95f);
        var shaft = Part(t, "Drive shaft", shaftStart);
        float shaftLength = Vector3.Distance(shaftStart, new Vector3(0, wheelY + 0.02f, RearZ + 0.3f));
        View(shaft, "Tube", Rod(0.055f, shaftLength, 6), m.Shaft, Vector3.Zero);
        View(shaft, "Flange", MeshBuilder.Box(new Vector3(0.2f, 0.04f, 0.04f)), m.Accent, new Vector3(0, 0, 0.06f));
        var drive = shaft.SceneObject.AddComponent<SetRotationByRPM>();
        drive.WheelCollider = wheels[2];
        drive.AxisRotate = Mechanism.Axis.Z;
        drive.RotationMultiplier = 6f * 3.5f;
        drive.TargetTransform = pinion;

        // Panhard rod from a bracket on the left rail to the axle's right end: tilts as the axle rides.
        var panhard = Part(t, "Panhard rod", new Vector3(-0.55f, wheelY + 0.25f, RearZ - 0.3f));
        View(panhard, "Rod", Rod(0.03f, 1.3f), m.Accent, Vector3.Zero);
        var bushing = Part(t, "Panhard bushing", Vector3.Zero);
        View(bushing, "Bush", MeshBuilder.Sphere(0.06f, 6, 10), m.Shock, Vector3.Zero);
        var tilt = panhard.SceneObject.AddComponent<LookAtOneAxis>();
        tilt.TargetTransform = rearAxle;
        tilt.OffsetPosition = new Vector3(0.7f, 0.05f, -0.3f);
        tilt.TransformClingingToTarget = bushing;

        // Leaf springs hung under the rails, seated on the rear axle.
        var leaf = LeafPack(1.5f, 0.07f, LeafSag);
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -0.45f : 0.45f;
            var seat = Part(rearAxle, "Spring seat", new Vector3(x, 0.1f, 0));
            // Eyes low enough that the pack's middle sits on the axle seat.
            float eyeY = wheelY + 0.1f + LeafSag + 0.07f;
            var holder = Part(t, "Leaf spring", new Vector3(x, eyeY, RearZ));
            holder.SceneObject.SetActive(false);
            var r = holder.SceneObject.AddComponent<MeshRenderer>();
            r.Mesh = leaf;
            r.SharedMaterial = m.Spring;
            var sheet = holder.SceneObject.AddComponent<SpringSheet>();
            sheet.TargetTransform = seat;
            sheet.UpdateStartPosition();
            holder.SceneObject.SetActive(true);
            float hangerTop = 0.15f, hanger = hangerTop - eyeY;
            foreach (float z in new[] { RearZ + 0.75f, RearZ - 0.75f })
                View(t, "Hanger", MeshBuilder.Box(new Vector3(0.08f, hanger, 0.08f)), m.Frame, new Vector3(x, eyeY + hanger / 2, z));
        }

        // A shackle link swinging on its arc beside the right front wheel as it rises and falls.
        var shackle = Part(wheels[1].Transform, "Shackle", Vector3.Zero);
        View(shackle, "Link", MeshBuilder.Sphere(0.07f, 6, 10), m.Accent, Vector3.Zero);
        var arc = shackle.SceneObject.AddComponent<ArcMoveFromWheelCollider>();
        arc.WheelCollider = wheels[1];
        arc.ArmLength = 0.3f;
        arc.OffsetPosition = new Vector3(0, 0.3f, 0.45f);
        arc.Invertion = true;
        arc.MaxLengthOnDistance = -restTravel / Travel;

        var driver = truck.AddComponent<LoopDriver>();
        driver.Wheels = wheels;
        return truck;
    }

    private static Transform Part(Transform parent, string name, Vector3 local)
    {
        var scene = parent.SceneObject.Scene!;
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        return o.Transform;
    }

    private static void View(Transform parent, string name, Mesh mesh, Material material, Vector3 local, Quaternion? rotation = null)
    {
        var o = Part(parent, name, local);
        if (rotation is { } r) o.LocalRotation = r;
        var renderer = o.SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }

    /// <summary>A round rod from its origin along +Z.</summary>
    private static Mesh Rod(float radius, float length, int segments = 10) =>
        MeshBuilder.Combine(new[] { new MeshPart(MeshBuilder.Cylinder(radius, length, segments, MeshAxis.Z), new Vector3(0, 0, length / 2)) }, "Rod");

    /// <summary>
    /// A pack of three leaves along Z, the longest on top, sagging toward the middle, cut into many short
    /// sections so it can bend.
    /// </summary>
    public static Mesh LeafPack(float length, float width, float sag, int sections = 30, Color? color = null)
    {
        var d = new MeshData { CurrentColor = color ?? Color.White };
        const float thickness = 0.022f;
        for (int leafIndex = 0; leafIndex < 3; leafIndex++)
        {
            float half = length * 0.5f * (1f - leafIndex * 0.25f);
            float drop = -leafIndex * thickness;
            float Y(float z) => drop - sag * (1f - (z * z) / (length * length * 0.25f));
            int n = Math.Max(2, (int)(sections * (1f - leafIndex * 0.25f)));
            float hw = width * 0.5f;
            for (int k = 0; k < n; k++)
            {
                float z0 = -half + 2f * half * k / n, z1 = -half + 2f * half * (k + 1) / n;
                float y0 = Y(z0), y1 = Y(z1);
                var a = new Vector3(-hw, y0, z0);
                var b = new Vector3(hw, y0, z0);
                var c = new Vector3(hw, y1, z1);
                var e = new Vector3(-hw, y1, z1);
                var down = new Vector3(0, -thickness, 0);
                Face(d, a, b, c, e, Vector3.UnitY);
                Face(d, a + down, e + down, c + down, b + down, -Vector3.UnitY);
                Face(d, b + down, c + down, c, b, Vector3.UnitX);
                Face(d, a + down, a, e, e + down, -Vector3.UnitX);
                if (k == 0) Face(d, a + down, b + down, b, a, -Vector3.UnitZ);
                if (k == n - 1) Face(d, e + down, e, c, c + down, Vector3.UnitZ);
            }
        }
        var mesh = d.ToMesh("Leaf pack");
        mesh.RecalculateNormals();
        return mesh;
    }

    private static void Face(MeshData d, Vector3 a, Vector3 b, Vector3 c, Vector3 e, Vector3 normal)
    {
        int ia = d.AddVertex(a, normal, new Vector2(0, 0));
        int ib = d.AddVertex(b, normal, new Vector2(1, 0));
        int ic = d.AddVertex(c, normal, new Vector2(1, 1));
        int ie = d.AddVertex(e, normal, new Vector2(0, 1));
        d.AddQuad(ia, ib, ic, ie);
    }

    private sealed class Materials
    {
        public readonly Material Ground = new("mechanism ground") { Color = new Color(0.42f, 0.45f, 0.4f) };
        public readonly Material Bump = new("mechanism bump") { Color = new Color(0.55f, 0.5f, 0.42f) };
        public readonly Material Frame = new("chassis frame") { Color = new Color(0.12f, 0.12f, 0.13f) };
        public readonly Material Cab = new("cab paint") { Color = new Color(0.85f, 0.55f, 0.1f) };
        public readonly Material Steel = new("steel") { Color = new Color(0.45f, 0.46f, 0.48f) };
        public readonly Material Shaft = new("shaft") { Color = new Color(0.7f, 0.7f, 0.72f) };
        public readonly Material Accent = new("linkage") { Color = new Color(0.75f, 0.12f, 0.1f) };
        public readonly Material Shock = new("shock") { Color = new Color(0.95f, 0.8f, 0.1f) };
        public readonly Material Spring = new("spring steel") { Color = new Color(0.2f, 0.22f, 0.25f) };
        public readonly Material Tyre = new("tyre") { Color = new Color(0.07f, 0.07f, 0.07f) };
        public readonly Material Rim = new("rim") { Color = new Color(0.8f, 0.8f, 0.82f) };
    }

    /// <summary>Drives the truck round its loop at walking pace, on its own.</summary>
    public sealed class LoopDriver : Component
    {
        public WheelCollider[] Wheels = Array.Empty<WheelCollider>();
        public float Speed = 3.5f;
        public float MotorTorque = 2500f;

        /// <summary>The loop's radius, metres; the steer follows from the wheelbase.</summary>
        public float Radius = 16f;

        public override void FixedUpdate()
        {
            var body = GetComponent<RigidBody>();
            if (body == null || Wheels.Length < 4) return;
            float along = Vector3.Dot(body.Velocity, Transform.Forward);
            float wheelbase = FrontZ - RearZ;
            // A slow weave about the loop's steer so that the knuckles and rods keep moving.
            float steer = MathF.Atan(wheelbase / Radius) * MathEx.Rad2Deg + 12f * MathF.Sin(Time.Seconds * 0.9f);
            for (int i = 0; i < Wheels.Length; i++)
            {
                if (i < 2) Wheels[i].steerAngle = steer;
                Wheels[i].motorTorque = along < Speed ? MotorTorque : 0f;
                Wheels[i].brakeTorque = along > Speed + 1f ? 2000f : 0f;
            }
        }
    }

    /// <summary>
    /// Keeps a low view of the running gear that turns with the truck's heading only; C steps through the
    /// views (front left, rear left, right side).
    /// </summary>
    public sealed class SideCamera : Component
    {
        public Transform? Target;

        /// <summary>Camera spot and look point in the truck's heading frame, one pair per view.</summary>
        public (Vector3 Offset, Vector3 Look)[] Views =
        {
            (new Vector3(-3.8f, 0.35f, 4.6f), new Vector3(0, -0.35f, 0.6f)),
            (new Vector3(-2.6f, -0.2f, -4.2f), new Vector3(-0.3f, -0.4f, -2.2f)),
            (new Vector3(5.6f, 0.6f, 0.2f), new Vector3(0, -0.3f, 0)),
        };

        public int View;
        private float _yaw = float.NaN;

        public override void LateUpdate()
        {
            if (Target == null || Views.Length == 0) return;
            if (Engine.Input.GetKeyDown(Key.C)) View = (View + 1) % Views.Length;
            var (offset, lookAt) = Views[Math.Clamp(View, 0, Views.Length - 1)];
            var f = Target.Forward;
            float yaw = MathF.Atan2(f.X, f.Z) * MathEx.Rad2Deg;
            _yaw = float.IsNaN(_yaw) ? yaw : _yaw + MathEx.Wrap180(yaw - _yaw) * MathF.Min(1f, Time.DeltaTime * 4f);
            var turn = MathEx.Euler(0, _yaw, 0);
            var look = Target.Position + Vector3.Transform(lookAt, turn);
            Transform.Position = Target.Position + Vector3.Transform(offset, turn);
            Transform.LookAt(look);
        }
    }
}
