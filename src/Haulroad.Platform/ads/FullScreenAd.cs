namespace Haulroad.Platform.Ads;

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
