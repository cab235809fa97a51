using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Tests.Game.EndToEnd;

namespace Haulroad.Tests.Game.Menu;

public class GaragePreviousTests
{
    [Fact]
    public void The_previous_button_mirrors_next_for_trucks_and_trailers()
    {
        using var f = new MenuFixture();
        f.SeedProfile(5000000);
        f.Store.Save("trailer2", true);
        var menu = f.Start();
        var scene = f.Engine.ActiveScene;
        var previous = DialogKeysTests.Captioned(scene, "«");
        var old = menu.spawnedcar!;

        // Before the first truck comes the last; it is remembered though not owned, and shows its buy window.
        DialogKeysTests.Click(f.Engine, previous);
        Assert.Equal(menu.cars.Length - 1, menu.currentcar);
        Assert.True(old.IsDestroyed);
        string last = MenuFixture.Record(menu.cars[^1]).carname;
        Assert.Equal(last, menu.carspec!.carname);
        Assert.Equal(last, f.Store.LoadString("selectedcar"));
        Assert.True(menu.carbuy!.IsOn);
        Assert.Equal(MenuFixture.Record(menu.cars[^1]).cost.ToString(System.Globalization.CultureInfo.InvariantCulture),
            menu.GetComponent<Haulroad.Game.Driving.specscript>()!.carprice!.Text);
        DialogKeysTests.Click(f.Engine, DialogKeysTests.Captioned(scene, "NEXT  »"));
        Assert.Equal(0, menu.currentcar);

        // Trailers: stepping back onto an unowned one keeps the selection; onto an owned one selects it.
        DialogKeysTests.Click(f.Engine, DialogKeysTests.Captioned(scene, "TRAILERS"));
        int count = menu.trailers.Length;
        Assert.True(count >= 3);
        for (int i = count - 1; i >= 0; i--)
        {
            DialogKeysTests.Click(f.Engine, previous);
            Assert.Equal(i, menu.currenttrailer);
            // Owned: 0 (the start) and 2. Above 2 the selection is still 0; from 2 down to 1 it is 2.
            int expect = i == 2 || i == 1 ? 2 : 0;
            Assert.Equal(expect, f.Store.LoadInt("selectedtrailer"));
        }
    }
}
