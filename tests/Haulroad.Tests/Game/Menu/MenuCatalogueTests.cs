using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Level;
using Haulroad.Game.Menu;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Store;

namespace Haulroad.Tests.Game.Menu;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters because the default
/// catalogue and its paint materials are shared.
/// </summary>
[Collection(SharedPaintCollection.Name)]
public class MenuCatalogueTests
{
    [Fact]
    public void The_garage_lists_the_catalogue_in_order_on_the_shared_paint()
    {
        var c = GarageCatalogue.Default;
        Assert.Equal(TruckCatalogue.All.Select(t => t.CarName), c.Cars.Select(t => t.GetComponent<cardata>()!.carname));
        Assert.Equal(TruckCatalogue.All.Select(t => t.Cost), c.Cars.Select(t => t.GetComponent<cardata>()!.cost));
        Assert.Equal(TrailerCatalogue.All.Select(t => t.TrailerCost), c.Trailers.Select(t => t.GetComponent<trailerscript>()!.trailercost));
        foreach (var car in c.Cars)
        {
            Assert.NotNull(car.GetComponent<carmanager>()!.disables);
            var mats = car.Root.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.SharedMaterial).ToList();
            // The trucks must use the catalogue's own two materials, because painting changes
            // those and not a copy on each truck.
            Assert.Contains(c.CarPaint, mats);
            Assert.Contains(c.WheelPaint, mats);
        }
    }

    [Fact]
    public void The_game_starts_in_the_menu_with_every_truck_standing_on_its_wheels()
    {
        using var folder = new TempFolder();
        var engine = new Engine(3) { CatchComponentExceptions = false };
        engine.SetService(new SaveStore(folder.Path, engine.Log));
        GameScenes.RegisterAll(engine);
        engine.Scenes.Load(SceneIndex.MainMenu);
        var menu = engine.ActiveScene.FindObjectOfType<mainmenuescr>()!;
        engine.RunSeconds(0.1f);
        for (int i = 0; i < menu.cars.Length; i++)
        {
            // The truck shown at the start is checked first, so nextcar is called one time fewer
            // than there are trucks.
            if (i > 0) menu.nextcar();
            engine.RunSeconds(2f);
            var truck = menu.spawnedcar!.Transform;
            Assert.InRange(truck.Position.Y, -0.1f, 0.4f);
            // A dot product above 0.99 allows a tilt of about 8 degrees.
            Assert.True(Vector3.Dot(truck.Up, Vector3.UnitY) > 0.99f, menu.carspec!.carname + " tipped over");
            // Multiplying by (1, 0, 1) drops the height, so only sideways drift from the spot
            // counts.
            Assert.True(Vector3.Distance(truck.Position * new Vector3(1, 0, 1), MainMenuScene.TruckSpot * new Vector3(1, 0, 1)) < 0.3f, menu.carspec.carname + " rolled away");
        }
        var trailer = menu.spawnedtrailer!.Transform;
        Assert.True(Vector3.Dot(trailer.Up, Vector3.UnitY) > 0.98f, $"trailer up {trailer.Up} at {trailer.Position}");
        Assert.InRange(trailer.Position.Y, -0.1f, 0.4f);
    }
}
