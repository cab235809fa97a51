using System.Numerics;
using Haulroad.Game.Ads;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The driving level's interface on the 1920 × 1080 reference canvas: money and the fuel gauge at the
/// top left, the camera, detach, tow and pause buttons along the top right with the map under them,
/// steering at the bottom left, pedals at the bottom right, the notification strip near the top, and
/// the offer, mission, intro and pause windows in the middle. The bottom-centre strip of
/// <see cref="BannerStrip"/> is left free for the advert banner.
/// </summary>
public static class DrivingLevelInterface
{
    /// <summary>The bottom-centre strip kept free for the banner advert, reference pixels.</summary>
    public static readonly Vector2 BannerStrip = new(728, 90);

    /// <summary>
    /// Builds the interface and binds it to the level's components: the driving controls to
    /// <paramref name="controls"/> and <paramref name="manager"/>, the mission windows to both missions,
    /// the map to <paramref name="map"/>'s picture of the level.
    /// </summary>
    public static DrivingLevelWidgets Build(Scene scene, MapSource map, float fullFuel, levelmanager manager, ADSCRIPT ads,
        controlemediator controls, cargoscript cargo, missionpas passengers, IReadOnlyList<int> sceneButtons, Texture2D? mapPicture = null)
    {
        var canvas = Ui.CreateCanvas(scene, "Driving interface");
        var root = canvas.Transform;

        // Money, top left; the controls put the fuel gauge under it.
        var moneyBox = Ui.Image(root, new(UiAnchor.TopLeft, 30, -24, 380, 84), "Money", UiTheme.HudPanel, SpriteShape.RoundedRect);
        moneyBox.CornerRadius = 20;
        var coin = Ui.Image(moneyBox.Transform, new(UiAnchor.Left, 18, 0, 50, 50), "Coin", UiTheme.Accent, SpriteShape.Circle);
        Ui.Fill(coin.Transform, "₹", UiTheme.HudCoinSign, "Sign");
        var money = Ui.Fill(moneyBox.Transform, "Rs.0", UiTheme.Money, "monydisp", left: 84, right: 12);
        money.Wrap = false;

        // A backing for the controls' fuel gauge, so it reads over any scenery.
        var fuelBox = Ui.Image(root, new(UiAnchor.TopLeft, 26, -112, 510, 56), "FuelBox", UiTheme.HudPanel, SpriteShape.RoundedRect);
        fuelBox.CornerRadius = 16;
        fuelBox.PointerTarget = false;

        var drive = DrivingControls.Build(root, controls, manager, fullFuel);
        var hud = BuildHud(root, manager);

        // The map under the top-right button row.
        var mapPanel = MapPanels.Create(root, map, picture: mapPicture);
        mapPanel.Window.RectTransform.Place(new(UiAnchor.TopRight, -30, -150, MapPanels.PictureSize + 24, MapPanels.PictureSize + 24));
        var legend = MapPanels.CreateLegend(root, mapPanel.Window.RectTransform);
        legend.Place(new(UiAnchor.TopRight, -30 - MapPanels.PictureSize - 24 - 8, -330, 180, 268));

        var notification = MissionPanels.CreateNotification(root);
        notification.Panel.RectTransform.Place(new(UiAnchor.Top, -110, -170, 1000, 130));

        // The fuel and tow offer.
        var offer = Ui.Window(root, new(UiAnchor.Center, 0, 0, 920, 430), "rewardoption");
        var offerText = Ui.Text(offer.Transform, new(UiAnchor.Top, 0, -70, 780, 160), "", UiTheme.Offer, "Rewardtext");
        var pay = Ui.Button(offer.Transform, new(UiAnchor.Bottom, -200, 60, 340, 110), "", null, 36, UiTheme.Go, "Pay");
        var price = Ui.Fill(pay.Transform, "Rs.0", UiTheme.Price, "buybutton", 8, 8, 8, 8);
        var advert = Ui.Button(offer.Transform, new(UiAnchor.Bottom, 200, 60, 340, 110), "▶  Watch ad", null, 34, UiTheme.Advert, "WatchAdvert");

        var missions = MissionPanels.Create(root);

        var pausePanel = Ui.Window(root, new(UiAnchor.Center, 0, 0, 640, 300 + (sceneButtons.Count + 2) * 110), "Paused", closeButton: false);
        Ui.Text(pausePanel.Transform, new(UiAnchor.Top, 0, -40, 560, 90), "Paused", UiTheme.PauseTitle, "Title");

        var intro = BuildIntro(root, out var neverShow, out var introClose);

        var w = new DrivingLevelWidgets
        {
            Canvas = canvas,
            Money = money,
            Offer = offer,
            OfferText = offerText,
            OfferPrice = price,
            OfferPay = pay,
            OfferAdvert = advert,
            Notification = notification,
            Intro = intro,
            IntroNeverShow = neverShow,
            IntroClose = introClose,
            PausePanel = pausePanel,
            Controls = drive,
            Missions = missions,
            Map = mapPanel,
            Hud = hud,
        };
        Wire(w, manager, ads, cargo, passengers, sceneButtons);
        return w;
    }

    private static void Wire(DrivingLevelWidgets w, levelmanager manager, ADSCRIPT ads, cargoscript cargo, missionpas passengers,
        IReadOnlyList<int> sceneButtons)
    {
        MissionPanels.Wire(w.Missions, cargo, passengers, ads);
        w.OfferPay.OnClick.AddListener(manager.payaction);
        w.OfferAdvert.OnClick.AddListener(ads.showad);
        Dialogs.OverDriving(w.Offer, w.OfferPay);

        w.IntroNeverShow.OnValueChanged.AddListener(manager.intronevershow);
        w.IntroClose.OnClick.AddListener(manager.closeintro);
        // Enter / pad A close the intro; Esc still pauses over it (it only tells, it asks nothing).
        var introKeys = w.Intro.AddComponent<DialogScope>();
        introKeys.OnCancel = null;
        introKeys.Default = w.IntroClose;
        introKeys.Attach();

        // The controls' pause button (and Esc) pause and resume the game; the window follows.
        void ShowPaused()
        {
            if (manager.Engine.Time.TimeScale == 0f) w.PausePanel.TurnOn();
            else w.PausePanel.TurnOff();
        }
        w.Controls.Pause.OnHold.AddListener(down => { if (down) ShowPaused(); });

        var resume = Ui.Button(w.PausePanel.Transform, new(UiAnchor.Top, 0, -150, 420, 100), "Resume", () =>
        {
            manager.Pause(false);
            ShowPaused();
        }, 38, UiTheme.Go);
        float y = -260;
        foreach (int index in sceneButtons)
        {
            string caption = index == SceneIndex.MainMenu ? "Main menu" : index == SceneIndex.DrivingLevel ? "Restart level" : $"Scene {index}";
            int target = index;
            Ui.Button(w.PausePanel.Transform, new(UiAnchor.Top, 0, y, 420, 96), caption, () => manager.openlevel(target), 36, name: "Scene " + index);
            y -= 110;
        }

        var scene = manager.Scene!;
        var controlsPage = ControlsPage.Create(scene);
        Ui.Button(w.PausePanel.Transform, new(UiAnchor.Top, 0, y, 420, 96), "Controls", controlsPage.TurnOn, 36);
        y -= 110;
        var quitConfirm = Dialogs.CreateQuitConfirmation(scene);
        Ui.Button(w.PausePanel.Transform, new(UiAnchor.Top, 0, y, 420, 96), "Quit game", quitConfirm.TurnOn, 36, UiTheme.Danger, "Quit");

        // Losing the window's focus pauses through the same pause.
        var focus = w.Canvas.SceneObject.AddComponent<Menu.FocusPause>();
        focus.isPaused = () => manager.Engine.Time.TimeScale == 0f;
        focus.pause = () =>
        {
            manager.Pause(true);
            ShowPaused();
        };

        // The pause window is a dialog: Esc / pad B resume, Enter / pad A press Resume or the focused button.
        Dialogs.MakeModal(w.PausePanel, () =>
        {
            manager.Pause(false);
            ShowPaused();
        }, resume);
    }

    /// <summary>The speedometer with its gear band under the fuel gauge, and the objective line at the top.</summary>
    private static DrivingHud BuildHud(Transform root, levelmanager manager)
    {
        var hud = root.SceneObject.AddComponent<DrivingHud>();
        hud.manager = manager;
        var box = Ui.Image(root, new(UiAnchor.TopLeft, 26, -182, 310, 124), "Speedometer", UiTheme.HudPanel, SpriteShape.RoundedRect);
        box.CornerRadius = 20;
        box.PointerTarget = false;
        hud.speed = Ui.Text(box.Transform, new(UiAnchor.Left, 6, 0, 150, 110), "0", UiTheme.Speed, "speed");
        hud.speed.Wrap = false;
        hud.unit = Ui.Text(box.Transform, new(UiAnchor.TopLeft, 170, -14, 130, 40), "km/h", UiTheme.Unit, "unit");
        Ui.Text(box.Transform, new(UiAnchor.BottomLeft, 170, 50, 120, 22), "GEAR", UiTheme.BandCaption, "gearlabel");
        hud.gears = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            var g = Ui.Image(box.Transform, new(UiAnchor.BottomLeft, 170 + i * 33, 14, 28, 32), "gear" + (i + 1), UiTheme.Unlit, SpriteShape.RoundedRect);
            g.CornerRadius = 6;
            g.PointerTarget = false;
            Ui.Fill(g.Transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiTheme.GearDigit, "digit");
            hud.gears[i] = g;
        }

        var line = Ui.Image(root, new(UiAnchor.Top, -150, -24, 740, 76), "Objective", UiTheme.HudPanel, SpriteShape.RoundedRect);
        line.CornerRadius = 20;
        line.PointerTarget = false;
        var arrow = Ui.Image(line.Transform, new(UiAnchor.Left, 20, 0, 40, 50), "arrow", UiTheme.Accent, SpriteShape.Triangle);
        arrow.PointerTarget = false;
        // It turns about its own middle.
        arrow.RectTransform.Pivot = UiAnchor.Center.Point();
        hud.arrow = arrow.RectTransform;
        hud.objectivetext = Ui.Fill(line.Transform, "", UiTheme.Objective, "objectivetext", left: 80, right: 16);
        hud.objectivetext.Wrap = false;
        hud.objective = line.SceneObject;
        line.SceneObject.SetActive(false);
        return hud;
    }

    private static SceneObject BuildIntro(Transform root, out Toggle neverShow, out Button close)
    {
        // Narrow enough to leave the map and the pedal buttons beside it uncovered.
        var intro = Ui.Image(root, new(UiAnchor.Center, 0, 30, 900, 640), "intro", UiTheme.Dialog, SpriteShape.RoundedRect);
        intro.CornerRadius = 28;
        // A window like the others: an offer opened while it shows comes on top of it.
        intro.SceneObject.AddComponent<TogglePanel>();
        Ui.Text(intro.Transform, new(UiAnchor.Top, 0, -36, 840, 80), "Welcome to the valley", UiTheme.WelcomeTitle, "Title");
        Ui.Text(intro.Transform, new(UiAnchor.Top, 0, -130, 840, 360),
            "Back up to your trailer behind the truck to hook it.\n" +
            "Drive into the marked points to take cargo and passenger jobs.\n" +
            "Fill up at the fuel stations, and call the tow truck if you get stuck.\n" + KeyLine(root), UiTheme.Label, "Body");
        neverShow = Ui.CreateToggle(intro.Transform, "Never show again", "Never show again", isOn: true);
        neverShow.RectTransform.Place(new(UiAnchor.BottomLeft, 60, 50, 420, 60));
        close = Ui.Button(intro.Transform, new(UiAnchor.BottomRight, -50, 40, 320, 96), "Let's drive", null, 36, UiTheme.Go, "Close");
        return intro.SceneObject;
    }

    /// <summary>The keyboard controls in one line, from the controls' own list.</summary>
    private static string KeyLine(Transform root) =>
        "Keys: " + string.Join(", ", DrivingControls.Bindings(BindingTable.Load(root.SceneObject.Scene?.Engine.GetService<SaveStore>())).Where(b => b.keys.Length > 0).Select(b => b.keys + " " + b.action.ToLowerInvariant())) + ".";
}
