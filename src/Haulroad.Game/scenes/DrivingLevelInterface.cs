using System.Numerics;
using Haulroad.Game.Ads;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>The widgets of the driving interface that the level's components are wired to.</summary>
public sealed class DrivingLevelWidgets
{
    public required Canvas Canvas { get; init; }
    public required TextLabel Money { get; init; }
    public required TogglePanel Offer { get; init; }
    public required TextLabel OfferText { get; init; }
    public required TextLabel OfferPrice { get; init; }
    public required Button OfferPay { get; init; }
    public required Button OfferAdvert { get; init; }
    public required NotificationPanel Notification { get; init; }
    public required SceneObject Intro { get; init; }
    public required Toggle IntroNeverShow { get; init; }
    public required Button IntroClose { get; init; }
    public required TogglePanel PausePanel { get; init; }
    public required DrivingControls Controls { get; init; }
    public required MissionInterface Missions { get; init; }
    public required MapPanel Map { get; init; }
    public required DrivingHud Hud { get; init; }
}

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

    private static readonly Color Panel = new(0.08f, 0.09f, 0.11f, 0.78f);
    private static readonly Color Accent = Ui.AccentColor;
    private static readonly Color Go = new(0.16f, 0.55f, 0.25f, 0.92f);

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
        var moneyBox = Ui.CreateImage(root, "Money", Panel, SpriteShape.RoundedRect);
        moneyBox.CornerRadius = 20;
        moneyBox.RectTransform.Place(new Vector2(0, 1), new Vector2(30, -24), new Vector2(380, 84));
        var coin = Ui.CreateImage(moneyBox.Transform, "Coin", Accent, SpriteShape.Circle);
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(50, 50));
        Ui.CreateText(coin.Transform, "Sign", "₹", 32, bold: true).RectTransform.Stretch();
        var money = Ui.CreateText(moneyBox.Transform, "monydisp", "Rs.0", 42, TextAlignment.MiddleLeft, bold: true);
        money.Wrap = false;
        money.RectTransform.Stretch();
        money.RectTransform.SetOffsets(new Vector2(84, 0), new Vector2(-12, 0));

        // A backing for the controls' fuel gauge, so it reads over any scenery.
        var fuelBox = Ui.CreateImage(root, "FuelBox", Panel, SpriteShape.RoundedRect);
        fuelBox.CornerRadius = 16;
        fuelBox.RectTransform.Place(new Vector2(0, 1), new Vector2(26, -112), new Vector2(510, 56));
        fuelBox.PointerTarget = false;

        var drive = DrivingControls.Build(root, controls, manager, fullFuel);
        var hud = BuildHud(root, manager);

        // The map under the top-right button row.
        var mapPanel = MapPanels.Create(root, map, picture: mapPicture);
        mapPanel.Window.RectTransform.Place(new Vector2(1, 1), new Vector2(-30, -150),
            new Vector2(MapPanels.PictureSize + 24, MapPanels.PictureSize + 24));
        var legend = MapPanels.CreateLegend(root, mapPanel.Window.RectTransform);
        legend.Place(new Vector2(1, 1), new Vector2(-30 - MapPanels.PictureSize - 24 - 8, -330), new Vector2(180, 268));

        var notification = MissionPanels.CreateNotification(root);
        notification.Panel.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(-110, -170), new Vector2(1000, 130));

        // The fuel and tow offer.
        var offer = Ui.CreateTogglePanel(root, "rewardoption", new Vector2(920, 430));
        var offerText = Ui.CreateText(offer.Transform, "Rewardtext", "", 36);
        offerText.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(780, 160));
        var pay = Ui.CreateButton(offer.Transform, "Pay", "", 36);
        pay.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-200, 60), new Vector2(340, 110));
        pay.Color = Go;
        var price = Ui.CreateText(pay.Transform, "buybutton", "Rs.0", 38, bold: true);
        price.RectTransform.Stretch(8);
        var advert = Ui.CreateButton(offer.Transform, "WatchAdvert", "▶  Watch ad", 34);
        advert.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(200, 60), new Vector2(340, 110));
        advert.Color = new Color(0.2f, 0.3f, 0.6f, 0.92f);

        var missions = MissionPanels.Create(root);

        var pausePanel = Ui.CreateTogglePanel(root, "Paused", new Vector2(640, 300 + (sceneButtons.Count + 2) * 110), closeButton: false);
        var pausedTitle = Ui.CreateText(pausePanel.Transform, "Title", "Paused", 56, bold: true);
        pausedTitle.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(560, 90));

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

        var resume = Ui.CreateButton(w.PausePanel.Transform, "Resume", "Resume", 38);
        resume.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(420, 100));
        resume.Color = Go;
        resume.OnClick.AddListener(() =>
        {
            manager.Pause(false);
            ShowPaused();
        });
        float y = -260;
        foreach (int index in sceneButtons)
        {
            string caption = index == SceneIndex.MainMenu ? "Main menu" : index == SceneIndex.DrivingLevel ? "Restart level" : $"Scene {index}";
            var b = Ui.CreateButton(w.PausePanel.Transform, "Scene " + index, caption, 36);
            b.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(420, 96));
            int target = index;
            b.OnClick.AddListener(() => manager.openlevel(target));
            y -= 110;
        }

        var scene = manager.Scene!;
        var controlsPage = ControlsPage.Create(scene);
        var controls = Ui.CreateButton(w.PausePanel.Transform, "Controls", "Controls", 36);
        controls.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(420, 96));
        controls.OnClick.AddListener(controlsPage.TurnOn);
        y -= 110;
        var quitConfirm = Dialogs.CreateQuitConfirmation(scene);
        var quit = Ui.CreateButton(w.PausePanel.Transform, "Quit", "Quit game", 36);
        quit.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(420, 96));
        quit.Color = new Color(0.45f, 0.14f, 0.12f, 0.92f);
        quit.OnClick.AddListener(quitConfirm.TurnOn);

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
        var box = Ui.CreateImage(root, "Speedometer", Panel, SpriteShape.RoundedRect);
        box.CornerRadius = 20;
        box.PointerTarget = false;
        box.RectTransform.Place(new Vector2(0, 1), new Vector2(26, -182), new Vector2(310, 124));
        hud.speed = Ui.CreateText(box.Transform, "speed", "0", 72, TextAlignment.MiddleRight, bold: true);
        hud.speed.Wrap = false;
        hud.speed.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(150, 110));
        hud.unit = Ui.CreateText(box.Transform, "unit", "km/h", 28, TextAlignment.MiddleLeft);
        hud.unit.RectTransform.Place(new Vector2(0, 1), new Vector2(170, -14), new Vector2(130, 40));
        var band = Ui.CreateText(box.Transform, "gearlabel", "GEAR", 18, TextAlignment.MiddleLeft);
        band.Color = new Color(0.75f, 0.77f, 0.8f);
        band.RectTransform.Place(new Vector2(0, 0), new Vector2(170, 50), new Vector2(120, 22));
        hud.gears = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            var g = Ui.CreateImage(box.Transform, "gear" + (i + 1), new Color(1, 1, 1, 0.14f), SpriteShape.RoundedRect);
            g.CornerRadius = 6;
            g.PointerTarget = false;
            g.RectTransform.Place(new Vector2(0, 0), new Vector2(170 + i * 33, 14), new Vector2(28, 32));
            var digit = Ui.CreateText(g.Transform, "digit", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 20, bold: true);
            digit.Color = new Color(0.08f, 0.08f, 0.1f);
            digit.RectTransform.Stretch();
            hud.gears[i] = g;
        }

        var line = Ui.CreateImage(root, "Objective", Panel, SpriteShape.RoundedRect);
        line.CornerRadius = 20;
        line.PointerTarget = false;
        line.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(-150, -24), new Vector2(740, 76));
        var arrow = Ui.CreateImage(line.Transform, "arrow", Accent, SpriteShape.Triangle);
        arrow.PointerTarget = false;
        arrow.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(40, 50));
        arrow.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        hud.arrow = arrow.RectTransform;
        hud.objectivetext = Ui.CreateText(line.Transform, "objectivetext", "", 30, TextAlignment.MiddleLeft);
        hud.objectivetext.Wrap = false;
        hud.objectivetext.RectTransform.Stretch();
        hud.objectivetext.RectTransform.SetOffsets(new Vector2(80, 0), new Vector2(-16, 0));
        hud.objective = line.SceneObject;
        line.SceneObject.SetActive(false);
        return hud;
    }

    private static SceneObject BuildIntro(Transform root, out Toggle neverShow, out Button close)
    {
        var intro = Ui.CreateImage(root, "intro", Ui.DialogColor, SpriteShape.RoundedRect);
        intro.CornerRadius = 28;
        intro.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(1060, 600));
        // A window like the others: an offer opened while it shows comes on top of it.
        intro.SceneObject.AddComponent<TogglePanel>();
        var title = Ui.CreateText(intro.Transform, "Title", "Welcome to the valley", 54, bold: true);
        title.Color = Ui.AccentColor;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(960, 80));
        var body = Ui.CreateText(intro.Transform, "Body",
            "Back up to your trailer behind the truck to hook it.\n" +
            "Drive into the marked points to take cargo and passenger jobs.\n" +
            "Fill up at the fuel stations, and call the tow truck if you get stuck.\n" + KeyLine(root), 30, TextAlignment.MiddleLeft);
        body.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(960, 320));
        neverShow = Ui.CreateToggle(intro.Transform, "Never show again", "Never show again", isOn: true);
        neverShow.RectTransform.Place(new Vector2(0, 0), new Vector2(60, 50), new Vector2(420, 60));
        close = Ui.CreateButton(intro.Transform, "Close", "Let's drive", 36);
        close.RectTransform.Place(new Vector2(1, 0), new Vector2(-50, 40), new Vector2(320, 96));
        close.Color = Go;
        return intro.SceneObject;
    }

    /// <summary>The keyboard controls in one line, from the controls' own list.</summary>
    private static string KeyLine(Transform root) =>
        "Keys: " + string.Join(", ", DrivingControls.Bindings(BindingTable.Load(root.SceneObject.Scene?.Engine.GetService<SaveStore>())).Select(b => b.keys + " " + b.action.ToLowerInvariant())) + ".";
}
