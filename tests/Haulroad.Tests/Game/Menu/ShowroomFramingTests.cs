/*
 * Checks that the showroom cameras keep the displayed vehicle clear of the menu's windows. One
 * test walks the real garage by clicking through its buttons and projects each vehicle's bounds
 * onto the screen. The other feeds fixed rectangles to the framing maths: FreeArea finds the room
 * left over, and Fit turns it into a camera distance and an aim point.
 */
using System.Numerics;
using Haulroad.Game.Menu;
using Haulroad.Platform;
using Haulroad.Platform.UI;
using Haulroad.Tests.Game.EndToEnd;

namespace Haulroad.Tests.Game.Menu;

/// <summary>The showroom shows the whole truck or trailer in the room the menu's windows leave free.</summary>
public class ShowroomFramingTests
{
    [Fact]
    public void Every_truck_and_trailer_is_framed_between_the_side_windows_and_below_the_top_bar()
    {
        using var f = new MenuFixture(realGame: true);
        f.SeedProfile(5000000);
        var menu = f.Start();
        var scene = f.Engine.ActiveScene;
        var screen = f.Engine.Input.ScreenSize;

        for (int i = 0; i < menu.cars.Length; i++)
        {
            // Frames for the newly spawned truck and the camera to settle before measuring.
            f.Frame(150);
            // The right-hand window depends on ownership: modify for an owned truck, buy for
            // another.
            AssertFramed(menu.carcam!, menu.spawnedcar!, screen, menu.carspecwind!, Shown(menu.carmod, menu.carbuy));
            DialogKeysTests.Click(f.Engine, DialogKeysTests.Captioned(scene, "NEXT  »"));
        }
        DialogKeysTests.Click(f.Engine, DialogKeysTests.Captioned(scene, "TRAILERS"));
        for (int i = 0; i < menu.trailers.Length; i++)
        {
            f.Frame(150);
            AssertFramed(menu.trailercam!, menu.spawnedtrailer!, screen, menu.trailerspecwind!, Shown(menu.trailerselect, menu.trailerbuy));
            DialogKeysTests.Click(f.Engine, DialogKeysTests.Captioned(scene, "NEXT  »"));
        }
    }

    [Fact]
    public void Side_windows_narrow_the_free_area_from_their_side_and_a_wide_bar_from_above()
    {
        var screen = new Vector2(1920, 1080);
        // The full-width bar moves the top to 120. The left window ends at 40 + 600 = 640 and the
        // right one starts at 1240, leaving 600 by 960.
        var free = ShowroomFraming.FreeArea(screen, [new(0, 0, 1920, 120), new(40, 250, 600, 560), new(1240, 690, 640, 250)]);
        Assert.Equal(new ScreenRect(640, 120, 600, 960), free);

        // Windows that leave almost nothing free are ignored rather than squeezing the subject to a dot.
        Assert.Equal(new ScreenRect(0, 0, 1920, 1080), ShowroomFraming.FreeArea(screen, [new(0, 300, 900, 100), new(1000, 300, 900, 100)]));

        // The subject's middle is aimed at the free area's middle; a narrower area puts the camera further away.
        var (near, mid) = ShowroomFraming.Fit(5, 4.8f, 42, screen, new ScreenRect(0, 0, 1920, 1080));
        var (far, aim) = ShowroomFraming.Fit(5, 4.8f, 42, screen, free);
        Assert.Equal(Vector2.Zero, mid);
        Assert.True(far > near * 1.5f, $"{far} against {near}");
        // The aim runs from -1 to 1 across the screen. The free area's middle is x 640 + 300 = 940
        // and y 120 + 480 = 600, giving about -0.02 and -0.11; y is flipped because screen y grows
        // downwards.
        Assert.Equal(940f / 1920 * 2 - 1, aim.X, 3);
        Assert.Equal(1 - 600f / 1080 * 2, aim.Y, 3);
    }

    /// <summary>
    /// The first window that is on, or null when none is, in which case the right edge goes
    /// unchecked.
    /// </summary>
    private static TogglePanel? Shown(params TogglePanel?[] panels) => panels.FirstOrDefault(p => p is { IsOn: true });

    /// <summary>
    /// Projects the corners of each visible mesh's world box and collects the smallest and largest
    /// screen positions, then compares that rectangle with the windows' inner edges and the top
    /// bar.
    /// </summary>
    private static void AssertFramed(SceneObject cameraObject, SceneObject shown, Vector2 screen, TogglePanel left, TogglePanel? right)
    {
        var camera = cameraObject.GetComponent<Camera>()!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in shown.GetComponentsInChildren<MeshRenderer>())
        {
            // Hidden meshes take no room on screen, so they must not widen the rectangle.
            if (!r.Visible) continue;
            var b = r.WorldBounds;
            for (int c = 0; c < 8; c++)
            {
                // The three bits of c pick min or max for x, y and z: c = 5 (binary 101) takes max
                // x, min y, max z. Counting 0 to 7 visits each corner once.
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = camera.WorldToScreenPoint(corner, screen);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        // Box corners overstate the model a little; allow a sliver of the screen.
        float slack = 0.03f * screen.X;
        var l = left.RectTransform.ScreenBounds();
        Assert.True(min.X > l.X + l.Width - slack, $"{shown.Name} reaches x {min.X} behind the left window ending at {l.X + l.Width}");
        if (right != null)
        {
            var r = right.RectTransform.ScreenBounds();
            Assert.True(max.X < r.X + slack, $"{shown.Name} reaches x {max.X} behind the right window starting at {r.X}");
        }
        // 120 is the height of the top bar in pixels, the same as in the rectangle test.
        Assert.True(min.Y > 120 - slack, $"{shown.Name} reaches y {min.Y} under the top bar");
    }
}
