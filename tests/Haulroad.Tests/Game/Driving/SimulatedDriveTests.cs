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
        Assert.True(drive.EngineRunning, $"the starter runs the engine up: key {drive.vehicle!.data.Get(0, InputId.Key)} rpm {drive.vehicle.data.Get(1, VehicleId.EngineRpm)} enabled {drive.vehicle.isActive} time {drive.vehicle.time} peak {drive.vehicle.engine.peakTorque} fuel {m.carmain!.fuelval}");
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
    }
}
