namespace Haulroad.Platform.Ads;

/// <summary>
/// The game's advert network: the adverts the game supplies (<see cref="AdNetworkSettings.Creatives"/>),
/// served to rewarded, interstitial and banner advert objects. Loads take a short random time drawn from a generator
/// seeded by the engine's, and succeed as <see cref="AdNetworkSettings.Fill"/> says. Notifications are
/// raised on the network's own thread, one at a time, in order. The advert on screen (<see cref="Showing"/>)
/// is a model the host paints; its countdown and the player's clicks and Escape are handled after each
/// engine frame, from the engine's input (pointer 0, screen size), on the engine's unscaled clock. With
/// <see cref="AdNetworkSettings.SimulatedClock"/> the network's own delays follow that clock too.
/// </summary>
public sealed class AdNetwork : IDisposable
{
    /// <summary>The adapter serving the full-screen house adverts.</summary>
    public const string HouseAdsAdapter = "Haulroad.HouseAds";

    /// <summary>The adapter serving the banner house adverts.</summary>
    public const string HouseBannersAdapter = "Haulroad.HouseBanners";

    private readonly AdWorker _worker;
    private readonly EngineRandom _random;
    private readonly object _randomLock = new();
    private readonly int _mainThreadId;
    private readonly List<BannerView> _banners = new();
    // The last advert served to full-screen units and to banners.
    private readonly int[] _lastCreative = [-1, -1];
    private AdOverlay? _showing;
    private volatile bool _initialized;
    private bool _disposed;

    /// <summary>Creates the network for <paramref name="engine"/>; call on the main thread.</summary>
    public AdNetwork(Engine engine, AdNetworkSettings? settings = null)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Settings = settings ?? new AdNetworkSettings();
        if (Settings.MinLoadSeconds < 0 || Settings.MaxLoadSeconds < Settings.MinLoadSeconds)
            throw new ArgumentException("Load times need 0 ≤ MinLoadSeconds ≤ MaxLoadSeconds.", nameof(settings));
        if (!(Settings.NotificationSeconds >= 0) || double.IsInfinity(Settings.NotificationSeconds))
            throw new ArgumentException("NotificationSeconds must be 0 or more.", nameof(settings));
        _random = new EngineRandom((int)engine.Random.NextUInt());
        _mainThreadId = Environment.CurrentManagedThreadId;
        var time = engine.Time;
        _worker = new AdWorker(engine.Log, Settings.SimulatedClock ? () => time.UnscaledTimeAsDouble : null);
        engine.FrameEnded += OnFrameEnded;
    }

    /// <summary>Creates the network and registers it as the engine's <see cref="AdNetwork"/> service.</summary>
    public static AdNetwork Register(Engine engine, AdNetworkSettings? settings = null)
    {
        var network = new AdNetwork(engine, settings);
        engine.SetService(network);
        return network;
    }

    public Engine Engine { get; }

    public AdNetworkSettings Settings { get; }

    /// <summary>The managed id of the thread notifications are raised on.</summary>
    public int NotificationThreadId => _worker.ThreadId;

    /// <summary>True once an initialisation has completed.</summary>
    public bool IsInitialized => _initialized;

    /// <summary>The full-screen advert on screen, or null. Main thread.</summary>
    public AdOverlay? Showing => _showing;

    /// <summary>While true the advert covers the game, which should ignore pointer and key input.</summary>
    public bool BlocksInput => _showing != null;

    /// <summary>Banners on screen now, in the order they were created.</summary>
    public IReadOnlyList<BannerView> VisibleBanners
    {
        get
        {
            lock (_banners) return _banners.Where(b => b.IsVisible).ToArray();
        }
    }

    /// <summary>
    /// Initialises the network. After a short time <paramref name="onComplete"/> receives each adapter's
    /// name and state, on the network's thread. Adverts may be loaded before it completes.
    /// </summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        _worker.Schedule(Settings.InitializeSeconds, () =>
        {
            bool online = Settings.Fill.Kind != AdFill.AdFillKind.Never;
            var state = online ? AdapterState.Ready : AdapterState.NotReady;
            string description = online ? "Ready." : "The advert network is offline.";
            var status = new InitializationStatus(new Dictionary<string, AdapterStatus>
            {
                [HouseAdsAdapter] = new(state, description, Settings.InitializeSeconds),
                [HouseBannersAdapter] = new(state, description, Settings.InitializeSeconds),
            });
            _initialized = true;
            onComplete(status);
        });
    }

    public RewardedAd CreateRewardedAd(string adUnitId) => new(this, adUnitId);

    public InterstitialAd CreateInterstitialAd(string adUnitId) => new(this, adUnitId);

    /// <summary>Creates a banner of <paramref name="size"/> at <paramref name="position"/>; it shows once loaded.</summary>
    public BannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new BannerView(this, adUnitId, size, position);
        lock (_banners) _banners.Add(banner);
        return banner;
    }

    /// <summary>
    /// Blocks until no load, initialisation or notification is pending; false on timeout. For tests and
    /// shutdown. On a simulated clock only what is due by the engine's unscaled time has to finish.
    /// </summary>
    public bool WaitUntilIdle(TimeSpan timeout) =>
        _worker.Simulated ? _worker.AdvanceTo(Engine.Time.UnscaledTimeAsDouble, timeout) : _worker.WaitUntilIdle(timeout);

    internal readonly record struct LoadPlan(double Seconds, AdError? Error, IAdCreativeSource? Creatives, int CreativeIndex, int CreativeSeed);

    /// <summary>Draws how long a load takes, whether it fills and which advert it brings.</summary>
    internal LoadPlan PlanLoad(AdFormat format, string adUnitId)
    {
        var fill = Settings.Fill;
        var creatives = Settings.Creatives;
        int count = creatives?.Count ?? 0;
        double seconds, roll;
        int index, seed;
        lock (_randomLock)
        {
            seconds = Settings.MinLoadSeconds + (Settings.MaxLoadSeconds - Settings.MinLoadSeconds) * _random.Value;
            roll = _random.Value;
            // Never the same advert twice running on the full screen, nor twice running in a banner.
            int slot = format == AdFormat.Banner ? 1 : 0;
            int last = _lastCreative[slot];
            index = count <= 0 ? 0 : last < 0 ? _random.Range(0, count) : (last + 1 + _random.Range(0, count - 1)) % count;
            seed = _random.Range(0, int.MaxValue);
        }
        AdError? error;
        if (string.IsNullOrWhiteSpace(adUnitId) || !Settings.AdUnits.TryGetValue(adUnitId, out var unitFormat) || unitFormat != format)
            error = new AdError(AdErrorCode.InvalidRequest, $"'{adUnitId}' is not a {format.ToString().ToLowerInvariant()} advert unit of this network.");
        else if (fill.Kind == AdFill.AdFillKind.Never)
            error = new AdError(AdErrorCode.NetworkError, "Network error: the advert network is offline.");
        else if (count <= 0)
            error = new AdError(AdErrorCode.NoFill, "No fill: the network has no adverts to serve.");
        else if (fill.Kind == AdFill.AdFillKind.Rate && roll >= fill.Rate && fill.Rate < 1)
            error = new AdError(AdErrorCode.NoFill, "No fill: no advert is available right now.");
        else error = null;
        if (error == null)
            lock (_randomLock) _lastCreative[format == AdFormat.Banner ? 1 : 0] = index;
        return new LoadPlan(seconds, error, creatives, index, seed);
    }

    /// <summary>
    /// Builds the advert a load plan drew, at the poster size of <paramref name="format"/>; on the network's
    /// thread. A source that fails or gives nothing is logged and the load ends without an advert.
    /// </summary>
    internal AdCreative? CreateCreative(LoadPlan plan, AdFormat format)
    {
        var (w, h) = format == AdFormat.Banner ? Settings.BannerPosterSize : Settings.PosterSize;
        try
        {
            return plan.Creatives!.Create(plan.CreativeIndex, plan.CreativeSeed, format, w, h)
                ?? throw new InvalidOperationException("the source gave no advert");
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Advert {plan.CreativeIndex} could not be built ({e.Message}); the load ends without an advert.");
            return null;
        }
    }

    internal void Schedule(double delaySeconds, Action work) => _worker.Schedule(delaySeconds, work);

    /// <summary>Raises a notification on the network's thread, after those raised before it.</summary>
    internal void Raise(Action notify) => _worker.Schedule(Settings.NotificationSeconds, notify);

    private bool OnMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    internal void ShowFullScreen(FullScreenAd ad)
    {
        if (!OnMainThread)
        {
            Engine.MainThread.Post(() => ShowNow(ad));
            return;
        }
        ShowNow(ad);
    }

    private void ShowNow(FullScreenAd ad)
    {
        if (_showing != null && _showing.Ad != ad)
        {
            ad.RaiseFailedToShow(new AdError(AdErrorCode.AnotherAdShowing, "Another advert is on screen."));
            return;
        }
        var error = ad.BeginShow();
        if (error != null)
        {
            ad.RaiseFailedToShow(error);
            return;
        }
        _showing = new AdOverlay(ad, ad.Creative!, Engine.Time.FrameCount, OnOverlayClosed);
        ad.RaiseOpening();
    }

    private void OnOverlayClosed(AdOverlay overlay)
    {
        if (_showing == overlay) _showing = null;
        if (overlay.Ad.EndShow()) overlay.Ad.RaiseClosed();
    }

    /// <summary>Takes a destroyed advert off the screen without a closed notification.</summary>
    internal void Dismiss(FullScreenAd ad)
    {
        if (!OnMainThread)
        {
            Engine.MainThread.Post(() => DismissNow(ad));
            return;
        }
        DismissNow(ad);
    }

    private void DismissNow(FullScreenAd ad)
    {
        if (_showing?.Ad != ad) return;
        _showing.Dismiss();
        _showing = null;
    }

    internal void Forget(BannerView banner)
    {
        lock (_banners) _banners.Remove(banner);
    }

    private void OnFrameEnded()
    {
        HandleOverlay();
        if (_worker.Simulated && !_worker.AdvanceTo(Engine.Time.UnscaledTimeAsDouble, StuckAfter))
            Engine.Log.Error("The advert network's thread did not finish its work; its notifications may come late.");
    }

    /// <summary>How long the end of a frame waits for the network's thread on a simulated clock before giving up.</summary>
    private static readonly TimeSpan StuckAfter = TimeSpan.FromSeconds(10);

    private void HandleOverlay()
    {
        var overlay = _showing;
        if (overlay == null) return;
        // The press that opened the advert must not also land on it.
        if (Engine.Time.FrameCount - 1 > overlay.OpenedFrame)
        {
            var size = Engine.Input.ScreenSize;
            // The advert owns the screen, so it reads the input the game is kept from.
            var input = Engine.Input.Raw;
            if (input.GetPointer(0) is { PressedThisFrame: true } p) overlay.Click(p.Position.X, p.Position.Y, size.X, size.Y);
            if (!overlay.IsClosed && input.GetKeyDown(Key.Escape)) overlay.Back();
        }
        if (!overlay.IsClosed) overlay.Advance(Engine.Time.UnscaledDeltaTime);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Engine.FrameEnded -= OnFrameEnded;
        _worker.Dispose();
    }
}
