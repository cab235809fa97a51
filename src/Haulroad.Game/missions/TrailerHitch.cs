using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Missions;

/// <summary>
/// The fifth-wheel coupling between a truck and a trailer, and the builders the truck and trailer
/// templates use for it.
/// <para>
/// The coupling is a ball socket at the trailer's kingpin with a cone limit of <see cref="ConeDegrees"/>
/// about the trailer's up axis (pitch over crests and dips, a little roll) and a twist limit of
/// <see cref="TwistDegrees"/> either way about it (the trailer folds far enough to jack-knife, and the
/// driver can steer it backwards, but it never spins round the truck). The socket is a hard constraint,
/// so the kingpin never leaves the fifth wheel; on coupling the trailer is first slid (not turned) so
/// that its kingpin sits exactly on the truck's hook point, so every coupling has the same geometry
/// whatever spot inside the hitch zone the hook entered by.
/// </para>
/// <para>
/// The hook and the hitch zone live on two layers of their own that meet only each other: the hook
/// couples when it reaches the zone around the kingpin, not when it grazes any other part of the trailer.
/// </para>
/// </summary>
public static class TrailerHitch
{
    /// <summary>Layer of the truck's "hook" trigger.</summary>
    public const int HookLayer = 30;

    /// <summary>Layer of the trailer's hitch zone, the trigger around its kingpin.</summary>
    public const int HitchLayer = 31;

    /// <summary>Largest tilt of the trailer against the truck, degrees.</summary>
    public const float ConeDegrees = 28f;

    /// <summary>Largest fold either way about the kingpin, degrees (a jack-knife is about 90).</summary>
    public const float TwistDegrees = 105f;

    /// <summary>Farthest the trailer is slid to seat its kingpin on coupling, metres.</summary>
    public const float SeatDistance = 2.5f;

    /// <summary>Makes the hook and hitch layers meet only each other in this world.</summary>
    public static void SeparateHookLayer(PhysicsWorld world)
    {
        for (int layer = 0; layer < 32; layer++)
        {
            world.IgnoreLayerCollision(HookLayer, layer, layer != HitchLayer);
            world.IgnoreLayerCollision(HitchLayer, layer, layer != HookLayer);
        }
    }

    /// <summary>Sets a trailer's coupling joint up: kingpin at <paramref name="kingpin"/> (trailer's local frame, metres).</summary>
    public static void Configure(CouplingJoint joint, Vector3 kingpin)
    {
        joint.Anchor = kingpin;
        joint.Axis = Vector3.UnitY;
        joint.ConeLimit = ConeDegrees;
        joint.TwistLimit = TwistDegrees;
    }

    /// <summary>
    /// Adds the trailer's hitch zone: a trigger box of <paramref name="size"/> centred on the kingpin,
    /// tagged and layered for the hook. Returns its object.
    /// </summary>
    public static SceneObject AddHitchZone(SceneObject trailerRoot, Vector3 kingpin, Vector3? size = null)
    {
        var zone = new SceneObject("HitchZone") { Layer = HitchLayer };
        zone.Transform.SetParent(trailerRoot.Transform, false);
        zone.Transform.LocalPosition = kingpin;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size ?? new Vector3(1.0f, 1.2f, 1.0f);
        box.IsTrigger = true;
        return zone;
    }

    /// <summary>
    /// Adds the truck's hook: a small trigger tagged "hook" whose object sits on the fifth wheel's
    /// coupling point (<paramref name="point"/>, truck's local frame).
    /// </summary>
    public static SceneObject AddHook(SceneObject truckRoot, Vector3 point)
    {
        var hook = new SceneObject("Hook") { Tag = "hook", Layer = HookLayer };
        hook.Transform.SetParent(truckRoot.Transform, false);
        hook.Transform.LocalPosition = point;
        var sphere = hook.AddComponent<SphereCollider>();
        sphere.Radius = 0.25f;
        sphere.IsTrigger = true;
        return hook;
    }

    /// <summary>Turns an existing object (a truck template's hook spot) into the hook: a trigger box tagged "hook" on the hook layer.</summary>
    public static BoxCollider MakeHook(SceneObject hookObject, Vector3 size)
    {
        hookObject.Tag = "hook";
        hookObject.Layer = HookLayer;
        var box = hookObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>Turns an existing object (a trailer template's kingpin trigger spot) into the hitch zone on the hitch layer.</summary>
    public static BoxCollider MakeHitchZone(SceneObject zoneObject, Vector3 size, Vector3 centre = default)
    {
        zoneObject.Layer = HitchLayer;
        var box = zoneObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>Slides the trailer so that its kingpin sits on the hook's point (no turn), when it is close.</summary>
    internal static void SeatKingpin(trailerscript trailer, Collider hook)
    {
        var joint = trailer.trailerjoint;
        if (joint == null) return;
        var kingpin = joint.Transform.TransformPoint(joint.Anchor);
        var offset = hook.Transform.Position - kingpin;
        if (offset.Length() > SeatDistance) return;
        trailer.Transform.Position += offset;
        // The socket is made from the bodies' poses in the physics world: let them see the slide first.
        trailer.Scene?.Physics.SyncTransforms();
    }
}
