using System.Globalization;
using System.Numerics;
using Haulroad.Game.Ads;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Game.Persistence;
using Haulroad.Platform;

namespace Haulroad.Game.Menu;

/// <summary>The main menu: profile, balance, daily reward, showroom, truck and trailer shop, paint shop, level loading.</summary>
public sealed class mainmenuescr : Component
{
    /// <summary>Price of a body paint, rupees.</summary>
    public const float BodyPaintPrice = 60000;

    /// <summary>Price of a wheel paint, rupees.</summary>
    public const float WheelPaintPrice = 40000;

    /// <summary>The date a new profile's "lastreward" starts at, so its first reward is due at once.</summary>
    public static readonly DateTime FirstRewardSeed = new(2020, 12, 11, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Seconds the notice that progress cannot be saved stays up.</summary>
    public const float UnsavedNoticeSeconds = 5;

    /// <summary>Where a replaced showroom copy is sent before it is destroyed.</summary>
    private static readonly Vector3 OutOfSight = new(0, -100, 0);

    public Template[] cars = Array.Empty<Template>();
    public Template[] trailers = Array.Empty<Template>();
    public SceneObject? spawnedcar;
    public SceneObject? spawnedtrailer;
    public Transform? spawnpoint;
    public int currentcar;
    public int currenttrailer;
    public Material? carpaint;
    public Material? wheelpaint;
    public cardata? carspec;
    public SceneObject? carcam;
    public SceneObject? trailercam;
    public Transform? trailerpos;
    public string vechmode = "car";
    public TogglePanel? carbuy;
    public TogglePanel? carmod;
    public TogglePanel? carspecwind;
    public TogglePanel? trailerspecwind;
    public TogglePanel? trailerbuy;
    public TogglePanel? trailerselect;
    public TogglePanel? nomoney;
    public TextLabel? moneydisp;
    public PulseNotice? notification;
    public TextLabel? notificationtext;
    public TogglePanel? alert;
    public TextLabel? alerttext;
    public SceneObject? loadingscreen;
    public AsyncSceneLoad? loadingOperation;
    public bool loading;
    public Slider? loadingbar;
    public Color col2save;
    public float smooth2save;
    public Color wheelcol2save;
    public float wheelsmooth2save;

    private SaveStore Store => Engine.RequireService<SaveStore>();

    public override void Start()
    {
        var store = Store;
        Engine.State.Provide("balance", this, () => store.LoadFloat(SaveKeys.Money));
        profilecreate();

        // The saved name picks the truck; a name the catalogue no longer holds falls back to the first truck.
        string? selected = store.LoadString(SaveKeys.SelectedCar);
        var carTemplate = cars.FirstOrDefault(t => t.GetComponent<cardata>()?.carname == selected)
            ?? (cars.Length > 0 ? cars[0] : null);
        if (carTemplate != null)
        {
            ShowCar(carTemplate);
            store.Save(SaveKeys.SelectedCar, spawnedcar!.GetComponent<cardata>()!.carname);
            ResetPreviewToDefaults();
            setcolor();
        }

        int t = store.LoadInt(SaveKeys.SelectedTrailer);
        if (t < 0 || t >= trailers.Length) t = Math.Clamp(currenttrailer, 0, Math.Max(0, trailers.Length - 1));
        if (trailers.Length > 0) ShowTrailer(trailers[t]);

        windowsset("car");
        vechmode = "car";
        GetComponent<specscript>()?.readingsupdate();
        setcolor();
        moneyupdate(0, true);

        // The seed, the streak's restart and the reward change "lastreward", "streak" and "money" together.
        // A profile that could not be saved gets no reward: it would leave a balance without the rest of a profile.
        if (store.Exists(SaveKeys.Money)) store.Together(() =>
        {
            if (!store.Exists(SaveKeys.LastReward))
            {
                store.Save(SaveKeys.LastReward, FirstRewardSeed);
                store.Save(SaveKeys.Streak, 1);
            }
            double h = (store.LoadDateTime(SaveKeys.LastReward) - Time.Now).TotalHours;
            if (h < -48) store.Save(SaveKeys.Streak, 1);
            if (h < -24) givedailyreward();
        });
    }

    /// <summary>Tells the player once per run, in the notice, that progress cannot be saved.</summary>
    public override void Update()
    {
        if (notification != null && Store.TryTakeUnsavedNotice(out var message)) shownotification(message, UnsavedNoticeSeconds);
    }

    /// <summary>Creates the profile when the save store has no balance yet; its keys are written together.</summary>
    public void profilecreate()
    {
        var store = Store;
        if (store.Exists(SaveKeys.Money)) return;
        store.Together(CreateProfile);
    }

    private void CreateProfile()
    {
        var store = Store;
        store.Save(SaveKeys.Money, 1000000f);
        carbuy?.TurnOn();
        carmod?.TurnOff();
        carspecwind?.TurnOn();
        trailerspecwind?.TurnOff();
        trailerbuy?.TurnOff();
        trailerselect?.TurnOff();
        store.Save(SaveKeys.Trailer(currenttrailer), true);
        trailercam?.SetActive(false);
        store.Save(SaveKeys.SelectedTrailer, currenttrailer);
        if (cars.Length > 0) store.Save(SaveKeys.SelectedCar, cars[0].GetComponent<cardata>()?.carname ?? "");
        var display = Engine.Render.DisplaySize;
        store.Save(SaveKeys.ScreenWidth, (int)display.X);
        store.Save(SaveKeys.ScreenHeight, (int)display.Y);
        store.Save(SaveKeys.ResolutionFactor, 0f);
        store.Save(SaveKeys.Fog, true);
    }

    /// <summary>
    /// Adds <paramref name="val"/> to the balance (<paramref name="add"/>) or spends it. A spend needs a balance
    /// strictly above the price; otherwise the no-money window opens. True only for a successful spend.
    /// </summary>
    public bool moneyupdate(float val, bool add)
    {
        var store = Store;
        float m = store.LoadFloat(SaveKeys.Money);
        bool spent = false;
        // Adding nothing to a balance that is not there (a profile that could not be saved) must not create one of 0.
        if (add) { if (val != 0 || store.Exists(SaveKeys.Money)) store.Save(SaveKeys.Money, m + val); }
        else if (m > val)
        {
            store.Save(SaveKeys.Money, m - val);
            spent = true;
        }
        else nomoney?.TurnOn();
        if (moneydisp != null) moneydisp.Text = MoneyText.Amount(store.LoadFloat(SaveKeys.Money));
        return spent;
    }

    /// <summary>Grants the day's reward (10000 a day more up to 50000), writes its message and opens the alert.</summary>
    public void givedailyreward()
    {
        var store = Store;
        int streak = store.LoadInt(SaveKeys.Streak);
        int r = RewardFor(streak);
        // A streak at the end of its range stays there rather than wrapping round to a negative one.
        int next = streak == int.MaxValue ? streak : streak + 1;
        store.Together(() =>
        {
            store.Save(SaveKeys.LastReward, Time.Now);
            store.Save(SaveKeys.Streak, next);
            store.Save(SaveKeys.Money, store.LoadFloat(SaveKeys.Money) + r);
        });
        // The label shows the paid balance at once, not only at the next purchase.
        if (moneydisp != null) moneydisp.Text = MoneyText.Amount(store.LoadFloat(SaveKeys.Money));
        if (alerttext != null)
        {
            alerttext.Text = string.Format(CultureInfo.InvariantCulture,
                "You have recived your daily reward of Rs.{0}. Come back tommorow for Rs.{1} ",
                MoneyText.Amount(r), RewardFor(next));
        }
        // In turn: a sign-in asked for at the same start waits until the player has seen the reward.
        alert?.TurnOnInTurn();
    }

    /// <summary>The reward of a streak: 10000 per day, at most 50000.</summary>
    public static int RewardFor(int streak) => (int)Math.Clamp((long)streak * 10000, 0, 50000);

    public void shownotification(string message, float dur)
    {
        if (notification != null)
        {
            notification.Pulse();
            notification.PulseInterval = dur;
        }
        if (notificationtext != null) notificationtext.Text = message;
    }

    /// <summary>Offers the rewarded advert that pays Rs.10000 into the balance.</summary>
    public void rewardad()
    {
        var ads = GetComponent<ADSCRIPT>();
        if (ads == null) return;
        ads.Reward = "homevideoreward";
        ads.showads = true;
        ads.showad();
    }

    /// <summary>Loads the scene <paramref name="val"/> in the background, for an owned truck only.</summary>
    public void openlevel(int val)
    {
        setcolor();
        if (loading || carspec == null || !Store.Exists(carspec.carname)) return;
        if (!Engine.Scenes.IsRegistered(val))
        {
            Engine.Log.Error($"openlevel: no scene has build index {val}.");
            return;
        }
        loadingOperation = Engine.Scenes.LoadAsync(val);
        loadingscreen?.SetActive(true);
        loading = true;
    }

    public override void FixedUpdate()
    {
        if (loading && loadingOperation != null && loadingbar != null) loadingbar.Value = loadingOperation.Progress;
    }

    /// <summary>Chooses the catalogue the next button steps through, and its showroom camera.</summary>
    public void mode(string val)
    {
        vechmode = val;
        bool car = val == "car";
        carcam?.SetActive(car);
        trailercam?.SetActive(!car);
    }

    /// <summary>Shows the next truck or trailer of the catalogue, wrapping round after the last.</summary>
    public void nextcar() => Step(1);

    /// <summary>The previous button: <see cref="nextcar"/>'s rules stepping backwards (before the first entry comes the last).</summary>
    public void previouscar() => Step(-1);

    private void Step(int direction)
    {
        var store = Store;
        if (vechmode == "car")
        {
            if (cars.Length == 0) return;
            currentcar = direction > 0
                ? (currentcar >= cars.Length - 1 ? 0 : currentcar + 1)
                : (currentcar <= 0 || currentcar > cars.Length - 1 ? cars.Length - 1 : currentcar - 1);
            RemoveShown(spawnedcar);
            ShowCar(cars[currentcar]);
            store.Save(SaveKeys.SelectedCar, carspec!.carname);
            ResetPreviewToDefaults();
            setcolor();
            windowsset("car");
        }
        else
        {
            if (trailers.Length == 0) return;
            currenttrailer = direction > 0
                ? (currenttrailer >= trailers.Length - 1 ? 0 : currenttrailer + 1)
                : (currenttrailer <= 0 || currenttrailer > trailers.Length - 1 ? trailers.Length - 1 : currenttrailer - 1);
            RemoveShown(spawnedtrailer);
            ShowTrailer(trailers[currenttrailer]);
            if (store.Exists(SaveKeys.Trailer(currenttrailer))) store.Save(SaveKeys.SelectedTrailer, currenttrailer);
            windowsset("trailer");
        }
    }

    public void buycar()
    {
        if (carspec == null) return;
        var name = carspec.carname;
        if (Purchase(carspec.cost, () => Store.Save(name, true))) GetComponent<userscript>()?.savegame();
        windowsset("car");
    }

    public void buytrailer()
    {
        var shown = spawnedtrailer?.GetComponent<trailerscript>();
        if (shown == null) return;
        int n = currenttrailer;
        if (Purchase(shown.trailercost, () =>
        {
            Store.Save(SaveKeys.Trailer(n), true);
            Store.Save(SaveKeys.SelectedTrailer, n);
        })) GetComponent<userscript>()?.savegame();
        windowsset("trailer");
    }

    /// <summary>
    /// Spends <paramref name="price"/> and saves what it buys as one group, so the money is never taken
    /// without the item. False when the balance is too low (the no-money window opens) or the group could
    /// not be saved (nothing changed; the balance label is drawn again from the saved balance).
    /// </summary>
    private bool Purchase(float price, Action grant)
    {
        var store = Store;
        bool spent = false;
        bool saved = store.Together(() =>
        {
            spent = moneyupdate(price, false);
            if (spent) grant();
        });
        if (!spent) nomoney?.TurnOn();
        else if (!saved && moneydisp != null) moneydisp.Text = MoneyText.Amount(store.LoadFloat(SaveKeys.Money));
        return spent && saved;
    }

    /// <summary>Shows the buy or the owned window of the shown truck ("car") or trailer (anything else).</summary>
    public void windowsset(string val)
    {
        var store = Store;
        if (val == "car")
        {
            bool owned = carspec != null && store.Exists(carspec.carname);
            SetPanel(carmod, owned);
            SetPanel(carbuy, !owned);
        }
        else
        {
            bool owned = store.Exists(SaveKeys.Trailer(currenttrailer));
            SetPanel(trailerbuy, !owned);
            SetPanel(trailerselect, owned);
        }
    }

    /// <summary>Puts the shown truck's saved paint, or its catalogue paint, on the shared materials.</summary>
    public void setcolor()
    {
        if (carspec == null) return;
        TruckPaint.Apply(Store, carspec, carpaint, wheelpaint);
    }

    public void makecolor(Color val)
    {
        carpaint?.SetColor(LitInputs.PaintColor, val);
        col2save = val;
    }

    public void makesmoothness(float val)
    {
        carpaint?.SetFloat(LitInputs.PaintSmoothness, val);
        smooth2save = val;
    }

    /// <summary>Charges for the previewed body paint and saves it for the shown truck.</summary>
    public void savecolor()
    {
        if (carspec == null) return;
        var name = carspec.carname;
        var (colour, smoothness) = (col2save, smooth2save);
        if (!Purchase(BodyPaintPrice, () =>
        {
            Store.Save(SaveKeys.Color(name), colour);
            Store.Save(SaveKeys.Smoothness(name), smoothness);
        })) return;
        setcolor();
    }

    public void wheelmakecolor(Color val)
    {
        wheelpaint?.SetColor(LitInputs.PaintColor, val);
        wheelcol2save = val;
    }

    public void wheelmakesmoothness(float val)
    {
        wheelpaint?.SetFloat(LitInputs.PaintSmoothness, val);
        wheelsmooth2save = val;
    }

    /// <summary>Charges for the previewed wheel paint and saves it for the shown truck.</summary>
    public void wheelsavecolor()
    {
        if (carspec == null) return;
        var name = carspec.carname;
        var (colour, smoothness) = (wheelcol2save, wheelsmooth2save);
        if (!Purchase(WheelPaintPrice, () =>
        {
            Store.Save(SaveKeys.WheelColor(name), colour);
            Store.Save(SaveKeys.WheelSmoothness(name), smoothness);
        })) return;
        setcolor();
    }

    private void ShowCar(Template template)
    {
        var (pos, rot) = Pose(spawnpoint);
        spawnedcar = Scene!.Instantiate(template, pos, rot);
        spawnedcar.GetComponent<carmanager>()?.deactivate();
        var body = spawnedcar.GetComponent<RigidBody>();
        if (body != null) body.Drag = 0.5f;
        carspec = spawnedcar.GetComponent<cardata>();
    }

    private void ShowTrailer(Template template)
    {
        var (pos, rot) = Pose(trailerpos);
        spawnedtrailer = Scene!.Instantiate(template, pos, rot);
    }

    private void ResetPreviewToDefaults()
    {
        if (carspec == null) return;
        col2save = carspec.defaultcolor;
        wheelcol2save = carspec.defaultwheelcolor;
        smooth2save = carspec.smoothness;
        wheelsmooth2save = carspec.wheelsmoothness;
    }

    private void RemoveShown(SceneObject? shown)
    {
        if (shown == null || shown.IsDestroyed) return;
        shown.Transform.Position = OutOfSight;
        Scene!.Destroy(shown);
    }

    private static (Vector3, Quaternion) Pose(Transform? t) =>
        t == null ? (Vector3.Zero, Quaternion.Identity) : (t.Position, t.Rotation);

    private static void SetPanel(TogglePanel? panel, bool on)
    {
        if (panel == null) return;
        // Turning on a window that shows already would raise it over a dialog opened since (the no-money window).
        if (on) { if (!panel.IsOn) panel.TurnOn(); }
        else panel.TurnOff();
    }

    private static void Paint(Material? material, Color color, float smoothness) => TruckPaint.Paint(material, color, smoothness);
}
