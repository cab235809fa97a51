namespace Haulroad.Platform.Ads;

/// <summary>A full-screen advert shown between moments of play; it can be closed once its countdown ends.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetwork network, string adUnitId) : base(network, adUnitId, AdFormat.Interstitial) { }

    public override float DurationSeconds => Network.Settings.InterstitialSeconds;
}
