namespace Haulroad.Platform.Ads;

/// <summary>
/// An advert object of the network: created for one advert unit, loaded with a request, then used.
/// Every notification is raised on the network's own thread, never on the thread that asked; a
/// handler that touches the game carries the work over to the main thread itself.
/// </summary>
public abstract class AdBase
{
    private protected readonly object Gate = new();
    private AdState _state = AdState.Created;
    private AdCreative? _creative;
    private int _generation;

    private protected AdBase(AdNetwork network, string adUnitId, AdFormat format)
    {
        Network = network;
        AdUnitId = adUnitId ?? "";
        Format = format;
    }

    public AdNetwork Network { get; }

    public string AdUnitId { get; }

    public AdFormat Format { get; }

    public AdState State
    {
        get { lock (Gate) return _state; }
    }

    /// <summary>What the advert shows, once it has loaded.</summary>
    public AdCreative? Creative
    {
        get { lock (Gate) return _creative; }
    }

    /// <summary>Seconds the latest load takes (drawn when it began); 0 before any load.</summary>
    public double LoadSeconds { get; private set; }

    /// <summary>Raised when a load has finished with an advert.</summary>
    public event EventHandler? OnAdLoaded;

    /// <summary>Raised when a load has finished without an advert.</summary>
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    /// <summary>True once a load has finished with an advert that has not been shown yet.</summary>
    public bool IsLoaded() => State == AdState.Loaded;

    /// <summary>
    /// Starts a load; it finishes after a short random time with <see cref="OnAdLoaded"/> or
    /// <see cref="OnAdFailedToLoad"/>. A load asked for while one is under way is answered by that one.
    /// </summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        int generation;
        lock (Gate)
        {
            AdError? refused = _state switch
            {
                AdState.Destroyed => new AdError(AdErrorCode.Destroyed, "The advert was destroyed."),
                AdState.Showing or AdState.Closed => new AdError(AdErrorCode.AlreadyUsed, "The advert was already shown; create a new one."),
                _ => null,
            };
            if (refused != null)
            {
                Network.Raise(() => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(refused)));
                return;
            }
            if (_state == AdState.Loading) return;
            _state = AdState.Loading;
            generation = ++_generation;
        }
        var plan = Network.PlanLoad(Format, AdUnitId);
        LoadSeconds = plan.Seconds;
        Network.Schedule(plan.Seconds, () => CompleteLoad(generation, plan));
    }

    private void CompleteLoad(int generation, AdNetwork.LoadPlan plan)
    {
        var creative = plan.Error == null ? AdCreatives.Create(plan.CreativeIndex, plan.CreativeSeed, Format, Network.Settings) : null;
        lock (Gate)
        {
            if (generation != _generation || _state != AdState.Loading) return;
            if (creative != null) _creative = creative;
            _state = creative != null ? AdState.Loaded : AdState.FailedToLoad;
        }
        if (creative != null) OnAdLoaded?.Invoke(this, EventArgs.Empty);
        else OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(plan.Error!));
    }

    /// <summary>Releases the advert: a load under way is dropped, a showing advert leaves the screen.</summary>
    public virtual void Destroy()
    {
        lock (Gate)
        {
            _state = AdState.Destroyed;
            _generation++;
        }
    }

    /// <summary>Moves from <paramref name="from"/> to <paramref name="to"/>; false when the advert was elsewhere.</summary>
    private protected bool Transition(AdState from, AdState to)
    {
        lock (Gate)
        {
            if (_state != from) return false;
            _state = to;
            return true;
        }
    }

    public override string ToString() => $"{Format} advert '{AdUnitId}' ({State})";
}

/// <summary>An advert that covers the screen while it shows: rewarded or interstitial.</summary>
public abstract class FullScreenAd : AdBase
{
    private protected FullScreenAd(AdNetwork network, string adUnitId, AdFormat format) : base(network, adUnitId, format) { }

    /// <summary>Raised when the advert has come on screen.</summary>
    public event EventHandler? OnAdOpening;

    /// <summary>Raised when <see cref="Show"/> could not put the advert on screen.</summary>
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    /// <summary>Raised when the player has closed the advert, watched to the end or not.</summary>
    public event EventHandler? OnAdClosed;

    /// <summary>Seconds the advert runs: to the reward for a rewarded advert, to the close button for an interstitial.</summary>
    public abstract float DurationSeconds { get; }

    /// <summary>
    /// Shows the loaded advert as a full-screen overlay. Not loaded, already shown or another advert on
    /// screen: <see cref="OnAdFailedToShow"/>. Asked from another thread, the show happens on the main
    /// thread at the next frame.
    /// </summary>
    public void Show() => Network.ShowFullScreen(this);

    internal AdError? BeginShow()
    {
        if (Transition(AdState.Loaded, AdState.Showing)) return null;
        return State switch
        {
            AdState.Showing or AdState.Closed => new AdError(AdErrorCode.AlreadyUsed, "The advert was already shown; create a new one."),
            AdState.Destroyed => new AdError(AdErrorCode.Destroyed, "The advert was destroyed."),
            _ => new AdError(AdErrorCode.NotReady, "The advert has not finished loading."),
        };
    }

    internal bool EndShow() => Transition(AdState.Showing, AdState.Closed);

    internal void RaiseOpening() => Network.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));

    internal void RaiseFailedToShow(AdError error) => Network.Raise(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(error)));

    internal void RaiseClosed() => Network.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));

    public override void Destroy()
    {
        base.Destroy();
        Network.Dismiss(this);
    }
}

/// <summary>A full-screen advert that earns the player a reward when watched to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdNetwork network, string adUnitId) : base(network, adUnitId, AdFormat.Rewarded) { }

    /// <summary>Raised when the player has watched the advert to the end, before it is closed.</summary>
    public event EventHandler<Reward>? OnUserEarnedReward;

    public override float DurationSeconds => Network.Settings.RewardedSeconds;

    /// <summary>The reward this advert's unit grants.</summary>
    public Reward GetRewardItem() => new(Network.Settings.RewardType, Network.Settings.RewardAmount);

    internal void RaiseEarnedReward()
    {
        var reward = GetRewardItem();
        Network.Raise(() => OnUserEarnedReward?.Invoke(this, reward));
    }
}

/// <summary>A full-screen advert shown between moments of play; it can be closed once its countdown ends.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetwork network, string adUnitId) : base(network, adUnitId, AdFormat.Interstitial) { }

    public override float DurationSeconds => Network.Settings.InterstitialSeconds;
}

/// <summary>
/// A strip advert at the top or bottom of the screen. It shows as soon as it has loaded, until
/// <see cref="Hide"/> or <see cref="Destroy"/>; loading again replaces its advert.
/// </summary>
public sealed class BannerView : AdBase
{
    private volatile bool _hidden;

    internal BannerView(AdNetwork network, string adUnitId, AdSize size, AdPosition position) : base(network, adUnitId, AdFormat.Banner)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>True while the banner is on screen: it has an advert, is not hidden and not destroyed.</summary>
    public bool IsVisible => !_hidden && State != AdState.Destroyed && Creative != null;

    public void Show() => _hidden = false;

    public void Hide() => _hidden = true;

    public override void Destroy()
    {
        base.Destroy();
        Network.Forget(this);
    }

    /// <summary>Where the banner sits on a screen of this size, in screen pixels (centred, flush with its edge).</summary>
    public AdRect GetRect(float screenWidth, float screenHeight)
    {
        float s = AdSize.ScaleFor(screenWidth, screenHeight);
        float w = MathF.Min(screenWidth, Size.Width * s), h = Size.Height * s;
        float x = (screenWidth - w) / 2f;
        return new AdRect(x, Position == AdPosition.Bottom ? screenHeight - h : 0, w, h);
    }

    /// <summary>The banner's height in screen pixels, for keeping other controls clear of it.</summary>
    public float GetHeightInPixels(float screenWidth, float screenHeight) => GetRect(screenWidth, screenHeight).Height;
}
