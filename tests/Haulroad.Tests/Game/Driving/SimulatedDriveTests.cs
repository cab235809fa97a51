using System.Numerics;
using Haulroad.Game.App;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Persistence;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Tests.Game.Menu;

namespace Haulroad.Tests.Game.Driving;

/// <summary>The driving level with the simulated drivetrain chosen in settings, driven by real key events.</summary>
public class SimulatedDriveTests : IDisposable
{
    private const float Dt = 1 / 60f;
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-sim-drive").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private (Haulroad.Platform.Engine engine, levelmanager manager, SimulatedDrive drive, RigidBody body) Start(float money = 100000)
    {
        var engine = new Haulroad.Platform.Engine(7) { CatchComponentExceptions = false };
        var store = new SaveStore(_dir, engine.Log);
        engine.SetService(store);
        store.Save(SaveKeys.SimulationMode, true);
        store.Save("money", money);
        GameScenes.RegisterAll(engine);
        var load = engine.Scenes.LoadAsync(SceneIndex.DrivingLevel);
        while (!load.IsDone) engine.Tick(Dt);
        engine.Tick(Dt);
        var m = engine.ActiveScene.FindObjectOfType<levelmanager>()!;
        var drive = m.spawnedcar!.GetComponent<SimulatedDrive>();
        Assert.NotNull(drive);
        return (engine, m, drive, m.spawnedcar.GetComponent<RigidBody>()!);
    }

    private static void Press(Haulroad.Platform.Engine e, Key k)
    {
        e.Input.SetKey(k, true);
        e.Tick(Dt);
        e.Input.SetKey(k, false);
        e.Tick(Dt);
    }

    private static void Hold(Haulroad.Platform.Engine e, Key k, float seconds, Func<bool>? until = null)
    {
        e.Input.SetKey(k, true);
        for (float t = 0; t < seconds && !(until?.Invoke() ?? false); t += Dt) e.Tick(Dt);
        e.Input.SetKey(k, false);
        e.Tick(Dt);
    }

    private static float Forward(RigidBody b) => Vector3.Dot(b.Velocity, b.Transform.Forward);

    [Fact]
    public void With_the_key_turned_the_truck_pulls_away_shifts_up_brakes_to_a_stop_reverses_on_S_and_burns_fuel()
    {
        var (e, m, drive, body) = Start();
        var start = body.Position;
        Hold(e, Key.W, 3f);
        Assert.False(drive.EngineRunning);
        Assert.True(Vector3.Distance(start, body.Position) < 0.2f, "a truck with its engine off stays put");

        Press(e, Key.I);
        e.RunSeconds(2f, Dt);
        Assert.True(drive.EngineRunning, "the starter runs the engine up");
        float fuel = m.carmain!.fuelval;

        Hold(e, Key.W, 8f);
        float top = Forward(body);
        int gear = drive.vehicle!.engagedGear;
        Assert.True(top > 8f, $"pulls away: {top:F1} m/s after 8 s");
        Assert.True(gear >= 2, $"the automatic box shifted up: gear {gear}");
        Assert.True(m.carmain.fuelval < fuel, "driving burns fuel");

        Hold(e, Key.S, 30f, () => Forward(body) < 0.2f);
        Assert.True(MathF.Abs(Forward(body)) < 0.5f, $"S brakes to a stop: {Forward(body):F2} m/s");
        Hold(e, Key.S, 4f);
        Assert.True(Forward(body) < -0.5f, $"S held at a standstill backs up: {Forward(body):F2} m/s");
        Assert.True(drive.Reversing);

        // The cluster stands in for the speedometer: compact from the chase camera, large from the cab.
        var hud = e.ActiveScene.FindObjectOfType<DrivingHud>()!;
        Assert.False(hud.speed!.SceneObject.ActiveInHierarchy, "the plain speedometer is hidden");
        var cluster = hud.cluster!;
        Assert.True(cluster.SceneObject.ActiveInHierarchy);
        Assert.Equal("R", cluster.dashboard!.gearLabel!.Text);
        Assert.Equal(SimulatedDashboard.CompactScale, cluster.Transform.LocalScale.X);
        Press(e, Key.C);
        Hold(e, Key.W, 0.1f);
        Assert.Same(m.carmain.cameras[1], m.carmain.ViewCamera);
        Assert.Equal(SimulatedDashboard.CabScale, cluster.Transform.LocalScale.X);
    }

    [Fact]
    public void The_manual_box_shifts_on_its_keys_and_a_tow_puts_the_truck_back_at_its_checkpoint()
    {
        var (e, m, drive, body) = Start(money: 5000);
        Press(e, Key.I);
        e.RunSeconds(2f, Dt);
        Press(e, Key.M);
        Assert.False(drive.automatic);
        Press(e, Key.F);
        e.RunSeconds(0.5f, Dt);
        Assert.Equal(1, drive.vehicle!.engagedGear);
        Hold(e, Key.W, 6f);
        float inFirst = Forward(body);
        Assert.True(inFirst > 1.5f, $"first gear pulls away: {inFirst:F1} m/s");
        Press(e, Key.F);
        e.RunSeconds(0.6f, Dt);
        Assert.Equal(2, drive.vehicle.engagedGear);
        Press(e, Key.X);
        e.RunSeconds(0.6f, Dt);
        Assert.Equal(1, drive.vehicle.engagedGear);
        Assert.True(Vector3.Distance(body.Position, m.carhelper!.lastcheckpoint!.Position) > 5f, "the truck has left its checkpoint");

        Press(e, Key.R);
        var pay = e.ActiveScene.FindObjectsOfType<Button>().Single(b => b.Name == "Pay");
        var centre = pay.RectTransform.ToScreen(pay.RectTransform.Rect.Center);
        e.Input.SetPointer(0, centre, true);
        e.Tick(Dt);
        e.Input.SetPointer(0, centre, false);
        e.Tick(Dt);
        Assert.Equal(3500f, e.GetService<SaveStore>()!.LoadFloat("money"), 3);
        Assert.True(Vector3.Distance(body.Position, m.carhelper.lastcheckpoint.Position) < 1f, "towed to the checkpoint");
    }

    [Fact]
    public void The_settings_toggle_chooses_the_simulated_drive_for_the_next_level_and_off_again_restores_the_direct_drive()
    {
        using var f = new MenuFixture(realGame: true);
        f.Start();
        var scene = f.Engine.ActiveScene;
        DialogKeysTests.Click(f.Engine, DialogKeysTests.Captioned(scene, "SETTINGS"));
        f.Frame(20);
        DialogKeysTests.Click(f.Engine, DialogKeysTests.Captioned(scene, "DRIVING"));
        f.Frame(2);
        var toggle = scene.FindObjectsOfType<Toggle>().Single(t => t.Name == "simulationmode");
        Assert.False(toggle.IsOn);
        ClickAt(f.Engine, toggle.RectTransform);
        Assert.True(SimulatedDrive.IsChosen(f.Store));

        f.Engine.Scenes.Load(SceneIndex.DrivingLevel);
        f.Engine.RunSeconds(0.5f, Dt);
        var m = f.Engine.ActiveScene.FindObjectOfType<levelmanager>()!;
        Assert.NotNull(m.carmain!.drivetrain);

        f.Engine.Scenes.Load(SceneIndex.MainMenu);
        f.Engine.Tick(Dt);
        scene = f.Engine.ActiveScene;
        DialogKeysTests.Click(f.Engine, DialogKeysTests.Captioned(scene, "SETTINGS"));
        f.Frame(20);
        DialogKeysTests.Click(f.Engine, DialogKeysTests.Captioned(scene, "DRIVING"));
        f.Frame(2);
        toggle = scene.FindObjectsOfType<Toggle>().Single(t => t.Name == "simulationmode");
        Assert.True(toggle.IsOn, "the page shows the saved choice");
        ClickAt(f.Engine, toggle.RectTransform);
        f.Engine.Scenes.Load(SceneIndex.DrivingLevel);
        f.Engine.RunSeconds(0.5f, Dt);
        m = f.Engine.ActiveScene.FindObjectOfType<levelmanager>()!;
        Assert.Null(m.carmain!.drivetrain);
        Assert.Null(m.spawnedcar!.GetComponent<VehicleController>());
    }

    private static void ClickAt(Haulroad.Platform.Engine e, RectTransform rt)
    {
        var centre = rt.ToScreen(rt.Rect.Center);
        e.Input.SetPointer(0, centre, true);
        e.Tick(Dt);
        e.Input.SetPointer(0, centre, false);
        e.Tick(Dt);
    }

    [Fact]
    public void A_headless_run_of_the_simulated_drive_gives_the_same_dump_twice()
    {
        var dir = Path.Combine(_dir, "headless");
        var script = Path.Combine(dir, "input.json");
        Directory.CreateDirectory(dir);
        File.WriteAllText(script, """
            { "events": [
              { "time": 0.20, "key": "I", "down": true },
              { "time": 0.30, "key": "I", "down": false },
              { "time": 1.50, "key": "W", "down": true },
              { "time": 3.00, "key": "D", "down": true },
              { "time": 3.40, "key": "D", "down": false },
              { "time": 4.00, "key": "W", "down": false },
              { "time": 4.00, "key": "S", "down": true }
            ] }
            """);
        string Run(string name)
        {
            var data = Path.Combine(dir, name + "-data");
            var engine = new Haulroad.Platform.Engine(1);
            new SaveStore(data, engine.Log).Save(SaveKeys.SimulationMode, true);
            var dump = Path.Combine(dir, name + ".json");
            var opts = new LaunchOptions { Headless = true, Frames = 330, Scene = SceneIndex.DrivingLevel, DataDir = data, Cloud = "file:" + Path.Combine(dir, name + "-cloud.db"), InputScript = script, DumpState = dump, Seed = 5 };
            var app = new GameApp(opts);
            Assert.True(app.Start(out _));
            Assert.Equal(0, app.RunHeadless());
            return File.ReadAllText(dump);
        }
        var first = Run("a");
        Assert.Equal(first, Run("b"));
        Assert.Contains("\"truckEngineRunning\": true", first);
        Assert.Contains("\"truckGear\"", first);
    }
}
