namespace Haulroad.Platform.Ads;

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
