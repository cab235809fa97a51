/*
 * Turns raw integers from a vehicle's data bus into needles, lamps and text. FixedUpdate feeds
 * each physics sample of speed and engine speed into interpolated values, and Update reads them
 * between steps so the needles move smoothly. Needles and the warning lamp are refreshed on every
 * frame, while the other lamps and the labels wait until the vehicle's own time has advanced.
 * Without an active vehicle the cluster goes to zero, dark lamps and dashes, and its stored state
 * is reset.
 */
using System.Globalization;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>
/// The instrument cluster of a simulated vehicle: speed and engine-speed needles interpolated between
/// physics steps, the speed readout (mph unless set otherwise), the gear label and nine lamps, all read from the vehicle's data bus.
/// </summary>
public sealed class Dashboard : Component
{
    public sealed class Needle
    {
        public Transform? needle;
        public float minValue = 0;
        public float maxValue = 200;
        public float angleAtMinValue = 135;
        public float angleAtMaxValue = -135;

        public void SetValue(float value)
        {
            if (needle == null) return;
            // An empty scale has no angle: hold the needle at its start mark.
            float span = maxValue - minValue;
            // The fraction is not clamped, so values outside the scale turn the needle past its
            // marks. With the default scale, 50 gives 0.25 and an angle of 67.5, and 250 gives
            // 1.25 and -202.5.
            float t = span == 0 ? 0 : (value - minValue) / span;
            float angle = angleAtMinValue + (angleAtMaxValue - angleAtMinValue) * t;
            needle.LocalRotation = MathEx.Euler(0, 0, angle);
        }
    }

    public VehicleBase? vehicle;
    public Needle speedNeedle = new();
    public Needle rpmNeedle = new();
    public SceneObject? stalledSignal;
    public SceneObject? handbrakeSignal;
    public SceneObject? warningSignal;
    public SceneObject? retarderSignal;
    public SceneObject? axleDiffLockSignal;
    public SceneObject? centerDiffLockSignal;
    public SceneObject? fullDiffLockSignal;
    public SceneObject? singleAxleDriveSignal;
    public SceneObject? singleAxleDiffLockSignal;
    public TextLabel? gearLabel;
    public TextLabel? speedMphLabel;

    /// <summary>Unit of the speed readout as printed under its number, and the readout's factor from m/s.</summary>
    public string readoutUnit = "mph";
    /// <summary>
    /// Must be changed together with readoutUnit, since the text and the factor are not tied to
    /// each other.
    /// </summary>
    public float readoutPerMetrePerSecond = 2.237f;

    /// <summary>Factor from m/s to the speed dial's scale (km/h unless its face was drawn in mph).</summary>
    public float dialPerMetrePerSecond = 3.6f;
    public float m_lastVehicleTime;
    public float m_warningTime;
    public InterpolatedStepValue m_speedMs = new(0);
    public InterpolatedStepValue m_engineRpm = new(0);

    public static void SetEnabled(SceneObject? obj, bool active)
    {
        if (obj == null || obj.IsDestroyed) return;
        // Writes only on a real change, so callers may repeat the same state on every frame.
        if (obj.ActiveSelf != active) obj.SetActive(active);
    }

    private bool VehicleActive => vehicle != null && vehicle.isActive;

    public override void OnEnable()
    {
        // Below any vehicle time from zero up, so the first active frame gets past the time check
        // in Update.
        m_lastVehicleTime = -1;
        // Far enough back that the 0.5 second warning hold has already run out.
        m_warningTime = -10;
        // A vehicle assigned beforehand is kept; the search through the parents is only the
        // fallback.
        vehicle ??= GetComponentInParent<VehicleBase>();
    }

    public override void FixedUpdate()
    {
        if (!VehicleActive) return;
        // The bus carries thousandths: a raw 10000 is 10 m/s, which gives 36 on the default dial
        // and "22" on the mph readout.
        m_speedMs.Set(vehicle!.data.Get(VehicleDataBus.VehicleChannel, 0) / 1000f);
        m_engineRpm.Set(vehicle.data.Get(VehicleDataBus.VehicleChannel, 1) / 1000f);
    }

    public override void Update()
    {
        if (!VehicleActive)
        {
            speedNeedle.SetValue(0);
            rpmNeedle.SetValue(0);
            // Clears the interpolation so that a vehicle becoming active later does not start from
            // old samples.
            m_speedMs.Reset(0);
            m_engineRpm.Reset(0);
            foreach (var lamp in Lamps) SetEnabled(lamp, false);
            SetText(gearLabel, "-");
            SetText(speedMphLabel, "-");
            // Lets the labels and lamps refresh at once on the next active frame instead of
            // keeping the dashes.
            m_lastVehicleTime = -1;
            return;
        }

        float ratio = InterpolatedStepValue.FrameRatio(Time);
        // Negative values are shown as zero.
        float speed = MathF.Max(0, m_speedMs.GetInterpolated(ratio));
        float rpm = MathF.Max(0, m_engineRpm.GetInterpolated(ratio));
        speedNeedle.SetValue(speed * dialPerMetrePerSecond);
        rpmNeedle.SetValue(rpm);

        var bus = vehicle!.data;
        var vehicleData = bus.GetChannel(VehicleDataBus.VehicleChannel);
        float now = Time.Seconds;
        // The same four activity flags that AidsPanel reads; any one of them restarts the hold.
        if (vehicleData[17] != 0 || vehicleData[18] != 0 || vehicleData[19] != 0 || vehicleData[20] != 0) m_warningTime = now;
        // Stays lit for 0.5 seconds after the last activity, blinking 0.2 seconds on and 0.1 off.
        // The phase comes from the game clock, so a short intervention can start in the dark part.
        SetEnabled(warningSignal, now - m_warningTime < 0.5f && now % 0.3f < 0.2f);

        // Several frames can fall between two vehicle steps; they skip the work below, including
        // the building of label strings.
        if (vehicle.time <= m_lastVehicleTime) return;

        var input = bus.GetChannel(VehicleDataBus.InputChannel);
        var settings = bus.GetChannel(VehicleDataBus.SettingsChannel);
        int key = input[9];
        // A negative input 9 keeps both the stalled and the handbrake lamp dark.
        SetEnabled(stalledSignal, key >= 0 && vehicleData[2] != 0);
        // The input is in ten-thousandths, so the lamp needs more than 1000: 1000 is dark and 1001
        // lit.
        SetEnabled(handbrakeSignal, key >= 0 && input[3] / 10000f > 0.1f);
        SetEnabled(retarderSignal, input[8] > 0);

        int axle = settings[0], centre = settings[1];
        // The five conditions exclude each other, so at most one of these lamps is lit. Axle 1
        // with centre 1 lights the full lock, axle 1 with centre 0 the axle lock, and axle 0 with
        // centre 0 none.
        SetEnabled(fullDiffLockSignal, axle == 1 && centre == 1);
        SetEnabled(axleDiffLockSignal, axle == 1 && centre != 1 && centre != 2);
        SetEnabled(centerDiffLockSignal, axle != 1 && centre == 1);
        SetEnabled(singleAxleDriveSignal, axle != 1 && centre == 2);
        SetEnabled(singleAxleDiffLockSignal, axle == 1 && centre == 2);

        SetText(speedMphLabel, (speed * readoutPerMetrePerSecond).ToString("0", CultureInfo.InvariantCulture) + "\n" + readoutUnit);
        SetText(gearLabel, GearText(vehicleData[12], vehicleData[13], vehicleData[14] != 0));
        m_lastVehicleTime = vehicle.time;
    }

    /// <summary>The gear label for an engaged gear and gear mode.</summary>
    public static string GearText(int gear, int mode, bool shifting)
    {
        // Used only for reverse gears, where negation gives the number to print: -2 becomes "R2".
        string n = (-gear).ToString(CultureInfo.InvariantCulture);
        // Arm order matters in mode 0: the guarded arms take the gears from -1 up, leaving -2 and
        // below for the plain one. Mode 4 with gear 3 gives "D3", and a zero gear there gives just
        // "D".
        return mode switch
        {
            0 when gear > 0 => gear.ToString(CultureInfo.InvariantCulture),
            0 when gear == 0 => shifting ? " " : "N",
            0 when gear == -1 => "R",
            0 => "R" + n,
            1 => "P",
            2 => gear <= -2 ? "R" + n : "R",
            3 => "N",
            4 => gear > 0 ? "D" + gear.ToString(CultureInfo.InvariantCulture) : "D",
            5 => gear > 0 ? "L" + gear.ToString(CultureInfo.InvariantCulture) : "L",
            _ => "-",
        };
    }

    /// <summary>
    /// Used to darken the cluster when the vehicle is inactive; a lamp left out of this list would
    /// keep its last state.
    /// </summary>
    private IEnumerable<SceneObject?> Lamps =>
    [
        stalledSignal, handbrakeSignal, warningSignal, retarderSignal, axleDiffLockSignal,
        centerDiffLockSignal, fullDiffLockSignal, singleAxleDriveSignal, singleAxleDiffLockSignal,
    ];

    private static void SetText(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
