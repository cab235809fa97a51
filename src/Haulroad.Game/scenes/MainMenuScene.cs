using System.Globalization;
using System.Numerics;
using Haulroad.Game.Ads;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Menu;
using Haulroad.Game.Persistence;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The main menu (build index 0): a lit showroom with the chosen truck and trailer on two turntables
/// under orbiting cameras, and the garage interface laid out for 1920 × 1080: balance and advert offer
/// always in view, the truck and trailer tabs, readings, buy and owned windows, the paint shop, the
/// settings with the cloud save, the daily-reward message, the notice and the loading screen.
/// </summary>
public static partial class MainMenuScene
{
    /// <summary>Where the shown truck and trailer stand.</summary>
    public static readonly Vector3 TruckSpot = new(0, 0.05f, 0);

    /// <summary>The middle of the trailer turntable.</summary>
    public static readonly Vector3 TrailerSpot = new(18, 0.05f, 0);

    /// <summary>How far behind its kingpin a trailer's middle lies, metres.</summary>
    private const float TrailerMiddle = 6f;

    /// <summary>Palette of the paint shop.</summary>
    public static readonly Color[] Palette =
    {
        new(0.92f, 0.92f, 0.9f), new(0.55f, 0.56f, 0.58f), new(0.08f, 0.08f, 0.09f), new(0.75f, 0.1f, 0.08f),
        new(0.92f, 0.45f, 0.08f), new(0.95f, 0.78f, 0.1f), new(0.2f, 0.5f, 0.18f), new(0.1f, 0.45f, 0.5f),
        new(0.12f, 0.28f, 0.65f), new(0.35f, 0.15f, 0.5f), new(0.45f, 0.28f, 0.15f), new(0.72f, 0.6f, 0.4f),
    };

    public static void Build(Scene scene) => Build(scene, GarageCatalogue.Default);

    public static void Build(Scene scene, GarageCatalogue catalogue)
    {
        BuildRoom(scene);
        var spawn = scene.CreateObject("spawnpoint", TruckSpot, MathEx.Euler(0, -20, 0));
        // A trailer's origin is its kingpin: stand it so that its middle is over the turntable.
        var trailerRotation = MathEx.Euler(0, 200, 0);
        var trailerSpot = scene.CreateObject("trailerpos", TrailerSpot - Vector3.Transform(new Vector3(0, 0, -TrailerMiddle), trailerRotation), trailerRotation);

        var carcam = Camera(scene, "carcam", spawn.Transform, distance: 12f, yaw: 40f);
        var trailerMiddle = scene.CreateObject("trailermiddle", TrailerSpot);
        var trailercam = Camera(scene, "trailercam", trailerMiddle.Transform, distance: 19f, yaw: 60f);
        trailercam.SetActive(false);

        // The settings start before the menu, so a first run stores their own defaults (quality 1).
        var settings = scene.CreateObject("settings");
        var gfx = settings.AddComponent<graphics>();

        var menuObject = scene.CreateObject("mainmenu");
        var menu = menuObject.AddComponent<mainmenuescr>();
        var ads = menuObject.AddComponent<ADSCRIPT>();
        var cloud = menuObject.AddComponent<userscript>();
        var readings = menuObject.AddComponent<specscript>();
        menu.cars = catalogue.Cars;
        menu.trailers = catalogue.Trailers;
        menu.carpaint = catalogue.CarPaint;
        menu.wheelpaint = catalogue.WheelPaint;
        menu.spawnpoint = spawn.Transform;
        menu.trailerpos = trailerSpot.Transform;
        menu.carcam = carcam;
        menu.trailercam = trailercam;
        menu.currentcar = 0;
        menu.currenttrailer = 0;

        carcam.GetComponent<ShowroomOrbit>()!.Subject = () => menu.spawnedcar;
        trailercam.GetComponent<ShowroomOrbit>()!.Subject = () => menu.spawnedtrailer;
        var ui = new MenuInterface(scene, menu, gfx, readings, cloud);
        ads.notification = menu.notification;
        AdSetup.AddInterstitialAndBanner(menuObject);
        SignInPrompt.Create(scene);
        ads.notificationtext = menu.notificationtext;
        cloud.notification = menu.notification;
        cloud.notificationtext = menu.notificationtext;
        ui.Finish();
    }

    private static SceneObject Camera(Scene scene, string name, Transform target, float distance, float yaw)
    {
        var o = scene.CreateObject(name);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 400f;
        cam.ClearFlags = CameraClear.SolidColor;
        cam.BackgroundColor = RoomColor;
        var orbit = o.AddComponent<ShowroomOrbit>();
        orbit.Target = target;
        orbit.Distance = distance;
        orbit.Yaw = yaw;
        return o;
    }

    private static readonly Color RoomColor = new(0.13f, 0.14f, 0.16f);

    /// <summary>A dark studio: a polished floor fading into the background, two lit turntables, light strips.</summary>
    private static void BuildRoom(Scene scene)
    {
        var rs = scene.Engine.Render;
        rs.FogMode = FogMode.Linear;
        rs.FogStartDistance = 25f;
        rs.FogEndDistance = 70f;
        rs.FogColor = RoomColor;
        rs.AmbientSkyColor = new Color(0.55f, 0.58f, 0.65f);
        rs.AmbientGroundColor = new Color(0.22f, 0.2f, 0.18f);
        rs.AmbientIntensity = 1.15f;

        var key = scene.CreateObject("keylight", Vector3.Zero, MathEx.Euler(50f, 150f, 0f));
        var light = key.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 1.15f;

        var floorMat = new Material("floor") { Color = new Color(0.24f, 0.25f, 0.27f) };
        floorMat.SetFloat(LitInputs.Smoothness, 0.55f);
        var floor = scene.CreateObject("floor", new Vector3(9, -0.5f, 0));
        Render(floor, ShowcaseMeshes.Box(new Vector3(240, 1, 240)), floorMat);
        var floorCollider = floor.AddComponent<BoxCollider>();
        floorCollider.Size = new Vector3(240, 1, 240);

        var discMat = new Material("turntable") { Color = new Color(0.36f, 0.37f, 0.4f) };
        discMat.SetFloat(LitInputs.Smoothness, 0.8f);
        var ringMat = new Material("ring", ShaderKind.Unlit) { Color = new Color(0.98f, 0.72f, 0.16f) };
        foreach (var (spot, radius) in new[] { (TruckSpot, 6.2f), (TrailerSpot, 8f) })
        {
            var ring = scene.CreateObject("ring", spot + new Vector3(0, -0.03f, 0));
            Render(ring, ShowcaseMeshes.Cylinder(radius + 0.15f, 0.08f, 64), ringMat);
            var disc = scene.CreateObject("turntable", spot + new Vector3(0, -0.01f, 0));
            Render(disc, ShowcaseMeshes.Cylinder(radius, 0.1f, 64), discMat);
        }

        var stripMat = new Material("strip", ShaderKind.Unlit) { Color = new Color(0.9f, 0.93f, 1f) };
        for (int i = -3; i <= 3; i++)
        {
            var strip = scene.CreateObject("lightstrip", new Vector3(9 + i * 7f, 9f, -14f));
            Render(strip, ShowcaseMeshes.Box(new Vector3(0.25f, 6f, 0.1f)), stripMat);
        }
        var wallMat = new Material("wall") { Color = new Color(0.17f, 0.18f, 0.2f) };
        var wall = scene.CreateObject("backwall", new Vector3(9, 6f, -16f));
        Render(wall, ShowcaseMeshes.Box(new Vector3(80, 14, 0.5f)), wallMat);
    }

    private static void Render(SceneObject o, Mesh mesh, Material mat)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
    }

    /// <summary>Builds and binds the menu's widgets.</summary>
    private sealed partial class MenuInterface
    {
        private static readonly Color Accent = Ui.AccentColor;
        private static readonly Color Subtle = new(0.75f, 0.77f, 0.8f);
        private static readonly Color Good = new(0.3f, 0.75f, 0.35f);

        private readonly Scene _scene;
        private readonly mainmenuescr _menu;
        private readonly graphics _gfx;
        private readonly specscript _readings;
        private readonly userscript _cloud;
        private readonly Transform _root;
        private readonly GarageBoard _board;
        private readonly TogglePanel _settings;
        private readonly PaintShopPanel _paint;
        private readonly TogglePanel _quit;

        public MenuInterface(Scene scene, mainmenuescr menu, graphics gfx, specscript readings, userscript cloud)
        {
            _scene = scene;
            _menu = menu;
            _gfx = gfx;
            _readings = readings;
            _cloud = cloud;
            var canvas = Ui.CreateCanvas(scene, "Interface");
            _root = canvas.Transform;
            _board = canvas.SceneObject.AddComponent<GarageBoard>();
            _board.menu = menu;

            _quit = Dialogs.CreateQuitConfirmation(scene);
            MenuNavigation.For(scene).NavigateScreen = true;
            scene.CreateObject("focus").AddComponent<FocusPause>();
            BuildReadings();
            BuildShopWindows();
            _paint = BuildPaintShop();
            BuildTopBar();
            _settings = BuildSettings();
            BuildLevelChoice();
            BuildMessages();
            BuildLoadingScreen();
            _board.paintshop = _paint.Panel;
        }

        public void Finish()
        {
            // The truck side shows first; a new profile's start also opens these itself.
            _menu.carspecwind!.SceneObject.SetActive(true);
        }

        private void BuildTopBar()
        {
            var bar = Ui.CreateImage(_root, "topbar", new Color(0.05f, 0.055f, 0.065f, 0.92f), SpriteShape.VerticalGradient);
            bar.GradientColor = new Color(0.05f, 0.055f, 0.065f, 0.55f);
            bar.CornerRadius = 0;
            bar.RectTransform.AnchorMin = new Vector2(0, 1);
            bar.RectTransform.AnchorMax = new Vector2(1, 1);
            bar.RectTransform.Pivot = new Vector2(0.5f, 1);
            bar.RectTransform.SetOffsets(new Vector2(0, -120), Vector2.Zero);

            var title = Text(bar.Transform, "HAULROAD", 46, new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(300, 80), TextAlignment.MiddleLeft, true);
            title.Color = Accent;

            _board.truckstab = Button(bar.Transform, "TRUCKS", new Vector2(0, 0.5f), new Vector2(340, 0), new Vector2(210, 78), _board.ShowTrucks, 30);
            _board.trailerstab = Button(bar.Transform, "TRAILERS", new Vector2(0, 0.5f), new Vector2(566, 0), new Vector2(230, 78), _board.ShowTrailers, 30);

            Button(bar.Transform, "QUIT", new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(130, 78), () => _quit.TurnOn(), 28);
            Button(bar.Transform, "SETTINGS", new Vector2(1, 0.5f), new Vector2(-170, 0), new Vector2(190, 78), () => _settings.TurnOn(), 28);

            var pill = Ui.CreateImage(bar.Transform, "balance", new Color(0.12f, 0.13f, 0.16f, 0.95f), SpriteShape.RoundedRect);
            pill.CornerRadius = 39;
            pill.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-376, 0), new Vector2(360, 78));
            var coin = Ui.CreateImage(pill.Transform, "coin", Accent, SpriteShape.Circle);
            coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(50, 50));
            Text(coin.Transform, "₹", 30, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), TextAlignment.MiddleCenter, true).Color = new Color(0.1f, 0.08f, 0.02f);
            Text(pill.Transform, "Rs.", 34, new Vector2(0, 0.5f), new Vector2(78, 0), new Vector2(70, 70), TextAlignment.MiddleLeft, true).Color = Subtle;
            _menu.moneydisp = Text(pill.Transform, "", 38, new Vector2(0, 0.5f), new Vector2(140, 0), new Vector2(230, 70), TextAlignment.MiddleLeft, true);

            var advert = Button(bar.Transform, "WATCH AD  + Rs.10000", new Vector2(1, 0.5f), new Vector2(-752, 0), new Vector2(330, 78), _menu.rewardad, 24);
            advert.Color = new Color(0.18f, 0.42f, 0.22f, 0.95f);
        }

        private void BuildReadings()
        {
            var car = Panel("carspecwind", new Vector2(0, 0.5f), new Vector2(40, 10), new Vector2(600, 560));
            _menu.carspecwind = car;
            _board.carname = Text(car.Transform, "", 48, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(540, 70), TextAlignment.MiddleLeft, true);
            Text(car.Transform, "TRUCK", 26, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(540, 36), TextAlignment.MiddleLeft).Color = Accent;
            string[] names = { "Torque", "Top speed", "Off-road", "Fuel use" };
            var sliders = new Slider[4];
            _board.readingvalues = new TextLabel[4];
            for (int i = 0; i < 4; i++)
            {
                float y = -160 - i * 95;
                Text(car.Transform, names[i], 30, new Vector2(0, 1), new Vector2(30, y), new Vector2(300, 44), TextAlignment.MiddleLeft);
                _board.readingvalues[i] = Text(car.Transform, "", 30, new Vector2(1, 1), new Vector2(-30, y), new Vector2(240, 44), TextAlignment.MiddleRight, true);
                sliders[i] = Reading(car.Transform, new Vector2(0, 1), new Vector2(30, y - 50), new Vector2(540, 22));
            }
            _readings.torque = sliders[0];
            _readings.speed = sliders[1];
            _readings.offroad = sliders[2];
            _readings.milage = sliders[3];
            _readings.maxtorque = Content.TruckCatalogue.MaxTorque;
            _readings.maxspeed = Content.TruckCatalogue.MaxSpeed;
            _readings.maxoffroad = Content.TruckCatalogue.MaxOffroad;
            _readings.maxmilage = Content.TruckCatalogue.MaxMilage;

            var trailer = Panel("trailerspecwind", new Vector2(0, 0.5f), new Vector2(40, 10), new Vector2(600, 300));
            _menu.trailerspecwind = trailer;
            _board.trailername = Text(trailer.Transform, "", 48, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(540, 70), TextAlignment.MiddleLeft, true);
            Text(trailer.Transform, "TRAILER", 26, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(540, 36), TextAlignment.MiddleLeft).Color = Accent;
            Text(trailer.Transform, "Rank", 30, new Vector2(0, 1), new Vector2(30, -160), new Vector2(300, 44), TextAlignment.MiddleLeft);
            _board.rankvalue = Text(trailer.Transform, "", 30, new Vector2(1, 1), new Vector2(-30, -160), new Vector2(240, 44), TextAlignment.MiddleRight, true);
            _readings.trailerrating = Reading(trailer.Transform, new Vector2(0, 1), new Vector2(30, -210), new Vector2(540, 22));
            _readings.trailerrating.MaxValue = Content.TrailerCatalogue.All.Max(t => t.TrailerRank);
        }

        private void BuildShopWindows()
        {
            var anchor = new Vector2(1, 0);
            // Clear of the advert banner's strip along the bottom edge.
            var pos = new Vector2(-40, 40 + AdSetup.BannerStrip(new Vector2(1920, 1080)).Height + AdSetup.BannerMargin);
            var size = new Vector2(640, 250);

            var carbuy = Panel("carbuy", anchor, pos, size);
            _menu.carbuy = carbuy;
            Text(carbuy.Transform, "PRICE", 26, new Vector2(0, 1), new Vector2(36, -26), new Vector2(300, 36), TextAlignment.MiddleLeft).Color = Accent;
            Text(carbuy.Transform, "Rs.", 40, new Vector2(0, 1), new Vector2(36, -66), new Vector2(80, 60), TextAlignment.MiddleLeft, true).Color = Subtle;
            _readings.carprice = Text(carbuy.Transform, "", 48, new Vector2(0, 1), new Vector2(110, -62), new Vector2(420, 66), TextAlignment.MiddleLeft, true);
            var buy = Button(carbuy.Transform, "BUY TRUCK", new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(570, 90), _menu.buycar, 36);
            buy.Color = Good.WithAlpha(0.95f);

            var carmod = Panel("carmod", anchor, pos, size);
            _menu.carmod = carmod;
            Text(carmod.Transform, "OWNED", 26, new Vector2(0, 1), new Vector2(36, -26), new Vector2(300, 36), TextAlignment.MiddleLeft).Color = Good;
            Text(carmod.Transform, "Ready to haul.", 34, new Vector2(0, 1), new Vector2(36, -66), new Vector2(560, 60), TextAlignment.MiddleLeft, true);
            Button(carmod.Transform, "PAINT SHOP", new Vector2(0, 0), new Vector2(26, 26), new Vector2(250, 90), () => _paint.Open(), 32);
            var drive = Button(carmod.Transform, "DRIVE  »", new Vector2(1, 0), new Vector2(-26, 26), new Vector2(310, 90), () => _menu.openlevel(SceneIndex.DrivingLevel), 40);
            drive.Color = Accent.WithAlpha(0.98f);
            if (Ui.ButtonCaption(drive) is { } dc) dc.Color = new Color(0.1f, 0.08f, 0.02f);

            var trailerbuy = Panel("trailerbuy", anchor, pos, size);
            _menu.trailerbuy = trailerbuy;
            Text(trailerbuy.Transform, "PRICE", 26, new Vector2(0, 1), new Vector2(36, -26), new Vector2(300, 36), TextAlignment.MiddleLeft).Color = Accent;
            Text(trailerbuy.Transform, "Rs.", 40, new Vector2(0, 1), new Vector2(36, -66), new Vector2(80, 60), TextAlignment.MiddleLeft, true).Color = Subtle;
            _readings.trailerprice = Text(trailerbuy.Transform, "", 48, new Vector2(0, 1), new Vector2(110, -62), new Vector2(420, 66), TextAlignment.MiddleLeft, true);
            var buyTrailer = Button(trailerbuy.Transform, "BUY TRAILER", new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(570, 90), _menu.buytrailer, 36);
            buyTrailer.Color = Good.WithAlpha(0.95f);

            var trailerselect = Panel("trailerselect", anchor, pos, new Vector2(640, 170));
            _menu.trailerselect = trailerselect;
            Text(trailerselect.Transform, "OWNED", 26, new Vector2(0, 1), new Vector2(36, -26), new Vector2(300, 36), TextAlignment.MiddleLeft).Color = Good;
            Text(trailerselect.Transform, "Your trucks pull this trailer on the next drive.", 30, new Vector2(0, 1), new Vector2(36, -66), new Vector2(570, 80), TextAlignment.MiddleLeft);

            var next = Button(_root, "NEXT  »", new Vector2(1, 0.5f), new Vector2(-40, 20), new Vector2(240, 110), _board.Next, 38);
            next.CornerRadius = 55;
            var previous = Button(_root, "«", new Vector2(1, 0.5f), new Vector2(-300, 20), new Vector2(110, 110), _board.Previous, 44);
            previous.CornerRadius = 55;
        }

        private PaintShopPanel BuildPaintShop()
        {
            var panel = Ui.CreateTogglePanel(_root, "paintshop", new Vector2(700, 820));
            panel.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, -40), new Vector2(700, 820));
            var shop = panel.SceneObject.AddComponent<PaintShopPanel>();
            shop.menu = _menu;
            shop.Panel = panel;
            var t = panel.Transform;
            Text(t, "PAINT SHOP", 44, new Vector2(0, 1), new Vector2(34, -24), new Vector2(500, 64), TextAlignment.MiddleLeft, true);

            shop.bodytab = Button(t, "BODY", new Vector2(0, 1), new Vector2(34, -100), new Vector2(300, 70), () => shop.SetTarget(false), 30);
            shop.wheeltab = Button(t, "WHEELS", new Vector2(1, 1), new Vector2(-34, -100), new Vector2(300, 70), () => shop.SetTarget(true), 30);

            for (int i = 0; i < Palette.Length; i++)
            {
                var c = Palette[i];
                int col = i % 6, row = i / 6;
                var sw = Ui.CreateButton(t, "swatch", "");
                sw.RectTransform.Place(new Vector2(0, 1), new Vector2(34 + col * 106, -192 - row * 86), new Vector2(90, 72));
                sw.Color = c;
                sw.CornerRadius = 12;
                sw.OnClick.AddListener(() => shop.PickSwatch(c));
            }

            var fieldImage = Ui.CreateImage(t, "huesaturation", Color.White);
            fieldImage.Texture = ColorPicker.FieldTexture;
            fieldImage.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -372), new Vector2(632, 170));
            var picker = fieldImage.SceneObject.AddComponent<ColorPicker>();
            var marker = Ui.CreateImage(fieldImage.Transform, "marker", Color.White, SpriteShape.Ring);
            marker.RingThickness = 5;
            marker.PointerTarget = false;
            marker.RectTransform.SizeDelta = new Vector2(34, 34);
            picker.Marker = marker.RectTransform;
            shop.picker = picker;

            Text(t, "Brightness", 28, new Vector2(0, 1), new Vector2(34, -556), new Vector2(260, 40), TextAlignment.MiddleLeft);
            shop.brightness = Ui.CreateSlider(t, "brightness", 0, 1, 1);
            shop.brightness.RectTransform.Place(new Vector2(1, 1), new Vector2(-40, -564), new Vector2(360, 26));
            Text(t, "Smoothness", 28, new Vector2(0, 1), new Vector2(34, -614), new Vector2(260, 40), TextAlignment.MiddleLeft);
            shop.smoothness = Ui.CreateSlider(t, "smoothness", 0, 1, 0.5f);
            shop.smoothness.RectTransform.Place(new Vector2(1, 1), new Vector2(-40, -622), new Vector2(360, 26));

            shop.swatch = Ui.CreateImage(t, "preview", Color.White, SpriteShape.RoundedRect);
            shop.swatch.RectTransform.Place(new Vector2(0, 0), new Vector2(34, 36), new Vector2(110, 90));
            shop.buy = Button(t, "", new Vector2(1, 0), new Vector2(-34, 36), new Vector2(500, 90), shop.Buy, 34);
            shop.buy.Color = Good.WithAlpha(0.95f);
            shop.buycaption = Ui.AddCaption(shop.buy.Transform, "", 34);
            shop.Bind();
            return shop;
        }

        private TogglePanel BuildSettings()
        {
            var panel = Ui.CreateTogglePanel(_root, "settingspanel", new Vector2(1240, 800));
            panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(1240, 800));
            Text(panel.Transform, "SETTINGS", 46, new Vector2(0, 1), new Vector2(40, -26), new Vector2(280, 66), TextAlignment.MiddleLeft, true);
            var t = SettingsPages.Build(panel, ControlsPage.Create(_scene), Menu.BindingsPanel.Create(_scene));
            var captions = panel.SceneObject.AddComponent<SettingsCaptions>();
            captions.settings = _gfx;

            Text(t, "GRAPHICS", 26, new Vector2(0, 1), new Vector2(40, -110), new Vector2(600, 36), TextAlignment.MiddleLeft).Color = Accent;
            Text(t, "Quality", 32, new Vector2(0, 1), new Vector2(40, -160), new Vector2(300, 48), TextAlignment.MiddleLeft);
            captions.quality = Text(t, "", 32, new Vector2(0, 1), new Vector2(340, -160), new Vector2(300, 48), TextAlignment.MiddleRight, true);
            var quality = Ui.CreateSlider(t, "textures", 0, RenderSettings.QualityLevels.Count - 1, 1);
            quality.WholeNumbers = true;
            quality.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -222), new Vector2(600, 28));
            quality.OnValueChanged.AddListener(_gfx.setqualitylevels);
            _gfx.textures = quality;

            Text(t, "Resolution", 32, new Vector2(0, 1), new Vector2(40, -282), new Vector2(300, 48), TextAlignment.MiddleLeft);
            captions.resolution = Text(t, "", 32, new Vector2(0, 1), new Vector2(300, -282), new Vector2(340, 48), TextAlignment.MiddleRight, true);
            var res = Ui.CreateSlider(t, "resolution", 0.3f, 1f, 1f);
            res.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -344), new Vector2(420, 28));
            res.OnValueChanged.AddListener(_gfx.setresolution);
            _gfx.resolution = res;
            Button(t, "APPLY", new Vector2(0, 1), new Vector2(490, -326), new Vector2(150, 64), _gfx.applysettings, 28);

            var fogToggle = Ui.CreateToggle(t, "fogbutt", "Fog", true, 32);
            fogToggle.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -420), new Vector2(400, 56));
            fogToggle.OnValueChanged.AddListener(_gfx.fog);
            _gfx.fogbutt = fogToggle;

            Text(t, "STEERING", 26, new Vector2(0, 1), new Vector2(40, -510), new Vector2(600, 36), TextAlignment.MiddleLeft).Color = Accent;
            var wheel = Button(t, "STEERING WHEEL", new Vector2(0, 1), new Vector2(40, -560), new Vector2(290, 84), _gfx.steering, 28);
            var butts = Button(t, "LEFT / RIGHT", new Vector2(0, 1), new Vector2(350, -560), new Vector2(290, 84), _gfx.button, 28);
            _gfx.steeringicon = Check(wheel.Transform);
            _gfx.butticon = Check(butts.Transform);

            var divider = Ui.CreateImage(t, "divider", new Color(1, 1, 1, 0.12f));
            divider.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(60, -20), new Vector2(3, 640));

            Text(t, "CLOUD SAVE", 26, new Vector2(1, 1), new Vector2(-40, -110), new Vector2(480, 36), TextAlignment.MiddleLeft).Color = Accent;
            Text(t, "Keep your trucks, paint and balance safe on your game account.", 28, new Vector2(1, 1), new Vector2(-40, -156), new Vector2(480, 90), TextAlignment.UpperLeft);
            Button(t, "UPLOAD", new Vector2(1, 1), new Vector2(-40, -270), new Vector2(480, 84), _cloud.savegame, 30);
            Button(t, "RESTORE", new Vector2(1, 1), new Vector2(-40, -370), new Vector2(480, 84), _cloud.loadsaved, 30);
            Button(t, "SIGN OUT", new Vector2(1, 1), new Vector2(-40, -470), new Vector2(480, 84), _cloud.SignoutGameServices, 30);
            _cloud.lastsave = Text(t, "Last saved on.", 28, new Vector2(1, 1), new Vector2(-40, -580), new Vector2(480, 80), TextAlignment.UpperLeft);
            _cloud.lastsave.Color = Subtle;
            Dialogs.MakeModal(panel);
            return panel;
        }

        private void BuildMessages()
        {
            var nomoney = Ui.CreateTogglePanel(_root, "nomoney", new Vector2(820, 420));
            nomoney.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 420));
            _menu.nomoney = nomoney;
            Text(nomoney.Transform, "NOT ENOUGH MONEY", 44, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(740, 66), TextAlignment.MiddleCenter, true).Color = Accent;
            Text(nomoney.Transform, "Your balance does not cover this. Watch an advert to earn Rs.10000, or deliver cargo and passengers in the level.", 30,
                new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(720, 140), TextAlignment.UpperCenter);
            var watch = Button(nomoney.Transform, "WATCH AD  + Rs.10000", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(520, 90), () =>
            {
                nomoney.TurnOff();
                _menu.rewardad();
            }, 32);
            watch.Color = new Color(0.18f, 0.42f, 0.22f, 0.95f);
            Dialogs.MakeModal(nomoney);

            var alert = Ui.CreateTogglePanel(_root, "alert", new Vector2(860, 460));
            alert.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(860, 460));
            _menu.alert = alert;
            var medal = Ui.CreateImage(alert.Transform, "medal", Accent, SpriteShape.Circle);
            medal.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(100, 100));
            Text(medal.Transform, "₹", 56, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), TextAlignment.MiddleCenter, true).Color = new Color(0.1f, 0.08f, 0.02f);
            Text(alert.Transform, "DAILY REWARD", 44, new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(760, 60), TextAlignment.MiddleCenter, true);
            _menu.alerttext = Text(alert.Transform, "", 32, new Vector2(0.5f, 1), new Vector2(0, -210), new Vector2(760, 110), TextAlignment.UpperCenter);
            var collect = Button(alert.Transform, "COLLECT", new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(360, 90), alert.TurnOff, 36);
            collect.Color = Accent.WithAlpha(0.98f);
            if (Ui.ButtonCaption(collect) is { } cc) cc.Color = new Color(0.1f, 0.08f, 0.02f);
            Dialogs.AnswerKeys(alert, alert.TurnOff, collect);

            // Just under the top bar, above the windows' close buttons.
            var notice = Ui.CreatePulseNotice(_root, "notification", new Vector2(980, 72));
            notice.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(980, 72));
            _menu.notification = notice;
            _menu.notificationtext = notice.Label;
        }

        private void BuildLoadingScreen()
        {
            var canvas = Ui.CreateCanvas(_scene, "loadingscreen", sortOrder: 20);
            var bg = Ui.CreateImage(canvas.Transform, "backdrop", new Color(0.07f, 0.075f, 0.09f, 1f), SpriteShape.VerticalGradient);
            bg.GradientColor = new Color(0.02f, 0.02f, 0.03f, 1f);
            bg.CornerRadius = 0;
            bg.RectTransform.Stretch();
            var title = Text(canvas.Transform, "HAULROAD", 96, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(1000, 130), TextAlignment.MiddleCenter, true);
            title.Color = Accent;
            Text(canvas.Transform, "Loading the valley...", 36, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1000, 60), TextAlignment.MiddleCenter);
            Text(canvas.Transform, "Tip: hook the trailer before you accept a cargo mission, and keep an eye on the fuel gauge.", 28,
                new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(1400, 50), TextAlignment.MiddleCenter).Color = Subtle;
            var bar = Ui.CreateSlider(canvas.Transform, "loadingbar", 0, 1, 0);
            bar.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(1200, 26));
            bar.HandleColor = Color.Clear;
            bar.Interactable = false;
            bar.DisabledTint = Color.White;
            _menu.loadingbar = bar;
            _menu.loadingscreen = canvas.SceneObject;
            canvas.SceneObject.SetActive(false);
        }

        private TogglePanel Panel(string name, Vector2 anchor, Vector2 pos, Vector2 size)
        {
            var p = Ui.CreateTogglePanel(_root, name, size, closeButton: false);
            p.RectTransform.Place(anchor, pos, size);
            return p;
        }

        private static Slider Reading(Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
        {
            var s = Ui.CreateSlider(parent, "reading", 0, 1, 0);
            s.RectTransform.Place(anchor, pos, size);
            s.HandleColor = Color.Clear;
            s.Interactable = false;
            s.DisabledTint = Color.White;
            return s;
        }

        private static SceneObject Check(Transform parent)
        {
            var dot = Ui.CreateImage(parent, "chosen", Ui.AccentColor, SpriteShape.Circle);
            dot.PointerTarget = false;
            dot.RectTransform.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(24, 24));
            return dot.SceneObject;
        }

        private static Button Button(Transform parent, string caption, Vector2 anchor, Vector2 pos, Vector2 size, Action onClick, float fontSize)
        {
            var b = Ui.CreateButton(parent, caption.Length == 0 ? "button" : caption, caption, fontSize);
            b.RectTransform.Place(anchor, pos, size);
            b.OnClick.AddListener(onClick);
            return b;
        }

        private static TextLabel Text(Transform parent, string text, float size, Vector2 anchor, Vector2 pos, Vector2 box, TextAlignment align, bool bold = false)
        {
            var l = Ui.CreateText(parent, "text", text, size, align, bold);
            l.RectTransform.Place(anchor, pos, box);
            return l;
        }
    }
}

/// <summary>
/// The garage's tabs and captions: switches between the truck and trailer sides (catalogue, camera and
/// windows), steps to the next entry with fresh readings, and keeps the names and figures in view.
/// </summary>
public sealed class GarageBoard : Component
{
    public mainmenuescr? menu;
    public TogglePanel? paintshop;
    public Button? truckstab;
    public Button? trailerstab;
    public TextLabel? carname;
    public TextLabel? trailername;
    public TextLabel[] readingvalues = Array.Empty<TextLabel>();
    public TextLabel? rankvalue;

    public void ShowTrucks()
    {
        if (menu == null) return;
        menu.mode("car");
        paintshop?.TurnOff();
        menu.trailerspecwind?.TurnOff();
        menu.trailerbuy?.TurnOff();
        menu.trailerselect?.TurnOff();
        menu.carspecwind?.TurnOn();
        menu.windowsset("car");
    }

    public void ShowTrailers()
    {
        if (menu == null) return;
        menu.mode("trailer");
        paintshop?.TurnOff();
        menu.carspecwind?.TurnOff();
        menu.carbuy?.TurnOff();
        menu.carmod?.TurnOff();
        menu.trailerspecwind?.TurnOn();
        menu.windowsset("trailer");
    }

    /// <summary>The next button: the next entry, then its readings and prices.</summary>
    public void Next()
    {
        if (menu == null) return;
        paintshop?.TurnOff();
        menu.nextcar();
        menu.GetComponent<specscript>()?.readingsupdate();
    }

    /// <summary>The previous button, beside NEXT: the entry before, then its readings and prices.</summary>
    public void Previous()
    {
        if (menu == null) return;
        paintshop?.TurnOff();
        menu.previouscar();
        menu.GetComponent<specscript>()?.readingsupdate();
    }

    public override void Update()
    {
        if (menu == null) return;
        bool car = menu.vechmode == "car";
        if (truckstab != null) truckstab.Color = car ? Ui.AccentColor.WithAlpha(0.35f) : new Color(0.16f, 0.18f, 0.22f, 0.92f);
        if (trailerstab != null) trailerstab.Color = !car ? Ui.AccentColor.WithAlpha(0.35f) : new Color(0.16f, 0.18f, 0.22f, 0.92f);
        var c = menu.carspec;
        if (c != null)
        {
            if (carname != null) carname.Text = c.carname;
            if (readingvalues.Length == 4)
            {
                var inv = CultureInfo.InvariantCulture;
                readingvalues[0].Text = c.torque.ToString(inv) + " Nm";
                readingvalues[1].Text = c.topspeed.ToString(inv) + " mph";
                readingvalues[2].Text = c.offroadrating.ToString(inv) + " / " + Content.TruckCatalogue.MaxOffroad.ToString(inv);
                readingvalues[3].Text = c.fuelefficiency.ToString("0.0#", inv) + " / s";
            }
        }
        var t = menu.spawnedtrailer;
        if (t != null && !t.IsDestroyed)
        {
            if (trailername != null) trailername.Text = t.Name;
            var ts = t.GetComponent<Missions.trailerscript>();
            if (rankvalue != null && ts != null) rankvalue.Text = ts.trailerrank.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>The settings panel's live captions: the quality level's name and the pending resolution.</summary>
public sealed class SettingsCaptions : Component
{
    public graphics? settings;
    public TextLabel? quality;
    public TextLabel? resolution;

    public override void Update()
    {
        if (quality != null) quality.Text = Engine.Render.Quality.Name;
        if (resolution == null || settings == null) return;
        var store = Engine.GetService<SaveStore>();
        if (settings.factor == 0 || store == null)
        {
            resolution.Text = "Native";
            return;
        }
        var (w, h) = graphics.ScaledSize(settings.factor, store.LoadInt(SaveKeys.ScreenWidth), store.LoadInt(SaveKeys.ScreenHeight));
        resolution.Text = string.Create(CultureInfo.InvariantCulture, $"{w} × {h}");
    }
}

/// <summary>
/// The paint shop window: one colour control (palette, hue/saturation field, brightness) and a
/// smoothness slider that preview on the body or the wheels, and the buy button with its price.
/// </summary>
public sealed class PaintShopPanel : Component
{
    public mainmenuescr? menu;
    public TogglePanel? Panel;
    public Button? bodytab;
    public Button? wheeltab;
    public ColorPicker? picker;
    public Slider? brightness;
    public Slider? smoothness;
    public Image? swatch;
    public Button? buy;
    public TextLabel? buycaption;

    /// <summary>True while the controls act on the wheels.</summary>
    public bool wheels;

    public void Bind()
    {
        picker!.OnColorPicked.AddListener(Preview);
        brightness!.OnValueChanged.AddListener(v => picker.SetBrightness(v));
        smoothness!.OnValueChanged.AddListener(v =>
        {
            if (wheels) menu?.wheelmakesmoothness(v);
            else menu?.makesmoothness(v);
        });
    }

    public void Open()
    {
        SetTarget(false);
        Panel?.TurnOn();
    }

    /// <summary>Points the controls at the body or the wheels and shows that part's preview on them.</summary>
    public void SetTarget(bool wheelsOn)
    {
        wheels = wheelsOn;
        if (menu == null) return;
        var c = wheels ? menu.wheelcol2save : menu.col2save;
        picker?.SetWithoutNotify(c);
        brightness?.SetValueWithoutNotify(picker?.Brightness ?? 1);
        smoothness?.SetValueWithoutNotify(wheels ? menu.wheelsmooth2save : menu.smooth2save);
        if (buycaption != null)
            buycaption.Text = "BUY " + (wheels ? "WHEELS " : "BODY ") + MoneyText.Rupees(wheels ? mainmenuescr.WheelPaintPrice : mainmenuescr.BodyPaintPrice);
    }

    public void PickSwatch(Color c)
    {
        picker?.SetWithoutNotify(c);
        brightness?.SetValueWithoutNotify(picker?.Brightness ?? 1);
        Preview(c);
    }

    public void Buy()
    {
        if (wheels) menu?.wheelsavecolor();
        else menu?.savecolor();
    }

    private void Preview(Color c)
    {
        if (wheels) menu?.wheelmakecolor(c);
        else menu?.makecolor(c);
    }

    public override void Update()
    {
        if (menu == null) return;
        if (swatch != null) swatch.Color = wheels ? menu.wheelcol2save : menu.col2save;
        var active = Ui.AccentColor.WithAlpha(0.35f);
        var idle = new Color(0.16f, 0.18f, 0.22f, 0.92f);
        if (bodytab != null) bodytab.Color = wheels ? idle : active;
        if (wheeltab != null) wheeltab.Color = wheels ? active : idle;
    }
}
