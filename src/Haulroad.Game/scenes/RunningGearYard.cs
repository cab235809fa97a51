/*
 * Builds a short two-lane test road for one catalogue truck and lets the user swap the truck while
 * it runs. Build reads the static Truck index, lays the slabs, spawns the truck and adds two
 * components: Creep works the accelerator in the fixed step, and Chooser watches the number keys.
 * Chooser writes Truck and loads the scene again, so the choice outlives the old scene's objects.
 */
using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Driving;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// A catalogue truck creeping over a kerb under its left wheels and then through a ditch under its right
/// ones, with a low camera on its running gear. Keys 1 to 4 choose the truck, C changes the view.
/// </summary>
public static class RunningGearYard
{
    /// <summary>Catalogue index of the truck shown.</summary>
    public static int Truck { get; set; } = 1;

    public static void Register(Engine engine) => engine.Scenes.Register(SceneIndex.RunningGearYard, "Running gear yard", Build);

    public static void Build(Scene scene)
    {
        var sun = scene.CreateObject("Sun", Vector3.Zero, MathEx.Euler(40f, 210f, 0f));
        sun.AddComponent<Light>().Intensity = 1.1f;
        var ground = new Material("yard") { Color = new Color(0.45f, 0.46f, 0.44f) };
        var kerb = new Material("kerb") { Color = new Color(0.75f, 0.72f, 0.66f) };

        // Truck can be set from outside, so it is brought into range here: 9 with four trucks
        // becomes 3. The catalogue must not be empty, because Clamp throws when its upper limit is
        // -1.
        int index = Math.Clamp(Truck, 0, TruckCatalogue.All.Count - 1);
        var model = VehicleContent.TruckModel(index);
        // Wheel 0 sets the layout: its X places both lanes and the kerb, its Z the kerb and the
        // first two camera views.
        float track = model.Wheels[0].Center.X;
        float front = model.Wheels[0].Center.Z;

        // Left lane whole; right lane with a ditch 0.35 m deep between two slopes; a kerb on the left.
        Slab(scene, ground, new Vector3(track, -1f, 40f), new Vector3(3f, 2f, 120f), Quaternion.Identity);
        Slab(scene, ground, new Vector3(-track - 1f, -1f, -2f), new Vector3(4f, 2f, 36f), Quaternion.Identity);
        Slab(scene, ground, new Vector3(-track - 1f, -1f, 70f), new Vector3(4f, 2f, 60f), Quaternion.Identity);
        // A drop of 0.35 m over 3 m is about 6.7 degrees. The slope slabs are 3.1 m long, a little
        // over the slanted 3.02 m, so the way down overlaps the flat slabs at both its ends.
        float tilt = MathF.Atan2(0.35f, 3f) * MathEx.Rad2Deg;
        Slab(scene, ground, new Vector3(-track - 1f, -1.17f, 17.5f), new Vector3(4f, 2f, 3.1f), MathEx.Euler(tilt, 0, 0));
        Slab(scene, ground, new Vector3(-track - 1f, -1.35f, 22f), new Vector3(4f, 2f, 6f), Quaternion.Identity);
        Slab(scene, ground, new Vector3(-track - 1f, -1.17f, 26.5f), new Vector3(4f, 2f, 3.1f), MathEx.Euler(-tilt, 0, 0));
        // Runs from 4.5 to 7.5 m ahead of wheel 0 and stands 0.15 m high, with its base level with
        // the lane.
        Slab(scene, kerb, new Vector3(track, 0.075f, front + 6f), new Vector3(0.8f, 0.15f, 3f), Quaternion.Identity).Tag = "road";

        var truck = scene.Instantiate(CatalogueTrucks.BuildTemplate(index), new Vector3(0, 0.05f, 0), Quaternion.Identity);
        var motor = truck.GetComponent<carmotorscript>()!;
        motor.fuelval = 1000f;
        truck.AddComponent<Creep>().Motor = motor;

        var cam = scene.CreateObject("Camera", new Vector3(6, 2, 6));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 400f;
        var follow = cam.AddComponent<MechanismScene.SideCamera>();
        follow.Target = truck.Transform;
        follow.Views = new[]
        {
            (new Vector3(-3.2f, 0.5f, front + 3.4f), new Vector3(0, 0.45f, front)),
            (new Vector3(4.2f, 0.4f, front - 1.5f), new Vector3(0, 0.5f, front - 0.8f)),
            (new Vector3(-4.2f, 0.5f, 2.5f), new Vector3(0, 0.5f, -0.2f)),
        };
        scene.CreateObject("Truck chooser").AddComponent<Chooser>();
    }

    /// <summary>
    /// One size feeds both the collider and the mesh, so the wheels meet exactly what is drawn.
    /// </summary>
    private static SceneObject Slab(Scene scene, Material m, Vector3 at, Vector3 size, Quaternion rotation)
    {
        var o = scene.CreateObject("Ground", at, rotation);
        o.Tag = "road";
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Friction = 0.9f;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.SharedMaterial = m;
        return o;
    }

    /// <summary>Holds the truck at walking pace through the drive controller's own inputs.</summary>
    public sealed class Creep : Component
    {
        public carmotorscript? Motor;
        public float Speed = 1.6f;

        public override void FixedUpdate()
        {
            if (Motor?.m_Rigidbody is not { } body) return;
            // On-off control: at 1.5 m/s along the truck's nose the pedal is wanted, at 1.7 it is
            // not. Rolling backwards gives a negative speed, which also asks for the pedal.
            bool want = Vector3.Dot(body.Velocity, Transform.Forward) < Speed;
            // The controller is called only when the wanted state differs from its current one.
            if (want != Motor.accelerate) Motor.accelerator(want);
        }
    }

    /// <summary>Number keys 1..4 reload the yard with that catalogue truck.</summary>
    public sealed class Chooser : Component
    {
        private static readonly Key[] s_keys = { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4 };

        public override void Update()
        {
            for (int i = 0; i < s_keys.Length && i < TruckCatalogue.All.Count; i++)
                if (Engine.Input.GetKeyDown(s_keys[i]))
                {
                    Truck = i;
                    Engine.Scenes.Load(SceneIndex.RunningGearYard);
                    return;
                }
        }
    }
}
