/*
 * Connects a row of toggles to the panels they control. Toggle change events call handlers that
 * switch the matching panel or read-out and close the escape dialog. The link also runs backwards:
 * Update polls the panels and switches off a toggle whose panel is no longer active, so a panel
 * can close itself without knowing its toggle. Update then dismisses the quick-start panel and,
 * last, decides whether the escape key may open the escape dialog.
 */
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>
/// The row of toggles above the instruments: opens and closes the setup, input, configuration and help
/// dialogs, switches the telemetry read-out, hides the charts toolbar, shows the quick-start panel at
/// start and opens the escape dialog on its key when nothing else is open.
/// </summary>
public sealed class MenuOverlay : Component
{
    public VehicleBase? vehicle;
    public Toggle? telemetry, charts, setup, input, config, help;
    public VehicleSetupDialog? setupDialog;
    public InputConfigDialog? inputDialog;
    public ConfigDialog? configDialog;
    public SceneObject? helpDialog;
    public TelemetryChartToolbar? chartsToolbar;
    public SceneObject? quickStart;
    public EscapeDialog? escapeDialog;

    public override void OnEnable()
    {
        AddListener(telemetry, OnTelemetry);
        AddListener(charts, OnCharts);
        AddListener(setup, OnSetup);
        AddListener(input, OnInput);
        AddListener(config, OnConfig);
        AddListener(help, OnHelp);
        // Runs the handler directly so that the read-out starts hidden without waiting for a
        // toggle event.
        OnTelemetry(false);
        SetEnabled(chartsToolbar, false);
        HideEscapeDialog();
        SetEnabled(setupDialog, false);
        HideEscapeDialog();
        SetEnabled(inputDialog, false);
        HideEscapeDialog();
        SetEnabled(configDialog, false);
        HideEscapeDialog();
        SetEnabled(helpDialog, false);
        HideEscapeDialog();
    }

    public override void OnDisable()
    {
        RemoveListener(telemetry, OnTelemetry);
        RemoveListener(charts, OnCharts);
        RemoveListener(setup, OnSetup);
        RemoveListener(input, OnInput);
        RemoveListener(config, OnConfig);
        RemoveListener(help, OnHelp);
    }

    public override void Start()
    {
        // Shown only for a vehicle that is already active when Start runs; a later activation does
        // not bring it up.
        if (quickStart != null && vehicle != null && vehicle.isActive) SetEnabled(quickStart, true);
    }

    public override void Update()
    {
        MonitorAndDisableToggle(charts, chartsToolbar?.SceneObject);
        MonitorAndDisableToggle(setup, setupDialog?.SceneObject);
        MonitorAndDisableToggle(input, inputDialog?.SceneObject);
        MonitorAndDisableToggle(config, configDialog?.SceneObject);
        MonitorAndDisableToggle(help, helpDialog);

        var keys = Engine.Input;
        if (IsEnabled(quickStart))
        {
            bool clicked = keys.GetPointer(0)?.PressedThisFrame == true;
            // Either a pointer press or a non-zero entry 3 in the vehicle channel dismisses the
            // panel; nothing in this class shows it again after Start.
            if (clicked || (vehicle != null && vehicle.data.Get(VehicleDataBus.VehicleChannel, 3) != 0)) SetEnabled(quickStart, false);
        }

        // The key is ignored while another panel is up. Panels that are not assigned count as
        // closed, and the charts toolbar is not part of the test.
        if (escapeDialog != null && !IsEnabled(escapeDialog.SceneObject) && keys.GetKeyDown(escapeDialog.escapeKey)
            && !IsEnabled(quickStart) && !IsEnabled(setupDialog?.SceneObject) && !IsEnabled(inputDialog?.SceneObject)
            && !IsEnabled(configDialog?.SceneObject) && !IsEnabled(helpDialog))
        {
            SetEnabled(escapeDialog, true);
            escapeDialog.openedFrame = Time.FrameCount;
        }
    }

    public void OnTelemetry(bool value)
    {
        var t = vehicle?.GetComponentInChildren<VehicleTelemetry>(true);
        if (t != null) t.showData = value;
        HideEscapeDialog();
    }

    public void OnCharts(bool value)
    {
        // The value is ignored: the toolbar stays hidden, so the next Update finds the charts
        // toggle on with nothing active and switches it off.
        SetEnabled(chartsToolbar, false);
        HideEscapeDialog();
    }

    public void OnSetup(bool value)
    {
        SetEnabled(setupDialog, value);
        HideEscapeDialog();
    }

    public void OnInput(bool value)
    {
        SetEnabled(inputDialog, value);
        HideEscapeDialog();
    }

    public void OnConfig(bool value)
    {
        SetEnabled(configDialog, value);
        HideEscapeDialog();
    }

    public void OnHelp(bool value)
    {
        SetEnabled(helpDialog, value);
        HideEscapeDialog();
    }

    public void HideEscapeDialog() => SetEnabled(escapeDialog, false);

    public static void SetEnabled(SceneObject? obj, bool value) => Dashboard.SetEnabled(obj, value);

    public static void SetEnabled(Component? component, bool value)
    {
        if (component != null) Dashboard.SetEnabled(component.SceneObject, value);
    }

    /// <summary>
    /// Reads the object's own active flag, not that of its parents; null and destroyed objects
    /// count as closed.
    /// </summary>
    public static bool IsEnabled(SceneObject? obj) => obj != null && !obj.IsDestroyed && obj.ActiveSelf;

    /// <summary>
    /// Works one way: it can only switch a toggle off. A null dialog counts as closed, so a toggle
    /// with no panel assigned cannot stay on.
    /// </summary>
    public static void MonitorAndDisableToggle(Toggle? toggle, SceneObject? dialog)
    {
        if (toggle != null && toggle.IsOn && !IsEnabled(dialog)) toggle.IsOn = false;
    }

    public static void AddListener(Toggle? toggle, Action<bool> handler) => toggle?.OnValueChanged.AddListener(handler);

    public static void RemoveListener(Toggle? toggle, Action<bool> handler) => toggle?.OnValueChanged.RemoveListener(handler);
}
