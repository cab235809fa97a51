using System.Numerics;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Persistence;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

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

        Hold(e, Key.W, 20f);
        float top = Forward(body);
        int gear = drive.vehicle!.engagedGear;
        Assert.True(top > 8f, $"pulls away: {top:F1} m/s after 20 s");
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
        Press(e, Key.G);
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
}
