using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// What the garage shows: the truck templates (each with its <see cref="cardata"/> and
/// <see cref="carmanager"/>), the trailer templates (each with its <see cref="trailerscript"/>), in the
/// level's order, and the body and wheel paint materials every truck template shares.
/// </summary>
public sealed record GarageCatalogue(Template[] Cars, Template[] Trailers, Material CarPaint, Material WheelPaint)
{
    private static readonly Lazy<GarageCatalogue> s_default = new(CatalogueGarage.Build);

    /// <summary>The game's catalogue.</summary>
    public static GarageCatalogue Default => s_default.Value;
}

/// <summary>
/// Garage templates made from the catalogue's models: each truck tree gets its catalogue record, its
/// <see cref="carmanager"/> (driving-only parts = the rig's camera anchors), a rigid body and colliders
/// (body boxes plus a box per wheel, so it stands on its tyres; the centre of mass is left to the
/// colliders, which is all a showroom prop needs); each trailer tree gets its
/// <see cref="trailerscript"/> with rank and price, a rigid body and colliders (body, wheels, landing gear).
/// </summary>
internal static class CatalogueGarage
{
    public static GarageCatalogue Build()
    {
        var mats = VehicleMaterials.Shared;
        var cars = new Template[TruckCatalogue.All.Count];
        for (int i = 0; i < cars.Length; i++) cars[i] = new Template(Truck(VehicleContent.BuildTruck(i, mats)));
        var trailers = new Template[TrailerCatalogue.All.Count];
        for (int i = 0; i < trailers.Length; i++) trailers[i] = new Template(Trailer(VehicleContent.BuildTrailer(i, mats)));
        return new GarageCatalogue(cars, trailers, mats.CarPaint, mats.WheelPaint);
    }

    private static SceneObject Truck(TruckRig rig)
    {
        var root = rig.Root;
        var s = rig.Spec;
        var data = root.AddComponent<cardata>();
        data.carname = s.CarName;
        data.defaultcolor = s.DefaultColor;
        data.defaultwheelcolor = s.DefaultWheelColor;
        data.smoothness = s.Smoothness;
        data.wheelsmoothness = s.WheelSmoothness;
        data.cost = s.Cost;
        data.offroadrating = s.OffroadRating;
        data.torque = s.Torque;
        data.topspeed = s.TopSpeed;
        data.fuelefficiency = s.FuelEfficiency;
        root.AddComponent<carmanager>().disables = rig.Disables;
        Body(root, rig.Model.Mass, rig.Model.Colliders, rig.Model.Wheels);
        return root;
    }

    private static SceneObject Trailer(TrailerRig rig)
    {
        var root = rig.Root;
        var t = root.AddComponent<trailerscript>();
        t.trailerrank = rig.Spec.TrailerRank;
        t.trailercost = rig.Spec.TrailerCost;
        t.wheelsmesh = rig.Wheels;
        t.goods = rig.Goods;
        t.shield = rig.Shield;
        Body(root, rig.Model.Mass, rig.Model.Colliders.Append(rig.Model.LandingGear), rig.Model.Wheels);
        return root;
    }

    private static void Body(SceneObject root, float mass, IEnumerable<BoxShape> boxes, IEnumerable<WheelSlot> wheels)
    {
        var rb = root.AddComponent<RigidBody>();
        rb.Mass = mass;
        foreach (var b in boxes) Box(root, b.Center, b.Size);
        foreach (var w in wheels) Box(root, w.Center, new Vector3(w.Width, w.Radius * 2, w.Radius * 1.6f));
    }

    private static void Box(SceneObject root, Vector3 center, Vector3 size)
    {
        var c = root.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
    }
}
