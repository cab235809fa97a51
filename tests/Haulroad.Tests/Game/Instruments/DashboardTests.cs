/*
 * Tests the dashboard by writing raw numbers to the data bus of a vehicle that runs no model, then
 * ticking the engine and reading needles, labels and lamps. `Setup` builds that scene. Bus values
 * are sampled on physics steps, so a written value shows only after a tick long enough to contain
 * one. Labels change with those samples, while needles are interpolated on frames. The needle and
 * gear text tests call their code directly and need no vehicle.
 */
using Haulroad.Game.Instruments;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;
using Xunit;

namespace Haulroad.Tests.Game.Instruments;

public class DashboardTests
{
    private static (Engine engine, Scene scene, BusVehicle vehicle, Dashboard dash) Setup()
    {
        var (engine, scene, vehicle) = InstrumentFixture.Create<BusVehicle>();
        var dash = scene.CreateObject("Dash").AddComponent<Dashboard>();
        dash.vehicle = vehicle;
        dash.speedNeedle.needle = scene.CreateObject("SpeedNeedle").Transform;
        dash.rpmNeedle.needle = scene.CreateObject("RpmNeedle").Transform;
        dash.rpmNeedle.maxValue = 3000;
        // The lamp fields are set by reflection, so these names must match public fields of
        // `Dashboard`; a renamed field fails here at run time, not in the compiler.
        foreach (var f in new[] { "stalledSignal", "handbrakeSignal", "warningSignal", "retarderSignal", "axleDiffLockSignal",
                     "centerDiffLockSignal", "fullDiffLockSignal", "singleAxleDriveSignal", "singleAxleDiffLockSignal" })
            typeof(Dashboard).GetField(f)!.SetValue(dash, InstrumentFixture.Lamp(scene, f));
        dash.gearLabel = Ui.CreateText(Ui.CreateCanvas(scene).Transform, "Gear", "");
        dash.speedMphLabel = Ui.CreateText(dash.gearLabel.SceneObject.Scene!.RootObjects[^1].Transform, "Mph", "");
        return (engine, scene, vehicle, dash);
    }

    /// <summary>
    /// Wraps to half a turn either way, so angles that point the same way compare equal.
    /// </summary>
    private static float Angle(Transform t) => MathEx.Wrap180(MathEx.ToEuler(t.LocalRotation).Z);

    /// <summary>
    /// The default scale runs from 135 degrees at 0 to -135 at 200, or 1.35 degrees per unit. A
    /// value of 240 gives 135 - 324 = -189, which wraps to 171: the needle runs past its end mark.
    /// </summary>
    [Theory]
    [InlineData(0f, 135f)]
    [InlineData(100f, 0f)]
    [InlineData(200f, -135f)]
    [InlineData(240f, -189f)]
    public void Needle_angle_follows_value_without_clamp(float value, float expected)
    {
        var (_, scene) = TestEngine.Create();
        var n = new Dashboard.Needle { needle = scene.CreateObject("n").Transform };
        n.SetValue(value);
        Assert.Equal(MathEx.Wrap180(expected), Angle(n.needle), 2);
    }

    /// <summary>
    /// With equal ends the scale has no length to divide by, so the needle must rest at its start
    /// angle whatever the value.
    /// </summary>
    [Fact]
    public void Needle_on_empty_scale_stays_at_start()
    {
        var (_, scene) = TestEngine.Create();
        var n = new Dashboard.Needle { needle = scene.CreateObject("n").Transform, minValue = 5, maxValue = 5 };
        n.SetValue(10);
        Assert.Equal(135f, Angle(n.needle), 2);
    }

    [Fact]
    public void Needles_decode_fixed_point_and_reversing_shows_zero()
    {
        var (engine, _, vehicle, dash) = Setup();
        // The bus holds thousandths. 100 km/h is half of the 200 scale and 1500 rpm half of 3000,
        // so both needles stand at 0 degrees; the same speed is 62 mph on the label.
        vehicle.data.Set(1, 0, 27778); // 27.778 m/s = 100 km/h
        vehicle.data.Set(1, 1, 1500_000); // 1500 rpm
        engine.RunFrames(10, 0.02f);
        Assert.Equal(0f, Angle(dash.speedNeedle.needle!), 1);
        Assert.Equal(0f, Angle(dash.rpmNeedle.needle!), 1);
        Assert.Equal("62\nmph", dash.speedMphLabel!.Text);

        // Minus 5 m/s must read as zero on both needle and label, not as 5 or as an angle before
        // the start.
        vehicle.data.Set(1, 0, -5000);
        engine.RunFrames(5, 0.02f);
        Assert.Equal(135f, Angle(dash.speedNeedle.needle!), 1);
        Assert.Equal("0\nmph", dash.speedMphLabel.Text);
    }

    /// <summary>
    /// The rows give mode before gear, while `GearText` takes gear first. In mode 0 a gear of 0
    /// shows "N", or a space during a shift. Reverse gets a number only beyond the first gear, so
    /// -1 is "R" and -3 is "R3". Mode 3 shows "N" even with gear 2 engaged, and the unlisted mode 6
    /// shows a dash.
    /// </summary>
    [Theory]
    [InlineData(0, 5, false, "5")]
    [InlineData(0, 0, false, "N")]
    [InlineData(0, 0, true, " ")]
    [InlineData(0, -1, false, "R")]
    [InlineData(0, -3, false, "R3")]
    [InlineData(1, 0, false, "P")]
    [InlineData(2, -1, false, "R")]
    [InlineData(2, -2, false, "R2")]
    [InlineData(3, 2, false, "N")]
    [InlineData(4, 0, false, "D")]
    [InlineData(4, 4, false, "D4")]
    [InlineData(5, 1, false, "L1")]
    [InlineData(6, 1, false, "-")]
    public void Gear_label(int mode, int gear, bool shifting, string expected) =>
        Assert.Equal(expected, Dashboard.GearText(gear, mode, shifting));

    /// <summary>
    /// With key -1 both lamps stay dark although their inputs are on. The handbrake lamp needs more
    /// than 1000: 1000 leaves it dark and 1001 lights it. The retarder lamp is lit in each row, so
    /// it does not depend on the key.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 10000, false, false)]
    [InlineData(0, 1, 1000, true, false)]
    [InlineData(0, 0, 1001, false, true)]
    public void Stalled_and_handbrake_lamps_need_key_on(int key, int stalled, int handbrake, bool stalledLit, bool handbrakeLit)
    {
        var (engine, _, vehicle, dash) = Setup();
        vehicle.data.Set(0, 9, key);
        vehicle.data.Set(1, 2, stalled);
        vehicle.data.Set(0, 3, handbrake);
        vehicle.data.Set(0, 8, 1);
        engine.RunFrames(3, 0.02f);
        Assert.Equal(stalledLit, dash.stalledSignal!.ActiveSelf);
        Assert.Equal(handbrakeLit, dash.handbrakeSignal!.ActiveSelf);
        Assert.True(dash.retarderSignal!.ActiveSelf);
    }

    /// <summary>
    /// The two lock states are read as a pair: axle 1 and centre 1 light only the full lock lamp,
    /// not the two separate ones. The empty name in the first row matches no field, so all five
    /// must be dark.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "")]
    [InlineData(1, 0, "axleDiffLockSignal")]
    [InlineData(0, 1, "centerDiffLockSignal")]
    [InlineData(1, 1, "fullDiffLockSignal")]
    [InlineData(0, 2, "singleAxleDriveSignal")]
    [InlineData(1, 2, "singleAxleDiffLockSignal")]
    public void At_most_one_drivetrain_lamp_lit(int axle, int centre, string lit)
    {
        var (engine, _, vehicle, dash) = Setup();
        vehicle.data.Set(2, 0, axle);
        vehicle.data.Set(2, 1, centre);
        engine.RunFrames(3, 0.02f);
        foreach (var f in new[] { "axleDiffLockSignal", "centerDiffLockSignal", "fullDiffLockSignal", "singleAxleDriveSignal", "singleAxleDiffLockSignal" })
            Assert.Equal(f == lit, ((SceneObject)typeof(Dashboard).GetField(f)!.GetValue(dash)!).ActiveSelf);
    }

    [Fact]
    public void One_step_of_abs_flashes_the_warning_for_half_a_second()
    {
        var (engine, _, vehicle, dash) = Setup();
        engine.RunFrames(5, 0.02f);
        vehicle.data.Set(1, 17, 1);
        // This tick samples the signal for one step; it is cleared straight after, so the lamp
        // must go on flashing without it.
        engine.Tick(0.02f);
        float start = engine.Time.Seconds;
        vehicle.data.Set(1, 17, 0);
        bool seenLit = false, seenDark = false;
        // Stops at 0.48 s, short of the half second, so the exact end of the flashing does not
        // matter; that still covers more than one 0.3 s cycle.
        while (engine.Time.Seconds - start < 0.48f)
        {
            engine.Tick(0.01f);
            float now = engine.Time.Seconds;
            if (now - start > 0.48f) break;
            bool lit = dash.warningSignal!.ActiveSelf;
            // The rhythm follows the engine's clock, not the moment the signal came: at 0.35 s the
            // remainder is 0.05 and the lamp is lit, at 0.25 s it is dark.
            Assert.Equal(now % 0.3f < 0.2f, lit);
            seenLit |= lit;
            seenDark |= !lit;
        }
        Assert.True(seenLit && seenDark);
        engine.RunFrames(10, 0.02f);
        Assert.False(dash.warningSignal!.ActiveSelf);
    }

    [Fact]
    public void Frame_without_physics_step_keeps_labels_but_moves_needles()
    {
        var (engine, _, vehicle, dash) = Setup();
        vehicle.data.Set(1, 12, 3);
        engine.RunFrames(3, 0.02f);
        Assert.Equal("3", dash.gearLabel!.Text);
        vehicle.data.Set(1, 0, 20000);
        engine.Tick(0.02f); // step samples 20 m/s
        vehicle.data.Set(1, 12, 4);
        float before = Angle(dash.speedNeedle.needle!);
        vehicle.data.Set(1, 0, 40000);
        // Too short to reach the next step, so gear 4 is on the bus but the label still shows 3.
        // Adding 0.016 s makes 0.021 s, which crosses it.
        engine.Tick(0.005f); // no physics step
        Assert.Equal("3", dash.gearLabel.Text);
        engine.Tick(0.016f); // step samples 40 m/s; frame interpolates
        Assert.Equal("4", dash.gearLabel.Text);
        Assert.NotEqual(before, Angle(dash.speedNeedle.needle!));
    }

    [Fact]
    public void Removing_the_vehicle_blanks_the_cluster_and_its_return_refreshes_at_once()
    {
        var (engine, _, vehicle, dash) = Setup();
        vehicle.data.Set(1, 0, 20000);
        vehicle.data.Set(0, 8, 1);
        engine.RunFrames(5, 0.02f);
        vehicle.SceneObject.SetActive(false);
        engine.Tick(0.016f);
        Assert.Equal(135f, Angle(dash.speedNeedle.needle!), 2);
        Assert.Equal("-", dash.gearLabel!.Text);
        Assert.Equal("-", dash.speedMphLabel!.Text);
        Assert.False(dash.retarderSignal!.ActiveSelf);
        vehicle.SceneObject.SetActive(true);
        // One millisecond brings no physics step, so the cluster must refresh because the vehicle
        // is back, not because a new sample arrived.
        engine.Tick(0.001f);
        Assert.True(dash.retarderSignal.ActiveSelf);
        Assert.Equal("N", dash.gearLabel.Text);
    }
}
