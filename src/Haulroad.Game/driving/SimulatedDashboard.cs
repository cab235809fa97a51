using System.Globalization;
using System.Numerics;
using Haulroad.Game.Instruments;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>
/// The instrument cluster of the simulated drive in the driving level: speed (in the player's unit, as
/// the plain speedometer) and rpm dials, gear, lamps and the tank. Seen from the cab it sits large at the bottom of the screen; from the other cameras it
/// is a compact cluster in the top-left corner, where the plain speedometer is when the mode is off.
/// </summary>
public sealed class SimulatedDashboard : Component
{
    /// <summary>The cluster's size from the cab and from the other cameras.</summary>
    public const float CabScale = 0.7f, CompactScale = 0.4f;

    public carmotorscript? motor;
    public SimulatedDrive? drive;
    public Dashboard? dashboard;
    public RectTransform? cluster;
    public TextLabel? fuel;
    public SceneObject? fuelLamp;
    public TextLabel? hint;

    private ControlAction? _ignition;

    /// <summary>Builds the cluster under <paramref name="root"/> for the truck driven by <paramref name="drive"/>.</summary>
    public static SimulatedDashboard Build(Transform root, carmotorscript motor, SimulatedDrive drive)
    {
        var scene = root.SceneObject.Scene ?? throw new InvalidOperationException("The interface is not in a scene.");
        var store = scene.Engine.GetService<SaveStore>();
        var unit = store != null ? Menu.DesktopPreferences.LoadSpeedUnit(store) : Menu.SpeedUnit.KilometresPerHour;
        var dash = InstrumentsScene.BuildCluster(scene, root, drive.vehicle!, unit);
        dash.vehicle = drive.vehicle;
        var panel = dash.GetComponent<RectTransform>()!;
        // On the panel's top edge, above the shift indicator's line (the manual box shows its ratio there).
        var fuel = Ui.CreateText(panel.Transform, "fuel", "FUEL 100 %", 22, TextAlignment.MiddleCenter, bold: true);
        fuel.Wrap = false;
        fuel.RectTransform.Place(new(UiAnchor.Top, 0, -2, 260, 26));
        var lamp = Ui.CreateImage(panel.Transform, "LOW FUEL", UiTheme.Lamp, SpriteShape.RoundedRect);
        lamp.CornerRadius = 8;
        // The free place at the end of the lamps' second row.
        lamp.RectTransform.Place(new(UiAnchor.Bottom, 250, 16, 92, 36));
        Ui.AddCaption(lamp.Transform, "FUEL", 18, bold: true, inset: 2).Color = Color.Black;
        lamp.SceneObject.SetActive(false);
        var hint = Ui.CreateText(panel.Transform, "hint", "", 30, TextAlignment.MiddleCenter, bold: true);
        hint.Wrap = false;
        hint.RectTransform.Place(new(UiAnchor.Top, 0, 46, 900, 44));

        var c = panel.SceneObject.AddComponent<SimulatedDashboard>();
        (c.motor, c.drive, c.dashboard, c.cluster, c.fuel, c.fuelLamp, c.hint) = (motor, drive, dash, panel, fuel, lamp.SceneObject, hint);
        c.Layout();
        return c;
    }

    /// <summary>Whether the player looks from the cab now.</summary>
    public bool FromCab => motor != null && motor.cameras.Length > 1 && motor.ViewCamera == motor.cameras[1];

    public override void Update()
    {
        Layout();
        if (motor == null || drive == null) return;
        if (fuel != null) fuel.Text = string.Create(CultureInfo.InvariantCulture, $"FUEL {MathF.Round(motor.fuelval / 10f):0} %");
        Dashboard.SetEnabled(fuelLamp, motor.fuelval < carmotorscript.LowFuel);
        // The drivetrain burns fuel all the time the engine runs, so the level's gauge follows the tank.
        if (motor.GetComponent<Missions.carmanager>()?.levelmanag?.controlmediator?.fueindicator is { } gauge) gauge.Value = motor.fuelval;
        if (hint != null)
        {
            // The player's keys, rebound ones included, read once per level as the drive reads them.
            _ignition ??= BindingTable.Get(Engine.GetService<SaveStore>(), ControlBindings.Ignition);
            // A player who left the ignition without keys starts it from the pad, or is told where to bind it.
            string keys = ControlBindings.KeysText(_ignition);
            if (keys.Length == 0) keys = string.Join(" / ", _ignition.Pad.Select(ControlBindings.PadName));
            hint.Text = drive.EngineRunning ? (drive.automatic ? "AUTOMATIC" : "MANUAL")
                : keys.Length > 0 ? $"Press {keys} to start the engine" : "Give the ignition a key in settings to start the engine";
        }
    }

    private void Layout()
    {
        if (cluster == null) return;
        bool cab = FromCab;
        var anchor = cab ? UiAnchor.Bottom : UiAnchor.TopLeft;
        // From the cab it stands on the advert banner's strip, not over it.
        cluster.Place(anchor, cab ? new Vector2(0, Scenes.DrivingLevelInterface.BannerStrip.Y + 16) : new Vector2(26, -182), new Vector2(1040, 420));
        float s = cab ? CabScale : CompactScale;
        cluster.Transform.LocalScale = new Vector3(s, s, 1);
        // The compact cluster sits right under the level's fuel gauge: its own tank reading would be too
        // small to read there and says what the gauge says, and the start hint goes under the cluster at
        // a readable size instead of into the narrow gap above it.
        if (fuel != null && fuel.SceneObject.ActiveSelf != cab) fuel.SceneObject.SetActive(cab);
        if (hint != null)
        {
            float grow = cab ? 1f : CompactHintScale;
            hint.RectTransform.Place(cab ? new UiBox(UiAnchor.Top, 0, 46, 900, 44) : new UiBox(UiAnchor.Bottom, 0, -45 * grow, 900, 44));
            hint.Transform.LocalScale = new Vector3(grow, grow, 1);
        }
    }

    /// <summary>How much larger the start hint is drawn under the compact cluster than on it.</summary>
    public const float CompactHintScale = 2f;
}
