/*
 * Checks that the driving display follows the state of the level: speed, unit and gear, the
 * notices for hooking and unhooking, and the objective line with its arrow. Each test brings about
 * a real change by keys, a click or MoveRig, and then reads the text, colour or rotation of the
 * display. RunUntil returns as soon as its condition holds, so one more Engine.Tick usually
 * follows to let the display catch up with the change.
 */
using System.Globalization;
using System.Numerics;
using Haulroad.Game.Driving;
using Haulroad.Game.Missions;
using Haulroad.Game.Persistence;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.EndToEnd;

public class DrivingHudTests
{
    private static DrivingHud Hud(LevelSession s) => s.Engine.ActiveScene.FindObjectOfType<DrivingHud>()!;

    /// <summary>
    /// The null case saves no unit at all, which pins km/h as the default.
    /// </summary>
    [Theory]
    [InlineData(null, 1.609344f, "km/h")]
    [InlineData("kmh", 1.609344f, "km/h")]
    [InlineData("mph", 1f, "mph")]
    public void The_speedometer_reads_the_truck_in_the_chosen_unit_with_the_engines_gear(string? unit, float perMph, string caption)
    {
        using var s = new LevelSession(store =>
        {
            if (unit != null) store.Save(SaveKeys.SpeedUnit, unit);
        });
        s.Manager.closeintro();
        var hud = Hud(s);
        s.Run(0.5f);
        Assert.Equal("0", hud.speed!.Text);
        s.Engine.Input.SetKey(Key.W, true);
        s.Run(5f);
        s.Engine.Input.SetKey(Key.W, false);
        s.Engine.Tick(LevelSession.Dt);
        float mph = s.Manager.carmain!.CurrentSpeed;
        Assert.True(mph > 5, $"the truck drives ({mph:F1} mph)");
        int shown = int.Parse(hud.speed.Text, CultureInfo.InvariantCulture);
        // The label shows a whole number, so the range allows 1.5 either way. At 10 mph the km/h
        // cases expect about 16.1 and accept 15 to 17.
        Assert.InRange(shown, mph * perMph - 1.5f, mph * perMph + 1.5f);
        Assert.Equal(caption, hud.unit!.Text);
        int gear = s.Manager.carmain.GetComponent<soundeffects>()!.gear;
        Assert.InRange(gear, 1, 4);
        Assert.Single(hud.gears, g => g.Color == Ui.AccentColor);
        // Gears count from 1 and the labels from 0, so gear 1 lights gears[0]. Together with the
        // check above, the current gear is lit and no other.
        Assert.Equal(Ui.AccentColor, hud.gears[gear - 1].Color);
    }

    [Fact]
    public void Hooking_and_detaching_the_trailer_each_put_up_a_notice_that_goes_by_itself()
    {
        using var s = new LevelSession();
        s.Manager.closeintro();
        s.Run(0.5f);
        var panel = s.Manager.notification!;
        Assert.False(panel.IsOn);
        s.Engine.Input.SetKey(Key.S, true);
        Assert.True(s.RunUntil(() => s.Truck.trailerattached, 30f));
        s.Engine.Input.SetKey(Key.S, false);
        s.Engine.Tick(LevelSession.Dt);
        Assert.True(panel.IsOn);
        Assert.Equal(DrivingHud.HookedText, s.Manager.notitext!.Text);
        s.Run(DrivingHud.NoticeSeconds + 0.5f);
        Assert.False(panel.IsOn);

        s.Engine.Input.SetKey(Key.T, true);
        s.Run(0.1f);
        s.Engine.Input.SetKey(Key.T, false);
        s.Engine.Tick(LevelSession.Dt);
        Assert.False(s.Truck.trailerattached);
        Assert.True(panel.IsOn);
        Assert.Equal(DrivingHud.DetachedText, s.Manager.notitext.Text);
    }

    [Fact]
    public void An_accepted_mission_shows_its_destination_distance_and_direction_until_it_ends()
    {
        using var s = new LevelSession(store => store.Save("money", 100f));
        s.Manager.closeintro();
        s.Run(0.5f);
        var hud = Hud(s);
        Assert.False(hud.objective!.ActiveSelf);

        var pass = s.Manager.passengermission!;
        var pickup = pass.points[pass.start];
        var end = pass.points[pass.end];
        s.MoveRig(pickup.Transform.Position, s.TruckBody.Transform.Rotation);
        Assert.True(s.RunUntil(() => pass.missionoption!.IsOn, 2f));
        s.Click(s.Engine.ActiveScene.FindObjectsOfType<Button>().Single(b => b.Name == "PassengerStart"));
        Assert.True(pass.missionstarted);
        s.Engine.Tick(LevelSession.Dt);
        Assert.True(hud.objective.ActiveSelf);
        Assert.StartsWith("Take the passengers to " + end.Name, hud.objectivetext!.Text);
        // The distance on the line is measured over the ground: height is dropped by using X and Z
        // only.
        var d = end.Transform.Position - s.TruckBody.Position;
        Assert.EndsWith(DrivingHud.Distance(new Vector2(d.X, d.Z).Length()), hud.objectivetext.Text);

        // Facing the destination the arrow points straight up; facing away it points down.
        float yaw = MathF.Atan2(d.X, d.Z);
        foreach (var (turn, expect) in new[] { (0f, 0f), (MathF.PI, MathF.PI) })
        {
            // Passing the truck's own position turns it on the spot, so the direction worked out
            // above still holds.
            s.MoveRig(s.TruckBody.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw + turn));
            s.Engine.Tick(LevelSession.Dt);
            var up = Vector3.Transform(Vector3.UnitY, hud.arrow!.Transform.LocalRotation);
            // The Y of the turned up vector is the cosine of the arrow's angle: 1 gives 0 and -1
            // gives pi. The clamp keeps a rounding error just past 1 from turning Acos into NaN.
            float angle = MathF.Acos(Math.Clamp(up.Y, -1, 1));
            Assert.True(MathF.Abs(angle - expect) < 0.15f, $"arrow at {angle:F2} rad, expected {expect:F2}");
        }

        // Delivered: the line goes.
        s.Run(MissionRules.EntryGuard + 0.5f);
        s.MoveRig(end.Transform.Position, s.TruckBody.Transform.Rotation);
        Assert.True(s.RunUntil(() => !pass.missionstarted, 3f), "the passengers are delivered");
        s.Engine.Tick(LevelSession.Dt);
        Assert.False(hud.objective.ActiveSelf);
    }
}
