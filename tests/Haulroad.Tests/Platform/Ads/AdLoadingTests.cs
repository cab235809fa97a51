/*
 * Exercises how the advert network loads adverts: the drawn delay, the error codes, repeatability
 * by seed, destruction, initialisation and the parsing of fill settings. Tests that load or
 * initialise build their own AdKit, whose queue records the notifications of watched adverts.
 * Loads complete on the network's thread, not in engine frames, so nothing here ticks the engine.
 * A test therefore calls Settle before it reads the outcome, and uses HoldNetwork when it must act
 * while a load is still under way.
 */
using System.Diagnostics;
using Haulroad.Platform;
using Haulroad.Platform.Ads;

namespace Haulroad.Tests.Platform.Ads;

public class AdLoadingTests
{
    [Fact]
    public void A_load_finishes_on_the_network_thread_after_its_drawn_delay()
    {
        using var kit = new AdKit(minLoad: 0.05, maxLoad: 0.08);
        var ad = kit.Watch(kit.Network.CreateRewardedAd(AdNetworkSettings.DefaultRewardedAdUnitId));
        using var loaded = new ManualResetEventSlim();
        // Subscribed after Watch's own handler, so by the time the event is set "loaded" is
        // already in kit.Events and the Assert.Single below cannot run too early.
        ad.OnAdLoaded += (_, _) => loaded.Set();
        // Started before LoadAd, so the measured time covers at least the whole drawn delay.
        var clock = Stopwatch.StartNew();

        // Held, so that a busy machine cannot let the load finish before its state is read.
        using (kit.HoldNetwork())
        {
            ad.LoadAd(AdRequest.Default);

            Assert.Equal(AdState.Loading, ad.State);
            Assert.False(ad.IsLoaded());
            // The delay is drawn as soon as LoadAd is called, so it can be read while the load is
            // still pending.
            Assert.InRange(ad.LoadSeconds, 0.05, 0.08);
        }
        Assert.True(loaded.Wait(AdKit.Patience));
        // Only a lower bound is checked, because a slow machine may finish late. The 2 ms allow
        // for small differences between the stopwatch and the network's own timing.
        Assert.True(clock.Elapsed.TotalSeconds >= ad.LoadSeconds - 0.002, $"loaded after {clock.Elapsed.TotalSeconds} s, drawn {ad.LoadSeconds} s");
        Assert.True(ad.IsLoaded());
        Assert.NotNull(ad.Creative);
        var (name, thread) = Assert.Single(kit.Events);
        Assert.Equal("loaded", name);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(kit.Network.NotificationThreadId, thread);
    }

    /// <summary>
    /// The trailing 0 in the last row empties the advert source, which gives NoFill even though the
    /// network is online. The other rows keep five adverts and fail through the fill setting or the
    /// ad unit id; a banner id is refused for a rewarded advert.
    /// </summary>
    [Theory]
    [InlineData("offline", AdNetworkSettings.DefaultRewardedAdUnitId, AdErrorCode.NetworkError)]
    [InlineData("0", AdNetworkSettings.DefaultRewardedAdUnitId, AdErrorCode.NoFill)]
    [InlineData("online", "", AdErrorCode.InvalidRequest)]
    [InlineData("online", AdNetworkSettings.DefaultBannerAdUnitId, AdErrorCode.InvalidRequest)]
    [InlineData("online", AdNetworkSettings.DefaultRewardedAdUnitId, AdErrorCode.NoFill, 0)]
    public void A_load_that_finds_no_advert_reports_why(string fill, string adUnitId, AdErrorCode expected, int adverts = 5)
    {
        using var kit = new AdKit(fill: AdFill.Parse(fill), creatives: new TestCreatives(adverts));
        var ad = kit.Watch(kit.Network.CreateRewardedAd(adUnitId));
        ad.LoadAd(AdRequest.Default);
        kit.Settle();
        Assert.Equal(new[] { "failed to load: " + expected }, kit.Names);
        Assert.False(ad.IsLoaded());
        Assert.Equal(AdState.FailedToLoad, ad.State);

        // A later load, once the network fills again and has adverts, succeeds with the same object.
        kit.Network.Settings.Fill = AdFill.Always;
        kit.Network.Settings.Creatives = TestCreatives.Five;
        // The ad unit id was given when the advert was created, so better fill and more adverts
        // cannot rescue an invalid request. Only the other rows go on to the second load.
        if (expected == AdErrorCode.InvalidRequest) return;
        ad.LoadAd(AdRequest.Default);
        kit.Settle();
        Assert.True(ad.IsLoaded());
    }

    /// <summary>
    /// Plays a series of loads on a fresh network and returns what each drew. Two calls with the
    /// same seed must give equal arrays, so nothing that depends on the machine, such as measured
    /// time, belongs in the tuple.
    /// </summary>
    private static (string outcome, double seconds, string? headline)[] Run(int seed, int loads)
    {
        using var kit = new AdKit(seed, AdFill.AtRate(0.5), minLoad: 0, maxLoad: 0.002);
        var results = new List<(string, double, string?)>();
        for (int i = 0; i < loads; i++)
        {
            var ad = kit.Watch(kit.Network.CreateInterstitialAd(AdNetworkSettings.DefaultInterstitialAdUnitId));
            ad.LoadAd(AdRequest.Default);
            // Settling inside the loop finishes each load before the next begins, so the draws
            // happen in a fixed order. Overlapping loads could complete in an order that varies
            // between runs.
            kit.Settle();
            // A load that was not filled has no creative, so its headline is null.
            results.Add((ad.State.ToString(), ad.LoadSeconds, ad.Creative?.Headline));
        }
        return results.ToArray();
    }

    [Fact]
    public void Load_times_fill_and_adverts_repeat_with_the_seed_and_a_rate_fills_about_that_often()
    {
        var a = Run(seed: 7, loads: 120);
        // Compares element by element, including the exact drawn seconds, so one extra random draw
        // anywhere in the load path shows up here.
        Assert.Equal(a, Run(seed: 7, loads: 120));
        Assert.NotEqual(a, Run(seed: 8, loads: 120));
        int filled = a.Count(r => r.outcome == nameof(AdState.Loaded));
        // A rate of 0.5 over 120 loads should fill about 60. The band is wide, and the fixed seed
        // keeps the count the same on each run.
        Assert.InRange(filled, 40, 80);
        // Consecutive filled loads never bring the same advert twice running.
        var headlines = a.Where(r => r.headline != null).Select(r => r.headline).ToArray();
        // Unfilled loads were dropped above, so a pair can span a failure: advert 2, no fill,
        // advert 4 is checked as (2, 4).
        Assert.All(headlines.Zip(headlines.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        Assert.True(headlines.Distinct().Count() > 3);
    }

    [Fact]
    public void An_advert_source_that_fails_ends_the_load_without_an_advert_and_says_so()
    {
        using var kit = new AdKit(creatives: new TestCreatives(5, broken: true));
        var log = new MemoryLogSink(kit.Engine.Log);
        var ad = kit.Watch(kit.Network.CreateRewardedAd(AdNetworkSettings.DefaultRewardedAdUnitId));
        ad.LoadAd(AdRequest.Default);
        kit.Settle();
        // The source's exception reaches the game only as NoFill; its cause is found in the log
        // alone.
        Assert.Equal(new[] { "failed to load: NoFill" }, kit.Names);
        Assert.Equal(AdState.FailedToLoad, ad.State);
        Assert.Null(ad.Creative);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("poster art missing"));
    }

    [Fact]
    public void A_destroyed_advert_raises_nothing_more_and_cannot_load_again()
    {
        using var kit = new AdKit();
        var ad = kit.Watch(kit.Network.CreateRewardedAd(AdNetworkSettings.DefaultRewardedAdUnitId));
        // The destroy comes while the load is under way, however long the machine takes between the two.
        using (kit.HoldNetwork())
        {
            ad.LoadAd(AdRequest.Default);
            ad.Destroy();
        }
        kit.Settle();
        // Settle has already waited for the abandoned load, so an empty queue means it was
        // silenced, not merely late.
        Assert.Empty(kit.Events);
        ad.LoadAd(AdRequest.Default);
        kit.Settle();
        // Destroying does not detach the handlers: the refused load still reports through the same
        // event.
        Assert.Equal(new[] { "failed to load: Destroyed" }, kit.Names);
    }

    [Theory]
    [InlineData("online", AdapterState.Ready)]
    [InlineData("offline", AdapterState.NotReady)]
    public void Initialisation_reports_each_adapter_with_its_state_on_the_network_thread(string fill, AdapterState expected)
    {
        using var kit = new AdKit(fill: AdFill.Parse(fill));
        InitializationStatus? status = null;
        int thread = 0;
        kit.Network.Initialize(s =>
        {
            status = s;
            thread = Environment.CurrentManagedThreadId;
        });
        kit.Settle();
        Assert.NotNull(status);
        // Initialisation counts as done even when offline; only the adapter states tell the two
        // cases apart.
        Assert.True(kit.Network.IsInitialized);
        Assert.Equal(new[] { AdNetwork.HouseAdsAdapter, AdNetwork.HouseBannersAdapter }, status.AdapterStatuses.Keys);
        Assert.All(status.AdapterStatuses.Values, a => Assert.Equal(expected, a.InitializationState));
        Assert.Equal(kit.Network.NotificationThreadId, thread);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_later_notifications_still_arrive()
    {
        using var kit = new AdKit();
        var log = new MemoryLogSink(kit.Engine.Log);
        // Left unwatched on purpose, so the "loaded" expected at the end can only come from the
        // second advert.
        var first = kit.Network.CreateRewardedAd(AdNetworkSettings.DefaultRewardedAdUnitId);
        first.OnAdLoaded += (_, _) => throw new InvalidOperationException("handler broke");
        first.LoadAd(AdRequest.Default);
        kit.Settle();
        var second = kit.Watch(kit.Network.CreateRewardedAd(AdNetworkSettings.DefaultRewardedAdUnitId));
        second.LoadAd(AdRequest.Default);
        kit.Settle();
        Assert.True(log.Contains("handler broke", LogLevel.Error));
        Assert.Equal(new[] { "loaded" }, kit.Names);
    }

    /// <summary>
    /// ToString gives a normal form: "always" becomes "online", letter case is dropped, and 70%
    /// becomes the rate 0.7.
    /// </summary>
    [Theory]
    [InlineData("always", "online")]
    [InlineData("Offline", "offline")]
    [InlineData("0.25", "0.25")]
    [InlineData("70%", "0.7")]
    public void Fill_reads_words_rates_and_percentages(string text, string expected) =>
        Assert.Equal(expected, AdFill.Parse(text).ToString());

    /// <summary>
    /// Numbers outside the range 0 to 1 are refused rather than clamped, whether written as a rate
    /// (1.5) or as a percentage (-10%).
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("sometimes")]
    [InlineData("1.5")]
    [InlineData("-10%")]
    public void Fill_refuses_anything_else(string text) => Assert.False(AdFill.TryParse(text, out _));
}
