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
            if (clicked || (vehicle != null && vehicle.data.Get(VehicleDataBus.VehicleChannel, 3) != 0)) SetEnabled(quickStart, false);
        }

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

    public static bool IsEnabled(SceneObject? obj) => obj != null && !obj.IsDestroyed && obj.ActiveSelf;

    public static void MonitorAndDisableToggle(Toggle? toggle, SceneObject? dialog)
    {
        if (toggle != null && toggle.IsOn && !IsEnabled(dialog)) toggle.IsOn = false;
    }

    public static void AddListener(Toggle? toggle, Action<bool> handler) => toggle?.OnValueChanged.AddListener(handler);

    public static void RemoveListener(Toggle? toggle, Action<bool> handler) => toggle?.OnValueChanged.RemoveListener(handler);
}

/// <summary>Continue, reset the car, reload the scene, quit.</summary>
public sealed class EscapeDialog : Component
{
    public VehicleBase? vehicle;
    public Key escapeKey = Key.Escape;
    public Button? continueButton, resetCarButton, resetDemoButton, quitDemoButton;

    /// <summary>The frame the overlay opened the dialog on: the key press that opened it does not also close it.</summary>
    internal long openedFrame = -1;

    public override void OnEnable()
    {
        AddListener(continueButton, OnContinue);
        AddListener(resetCarButton, OnResetCar);
        AddListener(resetDemoButton, OnResetDemo);
        AddListener(quitDemoButton, OnQuitDemo);
    }

    public override void OnDisable()
    {
        RemoveListener(continueButton, OnContinue);
        RemoveListener(resetCarButton, OnResetCar);
        RemoveListener(resetDemoButton, OnResetDemo);
        RemoveListener(quitDemoButton, OnQuitDemo);
    }

    public override void Update()
    {
        if (Engine.Input.GetKeyDown(escapeKey) && openedFrame != Time.FrameCount) SceneObject.SetActive(false);
    }

    public void OnContinue() => SceneObject.SetActive(false);

    public void OnResetCar()
    {
        var reset = vehicle?.GetComponentInChildren<VehicleReset>(true);
        if (reset == null) return;
        reset.DoReset();
        SceneObject.SetActive(false);
    }

    public void OnResetDemo()
    {
        var engine = Engine;
        int index = Scene!.BuildIndex;
        engine.MainThread.Post(() => engine.Scenes.Load(index));
    }

    public void OnQuitDemo() => Engine.Quit();

    public static void AddListener(Button? button, Action handler) => button?.OnClick.AddListener(handler);

    public static void RemoveListener(Button? button, Action handler) => button?.OnClick.RemoveListener(handler);
}

/// <summary>Freezes and resumes the vehicle's simulation on a key, keeping its velocities across the pause.</summary>
public sealed class PauseVehicle : VehicleBehaviour
{
    public bool pause;
    public Key key = Key.P;
    public bool m_pausedState;
    public System.Numerics.Vector3 m_velocity;
    public System.Numerics.Vector3 m_angularVelocity;

    public override void Update()
    {
        if (Engine.Input.GetKeyDown(key)) pause = !pause;
    }

    public override void FixedUpdate()
    {
        var v = vehicle;
        if (v == null || !v.initialized) return;
        var rb = v.cachedRigidbody;
        if (pause && !m_pausedState)
        {
            if (rb != null)
            {
                m_velocity = rb.Velocity;
                m_angularVelocity = rb.AngularVelocity;
            }
            m_pausedState = true;
            if (rb != null) rb.IsKinematic = true;
            v.paused = true;
        }
        else if (!pause && m_pausedState)
        {
            if (rb != null) rb.IsKinematic = false;
            v.paused = false;
            if (rb != null)
            {
                rb.Velocity = m_velocity;
                rb.AngularVelocity = m_angularVelocity;
            }
            m_pausedState = false;
        }
    }
}
