/*
 * Covers what happens to the stored profile when the menu starts: creating it on first run, paying
 * the daily reward and announcing it. The fixture's clock and store stand between starts, so a
 * test moves the time or seeds a last reward and a streak, starts the menu, and reads the outcome.
 * The remaining tests check the reward formula on its own, the timed notice and the advert offer.
 */
using Haulroad.Game.Menu;

namespace Haulroad.Tests.Game.Menu;

public class ProfileAndRewardTests
{
    [Fact]
    public void First_start_creates_the_profile_pays_the_first_reward_and_shows_the_paid_balance()
    {
        using var f = new MenuFixture();
        var menu = f.Start();

        // The reward of 10000 is already included, so a new profile begins with 1000000.
        Assert.Equal(1010000f, f.Store.LoadFloat("money"));
        Assert.Equal("1010000", menu.moneydisp!.Text);
        // The stored streak is the day to be paid next: day 1 has just been paid.
        Assert.Equal(2, f.Store.LoadInt("streak"));
        Assert.Equal(f.Now, f.Store.LoadDateTime("lastreward"));
        Assert.Equal("Rambler", f.Store.LoadString("selectedcar"));
        Assert.True(f.Store.Exists("trailer0"));
        Assert.Equal(0, f.Store.LoadInt("selectedtrailer"));
        // The first truck is selected but not owned, which is why the buy window shows below
        // instead of the modify window.
        Assert.False(f.Store.Exists("Rambler"));
        Assert.Equal(0f, f.Store.LoadFloat("sfactor"));
        Assert.True(f.Store.LoadBool("fog"));
        Assert.Equal(1920, f.Store.LoadInt("screenw"));
        Assert.Equal(1080, f.Store.LoadInt("screenh"));
        Assert.True(menu.alert!.IsOn);
        Assert.Equal("You have recived your daily reward of Rs.10000. Come back tommorow for Rs.20000 ", menu.alerttext!.Text);
        Assert.True(menu.carbuy!.IsOn);
        Assert.False(menu.carmod!.IsOn);
        Assert.False(menu.trailercam!.ActiveSelf);

        // Adding zero leaves the sum alone but redraws the label, so an unchanged text shows that
        // the label already included the reward.
        menu.moneyupdate(0, true);
        Assert.Equal("1010000", menu.moneydisp.Text);
    }

    [Fact]
    public void A_second_start_keeps_the_profile_and_gives_no_second_reward_the_same_day()
    {
        using var f = new MenuFixture();
        f.Start();
        // Five hours is inside the 24 that must pass before another reward.
        f.Now = f.Now.AddHours(5);
        var menu = f.Start();

        Assert.Equal(1010000f, f.Store.LoadFloat("money"));
        Assert.Equal("1010000", menu.moneydisp!.Text);
        Assert.Equal(2, f.Store.LoadInt("streak"));
        Assert.False(menu.alert!.IsOn);
    }

    /// <summary>
    /// More than 24 hours must have passed, so exactly 24 pays nothing. After 30 hours streak 3
    /// pays 30000 and becomes 4; after 50 hours the streak is broken, so day 1 is paid again and 2
    /// is stored.
    /// </summary>
    [Theory]
    [InlineData(30, 3, 30000, 4, 40000)]
    [InlineData(50, 6, 10000, 2, 20000)]
    [InlineData(24, 3, 0, 3, 0)]
    [InlineData(24.01, 9, 50000, 10, 50000)]
    [InlineData(-30, 3, 0, 3, 0)] // the clock was set back: the last reward lies ahead
    [InlineData(30, int.MaxValue, 50000, int.MaxValue, 50000)] // an edited streak at the end of its range does not wrap round
    public void Daily_reward_follows_the_schedule(double hoursAgo, int streak, int reward, int streakAfter, int nextOffer)
    {
        using var f = new MenuFixture();
        // A negative hoursAgo places the last reward in the future: -30 gives a time 30 hours from
        // now.
        f.SeedProfile(500000, f.Now.AddHours(-hoursAgo), streak);
        var menu = f.Start();

        Assert.Equal(500000f + reward, f.Store.LoadFloat("money"));
        Assert.Equal(streakAfter, f.Store.LoadInt("streak"));
        Assert.Equal(reward > 0, menu.alert!.IsOn);
        if (reward > 0)
            Assert.Equal($"You have recived your daily reward of Rs.{reward}. Come back tommorow for Rs.{nextOffer} ", menu.alerttext!.Text);
        else
            Assert.Equal(f.Now.AddHours(-hoursAgo), f.Store.LoadDateTime("lastreward"));
    }

    /// <summary>
    /// Streak times 10000, capped at day 5. The largest int checks that the cap comes before the
    /// multiplication, which would otherwise overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 10000)]
    [InlineData(5, 50000)]
    [InlineData(int.MaxValue, 50000)]
    public void Reward_is_ten_thousand_a_day_up_to_fifty_thousand(int streak, int reward) =>
        Assert.Equal(reward, mainmenuescr.RewardFor(streak));

    [Fact]
    public void Notice_shows_the_message_for_its_duration()
    {
        using var f = new MenuFixture();
        var menu = f.Start();
        menu.shownotification("Rs.10000 has been added !", 1);
        Assert.Equal("Rs.10000 has been added !", menu.notificationtext!.Text);
        Assert.True(menu.notification!.IsShowing);
        Assert.Equal(1f, menu.notification.PulseInterval);
        // Slightly longer than the one second asked for, so the notice must have ended.
        f.Engine.RunSeconds(1.2f);
        Assert.False(menu.notification.IsShowing);
    }

    [Fact]
    public void Advert_offer_arms_the_rewarded_advert_with_the_menu_reward()
    {
        using var f = new MenuFixture();
        var menu = f.Start();
        menu.rewardad();
        var ads = menu.GetComponent<Haulroad.Game.Ads.ADSCRIPT>()!;
        Assert.Equal("homevideoreward", ads.Reward);
        Assert.True(ads.showads);
    }
}
