namespace Haulroad.Platform.Ads;

/// <summary>The three kinds of advert the network serves.</summary>
public enum AdFormat
{
    Rewarded,
    Interstitial,
    Banner,
}
