using System.Numerics;
using Haulroad.Game.Ads;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Platform;
using Haulroad.Platform.Ads;
using Haulroad.Tests.Platform.Ads;

namespace Haulroad.Tests.Game.Ads;

/// <summary>
/// A driving level cut down to what the adverts touch: the manager object with <see cref="levelmanager"/>,
/// <see cref="ADSCRIPT"/> and <see cref="interandbanner"/>, the two mission components sharing the
/// completion label, the controls bridge with its fuel gauge, the offer panel and the money label, over
/// an advert network on short timings (rewarded adverts run 1 s, interstitials 0.5 s).
/// </summary>
internal sealed class AdLevel : IDisposable
{
    public const float FullFuel = 500f;

    private readonly string _dir = Directory.CreateTempSubdirectory("hr-ads").FullName;

    public AdLevel(float money = 0, AdFill? fill = null, float interdelay = 240f, bool withInterstitials = false)
    {
        Kit = new AdKit(fill: fill, creatives: HouseAdverts.Instance);
        Engine = Kit.Engine;
        Logged = new MemoryLogSink(Engine.Log);
        Store = new SaveStore(_dir, Engine.Log);
        Engine.SetService(Store);
        Store.Save("money", money);
        Engine.Scenes.Register(1, "Level", s =>
        {
            var canvas = Ui.CreateCanvas(s);
            Money = Ui.CreateText(canvas.Transform, "money", "");
            EndText = Ui.CreateText(canvas.Transform, "missionend", "");
            Offer = Ui.CreateTogglePanel(canvas.Transform, "offer", new Vector2(600, 300));
            Gauge = Ui.CreateSlider(canvas.Transform, "fuel", 0, FullFuel, 100);

            Checkpoint = s.CreateObject("checkpoint", new Vector3(40, 0, 75)).Transform;
            Truck = s.CreateObject("truck", new Vector3(-300, 2, 12)).AddComponent<carmanager>();
            Truck.spawnpoint = Checkpoint;
            var controls = s.CreateObject("controls").AddComponent<controlemediator>();
            controls.fueindicator = Gauge;
            controls.carmisc = Truck;
            Cargo = s.CreateObject("cargo").AddComponent<cargoscript>();
            Cargo.missionendtext = EndText;
            Pass = s.CreateObject("passengers").AddComponent<missionpas>();
            Pass.missionendtext = EndText;

            Host = s.CreateObject("manager");
            Ad = AdSetup.AddRewarded(Host, canvas);
            if (withInterstitials) Timer = AdSetup.AddInterstitialAndBanner(Host, interdelay);
            Manager = Host.AddComponent<levelmanager>();
            Manager.fullfuelval = FullFuel;
            Manager.controlmediator = controls;
            Manager.rewardoption = Offer;
            Manager.monydisp = Money;
            Manager.cargomission = Cargo;
            Manager.passengermission = Pass;
            Cargo.manager = Pass.manager = Manager;
            Cargo.ad = Pass.ad = Ad;
        });
        Scene = Engine.Scenes.Load(1);
        Engine.Tick(1f / 60f);
    }

    public AdKit Kit { get; }

    public Haulroad.Platform.Engine Engine { get; }

    public MemoryLogSink Logged { get; }

    public SaveStore Store { get; }

    public Scene Scene { get; }

    public SceneObject Host { get; private set; } = null!;

    public ADSCRIPT Ad { get; private set; } = null!;

    public interandbanner? Timer { get; private set; }

    public levelmanager Manager { get; private set; } = null!;

    public cargoscript Cargo { get; private set; } = null!;

    /// <summary>The truck's checkpoint record; its last checkpoint starts at <see cref="Checkpoint"/>.</summary>
    public carmanager Truck { get; private set; } = null!;

    public Transform Checkpoint { get; private set; } = null!;

    public missionpas Pass { get; private set; } = null!;

    public TextLabel Money { get; private set; } = null!;

    public TextLabel EndText { get; private set; } = null!;

    public TogglePanel Offer { get; private set; } = null!;

    public Slider Gauge { get; private set; } = null!;

    public AdNetwork Network => Kit.Network;

    public float Balance => Store.LoadFloat("money");

    /// <summary>Lets every load and notification under way arrive, then runs a frame so the main thread handles them.</summary>
    public void Settle()
    {
        Kit.Settle();
        Engine.Tick(1f / 60f);
        Kit.Settle();
        Engine.Tick(1f / 60f);
    }

    /// <summary>What a finished mission does before the advert: pay, write the completion text, arm the advert.</summary>
    public void CompleteMission(string kind, int payment)
    {
        if (kind == "doublemoneycargo") Cargo.lastreward = payment;
        else Pass.lastreward = payment;
        EndText.Text = "You earned Rs." + payment;
        Store.Save("money", Balance + payment);
        Manager.updatemoney();
        Arm(kind);
    }

    public void Arm(string kind)
    {
        Ad.Reward = kind;
        Ad.showads = true;
    }

    /// <summary>Presses the watch button; the advert must come on screen.</summary>
    public AdOverlay Press()
    {
        Ad.showad();
        var overlay = Network.Showing;
        Assert.NotNull(overlay);
        Assert.Equal(AdFormat.Rewarded, overlay.Format);
        return overlay;
    }

    /// <summary>Watches the rewarded advert to the end and closes it.</summary>
    public void WatchToEnd()
    {
        var overlay = Press();
        Engine.RunSeconds(overlay.Duration + 0.1f);
        Assert.True(overlay.RewardEarned);
        Settle();
        overlay.PressClose();
        Assert.True(overlay.IsClosed);
        Settle();
    }

    /// <summary>Watches a little of the rewarded advert, then closes it and confirms giving up the reward.</summary>
    public void CloseEarly()
    {
        var overlay = Press();
        Engine.RunSeconds(overlay.Duration * 0.3f);
        overlay.PressClose();
        Assert.True(overlay.ConfirmingClose);
        overlay.ConfirmClose();
        Assert.True(overlay.IsClosed);
        Settle();
    }

    public void Dispose()
    {
        Kit.Dispose();
        Directory.Delete(_dir, true);
    }
}
