using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

/// <summary>
/// The truck and trailer templates of the catalogue, ready to drive: one list of each, built once on
/// first use and shared by every scene (the level and the main menu list the same templates in the same
/// order). Trucks are the tuned drivable trucks of <see cref="CatalogueTrucks"/> with their fifth-wheel
/// hook; trailers carry rigid bodies, colliders, wheel colliders, the coupling joint and hitch zone of
/// <see cref="TrailerHitch"/>, load pieces and the game's components. The templates share
/// <see cref="VehicleMaterials.Shared"/>, so painting in the garage shows on every copy.
/// </summary>
public static class VehicleTemplates
{
    /// <summary>Share of a parked or hooked trailer's weight its own wheels carry (the rest is on the kingpin).</summary>
    public const float TrailerWheelShare = 0.65f;

    private static readonly Lazy<Template[]> s_trucks = new(() => CatalogueTrucks.BuildAll(VehicleMaterials.Shared));

    private static readonly Lazy<Template[]> s_trailers = new(() =>
        Enumerable.Range(0, TrailerCatalogue.All.Count).Select(i => new Template(BuildTrailer(i))).ToArray());

    /// <summary>One template per catalogue truck, in catalogue order.</summary>
    public static Template[] Trucks => (Template[])s_trucks.Value.Clone();

    /// <summary>One template per catalogue trailer, in catalogue order.</summary>
    public static Template[] Trailers => (Template[])s_trailers.Value.Clone();

    /// <summary>A new drivable truck tree for catalogue entry <paramref name="index"/> (outside every scene).</summary>
    public static SceneObject BuildTruck(int index, VehicleMaterials? materials = null) => CatalogueTrucks.Build(index, materials).Root;

    /// <summary>A new trailer tree for catalogue entry <paramref name="index"/> (outside every scene).</summary>
    public static SceneObject BuildTrailer(int index, VehicleMaterials? materials = null)
    {
        var rig = VehicleContent.BuildTrailer(index, materials);
        var model = rig.Model;
        var entry = rig.Entry;
        var handling = TrailerHandling.Trailers[index];
        var root = rig.Root;

        var body = root.AddComponent<RigidBody>();
        body.Mass = handling.Mass;
        body.CenterOfMass = model.CenterOfMass + handling.CenterOfMassOffset;
        body.Drag = handling.Drag;
        body.AngularDrag = handling.AngularDrag;
        // Parked where it is created until a truck hooks it.
        body.IsKinematic = true;

        // The front section (deck ahead of the landing gear's back and the gear itself) passes over truck
        // frames, so a truck backs under it and its legs never touch the frame while hooked; the rest of
        // the trailer collides with trucks as with anything else.
        var shapes = Child(root, "Colliders");
        var front = Child(root, "FrontColliders");
        front.Layer = TrailerHitch.TrailerFrontLayer;
        float cut = model.Kingpin.Z - TrailerHitch.FrontSectionEnd;
        foreach (var box in model.Colliders)
        {
            float rear = box.Center.Z - box.Size.Z * 0.5f, ahead = box.Center.Z + box.Size.Z * 0.5f;
            if (ahead <= cut) AddBox(shapes, box, trigger: false);
            else if (rear >= cut) AddBox(front, box, trigger: false);
            else
            {
                AddBox(front, box with { Center = box.Center with { Z = (ahead + cut) * 0.5f }, Size = box.Size with { Z = ahead - cut } }, trigger: false);
                AddBox(shapes, box with { Center = box.Center with { Z = (cut + rear) * 0.5f }, Size = box.Size with { Z = cut - rear } }, trigger: false);
            }
        }
        var legs = AddBox(front, model.LandingGear, trigger: false);
        var hookTrigger = model.HookTrigger;
        TrailerHitch.MakeHitchZone(rig.HookTrigger, hookTrigger.Size, hookTrigger.Center - rig.HookTrigger.Transform.LocalPosition);

        float load = handling.Mass * TrailerWheelShare / model.Wheels.Count;
        var wheels = new WheelCollider[model.Wheels.Count];
        for (int i = 0; i < wheels.Length; i++)
            wheels[i] = AddWheel(root, model.Wheels[i], handling, load);

        var dummy = rig.Dummy.AddComponent<RigidBody>();
        dummy.IsKinematic = true;
        dummy.UseGravity = false;
        var joint = root.AddComponent<CouplingJoint>();
        TrailerHitch.Configure(joint, model.Kingpin);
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
        script.trailerrank = entry.TrailerRank;
        script.trailercost = entry.TrailerCost;
        script.shield = rig.Shield;
        var gear = root.AddComponent<LandingGear>();
        gear.trailer = script;
        gear.legs = legs;
        return root;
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

    private static BoxCollider AddBox(SceneObject parent, BoxShape box, bool trigger)
    {
        var o = Child(parent, box.Name);
        var c = o.AddComponent<BoxCollider>();
        c.Size = box.Size;
        c.Center = box.Center;
        c.IsTrigger = trigger;
        return c;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name) { Tag = parent.Tag, Layer = parent.Layer };
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }
}
