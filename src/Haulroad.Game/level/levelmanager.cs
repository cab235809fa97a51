using Haulroad.Game.Ads;
using Haulroad.Game.Driving;
using Haulroad.Game.Missions;
using Haulroad.Game.Persistence;
using Haulroad.Platform;

namespace Haulroad.Game.Level;

/// <summary>
/// The driving level's manager. At level start it creates the selected truck and trailer, wires them to
/// the controls, the map and the missions, shows the money and applies the saved steering mode, intro and
/// fog. While the level runs it sells fuel and tows (or hands the offer to the rewarded advert), pauses
/// and changes scenes. Whoever changes the saved "money" saves it first and then calls
/// <see cref="updatemoney"/>.
/// </summary>
public sealed class levelmanager : Component
{
    /// <summary>Price of a tow to the last checkpoint, rupees.</summary>
    public const float TowPrice = 1500f;

    /// <summary>Price of one missing fuel unit, rupees.</summary>
    public const float FuelUnitPrice = 30f;

    public float fullfuelval = 1000f;
    public Template[] Cars = Array.Empty<Template>();
    public Template[] Trailers = Array.Empty<Template>();
    public SceneObject? spawnpoint;
    public carmotorscript? carmain;
    public carmanager? carhelper;
    public SceneObject? spawnedcar;
    public SceneObject? spawnedTRAILER;
    public controlemediator? controlmediator;
    public mapscript? map;
    public TogglePanel? rewardoption;
    public string? Reward;
    public TextLabel? Rewardtext;
    public TextLabel? buybutton;
    public trailerscript? trailer;
    public TogglePanel? notification;
    public TextLabel? notitext;
    public cargoscript? cargomission;
    public missionpas? passengermission;
    public Transform? trailerpos;
    public TextLabel? monydisp;
    public SceneObject? steerbuttons;
    public SceneObject? steerwheel;
    public SceneObject? intro;

    private SaveStore Store => Engine.RequireService<SaveStore>();

    private ADSCRIPT? Ads => GetComponent<ADSCRIPT>();

    public override void Start()
    {
        var store = Store;

        bool buttons = store.LoadBool(SaveKeys.SteeringButtons);
        steerbuttons?.SetActive(buttons);
        steerwheel?.SetActive(!buttons);

        if (store.Exists(SaveKeys.Intro)) intro?.SetActive(store.LoadBool(SaveKeys.Intro));
        intronevershow(true);

        SpawnTruck(store.LoadString(SaveKeys.SelectedCar));
        SpawnTrailer(store.LoadInt(SaveKeys.SelectedTrailer));

        updatemoney();
        Engine.Render.Fog = store.LoadBool(SaveKeys.Fog);
    }

    private void SpawnTruck(string? selected)
    {
        if (spawnpoint == null || Cars.Length == 0) return;
        var pose = spawnpoint.Transform;
        foreach (var t in Cars)
            if (t.GetComponent<cardata>()?.carname == selected)
                spawnedcar = Scene!.Instantiate(t, pose.Position, pose.Rotation);
        if (spawnedcar == null)
        {
            // A level started without a profile (or with an unknown name) drives the first truck.
            Engine.Log.Warning($"No catalogue truck is named '{selected}'; the level starts with the first one.");
            spawnedcar = Scene!.Instantiate(Cars[0], pose.Position, pose.Rotation);
        }

        if (map != null) map.player = spawnedcar.Transform;
        if (SimulatedDrive.IsChosen(Engine.GetService<SaveStore>())) SimulatedDrive.Fit(spawnedcar);
        carmain = spawnedcar.GetComponent<carmotorscript>();
        carhelper = spawnedcar.GetComponent<carmanager>();
        if (controlmediator != null)
        {
            controlmediator.car = carmain;
            controlmediator.carmisc = carhelper;
        }
        if (carhelper != null)
        {
            carhelper.spawnpoint = spawnpoint.Transform;
            carhelper.activate();
        }
        if (carmain != null) carmain.fuelval = fullfuelval;
        if (carhelper != null) carhelper.levelmanag = this;
        if (carmain != null) carmain.steeringwheel = controlmediator?.steeringwheel;
    }

    private void SpawnTrailer(int index)
    {
        if (trailerpos == null || Trailers.Length == 0) return;
        if (index < 0 || index >= Trailers.Length)
        {
            Engine.Log.Warning($"Trailer {index} is not in the catalogue; the level starts with trailer 0.");
            index = 0;
        }
        spawnedTRAILER = Scene!.Instantiate(Trailers[index], trailerpos.Position, trailerpos.Rotation);
        trailer = spawnedTRAILER.GetComponent<trailerscript>();
        if (map != null) map.triler = spawnedTRAILER.Transform;
        if (trailer == null) return;
        foreach (var piece in trailer.goods)
        {
            var fall = piece?.GetComponent<fallscript>();
            if (fall != null) fall.script = cargomission;
        }
    }

    /// <summary>Tells the player once per run, in the notification panel, that progress cannot be saved.</summary>
    public override void Update()
    {
        if (notification == null || !Store.TryTakeUnsavedNotice(out var message)) return;
        if (notitext != null) notitext.Text = message;
        notification.TurnOn();
    }

    /// <summary>Money label := "Rs." + the saved money.</summary>
    public void updatemoney()
    {
        if (monydisp != null) monydisp.Text = MoneyText.Rupees(Store.LoadFloat(SaveKeys.Money));
    }

    /// <summary>Opens the fuel offer (the truck drove into a fuel station).</summary>
    public void FuelOp()
    {
        Reward = "fuel";
        if (Rewardtext != null) Rewardtext.Text = "Refill your fuel !. How you want to pay ?";
        if (buybutton != null) buybutton.Text = MoneyText.Rupees(FuelPrice());
        Arm("fuel");
        rewardoption?.TurnOn();
    }

    /// <summary>Opens the tow offer (the tow button).</summary>
    public void resetOp()
    {
        Reward = "tow";
        if (Rewardtext != null) Rewardtext.Text = "Use payed tow service to get back on road. Pay Rs.1500 or watch a vedio ad";
        if (buybutton != null) buybutton.Text = "Rs.1500";
        Arm("tow");
        rewardoption?.TurnOn();
    }

    private void Arm(string kind)
    {
        var ad = Ads;
        if (ad == null) return;
        ad.Reward = kind;
        ad.showads = true;
    }

    /// <summary>Pays for the pending offer, whose kind is read from the rewarded-advert component.</summary>
    public void payaction()
    {
        switch (Ads?.Reward)
        {
            case "fuel":
                payforfuel();
                break;
            case "tow":
                resercarpay();
                break;
        }
    }

    private float FuelPrice() => (fullfuelval - (carmain?.fuelval ?? fullfuelval)) * FuelUnitPrice;

    public void payforfuel()
    {
        float price = FuelPrice();
        if (!Spend(price)) return;
        Refuel();
    }

    public void resercarpay()
    {
        if (!Spend(TowPrice)) return;
        rewardoption?.TurnOff();
        controlmediator?.carmisc?.tolastcheck();
    }

    /// <summary>Spends only from a balance strictly above the price; otherwise tells the player.</summary>
    private bool Spend(float price)
    {
        var store = Store;
        float money = store.LoadFloat(SaveKeys.Money);
        if (money > price)
        {
            store.Save(SaveKeys.Money, money - price);
            updatemoney();
            return true;
        }
        if (notitext != null) notitext.Text = "You dont have enough money!";
        notification?.TurnOn();
        return false;
    }

    /// <summary>A full tank; the gauge shows it and the offer closes.</summary>
    public void Refuel()
    {
        if (carmain != null) carmain.fuelval = fullfuelval;
        if (controlmediator?.fueindicator != null) controlmediator.fueindicator.Value = fullfuelval;
        rewardoption?.TurnOff();
    }

    /// <summary>Leaves the level for the scene with build index <paramref name="val"/> (at the next frame).</summary>
    public void openlevel(int val)
    {
        Engine.Time.TimeScale = 1;
        Engine.Audio.Paused = false;
        var engine = Engine;
        engine.MainThread.Post(() => engine.Scenes.Load(val));
    }

    /// <summary>Pauses (time scale 0, audio paused) or resumes the game.</summary>
    public void Pause(bool val)
    {
        Engine.Time.TimeScale = val ? 0 : 1;
        Engine.Audio.Paused = val;
    }

    public void intronevershow(bool val) => Store.Save(SaveKeys.Intro, !val);

    public void closeintro() => intro?.SetActive(false);
}
