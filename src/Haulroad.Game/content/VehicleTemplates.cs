using System.Numerics;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

/// <summary>
/// The truck and trailer templates of the catalogue, ready to drive: rigid bodies, colliders, wheel
/// colliders, cameras, sounds and the game's components with their references set. Built once on first
/// use and shared by every scene (the level and the main menu list the same templates in the same
/// order). The templates share <see cref="VehicleMaterials.Shared"/>, so painting in the garage shows on
/// every copy.
/// </summary>
public static class VehicleTemplates
{
    /// <summary>Vertical field of view of the driving cameras, degrees.</summary>
    public const float ChaseFov = 58f, CabFov = 70f;

    /// <summary>Share of a parked or hooked trailer's weight its own wheels carry (the rest is on the kingpin).</summary>
    public const float TrailerWheelShare = 0.65f;

    private static readonly Lazy<Template[]> s_trucks = new(() =>
        Enumerable.Range(0, TruckCatalogue.All.Count).Select(i => new Template(BuildTruck(i))).ToArray());

    private static readonly Lazy<Template[]> s_trailers = new(() =>
        Enumerable.Range(0, TrailerCatalogue.All.Count).Select(i => new Template(BuildTrailer(i))).ToArray());

    /// <summary>One template per catalogue truck, in catalogue order.</summary>
    public static Template[] Trucks => (Template[])s_trucks.Value.Clone();

    /// <summary>One template per catalogue trailer, in catalogue order.</summary>
    public static Template[] Trailers => (Template[])s_trailers.Value.Clone();

    /// <summary>A new truck tree for catalogue entry <paramref name="index"/> (outside every scene).</summary>
    public static SceneObject BuildTruck(int index, VehicleMaterials? materials = null)
    {
        var rig = VehicleContent.BuildTruck(index, materials);
        var spec = rig.Entry;
        var model = rig.Model;
        var handling = TruckHandling.ForTruck(spec);
        var root = rig.Root;

        var body = root.AddComponent<RigidBody>();
        body.Mass = handling.Mass;
        body.CenterOfMass = model.CenterOfMass + handling.CenterOfMassOffset;
        body.Drag = handling.Drag;
        body.AngularDrag = handling.AngularDrag;

        var shapes = Child(root, "Colliders");
        foreach (var box in model.Colliders) AddBox(shapes, box, trigger: false);
        var hook = rig.Hook.AddComponent<BoxCollider>();
        hook.Size = model.Hook.Size;
        hook.IsTrigger = true;

        float load = handling.Mass / model.Wheels.Count;
        var wheels = new WheelCollider[model.Wheels.Count];
        for (int i = 0; i < wheels.Length; i++)
            wheels[i] = AddWheel(root, model.Wheels[i], handling, load);

        var data = root.AddComponent<cardata>();
        data.carname = spec.CarName;
        data.defaultcolor = spec.DefaultColor;
        data.defaultwheelcolor = spec.DefaultWheelColor;
        data.smoothness = spec.Smoothness;
        data.wheelsmoothness = spec.WheelSmoothness;
        data.cost = spec.Cost;
        data.offroadrating = spec.OffroadRating;
        data.torque = spec.Torque;
        data.topspeed = spec.TopSpeed;
        data.fuelefficiency = spec.FuelEfficiency;

        var cameras = BuildCameras(rig);

        var sounds = root.AddComponent<soundeffects>();
        var soundRoot = Child(root, "Sounds");
        sounds.engine = Sound(soundRoot, "engine", GameSounds.Engine, loop: true, volume: 0.55f);
        sounds.turbo = Sound(soundRoot, "turbo", GameSounds.Turbo, loop: true, volume: 0.25f);
        sounds.gravel = Sound(soundRoot, "gravel", GameSounds.Gravel, loop: true, volume: 0.5f);
        sounds.mud = Sound(soundRoot, "mud", GameSounds.Mud, loop: true, volume: 0.6f);
        sounds.water = Sound(soundRoot, "water", GameSounds.Water, loop: true, volume: 0.6f);
        sounds.hit = Sound(soundRoot, "hit", GameSounds.Hit, loop: false, volume: 0.8f);
        sounds.attach = Sound(soundRoot, "attach", GameSounds.Attach, loop: false, volume: 0.9f);
        sounds.gearshift = Sound(soundRoot, "gearshift", GameSounds.GearShift, loop: false, volume: 0.5f);

        var motor = root.AddComponent<carmotorscript>();
        motor.wheels = wheels;
        motor.wheelsmesh = rig.Wheels;
        motor.steering = rig.SteeringWheel;
        motor.m_Rigidbody = body;
        motor.downforce = handling.Downforce;
        motor.cameras = new[] { cameras.chase, cameras.cab, cameras.orbit };
        motor.rearcamera = cameras.rear;
        motor.currentcam = 0;
        motor.audi = sounds;
        motor.brakelights = rig.BrakeLights;
        // The catalogue values are read again from cardata at start; set here so a copy is complete at once.
        motor.topspeed = spec.TopSpeed;
        motor.torque = spec.Torque;
        motor.fuelperkm = spec.FuelEfficiency;

        var manager = root.AddComponent<carmanager>();
        manager.disables = rig.Disables;
        manager.trailspot = rig.TrailSpot.Transform;
        manager.passengers = rig.Passengers;
        manager.audi = sounds;
        manager.car = motor;

        // Driving-only parts (the cameras) stay off until the level switches them on.
        rig.Disables.SetActive(false);
        return root;
    }

    /// <summary>A new trailer tree for catalogue entry <paramref name="index"/> (outside every scene).</summary>
    public static SceneObject BuildTrailer(int index, VehicleMaterials? materials = null)
    {
        var rig = VehicleContent.BuildTrailer(index, materials);
        var model = rig.Model;
        var spec = rig.Entry;
        var handling = TruckHandling.Trailers[index];
        var root = rig.Root;

        var body = root.AddComponent<RigidBody>();
        body.Mass = handling.Mass;
        body.CenterOfMass = model.CenterOfMass + handling.CenterOfMassOffset;
        body.Drag = handling.Drag;
        body.AngularDrag = handling.AngularDrag;
        // Parked where it is created until a truck hooks it.
        body.IsKinematic = true;

        var shapes = Child(root, "Colliders");
        foreach (var box in model.Colliders) AddBox(shapes, box, trigger: false);
        AddBox(shapes, model.LandingGear, trigger: false);
        var trigger = rig.HookTrigger.AddComponent<BoxCollider>();
        trigger.Size = model.HookTrigger.Size;
        trigger.Center = model.HookTrigger.Center - rig.HookTrigger.Transform.LocalPosition;
        trigger.IsTrigger = true;

        float load = handling.Mass * TrailerWheelShare / model.Wheels.Count;
        var wheels = new WheelCollider[model.Wheels.Count];
        for (int i = 0; i < wheels.Length; i++)
            wheels[i] = AddWheel(root, model.Wheels[i], handling, load);

        var dummy = rig.Dummy.AddComponent<RigidBody>();
        dummy.IsKinematic = true;
        dummy.UseGravity = false;
        var joint = root.AddComponent<CouplingJoint>();
        joint.Anchor = model.Kingpin;
        joint.Axis = Vector3.UnitY;
        joint.ConeLimit = 35f;
        joint.ConnectedBody = dummy;

        for (int i = 0; i < rig.Goods.Length; i++)
        {
            var piece = model.LoadPieces[i];
            var o = rig.Goods[i];
            var box = o.AddComponent<BoxCollider>();
            // A little inside the walls, so a piece resting in a box body does not start pressed into it.
            box.Size = Vector3.Max(piece.Collider.Size - new Vector3(0.1f, 0.02f, 0.1f), new Vector3(0.05f));
            box.Center = piece.Collider.Center + new Vector3(0, 0.01f, 0);
            var pieceBody = o.AddComponent<RigidBody>();
            pieceBody.Mass = piece.Mass;
            o.AddComponent<fallscript>();
        }

        var bang = Child(root, "bang").AddComponent<AudioSource>();
        bang.Clip = GameSounds.Hit;
        bang.Volume = 0.7f;

        var script = root.AddComponent<trailerscript>();
        script.trailerjoint = joint;
        script.dummy = dummy;
        script.wheels = wheels;
        script.wheelsmesh = rig.Wheels;
        script.bang = bang;
        script.goods = rig.Goods;
        script.trailerrank = spec.TrailerRank;
        script.trailercost = spec.TrailerCost;
        script.shield = rig.Shield;
        return root;
    }

    private static (SceneObject chase, SceneObject cab, SceneObject orbit, SceneObject rear) BuildCameras(TruckRig rig)
    {
        var model = rig.Model;
        var chase = rig.ChaseCamera;
        var chaseCam = AddCamera(chase, ChaseFov, 0.3f);
        _ = chaseCam;
        var follow = chase.AddComponent<ChaseCamera>();
        follow.Target = rig.Root.Transform;
        // Far enough back and up to keep a hooked trailer in view behind the cab.
        follow.Offset = new Vector3(0, model.ChaseCameraOffset.Y + 3.5f, -25f);
        follow.LookAt = new Vector3(0, 1.5f, model.ChaseCameraTarget.Z * 0.6f);

        AddCamera(rig.CabCamera, CabFov, 0.08f);
        AddCamera(rig.RearCamera, CabFov, 0.1f);

        var orbit = Child(rig.Disables, "OrbitCamera");
        AddCamera(orbit, ChaseFov, 0.3f);
        var circle = orbit.AddComponent<OrbitCamera>();
        circle.Target = rig.Root.Transform;
        circle.LookAt = new Vector3(0, model.ChaseCameraTarget.Y, -3f);

        // One driving camera on at a time: the chase camera first.
        rig.CabCamera.SetActive(false);
        rig.RearCamera.SetActive(false);
        orbit.SetActive(false);
        return (chase, rig.CabCamera, orbit, rig.RearCamera);
    }

    private static Camera AddCamera(SceneObject o, float fov, float near)
    {
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.NearClipPlane = near;
        cam.FarClipPlane = 1500f;
        return cam;
    }

    private static WheelCollider AddWheel(SceneObject root, WheelSlot slot, VehicleHandling h, float loadKg)
    {
        // The suspension hangs from the mount; at rest under its share of the weight the wheel centre is
        // where the model drew it.
        float rest = h.RestTravel(loadKg);
        var o = Child(root, "WheelCollider " + slot.Name);
        o.Transform.LocalPosition = slot.Center + new Vector3(0, rest, 0);
        var w = o.AddComponent<WheelCollider>();
        w.radius = slot.Radius;
        w.mass = h.WheelMass;
        w.suspensionDistance = h.SuspensionDistance;
        w.suspensionSpring = new JointSpring(h.Spring, h.Damper, h.SpringTarget);
        w.forwardFriction = h.ForwardFriction;
        w.sidewaysFriction = h.SidewaysFriction;
        w.wheelDampingRate = 0.25f;
        return w;
    }

    private static void AddBox(SceneObject parent, BoxShape box, bool trigger)
    {
        var o = Child(parent, box.Name);
        var c = o.AddComponent<BoxCollider>();
        c.Size = box.Size;
        c.Center = box.Center;
        c.IsTrigger = trigger;
    }

    private static AudioSource Sound(SceneObject parent, string name, AudioClip clip, bool loop, float volume)
    {
        var s = Child(parent, name).AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.Volume = volume;
        return s;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name) { Tag = parent.Tag };
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }
}
