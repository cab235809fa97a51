/*
 * Plays one new profile from the garage to the real level and back, checking that purchase, paint
 * and balance survive both scene changes. Garage steps call the menu's methods directly, while the
 * two scene changes go through button clicks. Truck and paint pass through the save store and the
 * shared paint material, so both are checked on each side.
 */
using Haulroad.Game.Level;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Menu;

[Collection(SharedPaintCollection.Name)]
public class MenuRoundTripTests
{
    /// <summary>
    /// Presses and releases at the button's centre with a frame after each, so the game sees the
    /// pointer down for one frame. The button must be visible first, or the click would land on
    /// whatever is there.
    /// </summary>
    private static void Click(MenuFixture f, Button button)
    {
        Assert.True(button.SceneObject.ActiveInHierarchy, button.Name + " is shown");
        var centre = button.RectTransform.ToScreen(button.RectTransform.Rect.Center);
        f.Engine.Input.SetPointer(0, centre, true);
        f.Frame();
        f.Engine.Input.SetPointer(0, centre, false);
        f.Frame();
    }

    /// <summary>
    /// Throws unless exactly one button in the scene has this caption.
    /// </summary>
    private static Button ButtonCaptioned(Scene scene, string caption) =>
        scene.FindObjectsOfType<Button>().Single(b => Ui.ButtonCaption(b)?.Text == caption);

    [Fact]
    public void A_new_profile_buys_the_cheapest_truck_paints_it_drives_it_in_the_level_and_comes_back()
    {
        using var f = new MenuFixture(realGame: true);
        var menu = f.Start();
        var cheapest = f.Catalogue.Cars.OrderBy(t => MenuFixture.Record(t).cost).First();
        string name = MenuFixture.Record(cheapest).carname;
        while (menu.carspec!.carname != name) menu.nextcar();

        // A new profile opens with the daily reward window, which is closed before buying.
        menu.alert!.TurnOff();
        menu.buycar();
        Assert.True(f.Store.Exists(name));
        var paint = new Color(0.1f, 0.6f, 0.3f);
        menu.makecolor(paint);
        menu.makesmoothness(0.85f);
        menu.savecolor();
        float balance = f.Store.LoadFloat("money");
        // The starting 1000000 plus the first reward of 10000, less the truck's price and 60000
        // for the paint.
        Assert.Equal(1010000f - MenuFixture.Record(cheapest).cost - 60000f, balance);

        // The drive button loads the real level asynchronously behind the progress bar.
        f.Frame();
        Click(f, ButtonCaptioned(f.Engine.ActiveScene, "DRIVE  »"));
        float lastProgress = 0;
        for (int i = 0; i < 600 && f.Engine.ActiveScene.BuildIndex != SceneIndex.DrivingLevel; i++)
        {
            f.Frame();
            // The bar belongs to the menu scene and can be destroyed when the level takes over, so
            // progress is compared only while it exists.
            if (menu.loadingbar != null && !menu.loadingbar.IsDestroyed)
            {
                Assert.True(menu.loadingbar.Value >= lastProgress);
                lastProgress = menu.loadingbar.Value;
            }
        }
        Assert.Equal(SceneIndex.DrivingLevel, f.Engine.ActiveScene.BuildIndex);
        f.Frame();
        var level = f.Engine.ActiveScene.FindObjectOfType<levelmanager>()!;
        var truck = level.spawnedcar!.GetComponent<cardata>()!;
        Assert.Equal(name, truck.carname);
        // Compares by reference, so the truck in the level must wear the very material that the
        // garage painted.
        var body = truck.SceneObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.SharedMaterial).First(m => ReferenceEquals(m, f.Catalogue.CarPaint))!;
        Assert.Equal(paint, body.GetColor(LitInputs.PaintColor));
        Assert.Equal(0.85f, body.GetFloat(LitInputs.PaintSmoothness));
        Assert.Equal(MoneyText.Rupees(balance), level.monydisp!.Text);

        // Pause, then the pause window's scene button goes back to the menu.
        level.closeintro();
        f.Engine.Input.SetKey(Key.Escape, true);
        f.Frame();
        f.Engine.Input.SetKey(Key.Escape, false);
        f.Frame();
        // Pausing stops game time, yet the button below must still react; leaving for the menu has
        // to set the scale back to 1.
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Click(f, ButtonCaptioned(f.Engine.ActiveScene, "Main menu"));
        for (int i = 0; i < 10 && f.Engine.ActiveScene.BuildIndex != SceneIndex.MainMenu; i++) f.Frame();
        Assert.Equal(SceneIndex.MainMenu, f.Engine.ActiveScene.BuildIndex);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        f.Frame();

        // The menu scene was built anew, so the earlier menu object is out of date.
        menu = f.Menu;
        Assert.Equal(name, menu.carspec!.carname);
        Assert.True(menu.carmod!.IsOn);
        Assert.Equal(balance, f.Store.LoadFloat("money"));
        Assert.Equal(MoneyText.Amount(balance), menu.moneydisp!.Text);
        Assert.Equal(paint, f.Catalogue.CarPaint.GetColor(LitInputs.PaintColor));
        // The clock has not moved since the first reward, so no second one may be offered.
        Assert.False(menu.alert!.IsOn);
    }
}
