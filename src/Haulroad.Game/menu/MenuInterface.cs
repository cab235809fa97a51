/*
 * Builds the main menu's canvas, windows and loading screen in code and hands the created widgets
 * to the scripts that drive them. The constructor does most of the work: it makes the root canvas
 * and the GarageBoard first, then runs the build steps, which store labels, sliders and panels in
 * fields of the menu, graphics, readings, cloud and board objects. Buttons call back into those
 * same objects, so little state is kept here beyond the panels that get opened. After
 * construction, Finish reveals the truck side and Keepouts reports which screen areas the windows
 * cover.
 */
using Haulroad.Game.Ads;
using Haulroad.Game.Driving;
using Haulroad.Game.Persistence;
using Haulroad.Game.Scenes;

namespace Haulroad.Game.Menu;

/// <summary>Builds and binds the menu's widgets.</summary>
internal sealed partial class MenuInterface
{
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

    /// <summary>
    /// The menu object must already carry its levelchoice component, if it is to have one, because
    /// BuildLoadingScreen looks it up once during construction.
    /// </summary>
    public MenuInterface(Scene scene, mainmenuescr menu, graphics gfx, specscript readings, userscript cloud)
    {
        _scene = scene;
        _menu = menu;
        _gfx = gfx;
        _readings = readings;
        _cloud = cloud;
        var canvas = Ui.CreateCanvas(scene, "Interface");
        _root = canvas.Transform;
        // The board has to exist before the build steps: they write labels into it and bind button
        // handlers such as _board.Next directly to this instance.
        _board = canvas.SceneObject.AddComponent<GarageBoard>();
        _board.menu = menu;

        _quit = Dialogs.CreateQuitConfirmation(scene);
        MenuNavigation.For(scene).NavigateScreen = true;
        scene.CreateObject("focus").AddComponent<FocusPause>();
        BuildReadings();
        BuildShopWindows();
        // Assigned only after BuildShopWindows has run, so the PAINT SHOP button made there must
        // read the field when clicked. The same holds for _settings and the top bar.
        _paint = BuildPaintShop();
        BuildTopBar();
        _settings = BuildSettings();
        BuildLevelChoice();
        BuildMessages();
        BuildLoadingScreen();
        _board.paintshop = _paint.Panel;
    }

    /// <summary>The bar across the top of the menu, which the showroom cameras keep their subject below.</summary>
    public RectTransform? TopBar { get; private set; }

    /// <summary>Screen boxes of the shown windows among <paramref name="panels"/> and of the top bar.</summary>
    public IEnumerable<ScreenRect> Keepouts(params TogglePanel?[] panels)
    {
        // This is an iterator, so the checks run when the result is enumerated, not when the
        // method is called. A bar or window that has not been laid out yet is skipped, since its
        // bounds would not be usable.
        if (TopBar is { LaidOut: true } bar) yield return bar.ScreenBounds();
        foreach (var p in panels)
            if (p is { IsOn: true } && p.SceneObject.ActiveInHierarchy && p.RectTransform is { LaidOut: true } rt) yield return rt.ScreenBounds();
    }

    /// <summary>
    /// Relies on BuildReadings having filled carspecwind, which the constructor guarantees.
    /// </summary>
    public void Finish()
    {
        // The truck side shows first; a new profile's start also opens these itself.
        _menu.carspecwind!.SceneObject.SetActive(true);
    }

    private void BuildTopBar()
    {
        // The bar is 120 units high. Its children leave 16-unit gaps, so each offset follows from
        // its neighbour: TRUCKS starts at 340 and is 210 wide, which puts TRAILERS at 340 + 210 +
        // 16 = 566.
        var bar = Ui.CreateImage(_root, "topbar", UiTheme.Bar, SpriteShape.VerticalGradient);
        bar.GradientColor = UiTheme.BarFade;
        bar.CornerRadius = 0;
        bar.RectTransform.Band(UiAnchor.Top, 120);
        TopBar = bar.RectTransform;

        Ui.Text(bar.Transform, new(UiAnchor.Left, 36, 0, 300, 80), "HAULROAD", UiTheme.Brand);

        _board.truckstab = Ui.Button(bar.Transform, new(UiAnchor.Left, 340, 0, 210, 78), "TRUCKS", _board.ShowTrucks, 30);
        _board.trailerstab = Ui.Button(bar.Transform, new(UiAnchor.Left, 566, 0, 230, 78), "TRAILERS", _board.ShowTrailers, 30);

        // The right-hand items are counted from the right edge: 24 + 130 + 16 gives 170 for
        // SETTINGS, 170 + 190 + 16 gives 376 for the balance, and 376 + 360 + 16 gives 752 for the
        // advert button. Widening one means moving those to its left.
        Ui.Button(bar.Transform, new(UiAnchor.Right, -24, 0, 130, 78), "QUIT", () => _quit.TurnOn(), 28);
        // _settings is still null at this point, so the lambda defers reading it until the click.
        Ui.Button(bar.Transform, new(UiAnchor.Right, -170, 0, 190, 78), "SETTINGS", () => _settings.TurnOn(), 28);

        var pill = Ui.Image(bar.Transform, new(UiAnchor.Right, -376, 0, 360, 78), "balance", UiTheme.Inset, SpriteShape.RoundedRect);
        // Half the pill's height of 78, which makes its ends full half circles.
        pill.CornerRadius = 39;
        var coin = Ui.Image(pill.Transform, new(UiAnchor.Left, 16, 0, 50, 50), "coin", UiTheme.Accent, SpriteShape.Circle);
        Ui.Text(coin.Transform, new(UiAnchor.Center, 0, 0, 50, 50), "₹", UiTheme.CoinSign);
        Ui.Text(pill.Transform, new(UiAnchor.Left, 78, 0, 70, 70), "Rs.", UiTheme.BalanceCurrency);
        _menu.moneydisp = Ui.Text(pill.Transform, new(UiAnchor.Left, 140, 0, 230, 70), "", UiTheme.Balance);

        // The amount is fixed text here and twice more in BuildMessages, so a changed reward needs
        // all three strings edited.
        Ui.Button(bar.Transform, new(UiAnchor.Right, -752, 0, 330, 78), "WATCH AD  + Rs.10000", _menu.rewardad, 24, UiTheme.Reward);
    }

    private void BuildReadings()
    {
        var car = Panel("carspecwind", new(UiAnchor.Left, 40, 10, 600, 560));
        _menu.carspecwind = car;
        _board.carname = Ui.Text(car.Transform, new(UiAnchor.Top, 0, -28, 540, 70), "", UiTheme.Headline);
        Ui.Text(car.Transform, new(UiAnchor.Top, 0, -90, 540, 36), "TRUCK", UiTheme.Section);
        // The order of these names fixes the meaning of each index: the slider assignments after
        // the loop and the readingvalues array both rely on it.
        string[] names = { "Torque", "Top speed", "Off-road", "Fuel use" };
        var sliders = new Slider[4];
        _board.readingvalues = new TextLabel[4];
        for (int i = 0; i < 4; i++)
        {
            // Rows are 95 units apart, with the slider 50 below its caption. The last row, i = 3,
            // has its caption at -445 and its slider at -495, ending at -517 inside the 560-high
            // panel.
            float y = -160 - i * 95;
            Ui.Text(car.Transform, new(UiAnchor.TopLeft, 30, y, 300, 44), names[i], UiTheme.Label);
            _board.readingvalues[i] = Ui.Text(car.Transform, new(UiAnchor.TopRight, -30, y, 240, 44), "", UiTheme.Value);
            sliders[i] = Reading(car.Transform, new(UiAnchor.TopLeft, 30, y - 50, 540, 22));
        }
        _readings.torque = sliders[0];
        _readings.speed = sliders[1];
        _readings.offroad = sliders[2];
        _readings.milage = sliders[3];
        _readings.maxtorque = Content.TruckCatalogue.MaxTorque;
        _readings.maxspeed = Content.TruckCatalogue.MaxSpeed;
        _readings.maxoffroad = Content.TruckCatalogue.MaxOffroad;
        _readings.maxmilage = Content.TruckCatalogue.MaxMilage;

        // Placed at the same anchor and offset as the truck panel, so the two would overlap if
        // both were shown.
        var trailer = Panel("trailerspecwind", new(UiAnchor.Left, 40, 10, 600, 300));
        _menu.trailerspecwind = trailer;
        _board.trailername = Ui.Text(trailer.Transform, new(UiAnchor.Top, 0, -28, 540, 70), "", UiTheme.Headline);
        Ui.Text(trailer.Transform, new(UiAnchor.Top, 0, -90, 540, 36), "TRAILER", UiTheme.Section);
        Ui.Text(trailer.Transform, new(UiAnchor.TopLeft, 30, -160, 300, 44), "Rank", UiTheme.Label);
        _board.rankvalue = Ui.Text(trailer.Transform, new(UiAnchor.TopRight, -30, -160, 240, 44), "", UiTheme.Value);
        _readings.trailerrating = Reading(trailer.Transform, new(UiAnchor.TopLeft, 30, -210, 540, 22));
        // Reading creates sliders running from 0 to 1. Raising the maximum to the highest rank in
        // the catalogue lets this one take a plain rank as its value. Max throws on an empty
        // catalogue, so at least one trailer must exist.
        _readings.trailerrating.MaxValue = Content.TrailerCatalogue.All.Max(t => t.TrailerRank);
    }

    private void BuildShopWindows()
    {
        // Clear of the advert banner's strip along the bottom edge.
        float above = 40 + AdSetup.BannerStrip(Ui.ReferenceSize).Height + AdSetup.BannerMargin;
        // One box serves the truck and trailer windows alike, so they share a corner and only one
        // should be visible at a time. It is anchored at the bottom, so the shorter trailerselect
        // window loses its height from the top.
        var window = new UiBox(UiAnchor.BottomRight, -40, above, 640, 250);

        (_menu.carbuy, _readings.carprice) = BuyPanel("carbuy", window, "BUY TRUCK", _menu.buycar);

        var carmod = Panel("carmod", window);
        _menu.carmod = carmod;
        Ui.Text(carmod.Transform, new(UiAnchor.TopLeft, 36, -26, 300, 36), "OWNED", UiTheme.OwnedSection);
        Ui.Text(carmod.Transform, new(UiAnchor.TopLeft, 36, -66, 560, 60), "Ready to haul.", UiTheme.Status);
        // Must stay a lambda: _paint is assigned after this method returns, and binding
        // _paint.Open directly would fail on the null field.
        Ui.Button(carmod.Transform, new(UiAnchor.BottomLeft, 26, 26, 250, 90), "PAINT SHOP", () => _paint.Open(), 32);
        var drive = Ui.Button(carmod.Transform, new(UiAnchor.BottomRight, -26, 26, 310, 90), "DRIVE  »", () => _menu.openlevel(SceneIndex.DrivingLevel), 40, UiTheme.AccentFace);
        // The caption lookup can yield null, in which case the button simply keeps its default
        // text colour.
        if (Ui.ButtonCaption(drive) is { } dc) dc.Color = UiTheme.OnAccent;

        (_menu.trailerbuy, _readings.trailerprice) = BuyPanel("trailerbuy", window, "BUY TRAILER", _menu.buytrailer);

        var trailerselect = Panel("trailerselect", window with { Height = 170 });
        _menu.trailerselect = trailerselect;
        Ui.Text(trailerselect.Transform, new(UiAnchor.TopLeft, 36, -26, 300, 36), "OWNED", UiTheme.OwnedSection);
        Ui.Text(trailerselect.Transform, new(UiAnchor.TopLeft, 36, -66, 570, 80), "Your trucks pull this trailer on the next drive.", UiTheme.Label);

        var next = Ui.Button(_root, new(UiAnchor.Right, -40, 20, 240, 110), "NEXT  »", _board.Next, 38);
        // Half the button's height of 110. The previous button is 110 square, so the same radius
        // turns it into a circle.
        next.CornerRadius = 55;
        var previous = Ui.Button(_root, new(UiAnchor.Right, -300, 20, 110, 110), "«", _board.Previous, 44);
        previous.CornerRadius = 55;
    }

    /// <summary>
    /// Fills the PaintShopPanel's public fields and only then calls Bind, which dereferences the
    /// picker and both sliders without null checks. The values set here are only starting points:
    /// PaintShopPanel.Open calls SetTarget, which loads the body's colour, smoothness and price.
    /// </summary>
    private PaintShopPanel BuildPaintShop()
    {
        var panel = Ui.Window(_root, new(UiAnchor.Left, 40, -40, 700, 820), "paintshop");
        var shop = panel.SceneObject.AddComponent<PaintShopPanel>();
        shop.menu = _menu;
        shop.Panel = panel;
        var t = panel.Transform;
        Ui.Text(t, new(UiAnchor.TopLeft, 34, -24, 500, 64), "PAINT SHOP", UiTheme.PanelTitle);

        shop.bodytab = Ui.Button(t, new(UiAnchor.TopLeft, 34, -100, 300, 70), "BODY", () => shop.SetTarget(false), 30);
        shop.wheeltab = Ui.Button(t, new(UiAnchor.TopRight, -34, -100, 300, 70), "WHEELS", () => shop.SetTarget(true), 30);

        for (int i = 0; i < MainMenuScene.Palette.Length; i++)
        {
            var c = MainMenuScene.Palette[i];
            // Six swatches fill a row, left to right. Index 7 gives column 1, row 1, so it sits at
            // x = 34 + 106 = 140 and y = -192 - 86 = -278. Two rows end at -350, just above the
            // colour field at -372; a thirteenth colour would land on top of it.
            int col = i % 6, row = i / 6;
            var sw = Ui.CreateButton(t, "swatch", "");
            sw.RectTransform.Place(new(UiAnchor.TopLeft, 34 + col * 106, -192 - row * 86, 90, 72));
            sw.Color = c;
            sw.CornerRadius = 12;
            // c is declared inside the loop body, so each handler keeps its own colour. Capturing
            // i instead would leave the handlers sharing its final value.
            sw.OnClick.AddListener(() => shop.PickSwatch(c));
        }

        var fieldImage = Ui.Image(t, new(UiAnchor.Top, 0, -372, 632, 170), "huesaturation", Color.White);
        fieldImage.Texture = ColorPicker.FieldTexture;
        var picker = fieldImage.SceneObject.AddComponent<ColorPicker>();
        var marker = Ui.CreateImage(fieldImage.Transform, "marker", Color.White, SpriteShape.Ring);
        marker.RingThickness = 5;
        // Keeps the ring from catching the pointer in place of the colour field beneath it.
        marker.PointerTarget = false;
        marker.RectTransform.Place(new(UiAnchor.Center, 0, 0, 34, 34));
        picker.Marker = marker.RectTransform;
        shop.picker = picker;

        Ui.Text(t, new(UiAnchor.TopLeft, 34, -556, 260, 40), "Brightness", UiTheme.SmallLabel);
        shop.brightness = Ui.Slider(t, new(UiAnchor.TopRight, -40, -564, 360, 26), "brightness", 0, 1, 1);
        Ui.Text(t, new(UiAnchor.TopLeft, 34, -614, 260, 40), "Smoothness", UiTheme.SmallLabel);
        shop.smoothness = Ui.Slider(t, new(UiAnchor.TopRight, -40, -622, 360, 26), "smoothness", 0, 1, 0.5f);

        shop.swatch = Ui.Image(t, new(UiAnchor.BottomLeft, 34, 36, 110, 90), "preview", Color.White, SpriteShape.RoundedRect);
        shop.buy = Ui.Button(t, new(UiAnchor.BottomRight, -34, 36, 500, 90), "", shop.Buy, 34, UiTheme.Buy);
        // The button's own caption is empty; this separate label is the one SetTarget rewrites
        // with the part's name and price.
        shop.buycaption = Ui.AddCaption(shop.buy.Transform, "", 34);
        shop.Bind();
        // Esc closes it like its ×.
        Dialogs.AnswerKeys(panel);
        return shop;
    }

    private TogglePanel BuildSettings()
    {
        var panel = Ui.Window(_root, new(UiAnchor.Center, 0, -30, 1240, 800), "settingspanel");
        Ui.Text(panel.Transform, new(UiAnchor.TopLeft, 40, -26, 280, 66), "SETTINGS", UiTheme.WindowTitle);
        // The graphics, steering and cloud widgets below go onto the transform returned here, not
        // onto the window itself.
        var t = SettingsPages.Build(panel, ControlsPage.Create(_scene), BindingsPanel.Create(_scene));
        var captions = panel.SceneObject.AddComponent<SettingsCaptions>();
        captions.settings = _gfx;

        Ui.Text(t, new(UiAnchor.TopLeft, 40, -110, 600, 36), "GRAPHICS", UiTheme.Section);
        Ui.Text(t, new(UiAnchor.TopLeft, 40, -160, 300, 48), "Quality", UiTheme.SettingLabel);
        captions.quality = Ui.Text(t, new(UiAnchor.TopLeft, 340, -160, 300, 48), "", UiTheme.SettingValue);
        // The slider's value is an index into the quality levels, hence the upper limit of Count -
        // 1 and the whole-number steps.
        var quality = Ui.Slider(t, new(UiAnchor.TopLeft, 40, -222, 600, 28), "textures", 0, RenderSettings.QualityLevels.Count - 1, 1, _gfx.setqualitylevels);
        quality.WholeNumbers = true;
        _gfx.textures = quality;

        Ui.Text(t, new(UiAnchor.TopLeft, 40, -282, 300, 48), "Resolution", UiTheme.SettingLabel);
        captions.resolution = Ui.Text(t, new(UiAnchor.TopLeft, 300, -282, 340, 48), "", UiTheme.SettingValue);
        // The range starts at 0.3, so the slider itself never passes 0, the factor that
        // SettingsCaptions shows as "Native".
        _gfx.resolution = Ui.Slider(t, new(UiAnchor.TopLeft, 40, -344, 420, 28), "resolution", 0.3f, 1f, 1f, _gfx.setresolution);
        Ui.Button(t, new(UiAnchor.TopLeft, 490, -326, 150, 64), "APPLY", _gfx.applysettings, 28);

        _gfx.fogbutt = Ui.Toggle(t, new(UiAnchor.TopLeft, 40, -420, 400, 56), "fogbutt", "Fog", true, 32, _gfx.fog);

        Ui.Text(t, new(UiAnchor.TopLeft, 40, -510, 600, 36), "STEERING", UiTheme.Section);
        var wheel = Ui.Button(t, new(UiAnchor.TopLeft, 40, -560, 290, 84), "STEERING WHEEL", _gfx.steering, 28);
        var butts = Ui.Button(t, new(UiAnchor.TopLeft, 350, -560, 290, 84), "LEFT / RIGHT", _gfx.button, 28);
        _gfx.steeringicon = Check(wheel.Transform);
        _gfx.butticon = Check(butts.Transform);

        // On the 1240-wide window this falls at 620 + 60 = 680, midway between the left column's
        // end at 640 and the right column's start at 1240 - 40 - 480 = 720.
        Ui.Image(t, new(UiAnchor.Center, 60, -20, 3, 640), "divider", UiTheme.Divider);

        Ui.Text(t, new(UiAnchor.TopRight, -40, -110, 480, 36), "CLOUD SAVE", UiTheme.Section);
        Ui.Text(t, new(UiAnchor.TopRight, -40, -156, 480, 90), "Keep your trucks, paint and balance safe on your game account.", UiTheme.Note);
        Ui.Button(t, new(UiAnchor.TopRight, -40, -270, 480, 84), "UPLOAD", _cloud.savegame, 30);
        Ui.Button(t, new(UiAnchor.TopRight, -40, -370, 480, 84), "RESTORE", _cloud.loadsaved, 30);
        Ui.Button(t, new(UiAnchor.TopRight, -40, -470, 480, 84), "SIGN OUT", _cloud.SignoutGameServices, 30);
        _cloud.lastsave = Ui.Text(t, new(UiAnchor.TopRight, -40, -580, 480, 80), "Last saved on.", UiTheme.QuietNote);
        Dialogs.MakeModal(panel);
        return panel;
    }

    private void BuildMessages()
    {
        var nomoney = Ui.Window(_root, new(UiAnchor.Center, 0, 0, 820, 420), "nomoney");
        _menu.nomoney = nomoney;
        Ui.Text(nomoney.Transform, new(UiAnchor.Top, 0, -40, 740, 66), "NOT ENOUGH MONEY", UiTheme.DialogWarning);
        Ui.Text(nomoney.Transform, new(UiAnchor.Top, 0, -120, 720, 140), "Your balance does not cover this. Watch an advert to earn Rs.10000, or deliver cargo and passengers in the level.", UiTheme.Message);
        Ui.Button(nomoney.Transform, new(UiAnchor.Bottom, 0, 40, 520, 90), "WATCH AD  + Rs.10000", () =>
        {
            // The window closes before the advert is requested, so it is no longer open when
            // rewardad runs.
            nomoney.TurnOff();
            _menu.rewardad();
        }, 32, UiTheme.Reward);
        Dialogs.MakeModal(nomoney);

        var alert = Ui.Window(_root, new(UiAnchor.Center, 0, 20, 860, 460), "alert");
        _menu.alert = alert;
        var medal = Ui.Image(alert.Transform, new(UiAnchor.Top, 0, -30, 100, 100), "medal", UiTheme.Accent, SpriteShape.Circle);
        Ui.Text(medal.Transform, new(UiAnchor.Center, 0, 0, 100, 100), "₹", UiTheme.MedalSign);
        Ui.Text(alert.Transform, new(UiAnchor.Top, 0, -140, 760, 60), "DAILY REWARD", UiTheme.DialogTitle);
        _menu.alerttext = Ui.Text(alert.Transform, new(UiAnchor.Top, 0, -210, 760, 110), "", UiTheme.LargeMessage);
        // COLLECT only closes the window and credits nothing, so the reward must not depend on
        // this click.
        var collect = Ui.Button(alert.Transform, new(UiAnchor.Bottom, 0, 36, 360, 90), "COLLECT", alert.TurnOff, 36, UiTheme.AccentFace);
        if (Ui.ButtonCaption(collect) is { } cc) cc.Color = UiTheme.OnAccent;
        Dialogs.AnswerKeys(alert, alert.TurnOff, collect);

        // Just under the top bar, above the windows' close buttons.
        var noticeBox = new UiBox(UiAnchor.Top, 0, -104, 980, 72);
        // Size and position come from the same box, so a change to noticeBox keeps them in step.
        var notice = Ui.CreatePulseNotice(_root, "notification", noticeBox.Size);
        notice.RectTransform.Place(noticeBox);
        _menu.notification = notice;
        _menu.notificationtext = notice.Label;
    }

    private void BuildLoadingScreen()
    {
        // A canvas of its own, rather than a child of _root, lets the loading screen be switched
        // on as one object and sorted independently of the menu's canvas.
        var canvas = Ui.CreateCanvas(_scene, "loadingscreen", sortOrder: 20);
        var bg = Ui.CreateImage(canvas.Transform, "backdrop", UiTheme.Backdrop, SpriteShape.VerticalGradient);
        bg.GradientColor = UiTheme.BackdropFade;
        bg.CornerRadius = 0;
        bg.RectTransform.Stretch();
        Ui.Text(canvas.Transform, new(UiAnchor.Center, 0, 120, 1000, 130), "HAULROAD", UiTheme.Splash);
        var line = Ui.Text(canvas.Transform, new(UiAnchor.Center, 0, 20, 1000, 60), "Loading the valley...", UiTheme.SplashLine);
        // Without a levelchoice component the line keeps its initial text.
        if (_menu.GetComponent<levelchoice>() is { } choice) choice.loadingline = line;
        Ui.Text(canvas.Transform, new(UiAnchor.Bottom, 0, 90, 1400, 50), "Tip: hook the trailer before you accept a cargo mission, and keep an eye on the fuel gauge.", UiTheme.Tip);
        var bar = Ui.CreateSlider(canvas.Transform, "loadingbar", 0, 1, 0);
        bar.RectTransform.Place(new(UiAnchor.Bottom, 0, 170, 1200, 26));
        bar.HandleColor = Color.Clear;
        bar.Interactable = false;
        bar.DisabledTint = Color.White;
        _menu.loadingbar = bar;
        _menu.loadingscreen = canvas.SceneObject;
        // Hidden only once the bar and the canvas object have been handed to the menu, which needs
        // both to show progress later.
        canvas.SceneObject.SetActive(false);
    }

    /// <summary>A window of the garage without a close button, hidden until its side opens it.</summary>
    private TogglePanel Panel(string name, UiBox box) => Ui.Window(_root, box, name, closeButton: false);

    /// <summary>
    /// A buy window: its price under a heading, and the buy button. The truck and the trailer each have
    /// one; the tabs show one or the other.
    /// </summary>
    private (TogglePanel Panel, TextLabel Price) BuyPanel(string name, UiBox box, string caption, Action buy)
    {
        // The price label starts empty and is returned with the panel, because the caller stores
        // them in different objects: the panel in _menu, the label in _readings.
        var p = Panel(name, box);
        Ui.Text(p.Transform, new(UiAnchor.TopLeft, 36, -26, 300, 36), "PRICE", UiTheme.Section);
        Ui.Text(p.Transform, new(UiAnchor.TopLeft, 36, -66, 80, 60), "Rs.", UiTheme.Currency);
        var price = Ui.Text(p.Transform, new(UiAnchor.TopLeft, 110, -62, 420, 66), "", UiTheme.Headline);
        Ui.Button(p.Transform, new(UiAnchor.Bottom, 0, 26, 570, 90), caption, buy, 36, UiTheme.Buy);
        return (p, price);
    }

    /// <summary>
    /// Makes a slider that serves purely as a gauge: the handle is transparent, input is off, and
    /// the white disabled tint keeps the bar from looking greyed out.
    /// </summary>
    private static Slider Reading(Transform parent, UiBox box)
    {
        var s = Ui.CreateSlider(parent, "reading", 0, 1, 0);
        s.RectTransform.Place(box);
        s.HandleColor = Color.Clear;
        s.Interactable = false;
        s.DisabledTint = Color.White;
        return s;
    }

    private static SceneObject Check(Transform parent)
    {
        var dot = Ui.Image(parent, new(UiAnchor.TopRight, -10, -10, 24, 24), "chosen", UiTheme.Accent, SpriteShape.Circle);
        // Lets a click on the dot reach the button it decorates.
        dot.PointerTarget = false;
        return dot.SceneObject;
    }
}
