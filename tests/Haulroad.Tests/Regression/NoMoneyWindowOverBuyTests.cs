using Haulroad.Platform;
using Haulroad.Tests.Game.Menu;

namespace Haulroad.Tests.Regression;

/// <summary>
/// A purchase the balance does not cover opens the no-money window over everything; the buy window it was
/// asked from stays beneath the dim and takes no more clicks until the window is closed.
/// </summary>
[Collection(SharedPaintCollection.Name)]
public class NoMoneyWindowOverBuyTests
{
    [Theory]
    [InlineData("BUY TRUCK")]
    [InlineData("BUY TRAILER")]
    public void A_purchase_without_the_money_leaves_the_buy_window_under_the_no_money_dim(string caption)
    {
        using var f = new MenuFixture(realGame: true);
        f.SeedProfile(100000);
        var menu = f.Start();
        var scene = f.Engine.ActiveScene;
        if (caption == "BUY TRAILER")
        {
            DialogKeysTests.Click(f.Engine, DialogKeysTests.Captioned(scene, "TRAILERS"));
            DialogKeysTests.Click(f.Engine, DialogKeysTests.Captioned(scene, "NEXT  »"));
            f.Frame(30);
        }
        var buy = DialogKeysTests.Captioned(scene, caption);
        int clicks = 0;
        buy.OnClick.AddListener(() => clicks++);

        f.Click(buy);
        f.Frame(30);
        var stack = WindowStack.For(scene);
        Assert.Same(menu.nomoney, stack.Top);
        var open = stack.Open.ToList();
        int dim = open.FindIndex(p => p.Name == "nomoney dim");
        var buyWindow = caption == "BUY TRUCK" ? menu.carbuy! : menu.trailerbuy!;
        Assert.True(dim >= 0, "the no-money window dims the screen");
        Assert.True(open.IndexOf(buyWindow) < dim, "the buy window lies under the dim, not over it");

        f.Click(buy);
        f.Frame(5);
        Assert.Equal(1, clicks);
        Assert.Equal(100000f, f.Store.LoadFloat("money"));
    }
}
