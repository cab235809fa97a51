/*
 * Builds the physics, camera, sound and control components of a truck from a TruckChassis record
 * and wires them together. Assemble checks its arguments, then tags the root, adds body and wheel
 * colliders, cameras and audio sources, and last hands the references to the drive controller.
 * LoadShares feeds the wheel mounting heights, while Child, CameraObject and Sound create the
 * pieces. The class keeps no state; the result lives in the tree and in the returned
 * TruckAssembly. Colliders, cameras and audio sources are added on each call, so a tree should
 * pass through once.
 */
using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>
/// Makes a truck tree drivable: rigid body, body colliders (tag "Player"), wheel colliders mounted so
/// each wheel sits at its model's centre under the truck's own weight, the drive controller, the sounds
/// and the four cameras. Works on a template tree (outside any scene) or on a live object.
/// </summary>
public static class TruckAssembler
{
    /// <param name="cameraParent">Where the cameras go (the truck's driving-only group); a new child of the root when null.</param>
    /// <param name="anchors">Existing chase, cab and rear camera objects to use instead of new ones (any may be null).</param>
    public static TruckAssembly Assemble(SceneObject root, TruckChassis chassis, SceneObject[]? wheelModels = null,
        SceneObject? steeringModel = null, SceneObject? brakeLights = null, Transform? cameraParent = null,
        (SceneObject? chase, SceneObject? cab, SceneObject? rear) anchors = default)
    {
        // The checks come before the first change to the tree, so a rejected call leaves it
        // untouched. The minimum of four wheels also keeps the divisor n - 2 in LoadShares at two
        // or more.
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(chassis);
        if (chassis.Wheels.Count < 4) throw new ArgumentException("A truck needs at least four wheels.", nameof(chassis));
        if (wheelModels != null && wheelModels.Length != chassis.Wheels.Count)
            throw new ArgumentException("Give one wheel model per wheel.", nameof(wheelModels));
        // Must precede the Child calls, because a new child copies its parent's tag and the
        // colliders get "Player" that way.
        root.Tag = "Player";

        // An existing record keeps its name, but its ratings are overwritten by the chassis.
        // SimulatedDrive.Fit later sizes its engine from this torque and top speed.
        var data = root.GetComponent<cardata>() ?? root.AddComponent<cardata>();
        if (string.IsNullOrEmpty(data.carname)) data.carname = chassis.Name;
        data.torque = chassis.Torque;
        data.topspeed = chassis.TopSpeed;
        data.fuelefficiency = chassis.FuelEfficiency;

        var bodyObj = Child(root, "bodycolliders", Vector3.Zero, Quaternion.Identity);
        foreach (var box in chassis.Body)
        {
            var c = bodyObj.AddComponent<BoxCollider>();
            c.Center = box.Center;
            c.Size = box.Size;
            c.Friction = 0.6f;
        }

        var rb = root.GetComponent<RigidBody>() ?? root.AddComponent<RigidBody>();
        rb.Mass = chassis.Mass;
        rb.CenterOfMass = chassis.CenterOfMass;
        rb.Drag = chassis.RoadLoad;
        rb.AngularDrag = chassis.AngularDrag;

        // Order matters: wheels 0 and 1 are the front pair for LoadShares, and SimulatedDrive.Fit
        // takes consecutive pairs as axles and steers the first.
        var wheels = new WheelCollider[chassis.Wheels.Count];
        var shares = LoadShares(chassis);
        for (int i = 0; i < wheels.Length; i++)
        {
            var rest = chassis.Wheels[i];
            float d = chassis.SuspensionDistance;
            // Rest compression is the spring's target offset plus the wheel's static load over the
            // spring rate, capped at full travel. With travel 0.3, target 0.5, share 0.25, mass
            // 9000 and spring 200000 it is 0.15 + 0.11 = 0.26 m.
            float compression = MathF.Min(chassis.SpringTarget * d + shares[i] * chassis.Mass * 9.81f / chassis.Spring, d);
            // The wheel hangs d - compression below its mount at rest, so the mount is raised by
            // that much: 0.04 m for 0.26 m of a 0.3 m travel. Changing spring, mass or travel
            // moves the mount with it, and the wheel still rests at its model's centre.
            var mount = rest + Vector3.UnitY * (d - compression);
            var o = Child(root, "wheelcollider" + i, mount, Quaternion.Identity);
            var w = o.AddComponent<WheelCollider>();
            w.radius = chassis.WheelRadius;
            w.mass = chassis.WheelMass;
            w.suspensionDistance = d;
            w.suspensionSpring = new JointSpring(chassis.Spring, chassis.Damper, chassis.SpringTarget);
            w.forwardFriction = chassis.ForwardFriction;
            w.sidewaysFriction = chassis.SidewaysFriction;
            w.wheelDampingRate = 2f;
            wheels[i] = w;
        }

        var camParent = cameraParent ?? Child(root, "cameras", Vector3.Zero, Quaternion.Identity).Transform;
        var chaseObj = CameraObject(anchors.chase, camParent, "ChaseCamera", new Vector3(0, chassis.ChaseHeight, -chassis.ChaseDistance), Quaternion.Identity, 60f);
        var chase = chaseObj.AddComponent<ChaseCamera>();
        chase.look = true;
        chase.target = root.Transform;
        chase.targetBody = rb;
        chase.distance = chassis.ChaseDistance;
        chase.height = chassis.ChaseHeight;
        chase.lookheight = chassis.ChaseLook.Y;
        chase.lookforward = chassis.ChaseLook.Z;
        var cab = CameraObject(anchors.cab, camParent, "CabCamera", chassis.CabEye, chassis.CabRotation, 70f);
        var orbitObj = CameraObject(null, camParent, "OrbitCamera", new Vector3(0, 16f, -22f), Quaternion.Identity, 55f);
        var orbit = orbitObj.AddComponent<ChaseCamera>();
        orbit.target = root.Transform;
        orbit.targetBody = rb;
        orbit.distance = 22f;
        orbit.height = 16f;
        orbit.lookheight = 1f;
        orbit.lookforward = chassis.ChaseLook.Z;
        orbit.lookahead = 0f;
        orbit.yawsmoothtime = 1.5f;
        orbit.orbit = true;
        var rear = CameraObject(anchors.rear, camParent, "RearCamera", chassis.RearEye, chassis.RearRotation, 65f);
        // Only the chase camera stays active, matching currentcam = 0 below.
        cab.SetActive(false);
        orbitObj.SetActive(false);
        rear.SetActive(false);

        var sounds = root.GetComponent<soundeffects>() ?? root.AddComponent<soundeffects>();
        // The engine and turbo loops start by themselves; the other sources leave PlayOnAwake
        // false and wait to be played.
        sounds.engine = Sound(root, "engine", GameSounds.Engine, loop: true, volume: 0.55f, playOnAwake: true);
        sounds.turbo = Sound(root, "turbo", GameSounds.Turbo, loop: true, volume: 0.12f, playOnAwake: true);
        sounds.engine.Group = AudioGroup.Engine;
        sounds.turbo.Group = AudioGroup.Engine;
        sounds.gravel = Sound(root, "gravel", GameSounds.Gravel, loop: true, volume: 0.35f);
        sounds.mud = Sound(root, "mud", GameSounds.Mud, loop: true, volume: 0.45f);
        sounds.water = Sound(root, "water", GameSounds.Water, loop: false, volume: 0.6f);
        sounds.hit = Sound(root, "hit", GameSounds.Hit, loop: false, volume: 0.8f);
        sounds.attach = Sound(root, "attach", GameSounds.Attach, loop: false, volume: 0.8f);
        sounds.gearshift = Sound(root, "gearshift", GameSounds.GearShift, loop: false, volume: 0.35f);

        var motor = root.GetComponent<carmotorscript>() ?? root.AddComponent<carmotorscript>();
        motor.wheels = wheels;
        motor.wheelsmesh = wheelModels ?? Array.Empty<SceneObject>();
        motor.steering = steeringModel;
        motor.brakelights = brakeLights;
        motor.m_Rigidbody = rb;
        motor.downforce = chassis.Downforce;
        motor.steerlock = chassis.SteerLock;
        // The order is a contract: ProvingGround.Reassemble expects chase at 0 and orbit at 2, and
        // SimulatedDashboard takes index 1 for the cab. The rear camera stays outside the array.
        motor.cameras = new[] { chaseObj, cab, orbitObj };
        motor.rearcamera = rear;
        motor.currentcam = 0;
        motor.audi = sounds;
        motor.steerigbut = true;

        // These references point into the tree given here. After instantiating a template, collect
        // the copy's own parts, as ProvingGround.Reassemble does.
        return new TruckAssembly
        {
            Root = root,
            Body = rb,
            Motor = motor,
            Sounds = sounds,
            Data = data,
            Wheels = wheels,
            Cameras = motor.cameras,
            RearCamera = rear,
            Chase = chase,
            Orbit = orbit,
        };
    }

    /// <summary>Each wheel's share of the truck's weight at rest, from the centre of mass between the axles.</summary>
    internal static float[] LoadShares(TruckChassis c)
    {
        // Balances the centre of mass between the front pair's mean Z and the mean Z of the
        // remaining wheels, which must differ. With front 3, rear -2 and centre 0 the front
        // carries 2 / 5 = 0.4: 0.2 per front wheel and, on six wheels, 0.6 / 4 = 0.15 per rear
        // wheel. The shares add up to 1.
        int n = c.Wheels.Count;
        float front = (c.Wheels[0].Z + c.Wheels[1].Z) * 0.5f;
        float rear = 0;
        for (int i = 2; i < n; i++) rear += c.Wheels[i].Z;
        rear /= n - 2;
        // The clamp leaves each end at least 5 % of the weight, even when the centre of mass lies
        // beyond an axle.
        float frontShare = Math.Clamp((c.CenterOfMass.Z - rear) / (front - rear), 0.05f, 0.95f);
        var shares = new float[n];
        shares[0] = shares[1] = frontShare * 0.5f;
        for (int i = 2; i < n; i++) shares[i] = (1 - frontShare) / (n - 2);
        return shares;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 position, Quaternion rotation) =>
        Child(parent.Transform, name, position, rotation);

    private static SceneObject Child(Transform parent, string name, Vector3 position, Quaternion rotation)
    {
        var o = new SceneObject(name) { Tag = parent.SceneObject.Tag };
        // Position and rotation are local to the parent, so chassis coordinates hold wherever the
        // truck stands.
        o.Transform.SetParent(parent, worldPositionStays: false);
        o.Transform.SetLocalPositionAndRotation(position, rotation);
        return o;
    }

    private static SceneObject CameraObject(SceneObject? existing, Transform parent, string name, Vector3 position, Quaternion rotation, float fov)
    {
        // An existing anchor keeps its own parent and pose; the name, position and rotation apply
        // only to a new object.
        var o = existing ?? Child(parent, name, position, rotation);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.NearClipPlane = 0.2f;
        cam.FarClipPlane = 1500f;
        return o;
    }

    private static AudioSource Sound(SceneObject root, string name, AudioClip clip, bool loop, float volume, bool playOnAwake = false)
    {
        // All sources sit on the root itself, so the returned reference is what tells one from
        // another.
        var s = root.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.Volume = volume;
        s.PlayOnAwake = playOnAwake;
        return s;
    }
}
