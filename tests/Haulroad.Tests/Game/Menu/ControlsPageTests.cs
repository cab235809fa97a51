/*
 * Opens the controls page with the clicks a player would make, SETTINGS then DRIVING then
 * CONTROLS, lays the scene out at three screen sizes, and checks that the page stays on the
 * screen, clear of the advert banner, with its table cells inside it.
 */
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using static Haulroad.Tests.Game.Menu.DialogKeysTests;

namespace Haulroad.Tests.Game.Menu;

[Collection(SharedPaintCollection.Name)]
public class ControlsPageTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_controls_page_opened_from_settings_ends_above_the_advert_banner(int w, int h)
    {
        using var f = new MenuFixture(realGame: true);
        f.SeedProfile(50000);
        f.Start();
        Click(f.Engine, Captioned(f.Engine.ActiveScene, "SETTINGS"));
        f.Frame(20);
        Click(f.Engine, Captioned(f.Engine.ActiveScene, "DRIVING"));
        f.Frame();
        Click(f.Engine, Captioned(f.Engine.ActiveScene, "CONTROLS"));
        f.Frame(20);
        var scene = f.Engine.ActiveScene;
        var page = scene.FindObjectsOfType<TogglePanel>(true).Single(p => p.Name == "controlspage");
        Assert.True(page.IsOn);
        var size = new System.Numerics.Vector2(w, h);
        // The layout must be redone before any bounds are read, because ScreenBounds and the
        // banner strip are compared in the coordinates of this one size.
        UiSystem.For(scene).LayoutAll(size);
        var window = page.RectTransform.ScreenBounds();
        var banner = Haulroad.Game.Ads.AdSetup.BannerStripOnScreen(size);
        Assert.True(window.Y >= 0 && window.Y + window.Height <= banner.Y, $"page {window}, banner {banner}");
        // Every row of the table is inside the page.
        var cells = page.GetComponentsInChildren<TextLabel>().Where(l => l.Name == "Cell").Select(l => l.RectTransform.ScreenBounds()).ToList();
        // Four cells are expected per default binding. The count also keeps the next check from
        // passing on an empty list.
        Assert.Equal(Haulroad.Game.Driving.ControlBindings.Defaults.Count * 4, cells.Count);
        // The intersection equals the cell only when no edge of the cell sticks out of the page.
        Assert.All(cells, c => Assert.True(window.Intersect(c) == c, $"{c} outside {window}"));
    }
}
