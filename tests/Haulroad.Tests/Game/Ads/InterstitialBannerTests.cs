/*
 * Checks when the timed full-screen advert appears and where the bottom banner sits. The timing
 * tests settle the first load, then use StepTo to bring game time close to timer.nextinter and
 * look at level.Network.Showing around that moment. Times are seconds of the engine's game clock
 * and not wall time. The layout tests compare the strip that AdSetup reserves with the network's
 * own rectangle and with controls placed in and beside it.
 */
using System.Numerics;
using Haulroad.Game.Ads;
using Haulroad.Platform;
using Haulroad.Platform.Ads;

namespace Haulroad.Tests.Game.Ads;

public class InterstitialBannerTests
{
    /// <summary>
    /// Game seconds between interstitials in the timing tests. It is far longer than the ten-second
    /// retry, so a retry and a restarted interval cannot be mistaken for each other.
    /// </summary>
    private const float Delay = 180f;

    /// <summary>Runs physics steps one at a time until game time reaches <paramref name="until"/>, calling <paramref name="each"/> after each.</summary>
    private static void StepTo(AdLevel level, double until, Action? each = null)
    {
        // Without a callback the way is covered in coarse ticks of 0.1 s until half a second
        // remains: for a target of 180 that is up to about 179.5. With a callback this loop is
        // skipped, because the callback has to see each physics step. A target already reached
        // causes no tick at all.
        var time = level.Engine.Time;
        while (time.TimeAsDouble + 0.5 < until && each == null) level.Engine.Tick(0.1f);
        // The 1e-6 margin absorbs rounding in the summed step times, which could otherwise cost
        // one extra step.
        while (time.TimeAsDouble + 1e-6 < until)
        {
            level.Engine.Tick(GameTime.FixedStep);
            each?.Invoke();
        }
    }

    [Fact]
    public void The_first_interstitial_shows_at_the_first_step_past_the_interval()
    {
        using var level = new AdLevel(withInterstitials: true, interdelay: Delay);
        var timer = level.Timer!;
        double started = level.Engine.Time.TimeAsDouble;
        Assert.Equal(started + Delay, timer.nextinter, 3);
        level.Settle();
        Assert.True(timer.interstitial!.IsLoaded());

        double due = timer.nextinter;
        StepTo(level, due - 0.1);
        Assert.Null(level.Network.Showing);
        var loaded = timer.interstitial;
        double shownAt = double.NaN;
        StepTo(level, due + 0.1, () =>
        {
            if (double.IsNaN(shownAt) && level.Network.Showing != null) shownAt = level.Engine.Time.TimeAsDouble;
        });

        Assert.Same(loaded, level.Network.Showing?.Ad);
        // The lower bound demands a step strictly after the due time, since a show exactly on it
        // would give 0; the upper bound leaves one fixed step plus a millisecond for rounding.
        Assert.InRange(shownAt - due, 1e-4, GameTime.FixedStep + 1e-3);
    }

    [Fact]
    public void An_interstitial_that_has_not_loaded_is_asked_for_again_every_ten_seconds()
    {
        using var level = new AdLevel(withInterstitials: true, interdelay: Delay, fill: AdFill.Never);
        var timer = level.Timer!;
        double due = timer.nextinter;
        level.Settle();
        var requests = new List<double>();
        var current = timer.interstitial;
        void Watch()
        {
            // A request is noticed by the changed object in timer.interstitial. Once an advert is
            // on screen the watch stops, so a replacement requested afterwards is not counted and
            // current still names the advert being shown.
            if (level.Network.Showing != null || ReferenceEquals(current, timer.interstitial)) return;
            current = timer.interstitial;
            requests.Add(level.Engine.Time.TimeAsDouble - due);
            level.Kit.Settle();
        }

        StepTo(level, due + 15, Watch);
        // The network is back before the third attempt; the fourth finds the advert loaded and shows it.
        level.Network.Settings.Fill = AdFill.Always;
        StepTo(level, due + 31, Watch);

        Assert.Equal(3, requests.Count);
        // Attempt i is expected near 10 × i seconds, and the allowance grows because each
        // attempt's lateness carries over to the next: 0 to 0.04, 10 to 10.06 and 20 to 20.08.
        for (int i = 0; i < requests.Count; i++) Assert.InRange(requests[i], 10 * i, 10 * i + 0.02 * (i + 2));
        Assert.Same(current, level.Network.Showing?.Ad);
    }

    [Fact]
    public void No_interstitial_becomes_due_while_the_game_is_paused()
    {
        using var level = new AdLevel(withInterstitials: true, interdelay: Delay);
        var timer = level.Timer!;
        level.Settle();
        StepTo(level, Delay / 2);
        double due = timer.nextinter, pausedAt = level.Engine.Time.TimeAsDouble;

        level.Manager.Pause(true);
        // Asks the engine for 360 s, twice the interval, so a timer that ran on anything but the
        // halted game clock would have come due by now.
        level.Engine.RunSeconds(2 * Delay, 0.1f);

        Assert.Null(level.Network.Showing);
        Assert.Equal(pausedAt, level.Engine.Time.TimeAsDouble, 6);
        Assert.Equal(due, timer.nextinter);

        level.Manager.Pause(false);
        StepTo(level, due - 0.1);
        Assert.Null(level.Network.Showing);
        StepTo(level, due + 0.1);
        Assert.NotNull(level.Network.Showing);
    }

    [Fact]
    public void The_next_interstitial_is_due_a_full_interval_after_the_close()
    {
        using var level = new AdLevel(withInterstitials: true, interdelay: Delay);
        var timer = level.Timer!;
        level.Settle();
        var shown = timer.interstitial;
        StepTo(level, timer.nextinter + 0.01);
        var overlay = level.Network.Showing;
        Assert.NotNull(overlay);
        Assert.Same(shown, overlay.Ad);

        // The game goes on stepping under the advert: the next step finds nothing loaded, asks for a new
        // one and tries again ten seconds later; the one on screen stays there.
        double shownAt = level.Engine.Time.TimeAsDouble;
        StepTo(level, shownAt + 0.05);
        Assert.NotSame(shown, timer.interstitial);
        Assert.InRange(timer.nextinter - shownAt, 10, 10.05);
        level.Kit.Settle();
        // 25 s spans the retries due about 10 and 20 s after the show, with a newly requested
        // advert settled by then; neither may replace or cover the overlay.
        StepTo(level, shownAt + 25);
        Assert.Same(overlay, level.Network.Showing);

        overlay.PressClose();
        double closedAt = level.Engine.Time.TimeAsDouble;
        level.Settle();

        Assert.Null(level.Network.Showing);
        // The interval counts from the close and not from the retry times set meanwhile; the 0.1 s
        // on top allows for any time that passes while Settle handles the close.
        Assert.InRange(timer.nextinter - closedAt, Delay - 1e-3, Delay + 0.1);
        Assert.True(timer.interstitial!.IsLoaded());
        StepTo(level, timer.nextinter - 0.1);
        Assert.Null(level.Network.Showing);
        var next = timer.interstitial;
        StepTo(level, timer.nextinter + 0.01);
        Assert.Same(next, level.Network.Showing?.Ad);
    }

    [Fact]
    public void An_interstitial_due_while_a_rewarded_advert_plays_waits_for_it()
    {
        using var level = new AdLevel(withInterstitials: true, interdelay: Delay);
        var timer = level.Timer!;
        level.Settle();
        level.Arm("fuel");
        StepTo(level, timer.nextinter - 1);
        var rewarded = level.Press();
        var waiting = timer.interstitial;
        double due = timer.nextinter;

        StepTo(level, due + 0.05);

        // Not stacked on top and not thrown away: the loaded interstitial is kept for ten seconds later.
        Assert.Same(rewarded, level.Network.Showing);
        Assert.Same(waiting, timer.interstitial);
        Assert.True(waiting!.IsLoaded());
        Assert.InRange(timer.nextinter - due, 10, 10.05);

        rewarded.ConfirmClose();
        level.Settle();
        StepTo(level, timer.nextinter + 0.05);
        Assert.Same(waiting, level.Network.Showing?.Ad);
    }

    [Theory]
    [InlineData(true, "is initialized.")]
    [InlineData(false, "not ready.")]
    public void Start_initialises_the_network_and_puts_the_banner_at_the_bottom_for_the_scene(bool online, string state)
    {
        using var level = new AdLevel(withInterstitials: true, fill: online ? AdFill.Always : AdFill.Never);
        level.Settle();
        var timer = level.Timer!;

        Assert.True(level.Logged.Contains("Adapter: " + AdNetwork.HouseAdsAdapter + " " + state));
        Assert.True(level.Logged.Contains("Adapter: " + AdNetwork.HouseBannersAdapter + " " + state));
        var banner = timer.bannerView!;
        Assert.Equal(AdPosition.Bottom, banner.Position);
        Assert.Equal(AdSize.Banner, banner.Size);
        // Without fill the banner view still exists with its position and size, but the network
        // shows none.
        Assert.Equal(online ? new[] { banner } : [], level.Network.VisibleBanners);

        var interstitial = timer.interstitial!;
        level.Engine.Scenes.Register(2, "Elsewhere", _ => { });
        level.Engine.Scenes.Load(2);
        // A close that arrives after the scene has gone must not start another load, which is why
        // the field is expected to be null below.
        timer.HandleOnAdClosed(interstitial, EventArgs.Empty);
        level.Settle();

        Assert.Empty(level.Network.VisibleBanners);
        Assert.Equal(AdState.Destroyed, banner.State);
        Assert.Equal(AdState.Destroyed, interstitial.State);
        Assert.Null(timer.interstitial);
    }

    [Fact]
    public void A_close_reported_from_another_thread_restarts_the_interval_on_the_main_thread()
    {
        using var level = new AdLevel(withInterstitials: true, interdelay: Delay);
        level.Settle();
        var timer = level.Timer!;
        StepTo(level, 30);
        double due = timer.nextinter;
        var ad = timer.interstitial;

        var sdk = new Thread(() => timer.HandleOnAdClosed(ad, EventArgs.Empty));
        sdk.Start();
        // Join lets the handler finish first, so the unchanged values below mean that its work is
        // still waiting for the main thread.
        sdk.Join();
        Assert.Equal(due, timer.nextinter);
        Assert.Same(ad, timer.interstitial);

        level.Engine.Tick(GameTime.FixedStep);
        // Near 30 s on the clock, the due time moves from about 180 to about 210.
        Assert.InRange(timer.nextinter - level.Engine.Time.TimeAsDouble, Delay - 0.03, Delay + 0.03);
        Assert.NotSame(ad, timer.interstitial);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void The_reserved_strip_is_where_the_network_draws_the_banner(int w, int h)
    {
        using var level = new AdLevel(withInterstitials: true);
        level.Settle();
        // If these two rectangles drifted apart, the check for covered controls would test a strip
        // where the banner is not drawn.
        var rect = level.Timer!.bannerView!.GetRect(w, h);
        var strip = AdSetup.BannerStripOnScreen(new Vector2(w, h));
        Assert.Equal(rect.X, strip.X, 3);
        Assert.Equal(rect.Y, strip.Y, 3);
        Assert.Equal(rect.Width, strip.Width, 3);
        Assert.Equal(rect.Height, strip.Height, 3);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void Controls_in_the_banner_strip_are_found_and_controls_beside_it_are_not(int w, int h)
    {
        var (engine, scene) = TestEngine.Create();
        var canvas = Ui.CreateCanvas(scene);
        var under = Ui.CreateButton(canvas.Transform, "under", "Drive");
        under.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(300, 20), new Vector2(200, 100));
        var left = Ui.CreateButton(canvas.Transform, "brake", "Brake");
        left.RectTransform.Place(Vector2.Zero, new Vector2(20, 20), new Vector2(220, 220));
        // Its offset is the banner height plus the margin, so this button marks the lowest place
        // tested above the strip that must count as clear.
        var above = Ui.CreateButton(canvas.Transform, "above", "Horn");
        above.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, AdSize.Banner.Height + AdSetup.BannerMargin), new Vector2(300, 100));
        var wheel = Ui.CreateSteeringWheel(canvas.Transform, "wheel", 300);
        wheel.RectTransform.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(300, 300));

        UiSystem.For(scene).LayoutAll(new Vector2(w, h));

        Assert.Equal(new[] { under.RectTransform }, AdSetup.ControlsUnderBanner(scene, new Vector2(w, h)));
        var strip = AdSetup.BannerStrip(canvas.Size);
        Assert.Equal(AdSize.Banner.Width, strip.Width, 3);
        Assert.Equal(0f, strip.Min.Y);
        Assert.Equal(canvas.Size.X / 2, strip.Center.X, 3);
        // Keeps the engine reachable to the end, as nothing else here refers to it after Create.
        GC.KeepAlive(engine);
    }
}
