using System.Numerics;
using Haulroad.Game.Ads;
using Haulroad.Game.Content;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Platform;
using TerrainLayer = Haulroad.Game.Content.TerrainLayer;

namespace Haulroad.Game.Scenes;

/// <summary>The widgets of the driving interface that the level's components are wired to.</summary>
public sealed class DrivingLevelWidgets
{
    public required Canvas Canvas { get; init; }
    public required TextLabel Money { get; init; }
    public required Slider FuelGauge { get; init; }
    public required TogglePanel Offer { get; init; }
    public required TextLabel OfferText { get; init; }
    public required TextLabel OfferPrice { get; init; }
    public required Button OfferPay { get; init; }
    public required Button OfferAdvert { get; init; }
    public required TogglePanel Notification { get; init; }
    public required TextLabel NotificationText { get; init; }
    public required SceneObject Intro { get; init; }
    public required Toggle IntroNeverShow { get; init; }
    public required Button IntroClose { get; init; }
    public required TogglePanel PausePanel { get; init; }
    public required Button PauseButton { get; init; }
    public required SceneObject SteerButtons { get; init; }
    public required SteeringWheel SteerWheel { get; init; }
    public required Button Accelerator { get; init; }
    public required Button Brake { get; init; }
    public required Button Handbrake { get; init; }
    public required Button Left { get; init; }
    public required Button Right { get; init; }
    public required Button CameraButton { get; init; }
    public required Button Detach { get; init; }
    public required Button Tow { get; init; }
    public required TogglePanel MissionOffer { get; init; }
    public required TextLabel MissionText { get; init; }
    public required Button CargoStart { get; init; }
    public required Button PassengerStart { get; init; }
    public required TogglePanel MissionComplete { get; init; }
    public required TextLabel MissionEndText { get; init; }
    public required Button MissionAdvert { get; init; }
    public required RectTransform Map { get; init; }
    public required RectTransform TruckMarker { get; init; }
    public required RectTransform TrailerMarker { get; init; }
    public required SceneObject CargoMarker { get; init; }
    public required SceneObject PassengerMarker { get; init; }
    public required SceneObject DestinationMarker { get; init; }
}

/// <summary>
/// The driving level's interface on the 1920 × 1080 reference canvas: money and fuel at the top left,
/// pause, tow and the map at the top right, steering at the bottom left, pedals at the bottom right,
/// and the offer, notification, mission, intro and pause windows in the middle. The bottom-centre strip
/// of <see cref="BannerStrip"/> is left free for the advert banner.
/// </summary>
public static class DrivingLevelInterface
{
    /// <summary>The bottom-centre strip kept free for the banner advert, reference pixels.</summary>
    public static readonly Vector2 BannerStrip = new(728, 90);

    /// <summary>Side of the map panel, reference pixels; it shows the whole 1000 m square.</summary>
    public const float MapSize = 260f;

    private static readonly Color Panel = new(0.08f, 0.09f, 0.11f, 0.78f);
    private static readonly Color Accent = Ui.AccentColor;
    private static readonly Color Go = new(0.16f, 0.55f, 0.25f, 0.92f);
    private static readonly Color Stop = new(0.62f, 0.14f, 0.12f, 0.92f);

    public static DrivingLevelWidgets Build(Scene scene, LevelContent content, float fullFuel)
    {
        var canvas = Ui.CreateCanvas(scene, "Driving interface");
        var root = canvas.Transform;

        // Money, top left.
        var moneyBox = Ui.CreateImage(root, "Money", Panel, SpriteShape.RoundedRect);
        moneyBox.CornerRadius = 20;
        moneyBox.RectTransform.Place(new Vector2(0, 1), new Vector2(30, -30), new Vector2(380, 84));
        var coin = Ui.CreateImage(moneyBox.Transform, "Coin", Accent, SpriteShape.Circle);
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(50, 50));
        Ui.CreateText(coin.Transform, "Sign", "₹", 32, bold: true).RectTransform.Stretch();
        var money = Ui.CreateText(moneyBox.Transform, "monydisp", "Rs.0", 42, TextAlignment.MiddleLeft, bold: true);
        money.Wrap = false;
        money.RectTransform.Stretch();
        money.RectTransform.SetOffsets(new Vector2(84, 0), new Vector2(-12, 0));

        // Fuel gauge under it: raw fuel units, full tank at the right.
        var fuelBox = Ui.CreateImage(root, "Fuel", Panel, SpriteShape.RoundedRect);
        fuelBox.CornerRadius = 18;
        fuelBox.RectTransform.Place(new Vector2(0, 1), new Vector2(30, -128), new Vector2(380, 70));
        var fuelCaption = Ui.CreateText(fuelBox.Transform, "Caption", "FUEL", 26, TextAlignment.MiddleLeft, bold: true);
        fuelCaption.Color = Accent;
        fuelCaption.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(80, 40));
        var gauge = Ui.CreateSlider(fuelBox.Transform, "fueindicator", 0, fullFuel, fullFuel);
        gauge.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(104, 0), new Vector2(250, 24));
        gauge.Interactable = false;
        gauge.HandleSize = 0;

        // Pause and tow, top right; the map below them.
        var pause = Ui.CreateButton(root, "Pause", "II", 40);
        pause.RectTransform.Place(new Vector2(1, 1), new Vector2(-30, -30), new Vector2(96, 96));
        pause.CornerRadius = 48;
        pause.HoldKeys = new[] { Key.Escape, Key.P };
        var tow = Ui.CreateButton(root, "Tow", "TOW", 32);
        tow.RectTransform.Place(new Vector2(1, 1), new Vector2(-146, -30), new Vector2(170, 96));
        tow.HoldKeys = new[] { Key.R };
        var map = BuildMap(root, content, out var truckMarker, out var trailerMarker, out var cargoMarker, out var passengerMarker, out var destinationMarker);

        // Steering, bottom left: buttons or a wheel (one is shown, by the saved mode).
        var steerButtons = Ui.CreateElement(root, "steerbuttons");
        steerButtons.Place(new Vector2(0, 0), new Vector2(30, 110), new Vector2(460, 220));
        var left = Pedal(steerButtons.Transform, "Left", "◀", new Vector2(0, 0), new Vector2(0, 0), new Vector2(210, 210), Key.A, Key.Left);
        var right = Pedal(steerButtons.Transform, "Right", "▶", new Vector2(1, 0), new Vector2(0, 0), new Vector2(210, 210), Key.D, Key.Right);
        var wheel = Ui.CreateSteeringWheel(root, "steerwheel", 380);
        wheel.RectTransform.Place(new Vector2(0, 0), new Vector2(40, 110), new Vector2(380, 380));
        wheel.LeftKeys = new[] { Key.A, Key.Left };
        wheel.RightKeys = new[] { Key.D, Key.Right };

        // Pedals, bottom right, clear of the banner strip.
        var accelerator = Pedal(root, "Accelerator", "GO", new Vector2(1, 0), new Vector2(-30, 110), new Vector2(190, 280), Key.W, Key.Up);
        accelerator.Color = Go;
        accelerator.HoldAxis = GamepadAxis.RightTrigger;
        var brake = Pedal(root, "Brake", "BRAKE", new Vector2(1, 0), new Vector2(-240, 110), new Vector2(190, 200), Key.S, Key.Down);
        brake.Color = Stop;
        brake.HoldAxis = GamepadAxis.LeftTrigger;
        var handbrake = Pedal(root, "Handbrake", "P", new Vector2(1, 0), new Vector2(-240, 330), new Vector2(190, 100), Key.Space);
        handbrake.HoldPadButtons = new[] { GamepadButton.A };
        var cameraButton = Pedal(root, "Camera", "CAM", new Vector2(1, 0.5f), new Vector2(-30, 20), new Vector2(130, 100), Key.C);
        cameraButton.HoldPadButtons = new[] { GamepadButton.Y };
        var detach = Pedal(root, "Detach", "UNHOOK", new Vector2(1, 0.5f), new Vector2(-30, -90), new Vector2(170, 100), Key.T);
        Ui.ButtonCaption(detach)!.FontSize = 26;

        // Windows, centred.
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

        var note = Ui.CreateTogglePanel(root, "notification", new Vector2(900, 190));
        note.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(900, 190));
        var noteText = Ui.CreateText(note.Transform, "notitext", "", 34);
        noteText.RectTransform.Stretch();
        noteText.RectTransform.SetOffsets(new Vector2(40, 20), new Vector2(-90, -20));

        var missionOffer = Ui.CreateTogglePanel(root, "missionoption", new Vector2(920, 430));
        var missionText = Ui.CreateText(missionOffer.Transform, "missiondiscription", "", 36);
        missionText.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(780, 180));
        var cargoStart = Ui.CreateButton(missionOffer.Transform, "cargbutton", "Start cargo", 36);
        cargoStart.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(360, 110));
        cargoStart.Color = Go;
        var passStart = Ui.CreateButton(missionOffer.Transform, "passbutton", "Take passengers", 34);
        passStart.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(360, 110));
        passStart.Color = Go;

        var complete = Ui.CreateTogglePanel(root, "missioncomplete", new Vector2(920, 430));
        var title = Ui.CreateText(complete.Transform, "Title", "Delivered!", 52, bold: true);
        title.Color = Accent;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(700, 80));
        var endText = Ui.CreateText(complete.Transform, "missionendtext", "", 40);
        endText.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(800, 120));
        var doubleIt = Ui.CreateButton(complete.Transform, "DoubleReward", "▶  Watch ad for x2", 34);
        doubleIt.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(440, 110));
        doubleIt.Color = new Color(0.2f, 0.3f, 0.6f, 0.92f);

        var pausePanel = Ui.CreateTogglePanel(root, "Paused", new Vector2(640, 520), closeButton: false);
        var pausedTitle = Ui.CreateText(pausePanel.Transform, "Title", "Paused", 56, bold: true);
        pausedTitle.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(560, 90));

        var intro = BuildIntro(root, out var neverShow, out var introClose);

        return new DrivingLevelWidgets
        {
            Canvas = canvas,
            Money = money,
            FuelGauge = gauge,
            Offer = offer,
            OfferText = offerText,
            OfferPrice = price,
            OfferPay = pay,
            OfferAdvert = advert,
            Notification = note,
            NotificationText = noteText,
            Intro = intro,
            IntroNeverShow = neverShow,
            IntroClose = introClose,
            PausePanel = pausePanel,
            PauseButton = pause,
            SteerButtons = steerButtons.SceneObject,
            SteerWheel = wheel,
            Accelerator = accelerator,
            Brake = brake,
            Handbrake = handbrake,
            Left = left,
            Right = right,
            CameraButton = cameraButton,
            Detach = detach,
            Tow = tow,
            MissionOffer = missionOffer,
            MissionText = missionText,
            CargoStart = cargoStart,
            PassengerStart = passStart,
            MissionComplete = complete,
            MissionEndText = endText,
            MissionAdvert = doubleIt,
            Map = map,
            TruckMarker = truckMarker,
            TrailerMarker = trailerMarker,
            CargoMarker = cargoMarker,
            PassengerMarker = passengerMarker,
            DestinationMarker = destinationMarker,
        };
    }

    /// <summary>
    /// Binds the widgets to the level's components. Held buttons report press (true) and release (false);
    /// the keyboard holds them through their keys.
    /// </summary>
    public static void Wire(DrivingLevelWidgets w, levelmanager manager, ADSCRIPT ads, controlemediator controls,
        cargoscript cargo, missionpas passengers, IReadOnlyList<int> sceneButtons)
    {
        w.Accelerator.OnHold.AddListener(controls.accelerator);
        w.Brake.OnHold.AddListener(controls.brakes);
        w.Handbrake.OnHold.AddListener(controls.handbrake);
        w.Left.OnHold.AddListener(controls.left);
        w.Right.OnHold.AddListener(controls.right);
        w.CameraButton.OnHold.AddListener(down => { if (down) controls.changecamera(); });
        w.Detach.OnHold.AddListener(down => { if (down) controls.detachtrail(); });
        w.Tow.OnHold.AddListener(down => { if (down) manager.resetOp(); });

        w.OfferPay.OnClick.AddListener(manager.payaction);
        w.OfferAdvert.OnClick.AddListener(ads.showad);
        w.MissionAdvert.OnClick.AddListener(ads.showad);
        w.CargoStart.OnClick.AddListener(cargo.Startmission);
        w.PassengerStart.OnClick.AddListener(passengers.Startmission);

        w.IntroNeverShow.OnValueChanged.AddListener(manager.intronevershow);
        w.IntroClose.OnClick.AddListener(manager.closeintro);

        void SetPaused(bool on)
        {
            manager.Pause(on);
            if (on) w.PausePanel.TurnOn();
            else w.PausePanel.TurnOff();
        }
        w.PauseButton.OnHold.AddListener(down => { if (down) SetPaused(!w.PausePanel.IsOn); });

        var resume = Ui.CreateButton(w.PausePanel.Transform, "Resume", "Resume", 38);
        resume.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(420, 100));
        resume.Color = Go;
        resume.OnClick.AddListener(() => SetPaused(false));
        float y = -270;
        foreach (int index in sceneButtons)
        {
            string caption = index == SceneIndex.MainMenu ? "Main menu" : index == SceneIndex.DrivingLevel ? "Restart level" : $"Scene {index}";
            var b = Ui.CreateButton(w.PausePanel.Transform, "Scene " + index, caption, 36);
            b.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(420, 100));
            int target = index;
            b.OnClick.AddListener(() => manager.openlevel(target));
            y -= 120;
        }
    }

    private static Button Pedal(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, params Key[] keys)
    {
        var b = Ui.CreateButton(parent, name, caption, 40);
        b.RectTransform.Place(anchor, position, size);
        b.CornerRadius = 26;
        b.HoldKeys = keys;
        b.ClickSound = null;
        return b;
    }

    private static SceneObject BuildIntro(Transform root, out Toggle neverShow, out Button close)
    {
        var intro = Ui.CreateImage(root, "intro", Ui.PanelColor, SpriteShape.RoundedRect);
        intro.CornerRadius = 28;
        intro.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(1060, 600));
        var title = Ui.CreateText(intro.Transform, "Title", "Welcome to the valley", 54, bold: true);
        title.Color = Ui.AccentColor;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(960, 80));
        var body = Ui.CreateText(intro.Transform, "Body",
            "Back up to your trailer behind the truck to hook it.\n" +
            "Drive into the marked points to take cargo and passenger jobs.\n" +
            "Fill up at the fuel stations, and call the tow truck if you get stuck.\n" +
            "Keys: W/S drive and brake, A/D steer, Space handbrake, C camera, T unhook.", 32, TextAlignment.MiddleLeft);
        body.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(940, 300));
        neverShow = Ui.CreateToggle(intro.Transform, "Never show again", "Never show again", isOn: true);
        neverShow.RectTransform.Place(new Vector2(0, 0), new Vector2(60, 50), new Vector2(420, 60));
        close = Ui.CreateButton(intro.Transform, "Close", "Let's drive", 36);
        close.RectTransform.Place(new Vector2(1, 0), new Vector2(-50, 40), new Vector2(320, 96));
        close.Color = Go;
        return intro.SceneObject;
    }

    /// <summary>
    /// The map: a picture of the level with markers. Markers live in a 100 × 100 unit space centred on
    /// the panel (10 metres a unit, +x right, +z up), scaled to fill it.
    /// </summary>
    private static RectTransform BuildMap(Transform root, LevelContent content, out RectTransform truck, out RectTransform trailer,
        out SceneObject cargo, out SceneObject passenger, out SceneObject destination)
    {
        var frame = Ui.CreateImage(root, "Map", Panel, SpriteShape.RoundedRect);
        frame.CornerRadius = 16;
        frame.RectTransform.Place(new Vector2(1, 1), new Vector2(-30, -146), new Vector2(MapSize + 16, MapSize + 16));
        var picture = Ui.CreateImage(frame.Transform, "Picture", Color.White);
        picture.Texture = LevelMapPicture.Of(content);
        picture.RectTransform.Stretch(8);
        picture.PointerTarget = false;
        var space = Ui.CreateElement(frame.Transform, "Markers");
        space.SizeDelta = new Vector2(100, 100);
        space.Transform.LocalScale = new Vector3(MapSize / 100f, MapSize / 100f, 1);

        RectTransform Marker(string name, Color color, SpriteShape shape, float size)
        {
            var m = Ui.CreateImage(space.Transform, name, color, shape);
            m.RectTransform.SizeDelta = new Vector2(size, size);
            m.PointerTarget = false;
            return m.RectTransform;
        }
        cargo = Marker("cargoblimp", new Color(0.95f, 0.6f, 0.1f), SpriteShape.Circle, 5f).SceneObject;
        passenger = Marker("passengerblimp", new Color(0.2f, 0.6f, 1f), SpriteShape.Circle, 5f).SceneObject;
        destination = Marker("destinationblimp", new Color(0.2f, 0.95f, 0.3f), SpriteShape.Ring, 6f).SceneObject;
        destination.GetComponent<Image>()!.RingThickness = 1.2f;
        trailer = Marker("trailerblimp", new Color(0.85f, 0.85f, 0.85f), SpriteShape.Rectangle, 3f);
        truck = Marker("blimp", new Color(1f, 0.2f, 0.15f), SpriteShape.Triangle, 5f);
        cargo.SetActive(false);
        passenger.SetActive(false);
        destination.SetActive(false);
        return frame.RectTransform;
    }

    /// <summary>The map's marker position of a world point (the fixed projection of the map).</summary>
    public static Vector3 MapPoint(Vector3 world) => new((world.X - 500f) / 10f, (world.Z - 500f) / 10f, 0);
}

/// <summary>A top-down picture of the level: ground colour by layer and height, water, paved roads and tracks.</summary>
public static class LevelMapPicture
{
    public const int Size = 256;

    private static readonly Dictionary<LevelContent, Texture2D> s_cache = new(ReferenceEqualityComparer.Instance);

    public static Texture2D Of(LevelContent content)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(content, out var t)) return t;
            t = Paint(content);
            s_cache[content] = t;
            return t;
        }
    }

    private static Texture2D Paint(LevelContent content)
    {
        var layout = content.Layout;
        var splat = content.Splat;
        int n = splat.GetLength(0);
        var tex = new Texture2D(Size, Size, "level map") { Repeat = false };
        var grass = new Color(0.32f, 0.46f, 0.2f);
        var dirt = new Color(0.55f, 0.44f, 0.3f);
        var rock = new Color(0.55f, 0.54f, 0.52f);
        var mud = new Color(0.3f, 0.22f, 0.14f);
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                // Row 0 of the picture is the north edge (z = 1000).
                float x = (px + 0.5f) / Size * LevelLayout.WorldSize, z = (1 - (py + 0.5f) / Size) * LevelLayout.WorldSize;
                int i = Math.Clamp((int)(x / LevelLayout.SampleSpacing), 0, n - 1), j = Math.Clamp((int)(z / LevelLayout.SampleSpacing), 0, n - 1);
                float wd = splat[j, i, (int)TerrainLayer.Dirt] + splat[j, i, (int)TerrainLayer.Sand];
                var c = Mix(Mix(Mix(grass, dirt, wd), rock, splat[j, i, (int)TerrainLayer.Rock]), mud, splat[j, i, (int)TerrainLayer.Mud]);
                float shade = 0.75f + 0.5f * layout.HeightAt(x, z) / LevelLayout.HeightScale;
                var nrm = layout.NormalAt(x, z);
                shade *= 0.85f + 0.3f * Math.Clamp(Vector3.Dot(nrm, Vector3.Normalize(new Vector3(-0.5f, 1f, 0.5f))), 0, 1);
                tex.SetPixel(px, py, new Color(Math.Clamp(c.r * shade, 0, 1), Math.Clamp(c.g * shade, 0, 1), Math.Clamp(c.b * shade, 0, 1), 1));
            }
        Stroke(tex, layout.River, 2f, new Color(0.25f, 0.45f, 0.7f, 1));
        foreach (var road in layout.Roads.Where(r => r.Kind == RoadKind.Dirt)) Stroke(tex, road, 0.5f, new Color(0.72f, 0.6f, 0.42f, 1));
        foreach (var road in layout.Roads.Where(r => r.Kind == RoadKind.Paved)) Stroke(tex, road, 1f, new Color(0.2f, 0.2f, 0.22f, 1));
        tex.MarkChanged();
        return tex;
    }

    private static void Stroke(Texture2D tex, LevelPath path, float extra, Color color)
    {
        float scale = Size / LevelLayout.WorldSize;
        for (int k = 0; k < path.Points.Length; k++)
        {
            var p = path.Points[k];
            float r = MathF.Max(1f, (path.HalfWidths[k] + extra) * scale);
            float cx = p.X * scale, cy = (1 - p.Z / LevelLayout.WorldSize) * Size;
            for (int y = (int)(cy - r); y <= (int)(cy + r); y++)
                for (int x = (int)(cx - r); x <= (int)(cx + r); x++)
                {
                    if (x < 0 || y < 0 || x >= Size || y >= Size) continue;
                    float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                    if (dx * dx + dy * dy <= r * r) tex.SetPixel(x, y, color);
                }
        }
    }

    private static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1);
    }
}
