/*
 * Runs whole manoeuvres on InstrumentsRig and checks times, distances, torques and lamps against
 * ranges or against a second run with another set-up. Each test gets its truck from Ready, then
 * holds or presses keys, steps frames and reads either the vehicle directly or its published state
 * through rig.State. Runs that are compared use separate rigs, so wheel speeds, settings and
 * positions do not carry over. Loops are written as seconds times 50 frames, and most limits leave
 * room for tuning while still separating the cases.
 */
using System.Numerics;
using Haulroad.Game.Instruments;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;
using Xunit;

namespace Haulroad.Tests.Game.Instruments;

/// <summary>
/// The 9 t truck of the instruments scene on its test track, driven with keys and set up with taps on
/// the setup dialog and the aids panel, measured where the driver would feel it.
/// </summary>
public class TrackDrivingTests
{
    private static readonly Vector3 Patch = InstrumentsTrack.PatchCentre;

    /// <summary>The scene with the truck moved to <paramref name="at"/> (at rest, facing +Z), the engine started and D selected.</summary>
    private static InstrumentsRig Ready(Vector3? at = null, params string[] taps)
    {
        // The order matters: set-up taps come first, then the move, a second to settle, the engine
        // start and at last the gear key. With no taps the scene's default set-up stays, and with
        // no position the truck stays where the scene put it.
        var rig = new InstrumentsRig();
        if (taps.Length > 0)
        {
            // The set-up toggle has to be tapped first, so that the dialog and the aids panel are
            // open to receive the taps below; the same toggle is tapped again afterwards to close
            // them before driving.
            rig.Tap(rig.Overlay.setup!);
            var setup = rig.Scene.FindObjectsOfType<VehicleSetupDialog>().Single();
            var aids = rig.Scene.FindObjectsOfType<AidsPanel>().Single();
            // Names the tests use for controls; an unknown name throws here. A tap flips a toggle,
            // so "ABS" or "automatic" in a test's list switches that item off.
            var targets = new Dictionary<string, UiBehaviour>
            {
                ["2wd"] = setup.drivetrain2wd!,
                ["full lock"] = setup.differentialLockFull!,
                ["automatic"] = setup.automaticTransmission!,
                ["converter"] = setup.torqueConverter!,
                ["ABS"] = aids.absToggle!,
                ["TCS"] = aids.tcsToggle!,
                ["ASR"] = aids.asrToggle!,
                ["ESC"] = aids.escToggle!,
            };
            foreach (var t in taps) rig.Tap(targets[t]);
            rig.Tap(rig.Overlay.setup!);
        }
        // Put down half a metre above the ground, so the wheels do not start inside it; the
        // following second lets the truck drop and come to rest.
        if (at is { } p) rig.Vehicle.Teleport(p + new Vector3(0, 0.5f, 0), Quaternion.Identity);
        rig.Seconds(1f);
        rig.StartEngine();
        rig.Press(Key.Digit5);
        return rig;
    }

    private static bool AidLampLit(InstrumentsRig rig) =>
        rig.Scene.FindObjectsOfType<Dashboard>().Single().warningSignal!.ActiveSelf;

    [Fact]
    public void Full_throttle_down_the_dry_straight_shifts_up_without_an_aid_and_meets_the_trucks_figures()
    {
        var rig = Ready();
        var v = rig.Vehicle;
        rig.Hold(Key.W, true);
        // Stays at -1 if 50 km/h is never reached, which then fails the range check below.
        float to50 = -1, top = 0;
        int aidSteps = 0, lampFrames = 0, gears = 0, lastGear = 0;
        for (int i = 0; i < 70 * 50; i++)
        {
            rig.Frames();
            float kmh = v.forwardSpeed * 3.6f;
            if (to50 < 0 && kmh >= 50) to50 = i * InstrumentsRig.Dt;
            top = MathF.Max(top, kmh);
            // Aids, lamp and upshifts are judged over the first 30 s; the remaining 40 s serve to
            // find the top speed.
            if (i >= 30 * 50) continue;
            for (int id = VehicleId.AbsEngaged; id <= VehicleId.AsrEngaged; id++) aidSteps += rig.State(id) != 0 ? 1 : 0;
            lampFrames += AidLampLit(rig) ? 1 : 0;
            int gear = rig.State(VehicleId.Gear);
            // Gear 0 between two gears is not stored, so a shift through neutral counts once. The
            // sequence 0, 1, 0, 2 gives two: first engagement, then the change to second.
            if (gear > lastGear) gears++;
            if (gear != 0) lastGear = gear;
        }
        Assert.Equal(0, aidSteps);
        Assert.Equal(0, lampFrames);
        Assert.True(gears >= 5, $"{gears} upshifts in 30 s");
        Assert.InRange(to50, 8f, 20f);
        Assert.InRange(top, 90f, 110f);
        Assert.InRange(v.forwardSpeed * 3.6f, 90f, 110f);
        Assert.Equal((int)MathF.Round(v.forwardSpeed * 1000), rig.State(VehicleId.Speed));
        Assert.InRange(MathF.Abs(v.Transform.Position.X), 0f, 0.5f);
    }

    [Fact]
    public void Braking_from_50_stops_in_truck_distances_and_abs_shortens_it_on_the_low_grip_patch()
    {
        // Returns the metres covered between the first frame at or below 50 km/h and standstill.
        // Measuring from 50 instead of from the brake point makes runs comparable although they
        // start braking at slightly different speeds.
        float Stop(Vector3 from, float brakeAtZ, bool abs)
        {
            var rig = Ready(from, abs ? [] : ["ABS"]);
            var v = rig.Vehicle;
            rig.Hold(Key.W, true);
            // Goes on until the truck has both passed the brake point and reached 52 km/h, leaving
            // a margin above 50 for the measurement. The frame limit ends the loop if that never
            // happens.
            for (int i = 0; i < 3000 && (v.Transform.Position.Z < brakeAtZ || v.forwardSpeed * 3.6f < 52f); i++) rig.Frames();
            rig.Hold(Key.W, false);
            rig.Hold(Key.S, true);
            float? at50 = null;
            // Below 0.02 m/s counts as stopped, since a simulated truck may keep creeping by tiny
            // amounts.
            for (int i = 0; i < 1500 && v.forwardSpeed > 0.02f; i++)
            {
                rig.Frames();
                if (at50 == null && v.forwardSpeed * 3.6f <= 50f) at50 = v.Transform.Position.Z;
            }
            Assert.NotNull(at50);
            return v.Transform.Position.Z - at50.Value;
        }

        var dry = new Vector3(0, 0, -850);
        // Starts 75 m before the near edge of the patch, so speed is gained on dry ground; braking
        // begins 2 m inside, when all the run-up is behind.
        var patchRunUp = new Vector3(Patch.X, 0, Patch.Z - InstrumentsTrack.PatchSize.Y / 2 - 75);
        float patchStart = Patch.Z - InstrumentsTrack.PatchSize.Y / 2 + 2;
        float dryAbs = Stop(dry, -800, abs: true), dryLocked = Stop(dry, -800, abs: false);
        float iceAbs = Stop(patchRunUp, patchStart, abs: true), iceLocked = Stop(patchRunUp, patchStart, abs: false);
        Assert.InRange(dryAbs, 14f, 27f);
        Assert.InRange(dryLocked, 14f, 27f);
        // The stops must be shorter than the patch with some metres to spare, otherwise part of
        // the distance would have been measured on dry ground.
        Assert.True(iceAbs < InstrumentsTrack.PatchSize.Y - 10 && iceLocked < InstrumentsTrack.PatchSize.Y - 4, $"{iceAbs} {iceLocked}");
        // A locked stop of 40 m, for example, requires less than 32 m with ABS.
        Assert.True(iceAbs < iceLocked * 0.8f, $"with ABS {iceAbs:0.0} m, without {iceLocked:0.0} m");
        Assert.True(iceAbs > dryAbs * 1.5f, $"low grip {iceAbs:0.0} m, dry {dryAbs:0.0} m");
    }

    [Fact]
    public void On_the_low_grip_patch_traction_control_lights_the_lamp_and_the_differential_choices_rank_by_traction()
    {
        var onPatch = new Vector3(Patch.X, 0, Patch.Z - 50);
        var rig = Ready(onPatch);
        rig.Hold(Key.W, true);
        int lamp = 0, engaged = 0;
        for (int i = 0; i < 250; i++)
        {
            rig.Frames();
            lamp += AidLampLit(rig) ? 1 : 0;
            // The bitwise or makes a frame in which both flags are 1 count once.
            engaged += rig.State(VehicleId.TcsEngaged) | rig.State(VehicleId.AsrEngaged);
        }
        Assert.True(engaged > 0 && lamp > 0, $"{engaged} steps engaged, lamp lit {lamp} frames");

        // Left wheels on the patch, right wheels on dry ground, aids off: what each drivetrain gets going.
        var split = new Vector3(Patch.X + InstrumentsTrack.PatchSize.X / 2, 0, Patch.Z - 50);
        // Metres gained in six seconds of full throttle. The start is read after Ready, so
        // settling on the ground is not included.
        float Pull(params string[] setup)
        {
            var r = Ready(split, [.. setup, "TCS", "ASR", "ESC"]);
            float z = r.Vehicle.Transform.Position.Z;
            r.Hold(Key.W, true);
            r.Seconds(6f);
            return r.Vehicle.Transform.Position.Z - z;
        }
        // No argument means the default drivetrain, which stands for four-wheel drive here.
        float twoWheel = Pull("2wd"), fourWheel = Pull(), locked = Pull("full lock");
        // The gaps are ratios: 10 m with two driven wheels asks for more than 15 m with four, and
        // 20 m with four asks for more than 22 m locked.
        Assert.True(twoWheel * 1.5f < fourWheel && fourWheel * 1.1f < locked, $"2wd {twoWheel:0.0} m, 4wd {fourWheel:0.0} m, locked {locked:0.0} m");
    }

    [Fact]
    public void A_full_lock_turn_on_the_low_grip_patch_brings_in_stability_control_unless_the_aids_panel_switched_it_off()
    {
        foreach (bool esc in new[] { true, false })
        {
            // The run-up begins 40 m before the patch, so the truck can gather speed on dry
            // ground.
            var rig = Ready(new Vector3(Patch.X, 0, Patch.Z - InstrumentsTrack.PatchSize.Y / 2 - 40), esc ? [] : ["ESC"]);
            var v = rig.Vehicle;
            rig.Hold(Key.W, true);
            for (int i = 0; i < 3000 && v.forwardSpeed * 3.6f < 40f; i++) rig.Frames();
            rig.Hold(Key.W, false);
            // Key.D steers right; the gear D was already selected in Ready with Digit5. The
            // throttle is released first, so the slide comes from steering and not from drive
            // torque.
            rig.Hold(Key.D, true);
            int engaged = 0, lamp = 0;
            for (int i = 0; i < 100; i++)
            {
                rig.Frames();
                engaged += rig.State(VehicleId.EscEngaged);
                lamp += AidLampLit(rig) ? 1 : 0;
            }
            Assert.Equal(esc, engaged > 0);
            Assert.Equal(esc, lamp > 0);
            // Checked in both passes, so a count of zero with the control off cannot come from a
            // truck that never turned.
            Assert.True(v.Transform.Position.X > Patch.X + 1f, "the truck turns right");
        }
    }

    [Fact]
    public void Held_on_the_brakes_at_full_throttle_the_converter_multiplies_the_engines_torque_where_the_clutch_only_passes_it_on()
    {
        foreach (bool converter in new[] { true, false })
        {
            var rig = Ready(new Vector3(0, 0, -850), converter ? ["converter"] : []);
            var v = rig.Vehicle;
            // Confirms that the tap really changed the clutch before anything is concluded from
            // the torques.
            Assert.Equal(converter ? ClutchType.TorqueConverterLimited : ClutchType.FrictionDisc, v.clutch.type);
            // Both brakes against full throttle keep the gearbox side at rest while the engine
            // pulls, the condition in which a converter multiplies torque most.
            rig.Hold(Key.S, true);
            rig.Hold(Key.Space, true);
            rig.Hold(Key.W, true);
            rig.Seconds(3f);
            // Torque out over torque in: 600 Nm behind the clutch from 300 Nm at the engine gives
            // 2, while a friction clutch stays near 1.
            float multiply = v.gearboxTorque / v.engineTorque;
            Assert.True(MathF.Abs(v.forwardSpeed) < 0.2f, $"converter {converter}: {v.forwardSpeed} m/s, x{multiply}, {rig.State(VehicleId.EngineRpm) / 1000} rpm");
            Assert.True(v.engineRunning, $"converter {converter} stalled");
            if (converter)
            {
                Assert.InRange(multiply, v.clutch.converterTorqueRatio - 0.15f, v.clutch.converterTorqueRatio + 0.05f);
                // Keeps the test meaningful if the configured ratio were ever set close to 1.
                Assert.True(multiply > 1.5f);
                Assert.InRange(rig.State(VehicleId.EngineRpm) / 1000f, v.clutch.converterStallRpm - 300, v.clutch.converterStallRpm + 300);
            }
            else Assert.InRange(multiply, 0.9f, 1.1f);

            // Throttle stays held while both brakes are let go, so the time to 50 km/h starts from
            // an engine already under load.
            rig.Hold(Key.S, false);
            rig.Hold(Key.Space, false);
            float to50 = -1;
            for (int i = 0; i < 25 * 50 && to50 < 0; i++)
            {
                rig.Frames();
                if (v.forwardSpeed * 3.6f >= 50) to50 = i * InstrumentsRig.Dt;
            }
            Assert.InRange(to50, 6f, 20f);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(12f)]
    public void The_converter_stays_steady_with_an_engine_of_any_size_pulling_away_coasting_and_braked_against(float size)
    {
        var rig = Ready(new Vector3(0, 0, -850), "converter");
        var v = rig.Vehicle;
        // Torque, friction and clutch capacity grow by the same factor, so their proportions stay
        // as configured and only their size against the truck changes.
        v.engine.peakTorque *= size;
        v.engine.friction *= size;
        v.clutch.maxTorque *= size;
        float low = float.MaxValue, high = 0, top = 0;
        // Steps the truck and widens the shared extremes, which cover all phases of the test
        // together. Torques are tested for NaN directly, because the published engine speed is an
        // integer and could not show one.
        void Run(float seconds)
        {
            for (int i = 0; i < seconds / InstrumentsRig.Dt; i++)
            {
                rig.Frames();
                float rpm = rig.State(VehicleId.EngineRpm) / 1000f;
                Assert.False(float.IsNaN(v.engineTorque) || float.IsNaN(v.gearboxTorque), "torques are numbers");
                low = MathF.Min(low, rpm);
                high = MathF.Max(high, rpm);
                top = MathF.Max(top, v.forwardSpeed);
            }
        }
        // Pull away, then coast in first with the turbine running ahead of the engine.
        rig.Hold(Key.W, true);
        Run(1.5f);
        rig.Hold(Key.W, false);
        Run(3f);
        // Full throttle against the brakes, away again, and braked to a stop.
        rig.Hold(Key.S, true);
        rig.Hold(Key.W, true);
        Run(3f);
        rig.Hold(Key.S, false);
        Run(8f);
        rig.Hold(Key.W, false);
        rig.Hold(Key.S, true);
        Run(8f);
        rig.Hold(Key.S, false);
        // Backward in reverse, and coasting back on it.
        rig.Press(Key.Digit3);
        rig.Hold(Key.W, true);
        Run(3f);
        rig.Hold(Key.W, false);
        Run(3f);
        Assert.True(v.forwardSpeed < -0.5f, $"x{size}: backing at {v.forwardSpeed:0.0} m/s");
        Assert.True(v.engineRunning, $"x{size}: the engine runs");
        // The lowest speed of all phases may not fall under the stall speed, and the highest may
        // overshoot the maximum by 15 percent: 2500 rpm would allow 2875.
        Assert.InRange(low, v.engine.stallRpm, v.engine.maxRpm);
        Assert.InRange(high, v.engine.idleRpm, v.engine.maxRpm * 1.15f);
        Assert.True(top > 8f, $"x{size}: {top:0.0} m/s");
    }

    [Fact]
    public void A_manual_box_braked_to_a_stop_in_gear_stalls_lights_the_lamp_and_restarts_on_the_key()
    {
        var rig = Ready(new Vector3(0, 0, -850), "automatic");
        var v = rig.Vehicle;
        var dash = rig.Scene.FindObjectsOfType<Dashboard>().Single();
        // Ready also pressed Digit5, but with the automatic switched off the mode must read M.
        Assert.Equal(GearMode.M, rig.State(VehicleId.GearMode));
        // Two presses take the box up to second, as the gear check after the drive confirms.
        rig.Press(Key.E);
        rig.Press(Key.E);
        rig.Hold(Key.W, true);
        rig.Seconds(4f);
        Assert.Equal(2, rig.State(VehicleId.Gear));
        Assert.True(v.forwardSpeed > 4f);
        rig.Hold(Key.W, false);
        rig.Hold(Key.S, true);
        rig.Seconds(4f);
        Assert.False(v.engineRunning);
        Assert.Equal(1, rig.State(VehicleId.EngineStalled));
        Assert.True(dash.stalledSignal!.ActiveSelf);
        // Published in thousandths, so 50_000 is 50 rpm: the engine has practically stopped
        // turning.
        Assert.True(rig.State(VehicleId.EngineRpm) < 50_000, $"{rig.State(VehicleId.EngineRpm) / 1000} rpm");

        rig.Hold(Key.S, false);
        // Undoes the two upshifts, so the restart does not have to work against an engaged second
        // gear.
        rig.Press(Key.Q);
        rig.Press(Key.Q);
        rig.StartEngine();
        rig.Seconds(1f);
        Assert.True(v.engineRunning);
        Assert.False(dash.stalledSignal.ActiveSelf);
        Assert.InRange(rig.State(VehicleId.EngineRpm) / 1000f, v.engine.idleRpm - 100, v.engine.idleRpm + 100);
    }

    [Fact]
    public void The_truck_climbs_the_hill_and_shoves_the_crates_it_runs_into()
    {
        var rig = Ready(new Vector3(InstrumentsTrack.HillX, 0, InstrumentsTrack.HillFoot - 30));
        rig.Hold(Key.W, true);
        float top = 0;
        for (int i = 0; i < 25 * 50; i++)
        {
            rig.Frames();
            // The highest point is kept, because the truck may be over the crest and lower again
            // when the time is up.
            top = MathF.Max(top, rig.Vehicle.Transform.Position.Y);
        }
        Assert.True(top > InstrumentsTrack.HillHeight - 0.5f, $"highest {top:0.0} m");

        var crash = Ready(new Vector3(0, 0, InstrumentsTrack.CratesZ - 80));
        var crates = crash.Scene.FindObjectsOfType<RigidBody>().Where(b => b.Name == "Crate").ToArray();
        // Copied into an array before the drive; a lazy query would read the crates' later
        // positions and find no movement. Entry i belongs to crate i.
        var before = crates.Select(c => c.Transform.Position).ToArray();
        crash.Hold(Key.W, true);
        crash.Seconds(14f);
        Assert.Contains(crates.Select((c, i) => Vector3.Distance(c.Transform.Position, before[i])), d => d > 3f);
        // The truck must push through and not end up on top of the crates.
        Assert.True(crash.Vehicle.Transform.Position.Y < 2f);
    }
}
