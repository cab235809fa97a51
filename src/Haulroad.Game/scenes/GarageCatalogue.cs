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
/// The garage's catalogue: the drivable truck templates the level uses too, and trailer templates made
/// from the trailer models, each with its <see cref="trailerscript"/> (rank and price), a rigid body and
/// colliders (body, wheels, landing gear) so it stands in the showroom.
/// </summary>
internal static class CatalogueGarage
{
    public static GarageCatalogue Build()
    {
        var mats = VehicleMaterials.Shared;
        var cars = Driving.CatalogueTrucks.BuildAll(mats);
        var trailers = new Template[TrailerCatalogue.All.Count];
        for (int i = 0; i < trailers.Length; i++) trailers[i] = new Template(Trailer(VehicleContent.BuildTrailer(i, mats), TrailerCatalogue.All[i]));
        return new GarageCatalogue(cars, trailers, mats.CarPaint, mats.WheelPaint);
    }

    private static SceneObject Trailer(TrailerRig rig, TrailerEntry spec)
    {
        var root = rig.Root;
        var t = root.GetComponent<trailerscript>() ?? root.AddComponent<trailerscript>();
        t.trailerrank = spec.TrailerRank;
        t.trailercost = spec.TrailerCost;
        t.wheelsmesh = rig.Wheels;
        t.goods = rig.Goods;
        t.shield = rig.Shield;
        var rb = root.AddComponent<RigidBody>();
        rb.Mass = rig.Model.Mass;
        foreach (var b in rig.Model.Colliders.Append(rig.Model.LandingGear)) Box(root, b.Center, b.Size);
        foreach (var w in rig.Model.Wheels) Box(root, w.Center, new Vector3(w.Width, w.Radius * 2, w.Radius * 1.6f));
        return root;
    }

    private static void Box(SceneObject root, Vector3 center, Vector3 size)
    {
        var c = root.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
    }
}
