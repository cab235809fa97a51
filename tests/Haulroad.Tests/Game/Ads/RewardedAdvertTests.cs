/*
 * Follows the rewarded advert from the armed offer to the reward in an AdLevel test level. A
 * finished mission, FuelOp or resetOp arms the offer with a kind; showad then plays the loaded
 * advert, and watching it to the end grants that kind and clears showads. Other tests cover the
 * ways this can stop: an early close, no loaded advert, a refused show, an unarmed offer and a
 * scene that has ended. The handlers may be called from another thread, and their work then waits
 * for the main thread.
 */
using Haulroad.Game.Ads;
using Haulroad.Platform;
using Haulroad.Platform.Ads;

namespace Haulroad.Tests.Game.Ads;

public class RewardedAdvertTests
{
    [Theory]
    [InlineData("doublemoneycargo")]
    [InlineData("doublemoneypass")]
    public void A_watched_advert_pays_the_mission_again_and_marks_the_completion_text(string kind)
    {
        using var level = new AdLevel(money: 1000);
        level.Settle();
        level.CompleteMission(kind, 5000);
        Assert.Equal("Rs.6000", level.Money.Text);

        level.WatchToEnd();

        Assert.Equal("You earned Rs.5000x2 (Ad reward bonus!)", level.EndText.Text);
        // 1000 at the start, 5000 for the mission and 5000 again for the advert.
        Assert.Equal(11000f, level.Balance);
        Assert.Equal("Rs.11000", level.Money.Text);
        // showads is what marks the offer as spent; Reward keeps its kind.
        Assert.False(level.Ad.showads);
        Assert.Equal(kind, level.Ad.Reward);

        // The offer is spent: pressing again shows nothing and grants nothing, though a new advert has loaded.
        Assert.True(level.Ad.rewardedAd!.IsLoaded());
        level.Ad.showad();
        Assert.Null(level.Network.Showing);
        level.Settle();
        Assert.Equal(11000f, level.Balance);
        Assert.Equal("You earned Rs.5000x2 (Ad reward bonus!)", level.EndText.Text);
        Assert.False(level.Ad.notification!.IsShowing);
    }

    [Fact]
    public void A_delivered_cargo_load_paid_again_after_the_advert()
    {
        using var level = new AdLevel(money: 1000);
        level.Settle();
        var cargo = level.Cargo;
        // The state of a running delivery is set by hand, and pointentry is then called directly
        // with the cab's collider. The offer is thus armed by the cargo code's own payout and not
        // through level.CompleteMission.
        cargo.points = [level.Scene.CreateObject("pickup"), level.Scene.CreateObject("drop")];
        cargo.start = 0;
        cargo.end = 1;
        cargo.missionreward = 5000;
        cargo.missionstarted = true;
        cargo.lastmission = -1000;
        level.Manager.carhelper = level.Truck;
        level.Truck.trailerattached = true;
        var cab = level.Truck.SceneObject;
        cab.Tag = "Player";

        cargo.pointentry(cab.AddComponent<BoxCollider>());
        Assert.Equal("You earned Rs.5000", level.EndText.Text);
        Assert.Equal(6000f, level.Balance);

        level.WatchToEnd();

        Assert.Equal("You earned Rs.5000x2 (Ad reward bonus!)", level.EndText.Text);
        Assert.Equal(11000f, level.Balance);
        Assert.Equal("Rs.11000", level.Money.Text);
    }

    [Fact]
    public void The_fuel_reward_fills_the_tank_and_closes_the_offer()
    {
        using var level = new AdLevel(money: 0);
        level.Settle();
        level.Manager.FuelOp();
        Assert.True(level.Offer.IsOn);
        Assert.Equal("fuel", level.Ad.Reward);

        level.WatchToEnd();

        Assert.Equal(AdLevel.FullFuel, level.Gauge.Value);
        Assert.False(level.Offer.IsOn);
        // A balance still at 0 shows that the fill was not charged.
        Assert.Equal(0f, level.Balance);
    }

    [Fact]
    public void The_tow_reward_brings_the_truck_to_its_last_checkpoint_for_free()
    {
        using var level = new AdLevel(money: 0);
        level.Settle();
        level.Manager.resetOp();
        Assert.Equal("tow", level.Ad.Reward);
        // Without this check the test would also pass for a truck that stood at the checkpoint
        // from the start.
        Assert.NotEqual(level.Checkpoint.Position, level.Truck.Transform.Position);

        level.WatchToEnd();

        Assert.Equal(level.Checkpoint.Position, level.Truck.Transform.Position);
        Assert.False(level.Offer.IsOn);
        Assert.Equal(0f, level.Balance);
        Assert.False(level.Ad.showads);
    }

    [Fact]
    public void The_kind_armed_last_is_the_one_granted()
    {
        using var level = new AdLevel(money: 0);
        level.Settle();
        level.Manager.FuelOp();
        // This second offer replaces the fuel kind before any advert is watched. The reward
        // therefore turns 2500 into 5000, while the gauge stays at 100 and the fuel offer stays
        // open.
        level.CompleteMission("doublemoneycargo", 2500);

        level.WatchToEnd();

        Assert.Equal(5000f, level.Balance);
        Assert.EndsWith("x2 (Ad reward bonus!)", level.EndText.Text);
        Assert.Equal(100f, level.Gauge.Value);
        Assert.True(level.Offer.IsOn);
    }

    [Fact]
    public void An_advert_closed_early_grants_nothing_loads_a_new_one_and_keeps_the_offer()
    {
        using var level = new AdLevel(money: 0);
        level.Settle();
        level.CompleteMission("doublemoneycargo", 5000);
        var first = level.Ad.rewardedAd;

        level.CloseEarly();

        Assert.Equal(5000f, level.Balance);
        Assert.Equal("You earned Rs.5000", level.EndText.Text);
        Assert.True(level.Ad.showads);
        Assert.NotSame(first, level.Ad.rewardedAd);
        Assert.True(level.Ad.rewardedAd!.IsLoaded());

        // The player tries again and this time watches to the end.
        level.WatchToEnd();
        // 5000 from the mission plus 5000 from the second, completed viewing; the first added
        // nothing.
        Assert.Equal(10000f, level.Balance);
        Assert.Equal("You earned Rs.5000x2 (Ad reward bonus!)", level.EndText.Text);
    }

    [Fact]
    public void With_no_advert_loaded_the_player_is_told_and_a_new_load_begins()
    {
        using var level = new AdLevel(money: 0, fill: AdFill.Never);
        level.Settle();
        level.CompleteMission("doublemoneycargo", 5000);
        var failed = level.Ad.rewardedAd;
        Assert.False(failed!.IsLoaded());

        level.Ad.showad();

        Assert.Null(level.Network.Showing);
        Assert.Equal("Network error,Ad not loded", level.Ad.notificationtext!.Text);
        Assert.True(level.Ad.notification!.IsShowing);
        Assert.NotSame(failed, level.Ad.rewardedAd);
        // No Settle has run since the press, so the new load is still under way.
        Assert.Equal(AdState.Loading, level.Ad.rewardedAd!.State);
        Assert.True(level.Ad.showads);

        // The network comes back; the next press plays the advert.
        level.Network.Settings.Fill = AdFill.Always;
        // This press still finds nothing loaded. Settle then completes the load, and WatchToEnd
        // makes the press that plays the advert.
        level.Ad.showad();
        level.Settle();
        level.WatchToEnd();
        Assert.Equal(10000f, level.Balance);
    }

    [Fact]
    public void An_offer_that_is_not_armed_ignores_the_button()
    {
        // A network without fill makes the test sharper: a press that got past the unarmed offer
        // would show the notice and replace the advert, as in the test above.
        using var level = new AdLevel(money: 0, fill: AdFill.Never);
        level.Settle();
        var ad = level.Ad.rewardedAd;

        level.Ad.showad();

        Assert.Same(ad, level.Ad.rewardedAd);
        Assert.False(level.Ad.notification!.IsShowing);
    }

    [Fact]
    public void A_show_the_network_refuses_tells_the_player_and_grants_nothing()
    {
        using var level = new AdLevel(money: 0);
        level.Settle();
        level.CompleteMission("doublemoneycargo", 5000);
        // Another full-screen advert is up when the player presses the button.
        var other = level.Kit.LoadedRewarded();
        other.Show();
        Assert.Same(other, level.Network.Showing!.Ad);

        level.Ad.showad();
        level.Settle();

        Assert.Equal("Network error,Ad not loded", level.Ad.notificationtext!.Text);
        Assert.True(level.Ad.notification!.IsShowing);
        // After the refusal an advert is loaded and the offer is still armed, so the player can
        // press again.
        Assert.True(level.Ad.rewardedAd!.IsLoaded());
        Assert.True(level.Ad.showads);
        Assert.Equal(5000f, level.Balance);
    }

    [Fact]
    public void Notifications_from_another_thread_are_handled_on_the_main_thread_in_the_order_received()
    {
        using var level = new AdLevel(money: 0);
        level.Settle();
        level.CompleteMission("doublemoneycargo", 700);
        var ad = level.Ad;
        var before = ad.rewardedAd;
        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<string>();
        // Posts a snapshot to the main thread's queue. Put between the handler calls, each
        // snapshot runs after the work posted before it, so it records the state that the
        // preceding notification left.
        void Mark(string what) => level.Engine.MainThread.Post(() =>
        {
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            seen.Add($"{what}: notice={ad.notificationtext!.Text}; money={level.Balance}; same ad={ReferenceEquals(before, ad.rewardedAd)}");
        });

        var sdk = new Thread(() =>
        {
            Mark("start");
            ad.HandleRewardedAdFailedToShow(before, new AdErrorEventArgs(new AdError(AdErrorCode.NotReady, "test")));
            Mark("failed");
            // The amount of 3 is not what is paid: the armed mission reward of 700 is, taking the
            // balance from 700 to 1400.
            ad.HandleUserEarnedReward(before, new Reward("coins", 3));
            Mark("earned");
            ad.HandleRewardedAdClosed(before, EventArgs.Empty);
            Mark("closed");
        });
        sdk.Start();
        // After Join the handlers have returned, yet the checks below must find the old state, as
        // no tick has run.
        sdk.Join();

        // Nothing was touched on the notifying thread.
        Assert.Equal(700f, level.Balance);
        Assert.Same(before, ad.rewardedAd);
        Assert.Equal("", ad.notificationtext!.Text);

        // One tick is enough to run everything queued, handlers and snapshots alike, in the order
        // posted.
        level.Engine.Tick(1f / 60f);

        Assert.Equal(new[]
        {
            "start: notice=; money=700; same ad=True",
            "failed: notice=Network error,Ad not loded; money=700; same ad=True",
            "earned: notice=Network error,Ad not loded; money=1400; same ad=True",
            "closed: notice=Network error,Ad not loded; money=1400; same ad=False",
        }, seen);
        Assert.False(ad.showads);
    }

    [Fact]
    public void Notifications_after_the_scene_has_ended_are_dropped()
    {
        using var level = new AdLevel(money: 0);
        level.Settle();
        level.CompleteMission("doublemoneycargo", 700);
        var ad = level.Ad;
        var advert = ad.rewardedAd!;
        // The reward is queued while the scene is alive but would run after it has gone; the
        // balance must therefore stay at 700 and not become 1400.
        ad.HandleUserEarnedReward(advert, new Reward("coins", 1));
        level.Engine.Scenes.Register(2, "Elsewhere", _ => { });
        level.Engine.Scenes.Load(2);

        level.Settle();

        Assert.Equal(700f, level.Balance);
        Assert.Equal(AdState.Destroyed, advert.State);
        Assert.Null(ad.rewardedAd);
    }
}
