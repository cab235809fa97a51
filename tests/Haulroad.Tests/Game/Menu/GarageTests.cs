/*
 * Checks the garage where trucks and trailers are viewed, bought and selected. Most tests call the
 * menu's own methods or the GarageBoard on a started MenuFixture, then compare three things that
 * have to agree: the index of the item on show, the windows that are open, and what the store
 * holds. The two catalogues keep different rules: a truck becomes the selected one as soon as it
 * is stepped onto, owned or not, while a trailer is selected only when it is owned.
 */
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Menu;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Menu;

public class GarageTests
{
    [Fact]
    public void Showroom_copies_stand_at_their_spots_as_props()
    {
        using var f = new MenuFixture();
        var menu = f.Start();
        var car = menu.spawnedcar!;
        Assert.Equal("Rambler", car.GetComponent<cardata>()!.carname);
        Assert.Same(car.GetComponent<cardata>(), menu.carspec);
        Assert.Equal(0.5f, car.GetComponent<RigidBody>()!.Drag);
        // The object under disables is switched off and the body gets a drag of 0.5, which sets
        // the showroom copy apart as a prop.
        Assert.False(car.GetComponent<carmanager>()!.disables!.ActiveSelf);
        Assert.Equal(menu.spawnpoint!.Position, car.Transform.Position);
        Assert.Equal(menu.trailerpos!.Position, menu.spawnedtrailer!.Transform.Position);
        // Exactly one truck may stand in the scene. A second would mean that a copy was left
        // behind.
        Assert.Single(f.Engine.ActiveScene.FindObjectsOfType<cardata>());
    }

    [Fact]
    public void Stepping_past_the_last_truck_wraps_to_the_first_and_replaces_the_copy()
    {
        using var f = new MenuFixture();
        var menu = f.Start();
        // Only the index is moved here, so the copy on show is still the first truck. The step
        // that follows has to destroy that copy even though the index says otherwise.
        menu.currentcar = menu.cars.Length - 1;
        var old = menu.spawnedcar!;
        menu.nextcar();
        Assert.Equal(0, menu.currentcar);
        Assert.True(old.IsDestroyed);
        Assert.Equal(MenuFixture.Record(menu.cars[0]).carname, menu.carspec!.carname);
        Assert.Single(f.Engine.ActiveScene.FindObjectsOfType<cardata>());
    }

    [Fact]
    public void An_unowned_truck_stepped_onto_is_remembered_and_cannot_be_driven()
    {
        using var f = new MenuFixture();
        f.SeedProfile(5000000);
        f.Store.Save("Rambler", true);
        var menu = f.Start();
        Assert.True(menu.carmod!.IsOn);
        menu.nextcar();
        // The truck is saved as selected although it is not owned, which is why the buy window has
        // to open and the modification window has to close.
        Assert.Equal("Highliner", f.Store.LoadString("selectedcar"));
        Assert.True(menu.carbuy!.IsOn);
        Assert.False(menu.carmod.IsOn);

        // Starting again on the same store shows that the unowned selection is read back and still
        // offers the purchase.
        menu = f.Start();
        Assert.Equal("Highliner", menu.carspec!.carname);
        Assert.True(menu.carbuy!.IsOn);
        menu.openlevel(SceneIndex.DrivingLevel);
        // The frames leave time for a level load to begin, so the checks below would also catch
        // one that starts late.
        f.Frame(30);
        Assert.False(menu.loading);
        Assert.False(menu.loadingscreen!.ActiveSelf);
        Assert.Equal(SceneIndex.MainMenu, f.Engine.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Unowned_trailers_leave_the_selection_on_the_last_owned_one()
    {
        using var f = new MenuFixture();
        f.SeedProfile(5000000);
        var menu = f.Start();
        menu.mode("trailer");
        Assert.False(menu.carcam!.ActiveSelf);
        Assert.True(menu.trailercam!.ActiveSelf);

        menu.nextcar();
        Assert.Equal(1, menu.currenttrailer);
        // The view moves to trailer 1 but the selection stays at 0, because trailer 1 has not been
        // bought yet.
        Assert.Equal(0, f.Store.LoadInt("selectedtrailer"));
        Assert.True(menu.trailerbuy!.IsOn);

        menu.buytrailer();
        Assert.True(f.Store.Exists("trailer1"));
        // Buying selects the trailer at once, with no further step, and takes its price of 120000
        // from the balance.
        Assert.Equal(1, f.Store.LoadInt("selectedtrailer"));
        Assert.True(menu.trailerselect!.IsOn);
        Assert.Equal(5000000f - 120000f, f.Store.LoadFloat("money"));

        // This step lands on trailer 2, which is not owned, so the selection stays at 1. The next
        // one wraps to trailer 0, owned from the start, and selects it.
        menu.nextcar();
        Assert.Equal(1, f.Store.LoadInt("selectedtrailer"));
        menu.nextcar();
        Assert.Equal(0, menu.currenttrailer);
        Assert.Equal(0, f.Store.LoadInt("selectedtrailer"));
        Assert.True(menu.trailerselect.IsOn);
    }

    [Theory]
    [InlineData(350000f, false)]
    [InlineData(350001f, true)]
    public void Buying_a_truck_needs_more_than_its_price(float balance, bool bought)
    {
        // The comparison is strict: with exactly 350000 the purchase is refused and the balance
        // stays, while 350001 buys the truck and leaves 1.
        using var f = new MenuFixture();
        f.SeedProfile(balance);
        var menu = f.Start();
        menu.buycar();
        Assert.Equal(bought, f.Store.Exists("Rambler"));
        Assert.Equal(bought ? 1f : balance, f.Store.LoadFloat("money"));
        Assert.Equal(!bought, menu.nomoney!.IsOn);
        Assert.Equal(bought, menu.carmod!.IsOn);
        Assert.Equal(!bought, menu.carbuy!.IsOn);
        // Without sign-in the cloud copy only asks for it; the purchase stands.
        if (bought) Assert.Equal("Please login using play games !", menu.notificationtext!.Text);
    }

    [Fact]
    public void Readings_and_prices_follow_every_step()
    {
        using var f = new MenuFixture();
        var menu = f.Start();
        var readings = menu.GetComponent<specscript>()!;
        Assert.Equal("350000", readings.carprice!.Text);
        Assert.Equal("0", readings.trailerprice!.Text);
        // The bar's upper end comes from maxtorque, so its fill shows the truck's torque relative
        // to that figure.
        Assert.Equal(readings.maxtorque, readings.torque!.MaxValue);
        Assert.Equal(900, readings.torque.Value);

        // Steps through the board and not the menu itself, so this also shows that the board's
        // Next reaches the readings.
        f.Engine.ActiveScene.FindObjectOfType<GarageBoard>()!.Next();
        Assert.Equal("650000", readings.carprice.Text);
        Assert.Equal(1400, readings.torque.Value);
        Assert.Equal(70, readings.speed!.Value);
        Assert.Equal(1.1f, readings.milage!.Value);
        Assert.Equal(3, readings.offroad!.Value);
    }

    [Fact]
    public void Tabs_switch_catalogue_camera_and_windows()
    {
        using var f = new MenuFixture();
        f.SeedProfile(5000000);
        var menu = f.Start();
        var board = f.Engine.ActiveScene.FindObjectOfType<GarageBoard>()!;
        board.ShowTrailers();
        Assert.Equal("trailer", menu.vechmode);
        Assert.True(menu.trailerspecwind!.IsOn);
        Assert.False(menu.carspecwind!.IsOn);
        // Showing trailers must close both truck windows, whichever of them was open.
        Assert.False(menu.carbuy!.IsOn || menu.carmod!.IsOn);
        Assert.True(menu.trailerselect!.IsOn);
        board.Next();
        Assert.Equal(1, menu.currenttrailer);
        Assert.Equal("Box van", menu.spawnedtrailer!.Name);
        // Stepping through trailers must leave the truck's record alone.
        Assert.Equal("Rambler", menu.carspec!.carname);

        board.ShowTrucks();
        Assert.Equal("car", menu.vechmode);
        Assert.True(menu.carcam!.ActiveSelf);
        // The seeded profile does not own the truck, so coming back to its tab opens the buy
        // window again.
        Assert.True(menu.carbuy.IsOn);
        Assert.False(menu.trailerbuy!.IsOn || menu.trailerselect.IsOn || menu.trailerspecwind.IsOn);
    }
}
