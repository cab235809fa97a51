/*
 * Checks the paint shop's split between a free preview and paid, stored paint. The make methods
 * put a colour or smoothness on the shared body or wheel material; the save methods charge for it
 * and write keys made of the truck's name plus a suffix. Starting the menu, stepping to another
 * truck or driving off puts stored or default paint back on the materials. The tests therefore
 * compare three places: the materials, the store and the values waiting to be saved.
 */
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Menu;

public class PaintShopTests
{
    private static readonly Color Blue = new(0.1f, 0.2f, 0.9f);

    /// <summary>
    /// Reads back what is drawn, as a pair, so one assertion covers both colour and smoothness.
    /// </summary>
    private static (Color color, float smooth) Paint(Material m) =>
        (m.GetColor(LitInputs.PaintColor), m.GetFloat(LitInputs.PaintSmoothness));

    [Fact]
    public void Paying_after_changing_only_the_smoothness_saves_the_default_colour()
    {
        using var f = new MenuFixture();
        f.SeedProfile(1000000);
        var menu = f.Start();
        var entry = menu.carspec!;
        menu.makesmoothness(0.9f);
        Assert.Equal(0.9f, Paint(menu.carpaint!).smooth);
        menu.savecolor();
        // The colour was never touched, so the pending value is still the catalogue default;
        // paying stores both halves of the paint, not just the changed one.
        Assert.Equal(entry.defaultcolor, f.Store.LoadColor("Ramblercolor"));
        Assert.Equal(0.9f, f.Store.LoadFloat("Ramblersmoothness"));
        // 1000000 less the body paint price of 60000.
        Assert.Equal(940000f, f.Store.LoadFloat("money"));
        // Body and wheels are sold separately, so paying for one must leave no key for the other.
        Assert.False(f.Store.Exists("Ramblerwheelcolor"));
    }

    [Fact]
    public void The_drive_button_discards_an_unpaid_preview()
    {
        using var f = new MenuFixture();
        f.SeedProfile(1000000);
        // The key named after the truck marks it as owned, so this drive starts from a truck the
        // player has.
        f.Store.Save("Rambler", true);
        var menu = f.Start();
        var entry = menu.carspec!;
        menu.makecolor(Blue);
        Assert.Equal(Blue, Paint(menu.carpaint!).color);
        menu.openlevel(SceneIndex.DrivingLevel);
        // Nothing was paid and no paint is stored, so the reset falls back to the catalogue
        // values.
        Assert.Equal((entry.defaultcolor, entry.smoothness), Paint(menu.carpaint!));
        Assert.True(menu.loading);
        Assert.True(menu.loadingscreen!.ActiveSelf);
    }

    [Fact]
    public void Saved_wheel_paint_shows_with_the_default_body()
    {
        using var f = new MenuFixture();
        f.SeedProfile(1000000);
        // Only the wheel keys are stored, so body and wheels have to choose between stored and
        // default paint independently.
        f.Store.Save("Ramblerwheelcolor", Blue);
        f.Store.Save("Ramblerwheelsmoothness", 0.15f);
        var menu = f.Start();
        Assert.Equal((menu.carspec!.defaultcolor, menu.carspec.smoothness), Paint(menu.carpaint!));
        Assert.Equal((Blue, 0.15f), Paint(menu.wheelpaint!));
        // The preview starts at the catalogue defaults, not at the saved paint.
        Assert.Equal(menu.carspec.defaultwheelcolor, menu.wheelcol2save);
    }

    [Theory]
    [InlineData(60000f, false, 0f)]
    [InlineData(60000.5f, true, 0.5f)]
    public void Body_paint_costs_more_than_sixty_thousand(float balance, bool bought, float left)
    {
        // The price must be exceeded, not just met: 60000 buys nothing, while 60000.5 buys and
        // leaves 0.5. Both sums are exact as floats, so plain equality works.
        using var f = new MenuFixture();
        f.SeedProfile(balance);
        var menu = f.Start();
        menu.makecolor(Blue);
        menu.savecolor();
        Assert.Equal(bought, f.Store.Exists("Ramblercolor"));
        Assert.Equal(bought ? left : balance, f.Store.LoadFloat("money"));
        Assert.Equal(!bought, menu.nomoney!.IsOn);
        // Paid or not, the preview stays on the body until the next paint reset.
        Assert.Equal(Blue, Paint(menu.carpaint!).color);
    }

    [Fact]
    public void Wheel_paint_at_forty_thousand_and_a_half_leaves_half_a_rupee()
    {
        using var f = new MenuFixture();
        // The wheel price is 40000 under the same strict rule, so half a rupee more is enough and
        // is what remains.
        f.SeedProfile(40000.5f);
        var menu = f.Start();
        menu.wheelmakecolor(Blue);
        menu.wheelmakesmoothness(0.8f);
        menu.wheelsavecolor();
        Assert.Equal(0.5f, f.Store.LoadFloat("money"));
        Assert.Equal(Blue, f.Store.LoadColor("Ramblerwheelcolor"));
        Assert.Equal(0.8f, f.Store.LoadFloat("Ramblerwheelsmoothness"));
        Assert.Equal((Blue, 0.8f), Paint(menu.wheelpaint!));
    }

    [Fact]
    public void Stepping_to_another_truck_resets_the_preview_and_shows_that_trucks_paint()
    {
        using var f = new MenuFixture();
        f.SeedProfile(1000000);
        f.Store.Save("Highlinercolor", Blue);
        f.Store.Save("Highlinersmoothness", 0.3f);
        var menu = f.Start();
        // An unpaid red on the first truck; it must not follow the player to the next one.
        menu.makecolor(Color.Red);
        menu.nextcar();
        var entry = menu.carspec!;
        Assert.Equal("Highliner", entry.carname);
        Assert.Equal((Blue, 0.3f), Paint(menu.carpaint!));
        // The material shows the stored blue while the pending values return to the catalogue's,
        // so paying now without a new choice would store the defaults.
        Assert.Equal(entry.defaultcolor, menu.col2save);
        Assert.Equal(entry.smoothness, menu.smooth2save);
    }
}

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
        if (panel.GetComponent<PaintShopPanel>() is { } shop) shop.Open();
        else panel.TurnOn();
        menu.shownotification("Not enough money !", 3f);
        // Gives the window and the notice time to take their places before their rectangles are
        // measured.
        f.Frame(30);
        var close = panel.CloseButton!;
        var band = menu.notification!.RectTransform.ScreenBounds();
        var button = close.RectTransform.ScreenBounds();
        var overlap = band.Intersect(button);
        // Zero area in either direction passes, so the band may touch the button's edge without
        // covering it.
        Assert.True(overlap.Width * overlap.Height == 0, $"the band {band} covers the close button {button}");

        var centre = close.RectTransform.ToScreen(close.RectTransform.Rect.Center);
        // Press and release fall in separate frames, so the interface sees the pointer go down and
        // then up, which makes a click.
        f.Engine.Input.SetPointer(0, centre, true);
        f.Frame();
        f.Engine.Input.SetPointer(0, centre, false);
        f.Frame(30);
        Assert.False(panel.IsOn);
    }
}
