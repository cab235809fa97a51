/*
 * Checks how the menu spends, adds and displays money. Each test seeds a stored balance through a
 * fixture, starts the menu, then compares the store, the balance label and the not-enough-money
 * notice. A spend returns true and lowers the stored sum only when the balance exceeds the price;
 * a refusal leaves the sum alone and switches the notice on.
 */
namespace Haulroad.Tests.Game.Menu;

public class MoneyTests
{
    [Theory]
    [InlineData(1000000f, 1000000f, false)]
    [InlineData(1000001f, 1000000f, true)]
    [InlineData(1000000.5f, 1000000f, true)]
    [InlineData(350001f, 350000f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(10f, 20f, false)]
    public void A_spend_needs_a_balance_strictly_above_the_price(float balance, float price, bool spent)
    {
        using var f = new MenuFixture();
        f.SeedProfile(balance);
        var menu = f.Start();
        // Read after the start, so the expected sum builds on what the store holds once the menu
        // is up.
        float saved = f.Store.LoadFloat("money");

        Assert.Equal(spent, menu.moneyupdate(price, false));
        Assert.Equal(spent ? saved - price : saved, f.Store.LoadFloat("money"));
        Assert.Equal(!spent, menu.nomoney!.IsOn);
    }

    [Theory]
    [InlineData(1010000f, "1010000")]
    [InlineData(10500000f, "1.05E+07")]
    [InlineData(0.5f, "0.5")]
    public void The_balance_label_uses_seven_significant_digits_without_prefix(float balance, string label)
    {
        using var f = new MenuFixture();
        f.SeedProfile(balance);
        var menu = f.Start();
        Assert.Equal(label, menu.moneydisp!.Text);
    }

    [Fact]
    public void Adding_money_reports_no_spend_and_redraws_the_label()
    {
        using var f = new MenuFixture();
        f.SeedProfile(1000);
        var menu = f.Start();
        // The return value answers "was money spent", so a deposit gives false even though it
        // succeeds: 1000 + 10000 is stored as 11000.
        Assert.False(menu.moneyupdate(10000, true));
        Assert.Equal(11000f, f.Store.LoadFloat("money"));
        Assert.Equal("11000", menu.moneydisp!.Text);
        Assert.False(menu.nomoney!.IsOn);
    }
}
