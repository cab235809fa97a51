using Haulroad.Platform;
using Haulroad.Platform.Ads;

namespace Haulroad.Game.Ads;

/// <summary>Rewarded adverts: the pending reward kind, showing, and granting the reward.</summary>
public sealed class ADSCRIPT : Component
{
    public string? Reward;
    public bool showads;
    public PulseNotice? notification;
    public TextLabel? notificationtext;
    public RewardedAd? rewardedAd;

    public void CreateAndLoadRewardedAd() { }
    public void showad() { }
    public void givereward() { }
}
