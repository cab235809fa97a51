using Haulroad.Game.Level;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Menu;

public class MenuRoundTripTests
{
    [Fact]
    public void A_new_profile_buys_the_cheapest_truck_paints_it_drives_it_and_comes_back()
    {
        using var f = new MenuFixture();
        var menu = f.Start();
        var cheapest = f.Catalogue.Cars.OrderBy(t => MenuFixture.Spec(t).cost).First();
        string name = MenuFixture.Spec(cheapest).carname;
        while (menu.carspec!.carname != name) menu.nextcar();

        menu.alert!.TurnOff();
        menu.buycar();
        Assert.True(f.Store.Exists(name));
        var paint = new Color(0.1f, 0.6f, 0.3f);
        menu.makecolor(paint);
        menu.makesmoothness(0.85f);
        menu.savecolor();
        float balance = f.Store.LoadFloat("money");
        Assert.Equal(1010000f - MenuFixture.Spec(cheapest).cost - 60000f, balance);

        menu.openlevel(SceneIndex.DrivingLevel);
        float lastProgress = 0;
        for (int i = 0; i < 600 && f.Engine.ActiveScene.BuildIndex != SceneIndex.DrivingLevel; i++)
        {
            f.Frame();
            if (menu.loadingbar != null && !menu.loadingbar.IsDestroyed)
            {
                Assert.True(menu.loadingbar.Value >= lastProgress);
                lastProgress = menu.loadingbar.Value;
            }
        }
        Assert.Equal(SceneIndex.DrivingLevel, f.Engine.ActiveScene.BuildIndex);
        var truck = f.Engine.ActiveScene.FindObjectOfType<cardata>()!;
        Assert.Equal(name, truck.carname);
        var body = truck.SceneObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.SharedMaterial).First(m => ReferenceEquals(m, f.Catalogue.CarPaint))!;
        Assert.Equal(paint, body.GetColor(LitInputs.PaintColor));
        Assert.Equal(0.85f, body.GetFloat(LitInputs.PaintSmoothness));

        menu = f.Start();
        Assert.Equal(name, menu.carspec!.carname);
        Assert.True(menu.carmod!.IsOn);
        Assert.Equal(balance, f.Store.LoadFloat("money"));
        Assert.Equal(MoneyText.Amount(balance), menu.moneydisp!.Text);
        Assert.Equal(paint, f.Catalogue.CarPaint.GetColor(LitInputs.PaintColor));
        Assert.False(menu.alert!.IsOn);
    }
}
