using Haulroad.Platform;
using Haulroad.Platform.Ads;

namespace Haulroad.Game.Ads;

/// <summary>
/// The bottom banner and interstitials on a game-time timer. At start it initialises the advert network,
/// puts up the banner for the life of the scene and loads an interstitial; every physics step after the
/// due time it shows the interstitial, or, when none has loaded, asks for a new one and tries again ten
/// seconds later. Closing an interstitial restarts the full interval. Game time stands still while the
/// game is paused, and so does the timer.
/// <para>
/// The close is taken from whichever comes first: the network's closed notification, or the shown
/// advert found closed at a physics step (the notification crosses threads and may come a few frames
/// late; the step right after the close must not treat the closed advert as one that never loaded).
/// Each close is handled once.
/// </para>
/// </summary>
public sealed class interandbanner : Component
{
    /// <summary>Seconds of game time between interstitials unless the scene sets its own: four minutes.</summary>
    public const float DefaultInterdelay = 240f;

    /// <summary>Seconds of game time before another try when the interstitial was not ready.</summary>
    public const float RetrySeconds = 10f;

    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    public float interdelay = DefaultInterdelay;
    public float nextinter;

    /// <summary>The banner advert unit of the network.</summary>
    public string bannerAdUnitId = AdNetworkSettings.DefaultBannerAdUnitId;

    /// <summary>The interstitial advert unit of the network.</summary>
    public string interstitialAdUnitId = AdNetworkSettings.DefaultInterstitialAdUnitId;

    private Engine? _engine;
    private AdNetwork? _network;
    // The interstitial put on screen whose close has not been handled yet; it keeps its close
    // notification even when a new one replaces it in the meantime.
    private InterstitialAd? _shown;
    private InterstitialAd? _lastClosed;

    public override void Start()
    {
        _engine = Engine;
        nextinter = Time.Seconds + interdelay;
        _network = _engine.GetService<AdNetwork>();
        if (_network == null)
        {
            _engine.Log.Warning("No advert network is running; no banner or interstitials in this scene.");
            return;
        }
        _network.Initialize(InitializationComplete);
        RequestBanner();
        RequestInterstitial();
    }

    /// <summary>The network's completion listener: one log line per adapter, written on the main thread.</summary>
    private void InitializationComplete(InitializationStatus status)
    {
        var lines = status.AdapterStatuses
            .Select(a => a.Value.InitializationState == AdapterState.Ready
                ? "Adapter: " + a.Key + " is initialized."
                : "Adapter: " + a.Key + " not ready.")
            .ToArray();
        var engine = _engine;
        engine?.MainThread.Post(() =>
        {
            foreach (var line in lines) engine.Log.Info(line);
        });
    }

    /// <summary>The standard banner, bottom centre, loaded once; it stays until the scene ends.</summary>
    public void RequestBanner()
    {
        if (_network == null) return;
        bannerView?.Destroy();
        bannerView = _network.CreateBannerView(bannerAdUnitId, AdSize.Banner, AdPosition.Bottom);
        bannerView.LoadAd(AdRequest.Default);
    }

    /// <summary>A new interstitial in place of the previous one, loading.</summary>
    public void RequestInterstitial()
    {
        if (_network == null) return;
        var old = interstitial;
        // The one shown keeps its close notification until its close is handled: it restarts the interval.
        if (old != null && !ReferenceEquals(old, _shown))
        {
            old.OnAdClosed -= HandleOnAdClosed;
            old.Destroy();
        }
        var ad = _network.CreateInterstitialAd(interstitialAdUnitId);
        interstitial = ad;
        ad.LoadAd(AdRequest.Default);
        ad.OnAdClosed += HandleOnAdClosed;
    }

    /// <summary>The network: the interstitial was closed. Handled on the main thread.</summary>
    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        var engine = _engine;
        if (engine == null || IsDestroyed) return;
        engine.MainThread.Post(() =>
        {
            // A close already taken from the advert's state at a physics step is not taken again.
            if (!IsDestroyed && !(sender != null && ReferenceEquals(sender, _lastClosed))) Closed(sender as InterstitialAd);
        });
    }

    /// <summary>An interstitial was closed: the next one loads and is due a full interval from now.</summary>
    private void Closed(InterstitialAd? ad)
    {
        _lastClosed = ad;
        if (ad != null)
        {
            if (ReferenceEquals(ad, _shown)) _shown = null;
            ad.OnAdClosed -= HandleOnAdClosed;
            if (!ReferenceEquals(ad, interstitial)) ad.Destroy();
        }
        RequestInterstitial();
        nextinter = Time.Seconds + interdelay;
    }

    public override void FixedUpdate()
    {
        if (_shown is { State: AdState.Closed } closed) Closed(closed);
        if (Time.Seconds > nextinter) showinter();
    }

    /// <summary>Shows the loaded interstitial, or asks for a new one and tries again in ten seconds.</summary>
    public void showinter()
    {
        var ad = interstitial;
        if (ad != null && ad.IsLoaded())
        {
            if (_network?.Showing == null)
            {
                _shown = ad;
                ad.Show();
                return;
            }
            // A rewarded advert (or another interstitial) is on screen: keep this one for the next try.
            nextinter = Time.Seconds + RetrySeconds;
            return;
        }
        RequestInterstitial();
        nextinter = Time.Seconds + RetrySeconds;
    }

    public override void OnDestroy()
    {
        foreach (var ad in new[] { interstitial, _shown })
        {
            if (ad == null) continue;
            ad.OnAdClosed -= HandleOnAdClosed;
            ad.Destroy();
        }
        interstitial = _shown = _lastClosed = null;
        bannerView?.Destroy();
        bannerView = null;
    }
}
