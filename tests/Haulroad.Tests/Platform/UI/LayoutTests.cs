/*
 * Checks how canvas units become screen pixels, and which elements take part in layout and pointer
 * hits. Each test builds elements under a UiFixture canvas, runs a frame to lay them out, then
 * reads screen bounds, points or hit results. Canvas y runs upward and screen y downward, so signs
 * flip between the values set and those expected.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform.UI;

public class LayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080. For 1080 × 1080 that is 0.5625,
    /// so the box starts at x = 1080 - 300 × 0.5625 = 911.25 and y = 1080 - 200 × 0.5625 = 967.5.
    /// </summary>
    [Theory]
    // width, height, scale, screen rect of a 200 × 100 box anchored 100 px in from the lower-right corner
    [InlineData(1920, 1080, 1.0f, 1620, 880)]
    [InlineData(1280, 720, 0.6666667f, 1080, 586.6667f)]
    [InlineData(2560, 1080, 1.0f, 2260, 880)]
    [InlineData(1080, 1080, 0.5625f, 911.25f, 967.5f)]
    public void Canvas_scales_by_the_smaller_ratio_and_anchors_follow_the_screen_edges(float w, float h, float scale, float x, float y)
    {
        var f = new UiFixture(w, h);
        var box = Ui.CreateElement(f.Root, "Box");
        box.Place(new Vector2(1, 0), new Vector2(-100, 100), new Vector2(200, 100));
        var full = Ui.CreateElement(f.Root, "Full").Stretch(10);
        f.Frame();

        Assert.Equal(scale, f.Canvas.Scale, 4);
        var b = box.ScreenBounds();
        Assert.Equal(x, b.X, 2);
        Assert.Equal(y, b.Y, 2);
        Assert.Equal(200 * scale, b.Width, 2);
        var fb = full.ScreenBounds();
        Assert.Equal(10 * scale, fb.X, 2);
        // The margin of 10 is in canvas units and applies on both sides, hence 20 × scale pixels
        // off each dimension.
        Assert.Equal(w - 20 * scale, fb.Width, 2);
        Assert.Equal(h - 20 * scale, fb.Height, 2);
    }

    [Fact]
    public void Markers_sit_at_their_local_position_from_the_panel_centre_y_up_and_turn_with_their_rotation()
    {
        var f = new UiFixture();
        var map = Ui.CreateElement(f.Root, "Map");
        map.SizeDelta = new Vector2(100, 100);
        map.Transform.LocalScale = new Vector3(3, 3, 1);
        var marker = Ui.CreateElement(map, "Blimp");
        marker.SizeDelta = new Vector2(4, 8);
        marker.Transform.LocalPosition = new Vector3(50, -50, 0);
        // Euler z = −90: turned clockwise, so the marker's up points to screen right.
        marker.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        f.Frame();

        // The map is centred at (960, 540) and scaled by 3, so the offset (50, -50) becomes 150 px
        // right and 150 px down.
        var centre = marker.ToScreen(Vector2.Zero);
        Assert.Equal(960 + 150, centre.X, 3);
        Assert.Equal(540 + 150, centre.Y, 3);
        // The tip is half the marker's height above its centre, 4 units, which the map's scale
        // makes 12 px.
        var tip = marker.ToScreen(new Vector2(0, 4));
        Assert.Equal(centre.X + 12, tip.X, 3);
        Assert.Equal(centre.Y, tip.Y, 3);
    }

    [Fact]
    public void Inactive_and_faded_elements_drop_out_of_layout_and_hit_testing()
    {
        var f = new UiFixture();
        var window = Ui.CreateImage(f.Root, "Window", Color.White);
        window.RectTransform.SizeDelta = new Vector2(600, 600);
        var button = Ui.CreateButton(window.Transform, "Ok", "OK");
        var group = window.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        f.Frame();
        var ui = f.Scene.GetSystem<UiSystem>()!;
        // Half transparency alone does not stop hits, and the button takes its alpha from the
        // group on its parent.
        Assert.Same(button, ui.HitTest(UiFixture.At(button)));
        Assert.Equal(0.5f, button.RectTransform.Alpha);

        group.BlocksPointer = false;
        f.Frame();
        Assert.Null(ui.HitTest(UiFixture.At(button)));

        window.SceneObject.SetActive(false);
        f.Frame();
        Assert.DoesNotContain(button.RectTransform, f.Canvas.Elements);
    }
}
