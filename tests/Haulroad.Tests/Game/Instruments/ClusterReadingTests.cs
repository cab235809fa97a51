/*
 * Reads the instrument cluster from its drawn parts: label texts, needle angles and screen
 * rectangles. One test drives the vehicle and checks that dial, caption and readout agree with its
 * real speed in the saved unit. The others check layout: the setup window must clear the cluster,
 * and the needles must not cross their scale numbers. `Cluster` finds the one dashboard in the
 * scene, and `Labels` picks a dial's scale numbers by their name prefix.
 */
using System.Globalization;
using System.Numerics;
using Haulroad.Game.Instruments;
using Haulroad.Game.Persistence;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;
using Haulroad.Tests.Platform.Store;
using Xunit;

namespace Haulroad.Tests.Game.Instruments;

/// <summary>The instruments scene's cluster as the player reads it: one unit throughout, and nothing drawn over anything else.</summary>
public class ClusterReadingTests
{
    private static Dashboard Cluster(InstrumentsRig rig) => rig.Scene.FindObjectsOfType<Dashboard>().Single();

    /// <summary>
    /// The prefix keeps other texts under the dial out of the result, because callers parse these
    /// labels as numbers or treat them as the scale.
    /// </summary>
    private static IEnumerable<TextLabel> Labels(Transform dial) =>
        dial.SceneObject.GetComponentsInChildren<TextLabel>().Where(l => l.SceneObject.Name.StartsWith("_Gauge LB", StringComparison.Ordinal));

    [Theory]
    [InlineData(null, "km/h", 3.6f)]
    [InlineData("kmh", "km/h", 3.6f)]
    [InlineData("mph", "mph", 2.237f)]
    public void The_speed_dial_its_unit_and_the_readout_agree_in_the_players_unit(string? saved, string unit, float perMetrePerSecond)
    {
        using var folder = new TempFolder();
        var store = new SaveStore(folder.Path, new Log());
        // With null nothing is written, so that row tests the default unit, km/h.
        if (saved != null) store.Save(SaveKeys.SpeedUnit, saved);
        var rig = new InstrumentsRig(store);
        rig.StartEngine();
        rig.Press(Key.Digit5);
        rig.Hold(Key.W, true);
        rig.Seconds(8f);

        var dash = Cluster(rig);
        var dial = dash.speedNeedle.needle!.Parent!;
        var scale = Labels(dial).Select(l => float.Parse(l.Text, CultureInfo.InvariantCulture)).ToList();
        // The scale's last number is the needle's full sweep, and the caption under it names the unit.
        Assert.Equal(dash.speedNeedle.maxValue, scale.Max());
        var caption = dial.Parent!.SceneObject.GetComponentsInChildren<TextLabel>().Single(l => l.SceneObject.Name == unit);
        Assert.Equal(unit, caption.Text);
        var readout = dash.speedMphLabel!.Text.Split('\n');
        Assert.Equal(unit, readout[1]);
        // The vehicle's speed is in metres per second: 10 m/s is 36 km/h or about 22.4 mph.
        float speed = rig.Vehicle.forwardSpeed * perMetrePerSecond;
        // A vehicle that hardly moved would pass the tolerance checks below with a readout near
        // zero, so a real speed is required first.
        Assert.True(speed > 15, $"{speed:0} {unit}");
        Assert.InRange(int.Parse(readout[0], CultureInfo.InvariantCulture), speed - 2, speed + 2);
        float angle = MathEx.Wrap180(dash.speedNeedle.needle.LocalEulerAngles.Z);
        // The needle moves linearly between its end angles: on a scale of 0 to 200 running from
        // 135 to -135 degrees, a speed of 100 gives 0 degrees.
        float expected = dash.speedNeedle.angleAtMinValue + (dash.speedNeedle.angleAtMaxValue - dash.speedNeedle.angleAtMinValue) * speed / dash.speedNeedle.maxValue;
        Assert.InRange(angle, expected - 4, expected + 4);
    }

    public static TheoryData<int, int> Screens => new() { { 1920, 1080 }, { 1280, 720 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_vehicle_setup_window_opened_from_the_menu_bar_stays_above_the_cluster(int w, int h)
    {
        var rig = new InstrumentsRig(screen: new Vector2(w, h));
        rig.Tap(rig.Overlay.setup!);
        var setup = rig.Scene.FindObjectsOfType<VehicleSetupDialog>().Single();
        Assert.True(setup.SceneObject.ActiveInHierarchy);
        rig.Frames();
        var window = setup.RectTransform.ScreenBounds();
        var cluster = Cluster(rig).GetComponent<RectTransform>()!.ScreenBounds();
        // Screen Y grows downward, so the window's bottom edge must be at or above the cluster's
        // top edge.
        Assert.True(window.Y + window.Height <= cluster.Y, $"window {window} over cluster {cluster}");
        // Everything in the window is inside it.
        foreach (var part in setup.GetComponentsInChildren<RectTransform>().Where(r => r.SceneObject.ActiveInHierarchy && r != setup.RectTransform))
        {
            var b = part.ScreenBounds();
            // The overlap equals the part itself only when the part lies wholly inside the window.
            Assert.True(window.Intersect(b) == b, $"{part.Name} {b} outside {window}");
        }
    }

    [Fact]
    public void Neither_needle_covers_a_number_of_its_scale_wherever_it_points()
    {
        var rig = new InstrumentsRig();
        var dash = Cluster(rig);
        foreach (var n in new[] { dash.speedNeedle, dash.rpmNeedle })
        {
            var labels = Labels(n.needle!.Parent!).ToList();
            Assert.NotEmpty(labels);
            // Steps through the scale in fortieths; at each step, points along the needle's centre
            // line, a twentieth of its length apart, are tested against the label rectangles.
            for (float v = n.minValue; v <= n.maxValue; v += (n.maxValue - n.minValue) / 40)
            {
                n.SetValue(v);
                // The layout is run again after each move, before positions are read from the
                // screen.
                UiSystem.For(rig.Scene).LayoutAll(rig.Engine.Input.ScreenSize);
                var needle = n.needle.SceneObject.GetComponent<RectTransform>()!;
                for (float t = 0; t <= 1; t += 0.05f)
                {
                    var p = needle.ToScreen(needle.Rect.PointAt(new Vector2(0.5f, t)));
                    var hit = labels.FirstOrDefault(l => l.RectTransform.ScreenBounds().Contains(p));
                    Assert.True(hit == null, $"at {v} the needle covers \"{hit?.Text}\"");
                }
            }
        }
    }
}
