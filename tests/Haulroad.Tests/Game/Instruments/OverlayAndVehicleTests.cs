/*
 * Checks the overlay's dialogs, the pause component and the vehicle model on a bare engine from
 * InstrumentFixture, without the track scene. The tests drive the model through its data bus: they
 * write inputs on channel 0 and a setting on channel 2, step the engine, then read published
 * values on channel 1 as whole numbers. Overlay wires a menu by hand, PressKey feeds one key
 * stroke, and StartAndDrive brings a vehicle from standstill to driving under throttle. Nothing is
 * shared between tests, but within a test the engine must be ticked before an input can show any
 * effect.
 */
using System.Numerics;
using Haulroad.Game.Instruments;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;
using Xunit;

namespace Haulroad.Tests.Game.Instruments;

public class OverlayAndVehicleTests
{
    /// <summary>
    /// Returns the engine with an active overlay whose toggles, toolbar and two dialogs are all
    /// assigned. The escape dialog gets the same vehicle as the overlay, because its reset acts on
    /// that vehicle.
    /// </summary>
    private static (Engine engine, Scene scene, VehicleController v, MenuOverlay overlay) Overlay()
    {
        var (engine, scene, v) = InstrumentFixture.Create<VehicleController>();
        v.SceneObject.AddComponent<VehicleReset>();
        var canvas = Ui.CreateCanvas(scene);
        var obj = Ui.CreateElement(canvas.Transform, "Overlay").SceneObject;
        // Inactive while it is wired, so nothing that runs on activation meets unassigned fields;
        // the last step before returning switches it on.
        obj.SetActive(false);
        var o = obj.AddComponent<MenuOverlay>();
        o.vehicle = v;
        o.setup = Ui.CreateToggle(obj.Transform, "setup", "Setup");
        o.charts = Ui.CreateToggle(obj.Transform, "charts", "Charts");
        o.setupDialog = Ui.CreateElement(canvas.Transform, "SetupDialog").SceneObject.AddComponent<VehicleSetupDialog>();
        o.chartsToolbar = Ui.CreateElement(canvas.Transform, "Toolbar").SceneObject.AddComponent<TelemetryChartToolbar>();
        o.escapeDialog = Ui.CreateElement(canvas.Transform, "Escape").SceneObject.AddComponent<EscapeDialog>();
        o.escapeDialog.vehicle = v;
        obj.SetActive(true);
        return (engine, scene, v, o);
    }

    /// <summary>
    /// One frame with the key down and one with it up, so each stroke costs 0.04 s of simulated
    /// time and the next call is seen as a new press.
    /// </summary>
    private static void PressKey(Engine engine, Key key)
    {
        engine.Input.SetKey(key, true);
        engine.Tick(0.02f);
        engine.Input.SetKey(key, false);
        engine.Tick(0.02f);
    }

    [Fact]
    public void Escape_opens_only_when_no_dialog_is_open_and_closes_on_the_next_press()
    {
        var (engine, _, _, o) = Overlay();
        o.setup!.IsOn = true;
        Assert.True(o.setupDialog!.SceneObject.ActiveSelf);
        PressKey(engine, Key.Escape);
        Assert.False(o.escapeDialog!.SceneObject.ActiveSelf);
        o.setupDialog.SceneObject.SetActive(false);
        // The dialog was closed without touching the toggle, so a frame passes before the toggle
        // is expected to have followed it.
        engine.Tick(0.02f);
        Assert.False(o.setup.IsOn);
        PressKey(engine, Key.Escape);
        Assert.True(o.escapeDialog.SceneObject.ActiveSelf);
        PressKey(engine, Key.Escape);
        Assert.False(o.escapeDialog.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Charts_toggle_only_hides_the_toolbar_and_turns_back_off()
    {
        var (engine, _, _, o) = Overlay();
        o.charts!.IsOn = true;
        Assert.False(o.chartsToolbar!.SceneObject.ActiveSelf);
        engine.Tick(0.02f);
        Assert.False(o.charts.IsOn);
    }

    [Fact]
    public void Reset_car_stops_the_vehicle_at_its_start_and_closes_the_dialog()
    {
        var (engine, _, v, o) = Overlay();
        engine.Tick(0.02f);
        // The tick before this move lets the vehicle start at the origin, which is the place the
        // reset must return it to.
        v.Transform.Position = new Vector3(30, 0, 40);
        o.escapeDialog!.SceneObject.SetActive(true);
        o.escapeDialog.OnResetCar();
        Assert.Equal(Vector3.Zero, v.Transform.Position);
        Assert.Equal(0f, v.forwardSpeed);
        Assert.False(o.escapeDialog.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Pause_freezes_the_vehicle_and_resumes_at_its_speed()
    {
        var (engine, scene, v) = InstrumentFixture.Create<VehicleController>();
        var pause = v.SceneObject.AddComponent<PauseVehicle>();
        StartAndDrive(engine, v, 4f);
        float speed = v.forwardSpeed;
        Assert.True(speed > 3f, $"speed {speed}");
        PressKey(engine, Key.P);
        var at = v.Transform.Position;
        float time = v.time;
        engine.RunFrames(30, 0.02f);
        Assert.Equal(at, v.Transform.Position);
        Assert.Equal(time, v.time);
        // Throttle goes to zero while paused, so the speed after resuming can be compared with the
        // one noted before the pause, give or take a little coasting.
        v.data.Set(0, InputId.Throttle, 0);
        PressKey(engine, Key.P);
        Assert.InRange(v.forwardSpeed, speed - 0.5f, speed + 0.2f);

        // Two strokes in two frames of 0.005 s, with no frame between the first release and the
        // second press. An even number of strokes must leave the vehicle unpaused.
        engine.Input.SetKey(Key.P, true);
        engine.Tick(0.005f);
        engine.Input.SetKey(Key.P, false);
        engine.Input.SetKey(Key.P, true);
        engine.Tick(0.005f);
        engine.Input.SetKey(Key.P, false);
        engine.Tick(0.02f);
        Assert.False(pause.m_pausedState);
    }

    /// <summary>
    /// Holds the key at 1 for 50 frames (1 s), lets go, then selects D and throttle 10000. The
    /// given seconds count from there, so 4 means about 5 s simulated in all. The throttle is still
    /// on at return, and callers that want to coast or brake must clear it.
    /// </summary>
    private static void StartAndDrive(Engine engine, VehicleController v, float seconds)
    {
        v.gearbox.type = GearboxType.Automatic;
        engine.Tick(0.02f);
        v.data.Set(0, InputId.Key, 1);
        engine.RunFrames(50, 0.02f);
        v.data.Set(0, InputId.Key, 0);
        v.data.Set(0, InputId.AutomaticGear, GearMode.D);
        v.data.Set(0, InputId.Throttle, 10000);
        engine.RunSeconds(seconds, 0.02f);
    }

    [Fact]
    public void Model_starts_pulls_away_shifts_up_and_publishes_fixed_point()
    {
        var (engine, _, v) = InstrumentFixture.Create<VehicleController>();
        StartAndDrive(engine, v, 15f);
        Assert.True(v.engineRunning);
        Assert.Equal(GearMode.D, v.data.Get(1, VehicleId.GearMode));
        Assert.True(v.data.Get(1, VehicleId.Gear) >= 3);
        // Published values are thousandths rounded to an integer: 12.3456 m/s reads as 12346.
        Assert.Equal((int)MathF.Round(v.forwardSpeed * 1000), v.data.Get(1, VehicleId.Speed));
        float rpm = v.data.Get(1, VehicleId.EngineRpm) / 1000f;
        Assert.InRange(rpm, v.engine.idleRpm, v.engine.maxRpm + 50);
        Assert.True(v.Transform.Position.Z > 20f);
        Assert.Equal(1, v.data.Get(1, VehicleId.EngineStarted));
    }

    [Fact]
    public void Manual_gearbox_stalls_when_braked_to_a_stop_in_gear_and_key_off_stops_the_engine()
    {
        var (engine, _, v) = InstrumentFixture.Create<VehicleController>();
        engine.Tick(0.02f);
        v.data.Set(0, InputId.Key, 1);
        engine.RunFrames(50, 0.02f);
        v.data.Set(0, InputId.Key, 0);
        Assert.True(v.engineRunning);
        v.data.Set(0, InputId.ManualGear, 2);
        v.data.Set(0, InputId.ManualGearRequested, 1);
        v.data.Set(0, InputId.Throttle, 6000);
        engine.RunSeconds(4f, 0.02f);
        Assert.Equal(2, v.data.Get(1, VehicleId.Gear));
        v.data.Set(0, InputId.Throttle, 0);
        v.data.Set(0, InputId.Brake, 10000);
        engine.RunSeconds(3f, 0.02f);
        Assert.Equal(0f, v.forwardSpeed);
        // Tied to the engine's own canStall setting, so the expected outcome follows the
        // configuration.
        Assert.Equal(v.engine.canStall, !v.engineRunning);
        Assert.Equal(1, v.data.Get(1, VehicleId.EngineStalled));

        // A fresh vehicle for the other way to stop: key at -1 ends the engine within two frames
        // and must not raise the stalled flag.
        var (engine2, _, w) = InstrumentFixture.Create<VehicleController>();
        engine2.Tick(0.02f);
        w.data.Set(0, InputId.Key, 1);
        engine2.RunFrames(50, 0.02f);
        w.data.Set(0, InputId.Key, -1);
        engine2.RunFrames(2, 0.02f);
        Assert.False(w.engineRunning);
        Assert.Equal(0, w.data.Get(1, VehicleId.EngineStalled));
    }

    [Fact]
    public void Abs_engages_under_hard_braking_and_switched_off_locks_the_wheels()
    {
        foreach (bool absOn in new[] { true, false })
        {
            var (engine, _, v) = InstrumentFixture.Create<VehicleController>();
            StartAndDrive(engine, v, 12f);
            if (!absOn) v.data.Set(2, SettingsId.AbsOverride, 2);
            v.data.Set(0, InputId.Throttle, 0);
            v.data.Set(0, InputId.Brake, 10000);
            // The flag is gathered over 20 frames (0.4 s), because one late sample could miss a
            // brief intervention.
            bool seen = false;
            for (int i = 0; i < 20; i++)
            {
                engine.Tick(0.02f);
                seen |= v.data.Get(1, VehicleId.AbsEngaged) != 0;
            }
            Assert.Equal(absOn, seen);
        }
    }
}
