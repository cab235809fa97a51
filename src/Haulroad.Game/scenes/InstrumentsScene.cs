/*
 * Builds a drivable test scene in code: light, track, truck, chase camera and a canvas of
 * instruments and dialogs, all wired to that one vehicle. Build is the entry point and its order
 * matters: the truck comes first because the widgets need a reference to it, then the cluster, the
 * driver widgets and the menu overlay are added to the canvas. The small helpers create and place
 * single elements and return them for their caller to wire up. The class itself keeps no changing
 * state; that lives in the components it creates.
 */
using System.Numerics;
using Haulroad.Game.Instruments;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The instrument cluster and driver dialogs on a simulated truck on a test track: speed and rpm
/// dials with generated faces, lamps, gear label and speed readout, gear selector, ignition key, shift
/// indicator, input bars, the menu overlay with its dialogs, the escape dialog and the vehicle pause
/// (P). Keys: K key (OFF → ON, hold for START), O off, W/S/A/D drive, 1..6 selector, E/Q shift,
/// Space handbrake, B retarder, Escape the escape dialog. The truck does only what the driver and the
/// dialogs tell it: it waits, key off, until the player turns the key.
/// </summary>
public static class InstrumentsScene
{
    private static readonly Color Lamp = UiTheme.Lamp;

    /// <summary>Pixels from the top edge to the bottom of the menu bar.</summary>
    private const float MenuBarBottom = 100;

    public static void Build(Scene scene)
    {
        var sun = scene.CreateObject("Sun", Vector3.Zero, MathEx.Euler(50f, 140f, 0f));
        sun.AddComponent<Light>().Intensity = 1.05f;
        InstrumentsTrack.Build(scene);
        var vehicle = InstrumentsTrack.BuildTruck(scene, InstrumentsTrack.Start);
        var truck = vehicle.SceneObject;
        // The keyboard input and the pause component must be on the truck before BuildOverlay
        // runs, because the configuration dialog looks both up there.
        truck.AddComponent<VehicleKeyboardInput>();
        truck.AddComponent<VehicleReset>();
        truck.AddComponent<PauseVehicle>();
        var cam = scene.CreateObject("Camera", new Vector3(0, 5, -14));
        cam.AddComponent<Camera>().FarClipPlane = 800f;
        var chase = cam.AddComponent<Haulroad.Game.Driving.ChaseCamera>();
        chase.target = truck.Transform;
        // BuildTruck has already added the rigid body, so this lookup finds it.
        chase.targetBody = truck.GetComponent<RigidBody>();
        chase.distance = 13f;
        chase.height = 4.5f;
        chase.lookheight = 1.5f;

        var canvas = Ui.CreateCanvas(scene, "Instruments");
        var c = canvas.Transform;
        // The dial, its unit and the readout in the unit the player chose in the settings.
        var store = scene.Engine.GetService<SaveStore>();
        // Without a SaveStore service there is no stored preference to read, and the cluster falls
        // back to km/h.
        var dash = BuildCluster(scene, c, vehicle, store != null ? Menu.DesktopPreferences.LoadSpeedUnit(store) : Menu.SpeedUnit.KilometresPerHour);
        BuildDriverWidgets(c, vehicle);
        BuildOverlay(scene, c, vehicle, cam.GetComponent<Camera>()!);
        // Set last, when the dashboard already has its needles, labels, lamps and unit factors.
        dash.vehicle = vehicle;
    }

    /// <summary>The cluster; its speed dial, the dial's unit and the readout all read in <paramref name="unit"/>.</summary>
    internal static Dashboard BuildCluster(Scene scene, Transform c, VehicleController vehicle, Menu.SpeedUnit unit)
    {
        var panel = Ui.CreateImage(c, "Cluster", UiTheme.Instrument, SpriteShape.RoundedRect);
        panel.CornerRadius = 40;
        panel.RectTransform.Place(new(UiAnchor.Bottom, 0, 12, 1040, 420));
        var dash = panel.SceneObject.AddComponent<Dashboard>();

        bool mph = unit == Menu.SpeedUnit.MilesPerHour;
        // The same range goes to the dial's scale and to the needle's maxValue, so the two must
        // change together. It is a multiple of the step: 90 / 10 gives 9 main intervals in mph,
        // 140 / 20 gives 7 in km/h.
        float range = mph ? 90 : 140;
        var speed = BuildDial(panel.Transform, "SpeedDial", new Vector2(-300, 0), range, mph ? 10 : 20, 1, false, 0, range);
        // The divisor of 1000 makes the label at 3000 rpm read 3, which the "rpm x1000" caption
        // explains. The red zone covers the last 600 rpm, from 2400 to the end of the scale.
        var rpm = BuildDial(panel.Transform, "RpmDial", new Vector2(300, 0), 3000, 1000, 1000, true, 2400, 3000);
        (dash.speedNeedle.needle, dash.speedNeedle.maxValue) = (speed, range);
        (dash.rpmNeedle.needle, dash.rpmNeedle.maxValue) = (rpm, 3000);
        // Converts metres per second: 20 m/s is 44.7 mph or 72 km/h. For km/h the dial factor is
        // not touched, so the dashboard's own default applies.
        if (mph) dash.dialPerMetrePerSecond = 2.237f;
        (dash.readoutUnit, dash.readoutPerMetrePerSecond) = mph ? ("mph", 2.237f) : ("km/h", 3.6f);
        // Below the hub and between the scale's first and last labels, which sit at about ±95 px.
        Caption(panel.Transform, mph ? "mph" : "km/h", new Vector2(-300, -140), 26);
        Caption(panel.Transform, "rpm x1000", new Vector2(300, -140), 26);

        dash.gearLabel = Caption(panel.Transform, "N", new Vector2(0, 70), 96, bold: true);
        // Despite the field's name, this label serves both units; the choice is carried by
        // readoutUnit and its factor, set above.
        dash.speedMphLabel = Caption(panel.Transform, "0\nmph", new Vector2(0, -50), 40);
        // Caption sizes its box for one line, here 40 * 1.3 = 52 px. This text has two lines, so
        // the box is made taller.
        dash.speedMphLabel.RectTransform.SizeDelta = new Vector2(200, 110);

        // The order is fixed by the assignments after the loop, which pick the lamps by index. A
        // name inserted in the middle would shift every later lamp to the wrong signal.
        string[] names = ["ENGINE", "P BRAKE", "AID", "RETARD", "AXLE", "CENTRE", "FULL", "1 AXLE", "1AX LOCK"];
        var lamps = new SceneObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var lamp = Ui.CreateImage(panel.Transform, names[i], i == 0 ? UiTheme.Alarm : Lamp, SpriteShape.RoundedRect);
            lamp.CornerRadius = 8;
            // Five lamps fill the first row and four the second, which is moved 50 px right to
            // stay centred. Lamp 0 sits at x = -200, y = 60; lamp 5 has row 1 and column 0, so it
            // lands at x = -200 + 50 = -150, y = 60 - 44 = 16.
            int row = i / 5, col = i % 5;
            lamp.RectTransform.Place(UiAnchor.Bottom, new Vector2(-200 + col * 100 - (row == 1 ? -50 : 0), 60 - row * 44), new Vector2(92, 36));
            var t = Ui.AddCaption(lamp.Transform, names[i], 18, bold: true, inset: 2);
            t.Color = Color.Black;
            // Each lamp starts hidden, so nothing is lit until the dashboard switches its object
            // on.
            lamp.SceneObject.SetActive(false);
            lamps[i] = lamp.SceneObject;
        }
        (dash.stalledSignal, dash.handbrakeSignal, dash.warningSignal, dash.retarderSignal) = (lamps[0], lamps[1], lamps[2], lamps[3]);
        (dash.axleDiffLockSignal, dash.centerDiffLockSignal, dash.fullDiffLockSignal) = (lamps[4], lamps[5], lamps[6]);
        (dash.singleAxleDriveSignal, dash.singleAxleDiffLockSignal) = (lamps[7], lamps[8]);

        var shift = scene.CreateObject("ShiftIndicator").AddComponent<ShiftIndicator>();
        shift.vehicleController = vehicle;
        // The indicator's component sits on an object outside the canvas; only its text belongs to
        // the panel, where it starts empty.
        shift.text = Caption(panel.Transform, "", new Vector2(0, 160), 34, bold: true);
        return dash;
    }

    /// <summary>A dial: generated face texture, marks and labels from templates, and a needle; returns the needle.</summary>
    private static Transform BuildDial(Transform parent, string name, Vector2 at, float range, float step, float divisor,
        bool redZone, float redStart, float redEnd)
    {
        var face = Ui.CreateImage(parent, name, Color.White);
        face.RectTransform.Place(UiAnchor.Center, at, new Vector2(380, 380));
        face.RectTransform.Pivot = UiAnchor.Center.Point();
        var gauge = face.SceneObject.AddComponent<Gauge>();
        (gauge.fullRange, gauge.mainIntervals, gauge.labelValueDivisor) = (range, step, divisor);
        (gauge.drawRedZone, gauge.redZoneStart, gauge.redZoneEnd) = (redZone, redStart, redEnd);
        (gauge.originX, gauge.originY, gauge.radiusX, gauge.radiusY) = (0.5f, 0.5f, 0.44f, 0.44f);
        (gauge.mainMarksLen, gauge.mainMarksMargin, gauge.secondaryMarksLen, gauge.secondaryMarksMargin) = (22, 2, 12, 2);
        (gauge.labelMargin, gauge.redMarksLen, gauge.redMarksMargin, gauge.redZoneMarksPerInterval) = (34, 14, 2, divisor > 1 ? 9 : 4);
        // The call passes only a size and colours, so the range, centre, radii and red zone have
        // to be set on the gauge before it.
        face.Texture = gauge.CreateFaceTexture(256, UiTheme.DialFace, UiTheme.Subtle, UiTheme.RedZone);

        // The marks and the label made here are samples for the gauge to copy. They share one
        // parent so that a single call can hide them all.
        var templates = Ui.CreateElement(face.Transform, "Templates");
        gauge.mainMark = Mark(templates.Transform, "MainMark", Color.White, 6);
        gauge.secondaryMark = Mark(templates.Transform, "SecondaryMark", UiTheme.MinorMark, 3);
        gauge.redZoneMark = Mark(templates.Transform, "RedMark", UiTheme.RedMark, 4);
        // The divisor also tells the dials apart: above 1 it is the rpm dial, which gets four
        // minor marks per main interval, while the speed dial gets one. Changing a dial's divisor
        // across 1 therefore changes its marks too.
        gauge.secondaryMarksPerInterval = divisor > 1 ? 4 : 1;
        gauge.markText = Ui.CreateText(templates.Transform, "Label", "", 30, bold: true);
        gauge.markText.RectTransform.SizeDelta = new Vector2(60, 34);
        gauge.markText.Wrap = false;
        // Runs once all the templates and counts are assigned, and before the templates are
        // hidden. Anything changed on the gauge after this line needs another call to show in its
        // marks.
        gauge.Regenerate();
        templates.SceneObject.SetActive(false);

        var needle = Ui.CreateImage(face.Transform, "Needle", UiTheme.Needle, SpriteShape.RoundedRect);
        needle.CornerRadius = 4;
        needle.RectTransform.AnchorMin = needle.RectTransform.AnchorMax = UiAnchor.Center.Point();
        // The needle turns about a point near its foot, over the hub; its tip stops short of the ring of
        // numbers (their boxes start about 73 px out), so no number is ever under it.
        needle.RectTransform.Pivot = new Vector2(0.5f, 0.08f);
        // With the pivot at 0.08 of the length, 78 px puts the tip 71.8 px from the hub's centre
        // and the foot 6.2 px behind it, within the hub's 17 px radius. A length of 80 would bring
        // the tip to 73.6 px, into the boxes of the numbers.
        needle.RectTransform.SizeDelta = new Vector2(9, NeedleLength);
        needle.RectTransform.AnchoredPosition = Vector2.Zero;
        var hub = Ui.CreateImage(face.Transform, "Hub", UiTheme.Hub, SpriteShape.Circle);
        hub.RectTransform.SizeDelta = new Vector2(34, 34);
        return needle.Transform;
    }

    /// <summary>The needle's length in pixels of the 380 px dial; its tip is 0.92 of it from the hub.</summary>
    internal const float NeedleLength = 78;

    private static Image Mark(Transform parent, string name, Color color, float width)
    {
        var m = Ui.CreateImage(parent, name, color);
        // With the pivot on its bottom edge, a mark turns about its foot and grows away from it,
        // not from its middle.
        m.RectTransform.Pivot = UiAnchor.Bottom.Point();
        m.RectTransform.SizeDelta = new Vector2(width, 10);
        return m;
    }

    private static TextLabel Caption(Transform parent, string text, Vector2 at, float size, bool bold = false)
    {
        // An empty text cannot name the element, so "Text" is used instead; the shift indicator's
        // label is such a case.
        var t = Ui.CreateText(parent, text.Length > 0 ? text : "Text", text, size, TextAlignment.MiddleCenter, bold);
        // The box is 260 px wide whatever the text, and its height follows the font: size 26 gives
        // 33.8 px. A caption with more than one line needs its size set again by the caller.
        t.RectTransform.Place(UiAnchor.Center, at, new Vector2(260, size * 1.3f));
        t.RectTransform.Pivot = UiAnchor.Center.Point();
        t.Wrap = false;
        return t;
    }

    private static void BuildDriverWidgets(Transform c, VehicleController vehicle)
    {
        var strip = Ui.CreateImage(c, "GearSelector", UiTheme.Instrument, SpriteShape.RoundedRect);
        strip.RectTransform.Place(new(UiAnchor.BottomLeft, 30, 30, 390, 90));
        var marker = Ui.CreateImage(strip.Transform, "Marker", UiTheme.TabChosen, SpriteShape.RoundedRect);
        marker.RectTransform.SizeDelta = new Vector2(56, 70);
        // The marker lies in the same strip as the letters and must not take the clicks meant for
        // them.
        marker.PointerTarget = false;
        var selector = strip.SceneObject.AddComponent<GearModeSelector>();
        var letters = new Graphic[6];
        // The letters stand in the order of keys 1 to 6, and the assignment below depends on it.
        // They are 60 px apart: M starts at x = 20 and L at 320, ending at 376 within the 390 px
        // strip.
        for (int i = 0; i < 6; i++)
        {
            var l = Ui.CreateText(strip.Transform, "Gear" + "MPRNDL"[i], "MPRNDL"[i].ToString(), 46, bold: true);
            l.RectTransform.Place(new(UiAnchor.Left, 20 + i * 60, 0, 56, 70));
            l.RectTransform.Pivot = UiAnchor.Left.Point();
            l.PointerTarget = true;
            letters[i] = l;
        }
        (selector.gearM, selector.gearP, selector.gearR, selector.gearN, selector.gearD, selector.gearL) =
            (letters[0], letters[1], letters[2], letters[3], letters[4], letters[5]);
        // The marker and the letters are assigned before Reattach, so the selector has them when
        // it is enabled again.
        selector.selector = marker.Transform;
        Reattach(selector, vehicle);

        var keyPanel = Ui.CreateImage(c, "IgnitionKey", UiTheme.Instrument, SpriteShape.RoundedRect);
        keyPanel.RectTransform.Place(new(UiAnchor.BottomLeft, 30, 140, 390, 70));
        var key = keyPanel.SceneObject.AddComponent<IgnitionKey>();
        // Makes one clickable key position. At 125 px apart, the three start at x = 10, 135 and
        // 260, and the last ends at 380 within the 390 px panel.
        TextLabel KeyLabel(string text, int i)
        {
            var l = Ui.CreateText(keyPanel.Transform, text, text, 30, bold: true);
            l.RectTransform.Place(new(UiAnchor.Left, 10 + i * 125, 0, 120, 60));
            l.RectTransform.Pivot = UiAnchor.Left.Point();
            l.PointerTarget = true;
            return l;
        }
        (key.start, key.accOn, key.off) = (KeyLabel("START", 0), KeyLabel("ACC ON", 1), KeyLabel("OFF", 2));
        Reattach(key, vehicle);

        var bars = Ui.CreateImage(c, "InputMonitor", UiTheme.Instrument, SpriteShape.RoundedRect);
        bars.RectTransform.Place(new(UiAnchor.BottomRight, -30, 30, 390, 330));
        var monitor = bars.SceneObject.AddComponent<InputMonitor>();
        // Makes one row of the monitor and returns the part that fills. A full bar is 240 px wide;
        // a half bar is 120 px, and two of them share a row to show a value with a left and a
        // right side.
        Image Bar(string name, int row, bool left, bool half, bool labelled = true)
        {
            float width = half ? 120 : 240;
            var back = Ui.CreateImage(bars.Transform, name + " back", UiTheme.Track);
            // The halves meet at x = 250: the left one spans 130 to 250 and the right one 250 to
            // 370, together as wide as a full bar.
            float x = half ? (left ? 130 : 250) : 130;
            back.RectTransform.Place(new(UiAnchor.TopLeft, x, -16 - row * 31, width, 22));
            var bar = Ui.CreateImage(back.Transform, name, Ui.AccentColor);
            bar.RectTransform.Stretch();
            bar.Method = FillMethod.Horizontal;
            // The left half fills from its opposite end, so both halves grow outwards from the
            // middle of the row.
            bar.FillOrigin = half && left ? 1 : 0;
            // The right half returns here, since the left half has already put the caption on
            // their shared row.
            if (!labelled) return bar;
            var label = Ui.CreateText(bars.Transform, name + " label", name, 20, TextAlignment.MiddleLeft);
            label.RectTransform.Place(new(UiAnchor.TopLeft, 14, -16 - row * 31, 116, 22));
            label.Wrap = false;
            return bar;
        }
        monitor.throttleBar = Bar("Throttle", 0, false, false);
        monitor.brakeBar = Bar("Brake", 1, false, false);
        monitor.clutchBar = Bar("Clutch", 2, false, false);
        monitor.steerLeftBar = Bar("Steer", 3, true, true);
        monitor.steerRightBar = Bar("Steer right", 3, false, true, labelled: false);
        monitor.handbrakeBar = Bar("Handbrake", 4, false, false);
        monitor.engineLoadBar = Bar("Load", 5, false, false);
        monitor.clutchLockBar = Bar("Clutch slip", 6, false, false);
        monitor.aidedSteerLeftBar = Bar("Steer aid", 7, true, true);
        monitor.aidedSteerRightBar = Bar("Steer aid right", 7, false, true, labelled: false);
        Reattach(monitor, vehicle);
    }

    /// <summary>Widgets subscribe to the vehicle when enabled: enable them again now that it is set.</summary>
    private static void Reattach(Component widget, VehicleBase vehicle)
    {
        // The field is found by name at run time, so the compiler does not check it: a widget
        // passed here needs a public field called "vehicle" that can hold this object. If it is
        // renamed or made private, this line throws.
        widget.GetType().GetField("vehicle")!.SetValue(widget, vehicle);
        // Switching off first matters, because setting Enabled to true on a widget that is already
        // enabled would change nothing and it would not subscribe again.
        widget.Enabled = false;
        widget.Enabled = true;
    }

    private static void BuildOverlay(Scene scene, Transform c, VehicleController vehicle, Camera camera)
    {
        // The telemetry text, menu bar and dialogs are created first and handed to the overlay at
        // the end of the method, where it needs references to them.
        var telemetryText = Ui.CreateText(c, "Telemetry", "", 24, TextAlignment.UpperLeft);
        telemetryText.RectTransform.Place(new(UiAnchor.TopLeft, 30, -120, 1100, 140));
        telemetryText.Shadow = true;
        vehicle.SceneObject.AddComponent<VehicleTelemetry>().display = telemetryText;

        var bar = Ui.CreateImage(c, "MenuOverlay", UiTheme.Instrument, SpriteShape.RoundedRect);
        // The bar starts 20 px down and is 80 px high, so it ends exactly at MenuBarBottom, the
        // line from which the dialogs are hung.
        bar.RectTransform.Place(new(UiAnchor.TopLeft, 20, -20, 1240, MenuBarBottom - 20));
        var overlay = bar.SceneObject.AddComponent<MenuOverlay>();
        // The overlay receives these toggles by index below, so the order must match there. Six of
        // them, 204 px apart, end at 14 + 1020 + 196 = 1230 within the 1240 px bar.
        string[] toggles = ["Telemetry", "Charts", "Setup", "Input", "Config", "Help"];
        var t = new Toggle[toggles.Length];
        for (int i = 0; i < toggles.Length; i++)
        {
            t[i] = Ui.CreateToggle(bar.Transform, toggles[i], toggles[i], false, 28);
            t[i].RectTransform.Place(new(UiAnchor.Left, 14 + i * 204, 0, 196, 56));
            t[i].RectTransform.Pivot = UiAnchor.Left.Point();
        }

        // Its bottom stays above the cluster's top edge (12 + 420 px above the screen's bottom).
        var setup = Dialog(c, "SetupDialog", new Vector2(760, 520), "Vehicle setup");
        var sd = setup.AddComponent<VehicleSetupDialog>();
        // Places an option on a grid of two columns. Row 3 ends 84 + 168 + 50 = 302 px from the
        // top, 18 px above the row of aid buttons; a fifth row would run into them.
        Toggle Opt(string label, int row, int col, bool on = false)
        {
            var o = Ui.CreateToggle(setup.Transform, label, label, on, 26);
            o.RectTransform.Place(new(UiAnchor.TopLeft, 30 + col * 360, -84 - row * 56, 340, 50));
            return o;
        }
        sd.drivetrain2wd = Opt("Two-wheel drive", 0, 0);
        sd.differentialLockAxle = Opt("Axle diff lock", 1, 0);
        sd.differentialLockCenter = Opt("Centre diff lock", 2, 0);
        sd.differentialLockFull = Opt("Full diff lock", 3, 0);
        sd.automaticTransmission = Opt("Automatic gearbox", 0, 1, true);
        sd.autoShift = Opt("Auto shift", 1, 1);
        sd.torqueConverter = Opt("Torque converter", 2, 1);
        sd.engineStall = Opt("Engine can stall", 3, 1, true);
        // The group makes the three locks exclusive, and AllowSwitchOff lets the driver release
        // the chosen one so that none is engaged.
        var locks = setup.AddComponent<ToggleGroup>();
        locks.AllowSwitchOff = true;
        sd.differentialLockAxle.Group = sd.differentialLockCenter.Group = sd.differentialLockFull.Group = locks;
        sd.helpText = Ui.CreateText(setup.Transform, "Help", "", 24);
        sd.helpText.RectTransform.Place(new(UiAnchor.Bottom, 0, 18, 700, 40));
        sd.noHelpText = "Changes apply at once while driving.";
        sd.vehicle = vehicle;

        var aids = setup.AddComponent<AidsPanel>();
        // The order must match the assignment after the loop, which hands the buttons to the panel
        // by index.
        string[] aidNames = ["ABS", "ESC", "TCS", "ASR", "STEER"];
        var aidButtons = new MultiToggle[5];
        for (int i = 0; i < 5; i++)
        {
            // The button lives on a slot that stays shown: hiding the body as absent must not stop the
            // component that shows it again, and the "N/A" caption stays in view.
            var slot = Ui.CreateElement(setup.Transform, aidNames[i]);
            slot.Place(new(UiAnchor.BottomLeft, 30 + i * 142, 70, 130, 130));
            var mt = slot.SceneObject.AddComponent<MultiToggle>();
            var body = Ui.CreateImage(slot.Transform, aidNames[i] + " button", UiTheme.Control, SpriteShape.RoundedRect);
            body.RectTransform.Stretch();
            mt.toggleButton = body;
            Ui.AddCaption(body.Transform, aidNames[i], 30).RectTransform.Place(new(UiAnchor.Top, 0, -10, 120, 40));
            mt.statusIcon = Ui.CreateImage(body.Transform, "Lamp", Color.Gray, SpriteShape.Circle);
            mt.statusIcon.RectTransform.Place(new(UiAnchor.Center, 0, -4, 26, 26));
            mt.disabledImage = Ui.CreateImage(body.Transform, "Off", UiTheme.Shade, SpriteShape.RoundedRect);
            mt.disabledImage.RectTransform.Stretch();
            // The shade covers the whole button, so it must let clicks through or an aid that is
            // off could not be switched on again.
            mt.disabledImage.PointerTarget = false;
            mt.statusText = Ui.CreateText(slot.Transform, "Status", "", 24, bold: true);
            mt.statusText.RectTransform.Place(new(UiAnchor.Bottom, 0, 8, 120, 32));
            mt.statusText.PointerTarget = false;
            // The aid buttons share the setup dialog's help line, so that text has to be created
            // before this loop.
            mt.hintText = sd.helpText;
            mt.hint = aidNames[i] + ": click to switch off or on.";
            aidButtons[i] = mt;
        }
        (aids.absToggle, aids.escToggle, aids.tcsToggle, aids.asrToggle, aids.steeringToggle) =
            (aidButtons[0], aidButtons[1], aidButtons[2], aidButtons[3], aidButtons[4]);
        aids.vehicle = vehicle;

        var input = Dialog(c, "InputDialog", new Vector2(640, 420), "Input device");
        var id = input.AddComponent<InputConfigDialog>();
        id.keyboard = DialogToggle(input, "Keyboard", 0);
        id.gamepad = DialogToggle(input, "Gamepad", 1);
        id.wheel = DialogToggle(input, "Steering wheel", 2);
        var devices = input.AddComponent<ToggleGroup>();
        // One group makes the devices exclusive. Unlike the group of locks, it keeps the default
        // for AllowSwitchOff.
        id.keyboard.Group = id.gamepad.Group = id.wheel.Group = devices;
        id.messageBox = Ui.CreateText(input.Transform, "Message", "", 26);
        id.messageBox.RectTransform.Place(new(UiAnchor.Bottom, 0, 30, 580, 80));
        id.vehicle = vehicle;

        var config = Dialog(c, "ConfigDialog", new Vector2(640, 420), "Configuration");
        var cd = config.AddComponent<ConfigDialog>();
        var fovCaption = Ui.CreateText(config.Transform, "FovCaption", "Driver camera field of view (degrees)", 26, TextAlignment.MiddleLeft);
        fovCaption.RectTransform.Place(new(UiAnchor.TopLeft, 40, -80, 560, 34));
        var fovLabel = Ui.CreateText(config.Transform, "FovValue", "", 26);
        fovLabel.RectTransform.Place(new(UiAnchor.TopLeft, 480, -124, 120, 40));
        cd.cameraFov = Ui.CreateSlider(config.Transform, "Fov", 30, 90, 60);
        cd.cameraFov.RectTransform.Place(new(UiAnchor.TopLeft, 40, -134, 420, 28));
        // The label follows the slider through this component, so the slider is created first
        // although it is placed lower.
        fovLabel.SceneObject.AddComponent<ShowValueFromSlider>().slider = cd.cameraFov;
        cd.motionHost = Ui.CreateInputField(config.Transform, "Host", "motion host");
        cd.motionHost.RectTransform.Place(new(UiAnchor.TopLeft, 40, -200, 560, 56));
        cd.motionPort = Ui.CreateInputField(config.Transform, "Port", "port");
        cd.motionPort.RectTransform.Place(new(UiAnchor.TopLeft, 40, -270, 260, 56));
        cd.driverCamera = camera;
        cd.vehicle = vehicle;
        // The exclamation marks only silence the compiler: if Build had not added these
        // components, the array would hold nulls.
        cd.inputComponents = [vehicle.GetComponent<VehicleKeyboardInput>()!, vehicle.GetComponent<PauseVehicle>()!];

        var help = Dialog(c, "HelpDialog", new Vector2(760, 460), "Help");
        var helpText = Ui.CreateText(help.Transform, "Text",
            "K: key ON, hold K: START, O: key OFF\nW / S: throttle / brake, A / D: steer\n1..6: selector M P R N D L, E / Q: gear up / down\n" +
            "Space: handbrake, C: clutch, B: retarder\nP: pause the vehicle, Escape: menu", 28, TextAlignment.UpperLeft);
        helpText.RectTransform.Place(new(UiAnchor.TopLeft, 30, -80, 700, 340));

        var toolbar = Ui.CreateElement(c, "ChartsToolbar").SceneObject.AddComponent<TelemetryChartToolbar>();

        var quick = Ui.CreateImage(c, "QuickStart", Ui.PanelColor, SpriteShape.RoundedRect);
        quick.RectTransform.Place(new(UiAnchor.Center, 0, 140, 720, 150));
        quick.RectTransform.Pivot = UiAnchor.Center.Point();
        Ui.AddCaption(quick.Transform, "Press K to switch on, hold K to start.\nThen 5 for D and W to drive.", 30);
        // Starts hidden. The overlay gets the object below and is the one to show it.
        quick.SceneObject.SetActive(false);

        var esc = Dialog(c, "EscapeDialog", new Vector2(460, 460), "Menu");
        var ed = esc.AddComponent<EscapeDialog>();
        // The label serves as both name and text. Rows are 90 px apart, so the fourth button ends
        // 434 px down in the 460 px dialog and a fifth would not fit.
        Button EscButton(string label, int row)
        {
            var b = Ui.CreateButton(esc.Transform, label, label, 30);
            b.RectTransform.Place(new(UiAnchor.Top, 0, -90 - row * 90, 360, 74));
            return b;
        }
        (ed.continueButton, ed.resetCarButton, ed.resetDemoButton, ed.quitDemoButton) =
            (EscButton("Continue", 0), EscButton("Reset car", 1), EscButton("Reload scene", 2), EscButton("Quit", 3));
        ed.vehicle = vehicle;

        (overlay.telemetry, overlay.charts, overlay.setup, overlay.input, overlay.config, overlay.help) = (t[0], t[1], t[2], t[3], t[4], t[5]);
        // The overlay gets the dialog components themselves, except for help, which has none of
        // its own and is passed as a scene object.
        overlay.setupDialog = sd;
        overlay.inputDialog = id;
        overlay.configDialog = cd;
        overlay.helpDialog = help;
        overlay.chartsToolbar = toolbar;
        overlay.quickStart = quick.SceneObject;
        overlay.escapeDialog = ed;
        overlay.vehicle = vehicle;
    }

    /// <summary>A dialog hung from the top edge just below the menu bar, so the bar's toggles stay in reach.</summary>
    private static SceneObject Dialog(Transform c, string name, Vector2 size, string title)
    {
        var bg = Ui.CreateImage(c, name, Ui.PanelColor, SpriteShape.RoundedRect);
        bg.CornerRadius = 24;
        // Hangs the dialog 12 px below the menu bar, at y = -112, whatever its height; a taller
        // dialog only grows downwards.
        bg.RectTransform.Place(UiAnchor.Top, new Vector2(0, -MenuBarBottom - 12), size);
        var caption = Ui.CreateText(bg.Transform, "Title", title, 36, bold: true);
        caption.RectTransform.Place(new(UiAnchor.Top, 0, -20, size.X - 140, 50));
        var close = Ui.CreateButton(bg.Transform, "Close", "×", 44);
        close.RectTransform.Place(new(UiAnchor.TopRight, -14, -14, 64, 64));
        // Half the button's 64 px side, which makes it a circle.
        close.CornerRadius = 32;
        // Every dialog built here gets its closing behaviour on the background object, with the
        // button as the item to click, so callers add only their own contents.
        var closer = bg.SceneObject.AddComponent<CloseOnKeyOrClick>();
        closer.closeItem = close.SceneObject;
        return bg.SceneObject;
    }

    private static Toggle DialogToggle(SceneObject dialog, string label, int row)
    {
        // Every toggle starts off. With rows 64 px apart, the third ends 272 px down, clear of the
        // message text that starts at 310 px in the input dialog.
        var o = Ui.CreateToggle(dialog.Transform, label, label, false, 28);
        o.RectTransform.Place(new(UiAnchor.TopLeft, 40, -90 - row * 64, 400, 54));
        return o;
    }
}
