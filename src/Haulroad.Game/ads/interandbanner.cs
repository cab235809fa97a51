using Haulroad.Platform;
using Haulroad.Platform.Ads;

namespace Haulroad.Game.Ads;

/// <summary>The bottom banner and interstitials on a game-time timer.</summary>
public sealed class interandbanner : Component
{
    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    public float interdelay = 240f;
    public float nextinter;

    public void RequestBanner() { }
    public void RequestInterstitial() { }
    public void showinter() { }
}
