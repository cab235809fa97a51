using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>
/// Drivable templates of the catalogue trucks: the content's model tree with its catalogue record, the
/// tuned chassis (body, wheels, drive controller, sounds, cameras), the fifth-wheel hook and its
/// checkpoint, hook and tow component, wired to one another. The level and the garage list these in
/// catalogue order (through <see cref="VehicleTemplates"/>).
/// </summary>
public static class CatalogueTrucks
{
    /// <summary>A drivable template of catalogue truck <paramref name="index"/>.</summary>
    public static Template BuildTemplate(int index, VehicleMaterials? materials = null) => new(Build(index, materials).Root);

    /// <summary>Every catalogue truck as a drivable template, in catalogue order.</summary>
    public static Template[] BuildAll(VehicleMaterials? materials = null) =>
        Enumerable.Range(0, TruckCatalogue.All.Count).Select(i => BuildTemplate(i, materials)).ToArray();

    /// <summary>The tree of catalogue truck <paramref name="index"/> made drivable, outside every scene.</summary>
    public static TruckAssembly Build(int index, VehicleMaterials? materials = null)
    {
        var rig = VehicleContent.BuildTruck(index, materials);
        var entry = rig.Entry;
        var data = rig.Root.GetComponent<cardata>() ?? rig.Root.AddComponent<cardata>();
        data.carname = entry.CarName;
        data.defaultcolor = entry.DefaultColor;
        data.defaultwheelcolor = entry.DefaultWheelColor;
        data.smoothness = entry.Smoothness;
        data.wheelsmoothness = entry.WheelSmoothness;
        data.cost = entry.Cost;
        data.offroadrating = entry.OffroadRating;

        var chassis = TruckTuning.ForCatalogue(entry, rig.Model);
        var truck = TruckAssembler.Assemble(rig.Root, chassis, rig.Wheels, rig.SteeringWheel, rig.BrakeLights,
            rig.Disables.Transform, (rig.ChaseCamera, rig.CabCamera, rig.RearCamera));

        var manager = rig.Root.GetComponent<carmanager>() ?? rig.Root.AddComponent<carmanager>();
        manager.car = truck.Motor;
        manager.audi = truck.Sounds;
        manager.disables = rig.Disables;
        manager.trailspot = rig.TrailSpot.Transform;
        manager.passengers = rig.Passengers;

        var mats = materials ?? VehicleMaterials.Shared;
        WheelSurfaceEffects.Add(truck.Wheels, truck.Sounds, mats);
        RunningGear.Build(rig, truck.Wheels, mats.Trim);
        // From afar one coarse copy of the whole truck; the seated figures and the brake lamps (shown
        // only while braking) keep their own meshes, the figures ending where the detail does.
        bool Own(MeshRenderer r, SceneObject part) => r.Transform.IsChildOf(part.Transform);
        var passengers = rig.Root.GetComponentsInChildren<MeshRenderer>(true).Where(r => rig.Passengers.Any(p => Own(r, p))).ToArray();
        VehicleFarCopy.Add(rig.Root, rig.Root.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => !passengers.Contains(r) && !Own(r, rig.BrakeLights) && !Own(r, rig.Disables)),
            VehicleFarCopy.WheelStandIns(rig.Model.Tyre, rig.Model.Rim, rig.Model.Wheels[0].Radius, rig.Model.Wheels[0].Width));
        foreach (var r in passengers) r.DetailDistance = VehicleFarCopy.Distance;

        // The fifth wheel's hook, and the body on the layer a trailer's front passes over.
        TrailerHitch.MakeHook(rig.Hook, rig.Model.Hook.Size);
        if (rig.Root.Transform.Find("bodycolliders") is { } body) body.SceneObject.Layer = TrailerHitch.TruckBodyLayer;
        // Driving-only parts (cameras) stay off until the level switches them on.
        rig.Disables.SetActive(false);
        return truck;
    }
}
