/*
 * Opens one of two menu windows, raises a notice over it, and checks by geometry and by a
 * simulated click that the window can still be closed. The geometry compares screen rectangles;
 * the click goes through the engine's pointer input, so anything catching the pointer above the
 * button would fail the test too.
 */
using Haulroad.Game.Menu;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Menu;

public class PaintShopNoticeTests
{
    /// <summary>A notice pulsed while a window is open leaves the window's close button in view and clickable.</summary>
    [Theory]
    [InlineData("paintshop")]
    [InlineData("settingspanel")]
    public void The_notice_band_leaves_a_windows_close_button_free(string window)
    {
        using var f = new MenuFixture();
        f.SeedProfile(1000000);
        var menu = f.Start();
        var panel = f.Engine.ActiveScene.FindObjectsOfType<TogglePanel>(true).Single(p => p.Name == window);
        // A window with a paint shop component is opened through that component; the settings
        // window has none and is switched on directly.
        if (panel.GetComponent<PaintShopPanel>() is { } shop) shop.Open();
        else panel.TurnOn();
        menu.shownotification("Not enough money !", 3f);
        f.Frame(30);
        var close = panel.CloseButton!;
        var band = menu.notification!.RectTransform.ScreenBounds();
        var button = close.RectTransform.ScreenBounds();
        var overlap = band.Intersect(button);
        Assert.True(overlap.Width * overlap.Height == 0, $"the band {band} covers the close button {button}");

        var centre = close.RectTransform.ToScreen(close.RectTransform.Rect.Center);
        f.Engine.Input.SetPointer(0, centre, true);
        f.Frame();
        f.Engine.Input.SetPointer(0, centre, false);
        f.Frame(30);
        Assert.False(panel.IsOn);
    }
}
