/*
 * Drives the level with simulation mode saved as on and checks what the player would notice:
 * movement, gears, fuel, cluster readouts, bindings and camera scale. Start builds an engine and a
 * save store, writes the settings and only then loads the level; the helpers feed key, pad or
 * pointer state and tick the engine in steps of 1/60 s so that each change is seen by a frame. The
 * settings test goes through the menu pages instead, the binding test needs only a store, and the
 * last test runs the app headless twice and compares the dumps.
 */
using System.Numerics;
using Haulroad.Game.App;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Menu;
using Haulroad.Game.Missions;
using Haulroad.Game.Persistence;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;
using Haulroad.Tests.Game.Menu;

namespace Haulroad.Tests.Game.Driving;

/// <summary>The driving level with the simulated drivetrain chosen in settings, driven by real key events.</summary>
public class SimulatedDriveTests : IDisposable
{
    private const float Dt = 1 / 60f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own
    /// folder, and Dispose deletes it with the stores inside.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-sim-drive").FullName;

    /// <summary>
    /// Numbers the data folders, so a test that calls Start three times, as the coasting comparison
    /// does, gets data0, data1 and data2 and no run reads the saves of another.
    /// </summary>
    private int _levels;

    public void Dispose() => Directory.Delete(_dir, true);

    private (Haulroad.Platform.Engine engine, levelmanager manager, SimulatedDrive drive, RigidBody body) Start(float money = 100000, Action<SaveStore>? setup = null)
    {
        // Component exceptions are left uncaught so that an error in a script fails the test.
        var engine = new Haulroad.Platform.Engine(7) { CatchComponentExceptions = false };
        var store = new SaveStore(Directory.CreateDirectory(Path.Combine(_dir, "data" + _levels++)).FullName, engine.Log);
        engine.SetService(store);
        store.Save(SaveKeys.SimulationMode, true);
        store.Save("money", money);
        store.Save("intro", false);
        // The caller's setup comes after the defaults, so it can overwrite them, and before the
        // scene loads, so the level starts with its values.
        setup?.Invoke(store);
        GameScenes.RegisterAll(engine);
        // The load moves on as the engine ticks, so it is polled frame by frame; the extra tick
        // afterwards gives the new scene a frame before it is searched.
        var load = engine.Scenes.LoadAsync(SceneIndex.DrivingLevel);
        while (!load.IsDone) engine.Tick(Dt);
        engine.Tick(Dt);
        var m = engine.ActiveScene.FindObjectOfType<levelmanager>()!;
        var drive = m.spawnedcar!.GetComponent<SimulatedDrive>();
        // Stops here if the saved setting did not put a SimulatedDrive on the truck, so callers do
        // not go on with the direct drive.
        Assert.NotNull(drive);
        return (engine, m, drive, m.spawnedcar.GetComponent<RigidBody>()!);
    }

    /// <summary>
    /// Gives the key one frame down and one frame up. Without the tick in between, the press would
    /// be undone before a frame could read it.
    /// </summary>
    private static void Press(Haulroad.Platform.Engine e, Key k)
    {
        e.Input.SetKey(k, true);
        e.Tick(Dt);
        e.Input.SetKey(k, false);
        e.Tick(Dt);
    }

    /// <summary>
    /// Keeps the key down until the time is up or the condition turns true, whichever comes first.
    /// The condition is tested before each tick, so one that is already true gives no frame with
    /// the key down. The release takes one more tick, which callers see in the state they read
    /// next.
    /// </summary>
    private static void Hold(Haulroad.Platform.Engine e, Key k, float seconds, Func<bool>? until = null)
    {
        e.Input.SetKey(k, true);
        for (float t = 0; t < seconds && !(until?.Invoke() ?? false); t += Dt) e.Tick(Dt);
        e.Input.SetKey(k, false);
        e.Tick(Dt);
    }

    /// <summary>
    /// Signed speed along the truck's nose in m/s: negative when it backs up, and sideways sliding
    /// does not count.
    /// </summary>
    private static float Forward(RigidBody b) => Vector3.Dot(b.Velocity, b.Transform.Forward);

    [Fact]
    public void With_the_key_turned_the_truck_pulls_away_shifts_up_brakes_to_a_stop_reverses_on_S_and_burns_fuel()
    {
        var (e, m, drive, body) = Start();
        var start = body.Position;
        // The throttle comes before the ignition to show that W alone neither starts the engine
        // nor moves the truck.
        Hold(e, Key.W, 3f);
        Assert.False(drive.EngineRunning);
        Assert.True(Vector3.Distance(start, body.Position) < 0.2f, "a truck with its engine off stays put");

        Press(e, Key.I);
        e.RunSeconds(2f, Dt);
        Assert.True(drive.EngineRunning, "the starter runs the engine up");
        // Read after the start, so the later comparison covers the fuel burnt by driving and not
        // the two seconds of starting.
        float fuel = m.carmain!.fuelval;

        Hold(e, Key.W, 8f);
        float top = Forward(body);
        int gear = drive.vehicle!.engagedGear;
        Assert.True(top > 8f, $"pulls away: {top:F1} m/s after 8 s");
        Assert.True(gear >= 2, $"the automatic box shifted up: gear {gear}");
        Assert.True(m.carmain.fuelval < fuel, "driving burns fuel");

        // S means brake while rolling and reverse once stopped, so the hold ends as soon as
        // forward speed falls under 0.2 m/s; the 30 s is only a ceiling. One more tick passes on
        // release, and the check allows 0.5 m/s either way.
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
        // One press of C moves from the chase view to entry 1 of the cameras, and the cluster's
        // scale has to follow.
        Assert.Same(m.carmain.cameras[1], m.carmain.ViewCamera);
        Assert.Equal(SimulatedDashboard.CabScale, cluster.Transform.LocalScale.X);
    }

    [Fact]
    public void The_start_hint_names_the_ignition_key_the_player_rebound_and_that_key_starts_the_engine()
    {
        // RebindKey returns null when it succeeds and a message when it refuses. Doing it in setup
        // puts the new key in the store before the level loads, where the hint and the ignition
        // both have to pick it up.
        var (e, _, drive, _) = Start(setup: s => Assert.Null(BindingTable.RebindKey(s, ControlBindings.Ignition, Key.K)));
        var hint = e.ActiveScene.FindObjectOfType<DrivingHud>()!.cluster!.hint!;
        e.Tick(Dt);
        Assert.Equal("Press K to start the engine", hint.Text);
        Press(e, Key.K);
        e.RunSeconds(2f, Dt);
        Assert.True(drive.EngineRunning, "the rebound key starts the engine");
        // Once the engine runs, the same label changes from the prompt to the gearbox mode.
        Assert.Equal("AUTOMATIC", hint.Text);
    }

    // Under the chase camera the cluster is drawn at 0.4 of its size, right under the level's fuel gauge.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_hint_reads_at_a_usable_size_clear_of_the_cluster_and_the_fuel_gauge_from_either_camera(bool cab)
    {
        var (e, _, _, _) = Start();
        if (cab) Press(e, Key.C);
        e.Tick(Dt);
        var scene = e.ActiveScene;
        var cluster = scene.FindObjectOfType<DrivingHud>()!.cluster!;
        var hint = cluster.hint!;
        Assert.StartsWith("Press I", hint.Text);
        // Lays the interface out for a known screen size, so the pixel limits below mean the same
        // on each run.
        UiSystem.For(scene).LayoutAll(new Vector2(1920, 1080));
        var box = hint.RectTransform.ScreenBounds();
        // Scales the font size by the label's height on screen over its height in layout units.
        // For example, a 50-unit font on a label drawn at 0.4 of its size gives 20 px, which just
        // passes.
        float fontPixels = hint.FontSize * box.Height / hint.RectTransform.Rect.Height;
        Assert.True(fontPixels >= 20f, $"the hint is drawn {fontPixels:F1} px tall");
        var gauge = scene.FindObjectsOfType<RectTransform>().Single(r => r.Name == "FuelBox").ScreenBounds();
        foreach (var (name, other) in new[] { ("cluster", cluster.cluster!.ScreenBounds()), ("fuel gauge", gauge) })
        {
            var overlap = box.Intersect(other);
            // Boxes that only touch are allowed: they count as overlapping when they share more
            // than half a pixel both across and down, so passing on one axis is enough.
            Assert.True(overlap.Width <= 0.5f || overlap.Height <= 0.5f, $"the hint covers the {name}: {overlap}");
        }
        // The cluster's own tank reading shows from the cab only; the level's gauge is right above it otherwise.
        Assert.Equal(cab, cluster.fuel!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void In_the_manual_box_the_shift_indicator_and_the_fuel_reading_do_not_overlap_from_the_cab()
    {
        var (e, _, drive, _) = Start();
        Press(e, Key.I);
        e.RunSeconds(2f, Dt);
        Press(e, Key.M);
        Press(e, Key.C);
        Hold(e, Key.W, 1f);
        var cluster = e.ActiveScene.FindObjectOfType<DrivingHud>()!.cluster!;
        var shift = e.ActiveScene.FindObjectOfType<Haulroad.Game.Instruments.ShiftIndicator>()!.text!;
        Assert.False(drive.automatic);
        Assert.Equal(SimulatedDashboard.CabScale, cluster.Transform.LocalScale.X);
        UiSystem.For(e.ActiveScene).LayoutAll(new Vector2(1920, 1080));
        var overlap = cluster.fuel!.RectTransform.ScreenBounds().Intersect(shift.RectTransform.ScreenBounds());
        Assert.True(overlap.Width <= 0.5f || overlap.Height <= 0.5f, $"the fuel reading and the shift ratio share {overlap}");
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
        // The gear is read half a second after the key, which leaves the box time to finish the
        // shift.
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
        // Guards the last check: if the truck had not moved away first, finding it within 1 m of
        // the checkpoint would prove nothing about the tow.
        Assert.True(Vector3.Distance(body.Position, m.carhelper!.lastcheckpoint!.Position) > 5f, "the truck has left its checkpoint");

        Press(e, Key.R);
        // R has to bring up the Pay button; Single fails if there is none or more than one.
        var pay = e.ActiveScene.FindObjectsOfType<Button>().Single(b => b.Name == "Pay");
        var centre = pay.RectTransform.ToScreen(pay.RectTransform.Rect.Center);
        e.Input.SetPointer(0, centre, true);
        e.Tick(Dt);
        e.Input.SetPointer(0, centre, false);
        e.Tick(Dt);
        // The tow takes 1500 from the 5000 the test started with.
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
        // IsChosen looks at the store, so this shows that the click was saved and not only drawn
        // on the page.
        Assert.True(SimulatedDrive.IsChosen(f.Store));

        // The Controls page lists the drive's pad buttons with the rest.
        DialogKeysTests.Click(f.Engine, DialogKeysTests.Captioned(scene, "CONTROLS"));
        var cells = scene.FindObjectsOfType<ControlsPageCells>(true).Single();
        Assert.Equal("D-pad down", cells.pad[ControlBindings.Clutch].Text);
        Assert.Equal("D-pad up", cells.pad[ControlBindings.EngineBrake].Text);

        f.Engine.Scenes.Load(SceneIndex.DrivingLevel);
        f.Engine.RunSeconds(0.5f, Dt);
        var m = f.Engine.ActiveScene.FindObjectOfType<levelmanager>()!;
        // The motor's drivetrain tells the two modes apart: set with simulation mode on, null with
        // it off.
        Assert.NotNull(m.carmain!.drivetrain);

        f.Engine.Scenes.Load(SceneIndex.MainMenu);
        f.Engine.Tick(Dt);
        // Coming back to the menu makes a new scene, so the page and its toggle are looked up
        // again; the ones found earlier belong to the scene that was left.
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
        // With the setting off, the truck must carry no VehicleController either, so the level has
        // only the direct drive to move it.
        Assert.Null(m.spawnedcar!.GetComponent<VehicleController>());
    }

    /// <summary>
    /// Starts the engine for tests that are about driving. It asserts the result, so a failure
    /// further on is not a failed start in disguise. It presses I, so it suits only a store where
    /// the ignition has not been rebound.
    /// </summary>
    private static void Ignite(Haulroad.Platform.Engine e, SimulatedDrive drive)
    {
        Press(e, Key.I);
        e.RunSeconds(2f, Dt);
        Assert.True(drive.EngineRunning, "the starter runs the engine up");
    }

    /// <summary>
    /// Moves the truck to a spot at rest. The height of the given point is ignored: it is the
    /// sampled terrain height, which is relative to the terrain, plus the terrain's own Y, plus 0.3
    /// so that the truck drops onto its wheels instead of starting in the ground. Both velocities
    /// are cleared, or it would carry its old motion to the new place.
    /// </summary>
    private static void SetDown(Haulroad.Platform.Engine e, RigidBody body, Vector3 at, Quaternion rotation)
    {
        var terrain = e.ActiveScene.ActiveTerrain!;
        float ground = terrain.SampleHeight(at) + terrain.Transform.Position.Y;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Transform.SetPositionAndRotation(new Vector3(at.X, ground + 0.3f, at.Z), rotation);
    }

    /// <summary>
    /// A null saved unit leaves the setting unwritten, so the first row covers the default, km/h.
    /// The last value converts mph to the unit shown.
    /// </summary>
    [Theory]
    [InlineData(null, "km/h", DrivingHud.KilometresPerMile)]
    [InlineData("mph", "mph", 1f)]
    public void The_cluster_reads_the_speed_in_the_players_unit_as_the_speedometer_does(string? saved, string unit, float perMph)
    {
        var (e, m, drive, body) = Start(setup: s =>
        {
            if (saved != null) s.Save(SaveKeys.SpeedUnit, saved);
        });
        Ignite(e, drive);
        Hold(e, Key.W, 6f);
        var dash = e.ActiveScene.FindObjectOfType<DrivingHud>()!.cluster!.dashboard!;
        // CurrentSpeed is in mph whichever unit the player chose, so each expectation below
        // multiplies it by perMph.
        float mph = m.carmain!.CurrentSpeed;
        Assert.True(mph > 10f, $"{mph:0.0} mph");
        var readout = dash.speedMphLabel!.Text.Split('\n');
        Assert.Equal(unit, readout[1]);
        Assert.InRange(int.Parse(readout[0], System.Globalization.CultureInfo.InvariantCulture), MathF.Round(mph * perMph) - 1, MathF.Round(mph * perMph) + 1);
        // The dial is drawn in the same unit: its caption, and its needle at the speed on that scale.
        Assert.Contains(dash.GetComponentsInChildren<TextLabel>(), l => l.Text == unit);
        // Where the needle should stand, going evenly from its angle at zero to its angle at full
        // scale. With made-up figures, a sweep from 120° to -120° over 100 puts a speed of 25 at
        // 120 - 240 * 0.25 = 60°.
        float angle = dash.speedNeedle.angleAtMinValue + (dash.speedNeedle.angleAtMaxValue - dash.speedNeedle.angleAtMinValue) * mph * perMph / dash.speedNeedle.maxValue;
        // An Euler angle can come back as 350° where -10° is meant, so it is wrapped before it is
        // compared.
        float shown = MathEx.Wrap180(dash.speedNeedle.needle!.LocalEulerAngles.Z);
        Assert.InRange(shown, angle - 4f, angle + 4f);
    }

    [Fact]
    public void In_a_mud_zone_the_muds_top_speed_governs_the_simulated_truck()
    {
        var (e, m, drive, body) = Start();
        Ignite(e, drive);
        var motor = m.carmain!;
        // Read on dry ground before the truck is moved; from then on, a lower topspeed is how the
        // test knows that the truck is in the mud.
        float dryTop = motor.topspeed;
        var mud = LevelContent.Default.Layout.MudAreas[0];
        // Starts behind the middle of the zone by three tenths of its length and faces along it,
        // so most of the mud lies ahead: in a zone 100 long, that leaves 80 to drive.
        SetDown(e, body, mud.Center - Vector3.Transform(new Vector3(0, 0, mud.Size.Z * 0.3f), mud.Rotation), mud.Rotation);
        e.RunSeconds(1f, Dt);
        e.Input.SetKey(Key.W, true);
        float top = 0, mudTop = 0;
        int inMud = 0, throttledAbove = 0;
        // What the drivetrain is given each step, read just after the drive fed it.
        drive.vehicle!.onBeforeIntegrationStep += () =>
        {
            // Counts the steps on which the truck is at or above the mud's limit and is still
            // given throttle. W stays down throughout, so a count of zero shows that the drive
            // itself cuts the throttle.
            if (motor.topspeed < dryTop && motor.CurrentSpeed >= motor.topspeed && drive.vehicle.data.Get(VehicleDataBus.InputChannel, InputId.Throttle) > 0) throttledAbove++;
        };
        for (int i = 0; i < 8 * 60; i++)
        {
            e.Tick(Dt);
            // Frames on dry ground are left out, so top is the best speed reached in the mud and
            // not after leaving it.
            if (motor.topspeed >= dryTop) continue;
            inMud++;
            mudTop = motor.topspeed;
            top = MathF.Max(top, motor.CurrentSpeed);
        }
        e.Input.SetKey(Key.W, false);
        // More than half of the 480 frames must be in the mud, or the speed checks would rest on
        // too short a stretch.
        Assert.True(inMud > 4 * 60, $"{inMud} frames in the mud");
        // The mud divides the top speed by seven: 62 mph on dry ground would become about 8.9.
        Assert.Equal(dryTop / 7f, mudTop, 3);
        Assert.Equal(0, throttledAbove);
        Assert.True(top > mudTop * 0.6f, $"pulls through the mud: {top:0.0} mph");
        // Fifteen percent of overshoot is allowed, since cutting the throttle does not slow the
        // truck at once.
        Assert.True(top < mudTop * 1.15f, $"held to the mud's {mudTop:0.0} mph: {top:0.0} mph");
    }

    [Fact]
    public void An_empty_tank_stops_the_engine_and_a_paid_refill_at_a_fuel_station_lets_it_start_again()
    {
        var (e, m, drive, body) = Start();
        Ignite(e, drive);
        var motor = m.carmain!;
        // Leaves so little fuel that the tank runs dry within the ten seconds below; the hold ends
        // early when the engine stops.
        motor.fuelval = 2f;
        Hold(e, Key.W, 10f, () => !drive.EngineRunning);
        // Checking for exactly 0 also rules out a tank that has gone below empty.
        Assert.Equal(0f, motor.fuelval);
        Assert.False(drive.EngineRunning, "the engine stops when the tank runs dry");
        Press(e, Key.I);
        e.RunSeconds(3f, Dt);
        Assert.False(drive.EngineRunning, "an empty engine does not start");

        // The fuel station's offer comes up no sooner than its interval after the level began.
        e.RunSeconds(carmanager.FuelOfferInterval, Dt);
        var station = LevelContent.Default.Layout.FuelStations[0];
        SetDown(e, body, station.Trigger.Center, station.Pose.Rotation);
        e.RunSeconds(0.5f, Dt);
        Assert.True(m.rewardoption!.IsOn, "the fuel offer opens");
        var pay = e.ActiveScene.FindObjectsOfType<Button>().Single(b => b.Name == "Pay");
        ClickAt(e, pay.RectTransform);
        Assert.True(motor.fuelval > 100f, $"refilled to {motor.fuelval}");
        Press(e, Key.I);
        e.RunSeconds(2f, Dt);
        Assert.True(drive.EngineRunning, "the refilled engine starts");
    }

    public static TheoryData<Key?, GamepadButton?> KeyOrPad => new() { { Key.Z, null }, { null, GamepadButton.DpadDown } };

    /// <summary>
    /// Changes whichever input is given; with both null it does nothing, which is how the coasting
    /// test gets its baseline. It does not tick, so the change is seen on the caller's next frame,
    /// and the input stays down until a second call releases it.
    /// </summary>
    private static void Set(Haulroad.Platform.Engine e, Key? key, GamepadButton? pad, bool down)
    {
        if (key is { } k) e.Input.SetKey(k, down);
        if (pad is { } b) e.Input.SetButton(b, down);
    }

    [Theory]
    [MemberData(nameof(KeyOrPad))]
    public void The_clutch_key_or_pad_button_held_in_the_manual_box_lets_the_engine_rev_without_pulling(Key? key, GamepadButton? pad)
    {
        var (e, _, drive, body) = Start();
        Ignite(e, drive);
        // First gear is engaged before the clutch opens, so a truck that stays put is held back by
        // the clutch and not by a box left in neutral.
        Press(e, Key.M);
        Press(e, Key.F);
        e.RunSeconds(0.5f, Dt);
        Assert.Equal(1, drive.vehicle!.engagedGear);
        Set(e, key, pad, true);
        Hold(e, Key.W, 3f);
        var bus = drive.vehicle.data;
        Assert.True(MathF.Abs(Forward(body)) < 0.3f, $"the open clutch passes nothing: {Forward(body):0.00} m/s");
        // Looks at both ends: the request on the input channel and its effect on the clutch lock
        // in the vehicle channel.
        Assert.True(bus.Get(VehicleDataBus.InputChannel, InputId.Clutch) > 0 && bus.Get(VehicleDataBus.VehicleChannel, VehicleId.ClutchLock) < 100);
        Set(e, key, pad, false);
        // The same throttle with the clutch released is the control, showing that the truck was
        // able to pull.
        Hold(e, Key.W, 4f);
        Assert.True(Forward(body) > 1.5f, $"let in, it pulls: {Forward(body):0.0} m/s");
    }

    [Fact]
    public void The_engine_brake_key_or_pad_button_slows_a_coasting_truck_faster_than_coasting_alone()
    {
        (float lost, bool lamp) Coast(Key? key, GamepadButton? pad)
        {
            // Each run gets a fresh level and the same eight seconds of throttle, so the three
            // differ only in the input held while coasting.
            var (e, _, drive, body) = Start();
            Ignite(e, drive);
            Hold(e, Key.W, 8f);
            float v0 = Forward(body);
            Set(e, key, pad, true);
            e.RunSeconds(3f, Dt);
            // The lamp is read while the input is still held, because the next line lets it go.
            bool lit = e.ActiveScene.FindObjectOfType<DrivingHud>()!.cluster!.dashboard!.retarderSignal!.ActiveSelf;
            Set(e, key, pad, false);
            return (v0 - Forward(body), lit);
        }
        var alone = Coast(null, null);
        var byKey = Coast(Key.B, null);
        var byPad = Coast(null, GamepadButton.DpadUp);
        Assert.False(alone.lamp);
        Assert.True(byKey.lamp && byPad.lamp, "the cluster's RETARD lamp lights");
        // The margin is a ratio plus a fixed part: if coasting alone loses 2 m/s, the engine brake
        // must take off more than 4. The fixed 1 m/s still demands a clear difference when
        // coasting loses almost nothing.
        Assert.True(byKey.lost > alone.lost * 1.5f + 1f, $"key: {byKey.lost:0.0} m/s lost, coasting alone {alone.lost:0.0} m/s");
        Assert.True(byPad.lost > alone.lost * 1.5f + 1f, $"pad: {byPad.lost:0.0} m/s lost, coasting alone {alone.lost:0.0} m/s");
    }

    [Fact]
    public void No_two_default_actions_read_at_the_same_time_share_a_key_or_a_pad_button()
    {
        var d = ControlBindings.Defaults;
        // Goes through each pair of different actions. Two may share an input only if their scopes
        // differ and neither scope is Window, which is treated as overlapping with the rest.
        foreach (var a in d)
            foreach (var b in d)
                if (a != b && (a.Scope == b.Scope || a.Scope == ControlScope.Window || b.Scope == ControlScope.Window))
                {
                    Assert.Empty(a.Keys.Intersect(b.Keys));
                    Assert.Empty(a.Pad.Intersect(b.Pad));
                }
        // An action with no pad button would pass the loop above, so these two are shown to have
        // one.
        Assert.NotEmpty(ControlBindings.Get(ControlBindings.Clutch).Pad);
        Assert.NotEmpty(ControlBindings.Get(ControlBindings.EngineBrake).Pad);
        // They are rebound as the others are, and refused a button another action has.
        var store = new SaveStore(Directory.CreateDirectory(Path.Combine(_dir, "rebind")).FullName, new Log());
        // A refusal comes back as a sentence naming the action that holds the button, while
        // success returns null.
        Assert.Equal("D-pad up is already Engine brake (sim. drive).", BindingTable.RebindPad(store, ControlBindings.Clutch, GamepadButton.DpadUp));
        Assert.Null(BindingTable.RebindKey(store, ControlBindings.EngineBrake, Key.G));
        // The new key replaces the default list instead of being added to it.
        Assert.Equal([Key.G], BindingTable.Get(store, ControlBindings.EngineBrake).Keys);
    }

    /// <summary>
    /// Clicks the middle of a control, with a tick after the press and another after the release so
    /// that they fall in separate frames. The position is read once, so the control must already be
    /// laid out and must not move during the click.
    /// </summary>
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
            // Each run has its own data folder and cloud file, so the second cannot pick up
            // anything the first one saved.
            var data = Path.Combine(dir, name + "-data");
            // This engine only lends its log to the store that writes the setting; the app under
            // test is built from the options below.
            var engine = new Haulroad.Platform.Engine(1);
            new SaveStore(data, engine.Log).Save(SaveKeys.SimulationMode, true);
            var dump = Path.Combine(dir, name + ".json");
            // The script, seed and frame count are the same for both runs. At sixty frames a
            // second, 330 frames last 5.5 s, which goes past the last scripted event at 4.00.
            var opts = new LaunchOptions { Headless = true, Frames = 330, Scene = SceneIndex.DrivingLevel, DataDir = data, Cloud = "file:" + Path.Combine(dir, name + "-cloud.db"), InputScript = script, DumpState = dump, Seed = 5 };
            var app = new GameApp(opts);
            Assert.True(app.Start(out _));
            Assert.Equal(0, app.RunHeadless());
            return File.ReadAllText(dump);
        }
        var first = Run("a");
        Assert.Equal(first, Run("b"));
        // Two runs in which the truck did nothing would match as well, so the dump must also show
        // the engine running.
        Assert.Contains("\"truckEngineRunning\": true", first);
        Assert.Contains("\"truckGear\"", first);
    }
}
