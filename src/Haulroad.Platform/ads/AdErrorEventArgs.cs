namespace Haulroad.Platform.Ads;

/// <summary>The payload of failed-to-load and failed-to-show notifications.</summary>
public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(AdError error) => Error = error;

    public AdError Error { get; }
}
