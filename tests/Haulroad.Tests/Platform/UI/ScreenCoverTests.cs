/*
 * Checks the two halves of skipping hidden drawing: cutting rectangles out of an area, and finding
 * which panels cover the screen opaquely. Subtract is compared with a pixel-by-pixel count.
 * OpaqueRects is tried on one panel altered in different ways, then on the real main menu.
 * OpaqueRectsInOrder also gives each cover's place in the drawing order, which the settings window
 * test uses. Layout must have run before covers are collected, since they are read in screen
 * pixels.
 */
using System.Numerics;
using Haulroad.Game.Menu;
using Haulroad.Platform;
using Haulroad.Tests.Game.Menu;

namespace Haulroad.Tests.Platform.UI;

public class ScreenCoverTests
{
    /// <summary>
    /// The cases include no hole, a hole over the whole area, holes partly or wholly outside it,
    /// and holes that overlap or cross.
    /// </summary>
    [Theory]
    // holes in a 40 × 30 area, "x y w h" separated by ';'
    [InlineData("")]
    [InlineData("10 8 12 9")]
    [InlineData("0 0 15 30")]
    [InlineData("-5 -5 60 60")]
    [InlineData("30 20 40 40")]
    [InlineData("50 0 10 10")]
    [InlineData("5 5 20 10;15 10 20 15")]
    [InlineData("0 0 40 10;0 20 40 10;10 0 5 30")]
    public void The_pieces_left_cover_every_pixel_outside_the_holes_exactly_once(string holeList)
    {
        var holes = holeList.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(h => h.Split(' ').Select(float.Parse).ToArray())
            .Select(v => new ScreenRect(v[0], v[1], v[2], v[3])).ToList();
        var pieces = new List<ScreenRect>();
        ScreenCover.Subtract(new ScreenRect(0, 0, 40, 30), holes, pieces);

        for (int y = 0; y < 30; y++)
            for (int x = 0; x < 40; x++)
            {
                // Hole edges lie on whole numbers, so sampling pixel centres never lands on an
                // edge.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // The count must be exactly 1 outside the holes, so both a gap and two overlapping
                // pieces fail.
                int expected = holes.Any(h => h.Contains(p)) ? 0 : 1;
                Assert.True(expected == pieces.Count(r => r.Contains(p)), $"pixel {x},{y}");
            }
        Assert.All(pieces, r => Assert.True(r.Width > 0 && r.Height > 0));
    }

    public enum Panel { Opaque, Translucent, Fading, Textured, Turned, Small, PartlyFilled, Hidden, Clipped }

    /// <summary>
    /// The panel spans 660 to 1260 across and 340 to 740 down. The cover leaves out the corner
    /// radius of 20 at top and bottom and one more pixel on each side: y = 340 + 20 + 1 = 361 and
    /// height = 400 - 42 = 358. Clipped at 500, the height is 500 - 361 = 139.
    /// </summary>
    [Theory]
    // what is done to an opaque 600 × 400 rounded panel (corner radius 20) at the middle of a 1920 × 1080 screen; the rectangle left covered
    [InlineData(Panel.Opaque, "661 361 598 358")]
    [InlineData(Panel.Clipped, "661 361 598 139")]
    [InlineData(Panel.Translucent, null)]
    [InlineData(Panel.Fading, null)]
    [InlineData(Panel.Textured, null)]
    [InlineData(Panel.Turned, null)]
    [InlineData(Panel.Small, null)]
    [InlineData(Panel.PartlyFilled, null)]
    [InlineData(Panel.Hidden, null)]
    public void Only_a_panel_that_will_be_painted_whole_and_opaque_covers_the_screen(Panel what, string? covered)
    {
        // At this size the canvas scale is 1, so canvas units and pixels agree in the expected
        // numbers.
        var f = new UiFixture(1920, 1080);
        var img = Ui.Image(f.Root, new UiBox(UiAnchor.Center, 0, 0, what == Panel.Small ? 120 : 600, what == Panel.Small ? 120 : 400), "panel",
            new Color(0.1f, 0.1f, 0.12f, what == Panel.Translucent ? 0.96f : 1f), SpriteShape.RoundedRect);
        img.CornerRadius = 20;
        switch (what)
        {
            case Panel.Fading: img.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
            case Panel.Textured: img.Texture = new Texture2D(4, 4); break;
            case Panel.Turned: img.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f); break;
            case Panel.PartlyFilled: (img.Method, img.FillAmount) = (FillMethod.Horizontal, 0.5f); break;
            case Panel.Hidden: img.SceneObject.SetActive(false); break;
            case Panel.Clipped:
                // A viewport over the top 500 pixels whose content is the whole screen: its lower edge cuts the panel.
                var view = Ui.CreateScrollView(f.Root, "view", 1080);
                view.RectTransform.Place(new UiBox(UiAnchor.Top, 0, 0, 1920, 500));
                // The content is as tall as the screen, so centring the panel in it gives the same
                // place as before and only the viewport's cut differs.
                img.Transform.SetParent(view.Content!.Transform, false);
                img.RectTransform.Place(new UiBox(UiAnchor.Center, 0, 0, 600, 400));
                break;
        }
        f.Frame();

        var rects = new List<ScreenRect>();
        ScreenCover.OpaqueRects(f.Scene.GetSystem<UiSystem>()!, rects);
        // No rectangle maps to null. More than one would be joined with ';' and fail to match, so
        // at most one cover is accepted.
        Assert.Equal(covered, rects.Count == 0 ? null : string.Join(";", rects.Select(r => $"{r.X} {r.Y} {r.Width} {r.Height}")));
    }

    [Fact]
    public void In_the_main_menu_the_opaque_truck_panel_is_covered_and_the_see_through_top_bar_is_not()
    {
        using var f = new MenuFixture();
        f.Start();
        f.Frame(30);
        var ui = f.Engine.ActiveScene.GetSystem<UiSystem>()!;
        // Laying out at a fixed size makes literal screen points such as (960, 40), in the top
        // bar, meaningful whatever size the fixture ran at.
        ui.LayoutAll(new Vector2(1920, 1080));
        var rects = new List<ScreenRect>();
        ScreenCover.OpaqueRects(ui, rects);

        // Single also requires that exactly one active object has this name.
        var panel = f.Engine.ActiveScene.FindObjectsOfType<RectTransform>().Single(r => r.SceneObject.Name == "carspecwind").ScreenBounds();
        var middle = new Vector2(panel.X + panel.Width / 2, panel.Y + panel.Height / 2);
        Assert.Contains(rects, r => r.Contains(middle));
        Assert.DoesNotContain(rects, r => r.Contains(new Vector2(960, 40)));
    }

    [Fact]
    public void The_open_settings_window_covers_the_middle_of_the_screen_after_its_dimming_is_drawn()
    {
        using var f = new MenuFixture();
        f.Start();
        var settings = f.Engine.ActiveScene.FindObjectsOfType<TogglePanel>(includeInactive: true).Single(p => p.SceneObject.Name == "settingspanel");
        settings.TurnOn();
        // One second of frames lets the opening transition finish; a panel that is still fading is
        // not a cover.
        f.Frame(60);
        var ui = f.Engine.ActiveScene.GetSystem<UiSystem>()!;
        ui.LayoutAll(new Vector2(1920, 1080));
        var covers = new List<(int order, ScreenRect rect)>();
        ScreenCover.OpaqueRectsInOrder(ui, covers);

        // The order value of a cover is an index into this flattened list, so it must be built
        // from the same canvases in the same sequence.
        var drawn = ui.Canvases.SelectMany(c => c.Elements).ToList();
        int dim = drawn.FindIndex(r => r.SceneObject.Name == "settingspanel dim");
        Assert.True(dim >= 0);
        // The daily reward may be open beneath it too; the settings window is the larger, listed first.
        var window = covers.First(c => c.rect.Contains(new Vector2(960, 500)));
        Assert.Equal("settingspanel", drawn[window.order].SceneObject.Name);
        // A higher index is drawn later, so the window lies over the dimming and not under it.
        Assert.True(window.order > dim);
    }
}
