using System.Globalization;
using System.Numerics;
using Haulroad.Game.Level;
using Haulroad.Game.Menu;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>
/// The driving readouts: the speedometer in the player's unit with the engine's gear band (the four
/// pitch steps of the engine sound), a notice in the level's notification panel when the trailer is
/// hooked or detached, and, while a mission runs, an objective line with the destination's name, its
/// straight-line distance and an arrow pointing to it from the truck's heading.
/// </summary>
public sealed class DrivingHud : Component
{
    public const string HookedText = "Trailer hooked";
    public const string DetachedText = "Trailer detached";

    /// <summary>Seconds a coupling notice stays up.</summary>
    public const float NoticeSeconds = 3f;

    public const float KilometresPerMile = 1.609344f;

    public levelmanager? manager;
    public TextLabel? speed;
    public TextLabel? unit;
    public Image[] gears = Array.Empty<Image>();
    public SceneObject? objective;
    public TextLabel? objectivetext;
    public RectTransform? arrow;
    public SpeedUnit speedunit;

    /// <summary>The simulated drive's cluster, which stands in for the speedometer and gear band while that mode drives.</summary>
    public SimulatedDashboard? cluster;

    private bool? _hooked;
    private float _noticeUntil = -1;

    public override void Start()
    {
        if (Engine.GetService<SaveStore>() is { } store) speedunit = DesktopPreferences.LoadSpeedUnit(store);
        objective?.SetActive(false);
    }

    /// <summary>The speed shown for <paramref name="mph"/> in the chosen unit, whole numbers.</summary>
    public static int Shown(float mph, SpeedUnit u) => (int)MathF.Round(MathF.Abs(u == SpeedUnit.MilesPerHour ? mph : mph * KilometresPerMile));

    public override void Update()
    {
        var car = manager?.carmain;
        if (cluster == null && car?.drivetrain is { } drive)
        {
            cluster = SimulatedDashboard.Build(Transform, car, drive);
            speed?.Transform.Parent?.SceneObject.SetActive(false);
        }
        if (speed != null) speed.Text = Shown(car?.CurrentSpeed ?? 0, speedunit).ToString(CultureInfo.InvariantCulture);
        if (unit != null) unit.Text = speedunit == SpeedUnit.MilesPerHour ? "mph" : "km/h";
        int gear = car?.GetComponent<soundeffects>()?.gear ?? 0;
        for (int i = 0; i < gears.Length; i++)
            gears[i].Color = i + 1 == gear ? UiTheme.Accent : UiTheme.Unlit;

        Coupling();
        Objective(car);
    }

    private void Coupling()
    {
        var helper = manager?.carhelper;
        if (helper == null || manager == null) return;
        bool hooked = helper.trailerattached;
        if (_hooked is { } was && was != hooked)
        {
            if (manager.notitext != null) manager.notitext.Text = hooked ? HookedText : DetachedText;
            manager.notification?.TurnOn();
            _noticeUntil = (float)Time.UnscaledTimeAsDouble + NoticeSeconds;
        }
        _hooked = hooked;
        if (_noticeUntil >= 0 && (float)Time.UnscaledTimeAsDouble >= _noticeUntil)
        {
            _noticeUntil = -1;
            // Only our own notice is taken down; a message an area or a mission put up since stays.
            if (manager.notitext is { Text: HookedText or DetachedText }) manager.notification?.TurnOff();
        }
    }

    private void Objective(carmotorscript? car)
    {
        if (objective == null) return;
        var cargo = manager?.cargomission;
        var pass = manager?.passengermission;
        SceneObject? target = null;
        string verb = "";
        if (cargo is { missionstarted: true } && Valid(cargo.points, cargo.end))
        {
            target = cargo.points[cargo.end];
            verb = "Deliver the cargo to";
        }
        else if (pass is { missionstarted: true } && Valid(pass.points, pass.end))
        {
            target = pass.points[pass.end];
            verb = "Take the passengers to";
        }
        if (target == null || car == null)
        {
            if (objective.ActiveSelf) objective.SetActive(false);
            return;
        }
        if (!objective.ActiveSelf) objective.SetActive(true);
        var truck = car.Transform;
        var d = target.Transform.Position - truck.Position;
        float metres = new Vector2(d.X, d.Z).Length();
        if (objectivetext != null) objectivetext.Text = $"{verb} {target.Name}  ·  {Distance(metres)}";
        if (arrow != null)
        {
            var f = truck.Forward;
            float heading = MathF.Atan2(f.X, f.Z);
            float bearing = MathF.Atan2(d.X, d.Z);
            // A target to the right turns the arrow clockwise on the screen.
            arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, heading - bearing);
        }
    }

    /// <summary>A distance as the player reads it: metres below one kilometre, else kilometres with one decimal.</summary>
    public static string Distance(float metres) =>
        metres < 1000 ? string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(metres / 10) * 10:0} m")
        : string.Create(CultureInfo.InvariantCulture, $"{metres / 1000:0.0} km");

    private static bool Valid(SceneObject[] points, int i) => i >= 0 && i < points.Length && points[i] != null && !points[i].IsDestroyed;
}
