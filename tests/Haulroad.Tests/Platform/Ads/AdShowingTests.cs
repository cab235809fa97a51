/*
 * Exercises full-screen adverts from Show to close: countdown, reward, early-close question,
 * refusals, threading and overlay layout. Most tests load an advert through AdKit and show it,
 * which puts an overlay in Network.Showing; engine frames then advance its countdown and hand it
 * the pointer and keys. Notifications are raised on the network's thread, so Settle must come
 * before reading Names. AdKit sets a rewarded advert to 1 s and an interstitial to 0.5 s, and the
 * run times below are chosen around those lengths.
 */
using System.Numerics;
using Haulroad.Platform;
using Haulroad.Platform.Ads;

namespace Haulroad.Tests.Platform.Ads;

public class AdShowingTests
{
    [Fact]
    public void A_rewarded_advert_watched_to_the_end_reports_the_reward_then_the_close()
    {
        using var kit = new AdKit();
        var ad = kit.LoadedRewarded();
        ad.Show();
        var overlay = kit.Network.Showing;
        Assert.NotNull(overlay);
        Assert.Same(ad, overlay.Ad);
        Assert.Equal(AdState.Showing, ad.State);
        Assert.False(ad.IsLoaded());

        // The countdown runs in real time: a paused game does not hold it up.
        kit.Engine.Time.TimeScale = 0;
        kit.Engine.RunSeconds(0.9f);
        kit.Settle();
        Assert.Equal(new[] { "loaded", "opening" }, kit.Names);
        // 0.9 s of the 1 s have run, and the remaining 0.1 s is shown rounded up to a whole
        // second.
        Assert.Equal("Reward in 1 s", overlay.StatusText);

        // Brings the total to 1.05 s, just past the end of the countdown.
        kit.Engine.RunSeconds(0.15f);
        kit.Settle();
        Assert.True(overlay.RewardEarned);
        Assert.Equal("Reward earned", overlay.StatusText);
        // Earning the reward does not take the advert away; it stays until the player closes it.
        Assert.Same(overlay, kit.Network.Showing);

        // With the reward earned, one click closes the advert at once, without the question asked
        // on an early close.
        kit.Click(AdKit.Centre(kit.Layout.CloseButton));
        kit.Settle();
        Assert.Null(kit.Network.Showing);
        Assert.Equal(AdState.Closed, ad.State);
        Assert.Equal(new[] { "loaded", "opening", "reward 1 reward", "closed" }, kit.Names);
        Assert.All(kit.Events, e => Assert.Equal(kit.Network.NotificationThreadId, e.thread));
    }

    [Fact]
    public void Closing_a_rewarded_advert_early_asks_first_and_then_grants_nothing()
    {
        using var kit = new AdKit();
        var ad = kit.LoadedRewarded();
        ad.Show();
        // Kept in a local because Network.Showing is null after the close, while RewardEarned is
        // still read from the overlay then.
        var overlay = kit.Network.Showing!;
        kit.Engine.RunSeconds(0.3f);

        kit.Click(AdKit.Centre(kit.Layout.CloseButton));
        Assert.True(overlay.ConfirmingClose);
        float stopped = overlay.Elapsed;
        // Twice the advert's full length: had the countdown kept running behind the question, the
        // reward would have been earned.
        kit.Engine.RunSeconds(2f);
        Assert.Equal(stopped, overlay.Elapsed);

        kit.Click(AdKit.Centre(kit.Layout.KeepWatchingButton));
        Assert.False(overlay.ConfirmingClose);
        kit.Engine.RunSeconds(0.2f);
        Assert.True(overlay.Elapsed > stopped);

        kit.Click(AdKit.Centre(kit.Layout.CloseButton));
        // The first click only raises the question again; this second one answers it and closes
        // the advert.
        kit.Click(AdKit.Centre(kit.Layout.ConfirmCloseButton));
        // Runs well past the full length to show that a closed advert cannot earn its reward
        // afterwards.
        kit.Engine.RunSeconds(2f);
        kit.Settle();
        Assert.Null(kit.Network.Showing);
        Assert.False(overlay.RewardEarned);
        Assert.Equal(new[] { "loaded", "opening", "closed" }, kit.Names);
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown_and_Escape_closes_it()
    {
        using var kit = new AdKit();
        var ad = kit.Watch(kit.Network.CreateInterstitialAd(AdNetworkSettings.DefaultInterstitialAdUnitId));
        ad.LoadAd(AdRequest.Default);
        kit.Settle();
        ad.Show();
        var overlay = kit.Network.Showing!;
        kit.Engine.RunSeconds(0.2f);
        Assert.False(overlay.CanClose);
        // 0.3 s of the 0.5 s remain, rounded up to 1.
        Assert.Equal("Close in 1 s", overlay.StatusText);
        kit.Click(AdKit.Centre(kit.Layout.CloseButton));
        kit.Engine.Input.SetKey(Key.Escape, true);
        kit.Engine.Tick(1f / 60f);
        // The key has to come up here, so that the Escape set further down counts as a new press.
        kit.Engine.Input.SetKey(Key.Escape, false);
        Assert.Same(overlay, kit.Network.Showing);

        // 0.2 s, three single frames of 1/60 s and this 0.4 s make about 0.65 s, past the 0.5 s
        // countdown.
        kit.Engine.RunSeconds(0.4f);
        Assert.True(overlay.CanClose);
        kit.Engine.Input.SetKey(Key.Escape, true);
        kit.Engine.Tick(1f / 60f);
        kit.Settle();
        Assert.Null(kit.Network.Showing);
        Assert.Equal(new[] { "loaded", "opening", "closed" }, kit.Names);
    }

    [Fact]
    public void A_show_that_cannot_happen_raises_failed_to_show_with_the_reason()
    {
        using var kit = new AdKit();
        var unloaded = kit.Watch(kit.Network.CreateRewardedAd(AdNetworkSettings.DefaultRewardedAdUnitId));
        unloaded.Show();
        kit.Settle();
        Assert.Equal(new[] { "failed to show: NotReady" }, kit.Names);
        Assert.Null(kit.Network.Showing);

        var first = kit.LoadedRewarded();
        var second = kit.LoadedRewarded();
        first.Show();
        second.Show();
        // The first advert is the one on screen, yet it gets AlreadyUsed rather than
        // AnotherAdShowing: its own state decides before the screen's.
        first.Show();
        kit.Settle();
        Assert.Same(first, kit.Network.Showing!.Ad);
        // A refused show does not use up the advert, so the second can still be shown later.
        Assert.True(second.IsLoaded());
        Assert.Equal(new[] { "failed to show: NotReady", "loaded", "loaded", "opening", "failed to show: AnotherAdShowing", "failed to show: AlreadyUsed" }, kit.Names);
    }

    [Fact]
    public void The_press_that_opens_an_advert_does_not_land_on_it()
    {
        using var kit = new AdKit();
        var ad = kit.LoadedRewarded();
        // The layout comes from the static method because kit.Layout needs an advert on screen.
        // 1280 by 720 must match the screen size AdKit sets, or the press would miss the button.
        var close = AdKit.Centre(AdOverlay.Layout(1280, 720).CloseButton);
        // A button under the close button shows the advert in the frame it is pressed.
        kit.Engine.Input.SetPointer(0, close, true);
        // The posted Show runs inside the next Tick, the same frame in which the pointer goes
        // down.
        kit.Engine.MainThread.Post(ad.Show);
        kit.Engine.Tick(1f / 60f);
        // Had the press reached the close button, an unearned rewarded advert would now be asking
        // for confirmation.
        Assert.False(kit.Network.Showing!.ConfirmingClose);
    }

    [Fact]
    public void A_show_asked_from_another_thread_happens_on_the_main_thread_at_the_next_frame()
    {
        using var kit = new AdKit();
        var ad = kit.LoadedRewarded();
        var other = new Thread(ad.Show);
        other.Start();
        // Show has returned on the other thread by now, so the null below proves that it was only
        // queued.
        other.Join();
        Assert.Null(kit.Network.Showing);
        kit.Engine.Tick(1f / 60f);
        Assert.Same(ad, kit.Network.Showing?.Ad);
    }

    [Fact]
    public void Destroying_the_advert_on_screen_takes_it_away_without_a_close()
    {
        using var kit = new AdKit();
        var ad = kit.LoadedRewarded();
        ad.Show();
        ad.Destroy();
        // Longer than the 1 s countdown, so a reward still pending for the destroyed advert would
        // have appeared in Names.
        kit.Engine.RunSeconds(1.5f);
        kit.Settle();
        Assert.Null(kit.Network.Showing);
        Assert.Equal(new[] { "loaded", "opening" }, kit.Names);
    }

    /// <summary>
    /// Covers two landscape sizes and one portrait size, where the width is the tight side.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(800, 1280)]
    public void The_overlay_layout_keeps_every_part_on_screen_and_the_buttons_apart(int w, int h)
    {
        var l = AdOverlay.Layout(w, h);
        foreach (var r in new[] { l.Badge, l.Status, l.CloseButton, l.Poster, l.Headline, l.Tagline, l.ProgressBar, l.ConfirmBox, l.KeepWatchingButton, l.ConfirmCloseButton })
        {
            Assert.InRange(r.X, 0, w);
            // The extra 0.01 absorbs float rounding when a part ends exactly at the screen edge;
            // the same holds for Bottom.
            Assert.InRange(r.Right, 0, w + 0.01f);
            Assert.InRange(r.Y, 0, h);
            Assert.InRange(r.Bottom, 0, h + 0.01f);
        }
        Assert.True(l.CloseButton.Width >= 28);
        Assert.True(l.KeepWatchingButton.Right <= l.ConfirmCloseButton.X);
        // Fixes the order from top to bottom: close button, poster, headline, with no overlap.
        Assert.True(l.Poster.Bottom <= l.Headline.Y && l.CloseButton.Bottom <= l.Poster.Y);
        Assert.Equal(16f / 9f, l.Poster.Width / l.Poster.Height, 3);
    }
}
