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
        var creative = plan.Error == null ? Network.CreateCreative(plan, Format) : null;
        var error = plan.Error ?? (creative == null ? new AdError(AdErrorCode.NoFill, "No fill: the advert could not be built.") : null);
        lock (Gate)
        {
            if (generation != _generation || _state != AdState.Loading) return;
            if (creative != null) _creative = creative;
            _state = creative != null ? AdState.Loaded : AdState.FailedToLoad;
        }
        if (creative != null) OnAdLoaded?.Invoke(this, EventArgs.Empty);
        else OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(error!));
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
