/*
 * Checks that levelpaint colours the shared body and wheel materials from the truck's saved paint,
 * or from its cardata defaults when nothing is saved. The test wires manager, truck and materials
 * by hand, ticks once and reads the materials back.
 */
using Haulroad.Game.Level;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Level;

public class LevelPaintTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-paint").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_truck_shows_its_saved_paint_or_its_defaults(bool painted)
    {
        var (engine, scene) = TestEngine.Create();
        var store = new SaveStore(_dir, engine.Log);
        engine.SetService(store);
        var red = new Color(1, 0, 0, 1);
        if (painted)
        {
            // Paint is stored per truck under its carname plus a suffix, here "Haulercolor" and
            // "Haulersmoothness".
            store.Save("Hauler" + "color", red);
            store.Save("Hauler" + "smoothness", 0.9f);
        }
        var truck = scene.CreateObject("truck");
        truck.AddComponent(new cardata { carname = "Hauler", defaultcolor = Color.Blue, smoothness = 0.2f, defaultwheelcolor = Color.Gray, wheelsmoothness = 0.1f });
        var manager = scene.CreateObject("level").AddComponent<levelmanager>();
        // Assigned directly, since this manager has no catalogue to spawn from; levelpaint reaches
        // the cardata through it.
        manager.spawnedcar = truck;
        var body = new Material("carpaint");
        var wheels = new Material("wheelpaint");
        var paint = manager.SceneObject.AddComponent<levelpaint>();
        paint.manager = manager;
        paint.carpaint = body;
        paint.wheelpaint = wheels;

        engine.Tick(0.02f);

        Assert.Equal(painted ? red : Color.Blue, body.GetColor(LitInputs.PaintColor));
        Assert.Equal(painted ? 0.9f : 0.2f, body.GetFloat(LitInputs.PaintSmoothness));
        // No wheel colour is saved in either case, so the default grey is expected even for the
        // painted truck.
        Assert.Equal(Color.Gray, wheels.GetColor(LitInputs.PaintColor));
    }
}
