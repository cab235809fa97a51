/*
 * Translates toggles into vehicle settings. Enabling only attaches listeners and resets the help
 * text, so nothing is written to the vehicle until a toggle changes. The drivetrain handlers share
 * two settings entries, Axle and Centre, and consult each other's toggles because 2WD occupies the
 * centre entry with 2. The shifting handlers share entry 2 in a similar way. Gearbox, clutch and
 * stall choices go to the object found by Controller, and are dropped when there is none.
 */
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>
/// Drivetrain, transmission and stall toggles written into the vehicle at each change: the drivetrain
/// and shifting choices as settings-channel overrides, the gearbox, clutch and stall choices into the
/// vehicle controller's settings. The toggles keep their own state; the dialog never reads them back.
/// </summary>
public sealed class VehicleSetupDialog : UiBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    public VehicleBase? vehicle;
    public TextLabel? helpText;
    public string noHelpText = "";
    public Toggle? autoShift;
    public Toggle? drivetrain2wd;
    public Toggle? differentialLockAxle;
    public Toggle? differentialLockCenter;
    public Toggle? differentialLockFull;
    public Toggle? automaticTransmission;
    public Toggle? torqueConverter;
    public Toggle? engineStall;

    /// <summary>
    /// Entry ids in the settings channel, not values.
    /// </summary>
    private const int Axle = 0, Centre = 1;

    public override void OnEnable()
    {
        AddListener(autoShift, OnAutoShift);
        AddListener(drivetrain2wd, OnDrivetrain2wd);
        AddListener(differentialLockAxle, OnAxleDifferentialLock);
        AddListener(differentialLockCenter, OnCenterDifferentialLock);
        AddListener(differentialLockFull, OnFullDifferentialLock);
        AddListener(automaticTransmission, OnAutomaticTransmission);
        AddListener(torqueConverter, OnTorqueConverter);
        AddListener(engineStall, OnEngineStall);
        if (helpText != null) helpText.Text = noHelpText;
    }

    public override void OnDisable()
    {
        RemoveListener(autoShift, OnAutoShift);
        RemoveListener(drivetrain2wd, OnDrivetrain2wd);
        RemoveListener(differentialLockAxle, OnAxleDifferentialLock);
        RemoveListener(differentialLockCenter, OnCenterDifferentialLock);
        RemoveListener(differentialLockFull, OnFullDifferentialLock);
        RemoveListener(automaticTransmission, OnAutomaticTransmission);
        RemoveListener(torqueConverter, OnTorqueConverter);
        RemoveListener(engineStall, OnEngineStall);
    }

    /// <summary>
    /// 2WD takes the centre entry, so a centre lock chosen meanwhile acts on the axle entry. With
    /// only the centre lock on, switching 2WD on writes Centre 2 and Axle 1; switching it off
    /// writes Centre 1 and Axle 0, moving the lock back.
    /// </summary>
    public void OnDrivetrain2wd(bool value)
    {
        if (value)
        {
            SetVehicleSetting(Centre, 2);
            if (IsEnabled(differentialLockCenter)) SetVehicleSetting(Axle, 1);
        }
        else if (IsEnabled(differentialLockFull)) SetVehicleSetting(Centre, 1);
        else if (IsEnabled(differentialLockCenter))
        {
            SetVehicleSetting(Centre, 1);
            SetVehicleSetting(Axle, 0);
        }
        else SetVehicleSetting(Centre, 0);
    }

    public void OnAxleDifferentialLock(bool value)
    {
        SetVehicleSetting(Axle, value ? 1 : 0);
        // Outside 2WD the centre entry is cleared whether the axle lock goes on or off; in 2WD it
        // must keep its 2.
        if (!IsEnabled(drivetrain2wd)) SetVehicleSetting(Centre, 0);
    }

    public void OnCenterDifferentialLock(bool value)
    {
        if (!IsEnabled(drivetrain2wd))
        {
            SetVehicleSetting(Centre, value ? 1 : 0);
            // Clears the axle entry so that a centre lock does not combine with an earlier axle
            // lock.
            SetVehicleSetting(Axle, 0);
        }
        else SetVehicleSetting(Axle, value ? 1 : 0);
    }

    /// <summary>
    /// Sets or clears both entries, except in 2WD, where the centre entry is left alone.
    /// </summary>
    public void OnFullDifferentialLock(bool value)
    {
        SetVehicleSetting(Axle, value ? 1 : 0);
        if (!IsEnabled(drivetrain2wd)) SetVehicleSetting(Centre, value ? 1 : 0);
    }

    public void OnAutoShift(bool value)
    {
        // An automatic gearbox holds entry 2 at 0, so the choice is ignored here and applied when
        // the gearbox returns to manual.
        if (IsEnabled(automaticTransmission)) return;
        SetVehicleSetting(2, value ? 1 : 2);
    }

    public void OnAutomaticTransmission(bool value)
    {
        var controller = Controller;
        if (controller == null) return;
        if (value)
        {
            controller.gearbox.type = GearboxType.Automatic;
            SetVehicleSetting(2, 0);
            SetVehicleInput(6, 4);
        }
        else
        {
            controller.gearbox.type = GearboxType.Manual;
            // Reapplies the shifting choice kept by the toggle: entry 2 becomes 1 or 2. This
            // relies on the automatic toggle already reading off; otherwise OnAutoShift returns
            // early and the entry stays 0.
            OnAutoShift(IsEnabled(autoShift));
        }
    }

    public void OnTorqueConverter(bool value)
    {
        var controller = Controller;
        if (controller != null) controller.clutch.type = value ? ClutchType.TorqueConverterLimited : ClutchType.FrictionDisc;
    }

    public void OnEngineStall(bool value)
    {
        var controller = Controller;
        if (controller != null) controller.engine.canStall = value;
    }

    /// <summary>
    /// Looked up on each use, so a reassigned vehicle is followed. The vehicle itself is preferred,
    /// then a controller component found through it; null makes the callers do nothing.
    /// </summary>
    private VehicleController? Controller => vehicle == null ? null : vehicle as VehicleController ?? vehicle.GetComponent<VehicleController>();

    public void SetVehicleSetting(int id, int value) => vehicle?.data.Set(VehicleDataBus.SettingsChannel, id, value);

    public void SetVehicleInput(int id, int value) => vehicle?.data.Set(VehicleDataBus.InputChannel, id, value);

    /// <summary>
    /// An unassigned toggle counts as off.
    /// </summary>
    public static bool IsEnabled(Toggle? toggle) => toggle != null && toggle.IsOn;

    public static void AddListener(Toggle? toggle, Action<bool> handler) => toggle?.OnValueChanged.AddListener(handler);

    public static void RemoveListener(Toggle? toggle, Action<bool> handler) => toggle?.OnValueChanged.RemoveListener(handler);

    public void OnPointerEnter(PointerEventData e) { }

    public void OnPointerExit(PointerEventData e)
    {
        if (helpText != null) helpText.Text = noHelpText;
    }
}
