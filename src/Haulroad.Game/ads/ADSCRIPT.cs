using Haulroad.Game.Level;
using Haulroad.Game.Menu;
using Haulroad.Game.Persistence;
using Haulroad.Platform;
using Haulroad.Platform.Ads;

namespace Haulroad.Game.Ads;

/// <summary>
/// Rewarded adverts. Other scripts arm the component (<see cref="Reward"/> := a kind, <see cref="showads"/>
/// := true); a watch button calls <see cref="showad"/>; when the network reports that the player watched to
/// the end, the pending kind is granted through the <see cref="levelmanager"/> or <see cref="mainmenuescr"/>
/// on the same object. The network raises its notifications on its own thread: each one is carried over to
/// the main thread and handled there, in the order it arrived.
/// </summary>
public sealed class ADSCRIPT : Component
{
    /// <summary>Shown when there is no advert to play.</summary>
    public const string NotLoadedText = "Network error,Ad not loded";

    /// <summary>Appended to the completion text when a mission's payment is doubled.</summary>
    public const string DoubleMoneyText = "x2 (Ad reward bonus!)";

    /// <summary>The balance the main menu's advert offer adds.</summary>
    public const float HomeVideoMoney = 10000f;

    public const string HomeVideoNotice = "Rs.10000 has been added !";

    public string? Reward;
    public bool showads;
    public PulseNotice? notification;
    public TextLabel? notificationtext;
    public RewardedAd? rewardedAd;

    /// <summary>The rewarded advert unit of the network.</summary>
    public string rewardedAdUnitId = AdNetworkSettings.DefaultRewardedAdUnitId;

    private Engine? _engine;
    private bool _warnedNoNetwork;

    public override void Start()
    {
        _engine = Engine;
        CreateAndLoadRewardedAd();
    }

    /// <summary>Creates a new rewarded advert in place of the previous one and starts loading it.</summary>
    public void CreateAndLoadRewardedAd()
    {
        _engine ??= Engine;
        var network = _engine.GetService<AdNetwork>();
        if (network == null)
        {
            if (!_warnedNoNetwork) _engine.Log.Warning("No advert network is running; rewarded adverts stay unloaded.");
            _warnedNoNetwork = true;
            return;
        }
        Retire(rewardedAd);
        var ad = network.CreateRewardedAd(rewardedAdUnitId);
        rewardedAd = ad;
        ad.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += HandleRewardedAdClosed;
        ad.LoadAd(AdRequest.Default);
    }

    /// <summary>
    /// Lets go of a replaced advert. One on screen keeps its handlers, so the player who is watching it
    /// still gets the reward and its close still starts the next load.
    /// </summary>
    private void Retire(RewardedAd? ad)
    {
        if (ad == null || ad.State == AdState.Showing) return;
        Unsubscribe(ad);
        ad.Destroy();
    }

    private void Unsubscribe(RewardedAd ad)
    {
        ad.OnAdFailedToShow -= HandleRewardedAdFailedToShow;
        ad.OnUserEarnedReward -= HandleUserEarnedReward;
        ad.OnAdClosed -= HandleRewardedAdClosed;
    }

    /// <summary>The watch-advert buttons: shows the advert when an offer is armed and an advert has loaded.</summary>
    public void showad()
    {
        if (!showads) return;
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return;
        }
        NotLoaded();
        CreateAndLoadRewardedAd();
    }

    private void NotLoaded()
    {
        if (notificationtext != null) notificationtext.Text = NotLoadedText;
        notification?.Pulse();
    }

    /// <summary>The network: the player watched to the end. Its own reward type and amount are not used.</summary>
    public void HandleUserEarnedReward(object? sender, Reward reward) => OnMainThread(givereward);

    /// <summary>The network could not put the advert on screen.</summary>
    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) => OnMainThread(NotLoaded);

    /// <summary>The network: the advert was closed, watched or not. The next one starts loading.</summary>
    public void HandleRewardedAdClosed(object? sender, EventArgs args) => OnMainThread(CreateAndLoadRewardedAd);

    /// <summary>Queues <paramref name="work"/> for the main thread; dropped if the component is gone by then.</summary>
    private void OnMainThread(Action work)
    {
        var engine = _engine;
        if (engine == null || IsDestroyed) return;
        engine.MainThread.Post(() =>
        {
            if (!IsDestroyed && Scene is { IsUnloaded: false }) work();
        });
    }

    /// <summary>Grants the pending reward kind once; the offer is no longer armed afterwards.</summary>
    public void givereward()
    {
        showads = false;
        if (Reward == null) return;
        var manager = GetComponent<levelmanager>();
        switch (Reward)
        {
            case "fuel":
                manager?.Refuel();
                break;
            case "doublemoneycargo":
                if (manager?.cargomission is { } cargo) PayAgain(manager, cargo.missionendtext, cargo.lastreward);
                break;
            case "doublemoneypass":
                // Both missions write their completion text into the cargo mission's label.
                if (manager?.passengermission is { } pass) PayAgain(manager, manager.cargomission?.missionendtext, pass.lastreward);
                break;
            case "homevideoreward":
                if (GetComponent<mainmenuescr>() is { } menu)
                {
                    menu.moneyupdate(HomeVideoMoney, true);
                    menu.shownotification(HomeVideoNotice, 1);
                }
                break;
            case "tow":
                if (manager == null) break;
                manager.controlmediator?.reset();
                manager.rewardoption?.TurnOff();
                break;
        }
    }

    private void PayAgain(levelmanager manager, TextLabel? endtext, int payment)
    {
        if (endtext != null) endtext.Text += DoubleMoneyText;
        var store = Engine.RequireService<SaveStore>();
        store.Save(SaveKeys.Money, store.LoadFloat(SaveKeys.Money) + payment);
        manager.updatemoney();
    }

    public override void OnDestroy()
    {
        var ad = rewardedAd;
        if (ad == null) return;
        Unsubscribe(ad);
        ad.Destroy();
        rewardedAd = null;
    }
}
