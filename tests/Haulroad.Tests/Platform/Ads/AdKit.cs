using System.Collections.Concurrent;
using System.Numerics;
using Haulroad.Platform;
using Haulroad.Platform.Ads;

namespace Haulroad.Tests.Platform.Ads;

/// <summary>
/// An engine with an advert network on short timings, serving <see cref="TestCreatives.Five"/> unless
/// told which adverts, and a recorder of notifications.
/// </summary>
internal sealed class AdKit : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public AdKit(int seed = 1, AdFill? fill = null, double minLoad = 0.02, double maxLoad = 0.05, IAdCreativeSource? creatives = null)
    {
        (Engine, _) = TestEngine.Create(seed);
        Engine.Input.ScreenSize = new Vector2(1280, 720);
        Network = AdNetwork.Register(Engine, new AdNetworkSettings
        {
            Fill = fill ?? AdFill.Always,
            Creatives = creatives ?? TestCreatives.Five,
            MinLoadSeconds = minLoad,
            MaxLoadSeconds = maxLoad,
            InitializeSeconds = 0.01,
            RewardedSeconds = 1f,
            InterstitialSeconds = 0.5f,
            PosterSize = (160, 90),
            BannerPosterSize = (80, 30),
        });
    }

    public Engine Engine { get; }

    public AdNetwork Network { get; }

    /// <summary>Notifications in the order raised, with the thread each was raised on.</summary>
    public ConcurrentQueue<(string name, int thread)> Events { get; } = new();

    public string[] Names => Events.Select(e => e.name).ToArray();

    public T Watch<T>(T ad) where T : AdBase
    {
        ad.OnAdLoaded += (_, _) => Add("loaded");
        ad.OnAdFailedToLoad += (_, e) => Add("failed to load: " + e.Error.Code);
        if (ad is FullScreenAd f)
        {
            f.OnAdOpening += (_, _) => Add("opening");
            f.OnAdFailedToShow += (_, e) => Add("failed to show: " + e.Error.Code);
            f.OnAdClosed += (_, _) => Add("closed");
        }
        if (ad is RewardedAd r) r.OnUserEarnedReward += (_, reward) => Add($"reward {reward.Amount} {reward.Type}");
        return ad;
    }

    private void Add(string name) => Events.Enqueue((name, Environment.CurrentManagedThreadId));

    /// <summary>
    /// Holds the network's thread until the returned object is disposed: nothing falls due meanwhile, so
    /// what the test does next happens before any load under way completes, however slow the machine.
    /// </summary>
    public IDisposable HoldNetwork()
    {
        var running = new ManualResetEventSlim();
        var release = new ManualResetEventSlim();
        Network.Schedule(0, () =>
        {
            running.Set();
            release.Wait();
        });
        Assert.True(running.Wait(Patience), "the advert network's thread never ran");
        return new Release(release);
    }

    private sealed class Release(ManualResetEventSlim release) : IDisposable
    {
        public void Dispose() => release.Set();
    }

    /// <summary>Waits until every load and notification under way has been raised.</summary>
    public void Settle() => Assert.True(Network.WaitUntilIdle(Patience), "the advert network did not settle");

    public RewardedAd LoadedRewarded()
    {
        var ad = Watch(Network.CreateRewardedAd(AdNetworkSettings.DefaultRewardedAdUnitId));
        ad.LoadAd(AdRequest.Default);
        Settle();
        Assert.True(ad.IsLoaded());
        return ad;
    }

    /// <summary>A mouse click at a screen point, pressed and released over two frames.</summary>
    public void Click(Vector2 at)
    {
        Engine.Input.SetPointer(0, at, true);
        Engine.Tick(1f / 60f);
        Engine.Input.SetPointer(0, at, false);
        Engine.Tick(1f / 60f);
    }

    public static Vector2 Centre(AdRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    public AdOverlayLayout Layout => Network.Showing!.GetLayout(Engine.Input.ScreenSize.X, Engine.Input.ScreenSize.Y);

    public void Dispose() => Network.Dispose();
}
