using System.Globalization;

namespace Haulroad.Platform.Ads;

/// <summary>
/// Settings of the advert network: its advert units, how often it fills, how long loads take and how
/// long adverts run. Times are real seconds, or seconds of the engine's unscaled clock with
/// <see cref="SimulatedClock"/>. <see cref="Fill"/> may change while the game runs; the next load uses it.
/// </summary>
public sealed class AdNetworkSettings
{
    public const string DefaultRewardedAdUnitId = "haulroad-desktop-rewarded";
    public const string DefaultInterstitialAdUnitId = "haulroad-desktop-interstitial";
    public const string DefaultBannerAdUnitId = "haulroad-desktop-banner";

    private volatile FillBox _fill = new(AdFill.Always);

    private sealed record FillBox(AdFill Value);

    public AdFill Fill
    {
        get => _fill.Value;
        set => _fill = new FillBox(value);
    }

    /// <summary>
    /// The adverts the network serves, supplied by the game; with none (or an empty set) every load that
    /// would fill ends in no fill instead.
    /// </summary>
    public IAdCreativeSource? Creatives { get; set; }

    /// <summary>The advert units the network serves, identifier → format. Loads for any other unit fail.</summary>
    public Dictionary<string, AdFormat> AdUnits { get; init; } = new()
    {
        [DefaultRewardedAdUnitId] = AdFormat.Rewarded,
        [DefaultInterstitialAdUnitId] = AdFormat.Interstitial,
        [DefaultBannerAdUnitId] = AdFormat.Banner,
    };

    /// <summary>Shortest time a load takes, seconds.</summary>
    public double MinLoadSeconds { get; init; } = 0.4;

    /// <summary>Longest time a load takes, seconds; each load draws a time between the two.</summary>
    public double MaxLoadSeconds { get; init; } = 1.8;

    /// <summary>
    /// When true (headless runs), loads, initialisation and notifications fall due on the engine's unscaled
    /// clock (frames × frame length) instead of the wall clock, and what falls due in a frame is raised at
    /// the end of that frame, so one input script and seed give the same run every time. Read when the
    /// network is created.
    /// </summary>
    public bool SimulatedClock { get; set; }

    /// <summary>How long a notification takes to reach the game after what it reports happened, seconds.</summary>
    public double NotificationSeconds { get; init; }

    /// <summary>Time initialisation takes before its completion listener is called, seconds.</summary>
    public double InitializeSeconds { get; init; } = 0.3;

    /// <summary>How long a rewarded advert runs before the reward is earned, seconds.</summary>
    public float RewardedSeconds { get; init; } = 15f;

    /// <summary>How long an interstitial runs before it can be closed, seconds.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>The reward type every rewarded unit reports.</summary>
    public string RewardType { get; init; } = "reward";

    public double RewardAmount { get; init; } = 1;

    /// <summary>Pixel size of the full-screen advert poster (16:9).</summary>
    public (int Width, int Height) PosterSize { get; init; } = (640, 360);

    /// <summary>Pixel size of the banner poster.</summary>
    public (int Width, int Height) BannerPosterSize { get; init; } = (240, 90);
}
