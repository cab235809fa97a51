/*
 * Three components that sit between the user interface and the vehicle. InputConfigDialog maps
 * each device choice to the keyboard component and reports the fallback. ConfigDialog ties a
 * slider to the driver camera and suspends the listed input components while a text field has
 * focus. InputMonitor subscribes to the vehicle's step event and draws data bus values as bars.
 * They do not call each other; what they share is the vehicle and its components.
 */
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>
/// The input device choice. Keyboard input is the only device this game drives the vehicle with:
/// choosing a gamepad or a wheel falls back to the keyboard and says so on the message line.
/// </summary>
public sealed class InputConfigDialog : Component
{
    public const string GamepadMessage = "Gamepad support not available.\nUsing keyboard.";
    public const string WheelMessage = "Wheel device support not available.\nUsing keyboard.";

    public VehicleBase? vehicle;
    public Toggle? keyboard, gamepad, wheel;
    public Toggle? gamepad1, gamepad2, gamepad3, gamepad4;
    public Slider? gamepadNonLinearity, gamepadDeadZone;
    public Toggle? device1, device2, device3, device4;
    public Dropdown? deviceModel;
    public Toggle? deviceClutchPresent, deviceClutchAbsent;
    public Slider? deviceThrottle, deviceBrake, deviceClutch, deviceIntensity, deviceLinearity, deviceFriction;
    public Toggle? deviceUIShow, deviceUIHide;
    public TextLabel? messageBox;
    public Color defaultMessageColor = Color.White;
    public Color warningMessageColor = InstrumentColors.OrangeAccent;
    public Button? deviceDebugInfo;
    public SceneObject? deviceDebugInfoPanel;

    public override void Awake()
    {
        // Starts with no device chosen, which lets OnEnable fall back to the keyboard on first
        // use.
        SetEnabled(keyboard, false);
        SetEnabled(gamepad, false);
        SetEnabled(wheel, false);
    }

    public override void OnEnable()
    {
        keyboard?.OnValueChanged.AddListener(OnKeyboard);
        gamepad?.OnValueChanged.AddListener(OnGamepad);
        wheel?.OnValueChanged.AddListener(OnWheel);
        InitializeGamepadUI();
        InitializeWheelUI();
        // The three main listeners are attached before this line, so a change event raised by the
        // assignment reaches OnKeyboard.
        if (!IsEnabled(gamepad) && !IsEnabled(wheel)) SetEnabled(keyboard, true);
        foreach (var t in Gamepads) t?.OnValueChanged.AddListener(OnGamepad);
        foreach (var s in GamepadSliders) s?.OnValueChanged.AddListener(UpdateGamepadSettings);
        // Choosing one of the four numbered devices counts as choosing the wheel.
        foreach (var t in Devices) t?.OnValueChanged.AddListener(OnWheel);
        deviceModel?.OnValueChanged.AddListener(UpdateWheelSettings);
        deviceClutchPresent?.OnValueChanged.AddListener(UpdateWheelSettings);
        foreach (var s in WheelSliders) s?.OnValueChanged.AddListener(UpdateWheelSettings);
        deviceUIShow?.OnValueChanged.AddListener(UpdateWheelSettings);
        deviceDebugInfo?.OnClick.AddListener(OnDeviceDebugInfo);
    }

    public override void OnDisable()
    {
        // Each removal must name the same handler and event as its counterpart in OnEnable, or the
        // listener outlives the disabled dialog.
        keyboard?.OnValueChanged.RemoveListener(OnKeyboard);
        gamepad?.OnValueChanged.RemoveListener(OnGamepad);
        wheel?.OnValueChanged.RemoveListener(OnWheel);
        foreach (var t in Gamepads) t?.OnValueChanged.RemoveListener(OnGamepad);
        foreach (var s in GamepadSliders) s?.OnValueChanged.RemoveListener(UpdateGamepadSettings);
        foreach (var t in Devices) t?.OnValueChanged.RemoveListener(OnWheel);
        deviceModel?.OnValueChanged.RemoveListener(UpdateWheelSettings);
        deviceClutchPresent?.OnValueChanged.RemoveListener(UpdateWheelSettings);
        foreach (var s in WheelSliders) s?.OnValueChanged.RemoveListener(UpdateWheelSettings);
        deviceUIShow?.OnValueChanged.RemoveListener(UpdateWheelSettings);
        deviceDebugInfo?.OnClick.RemoveListener(OnDeviceDebugInfo);
    }

    public override void Start()
    {
        if (IsEnabled(gamepad) || IsEnabled(wheel)) SetEnabled(keyboard, false);
        // Applies the keyboard once even if setting the toggle raised no event.
        if (IsEnabled(keyboard)) EnableKeyboard();
    }

    public void OnKeyboard(bool value)
    {
        if (value) EnableKeyboard();
    }

    public void OnGamepad(bool value)
    {
        if (value) EnableGamepad();
    }

    public void OnWheel(bool value)
    {
        if (value) EnableWheel();
    }

    public void EnableKeyboard()
    {
        // The enabled flag is only ever set to true here; this dialog does not switch the keyboard
        // component off.
        if (vehicle != null && IsAvailable(typeof(VehicleKeyboardInput))) SetEnabled(typeof(VehicleKeyboardInput), true);
        HideDebugInfoPanel();
        SetMessage("");
    }

    public void EnableGamepad()
    {
        if (vehicle == null) return;
        // The order matters: the keyboard step empties the message line, and the warning must
        // follow it to stay visible.
        EnableKeyboard();
        SetMessage(GamepadMessage, warningMessageColor);
    }

    public void EnableWheel()
    {
        if (vehicle == null) return;
        EnableKeyboard();
        SetMessage(WheelMessage, warningMessageColor);
    }

    public void SetMessage(string text) => SetMessage(text, defaultMessageColor);

    public void SetMessage(string text, Color color)
    {
        // The message line is optional; without one the fallback still happens, silently.
        if (messageBox == null) return;
        messageBox.Text = text;
        messageBox.Color = color;
    }

    public static void SetEnabled(Toggle? toggle, bool value)
    {
        if (toggle != null) toggle.IsOn = value;
    }

    public static bool IsEnabled(Toggle? toggle) => toggle != null && toggle.IsOn;

    public void SetEnabled(Type componentType, bool value)
    {
        var c = FindOnVehicle(componentType);
        if (c != null) c.Enabled = value;
    }

    public bool IsAvailable(Type componentType) => FindOnVehicle(componentType) != null;

    /// <summary>
    /// Matching by instance means a subclass of the requested type is found too, and the first
    /// match wins.
    /// </summary>
    private Component? FindOnVehicle(Type type) =>
        vehicle?.GetComponentsInChildren<Component>(true).FirstOrDefault(type.IsInstanceOfType);

    public void HideDebugInfoPanel() => Dashboard.SetEnabled(deviceDebugInfoPanel, false);

    public void InitializeGamepadUI() { }
    public void InitializeWheelUI() { }
    public void UpdateGamepadSettings(float value) { }
    public void UpdateWheelSettings(float value) { }
    public void UpdateWheelSettings(int value) { }
    public void UpdateWheelSettings(bool value) { }
    public void ToggleDebugInfoPanel() { }
    public void OnDeviceDebugInfo() { }

    private Toggle?[] Gamepads => [gamepad1, gamepad2, gamepad3, gamepad4];
    private Toggle?[] Devices => [device1, device2, device3, device4];
    private Slider?[] GamepadSliders => [gamepadNonLinearity, gamepadDeadZone];
    private Slider?[] WheelSliders => [deviceThrottle, deviceBrake, deviceClutch, deviceIntensity, deviceLinearity, deviceFriction];
}

/// <summary>
/// The configuration dialog: the driver camera's field of view, and while a motion-platform text field
/// is being edited, the listed input components are switched off so typing does not drive the vehicle.
/// </summary>
public sealed class ConfigDialog : Component
{
    public const string InconsistencyWarning = ": inconsistency between saved states and input component list. States not restored.";

    public VehicleBase? vehicle;
    public Slider? cameraFov;
    public Toggle? headMotionOn, headMotionOff, motionPlatformEnabled, motionPlatformDisabled;
    public Dropdown? motionPlatformProtocol;
    public InputField? motionHost, motionPort;
    public Button? motionPanelLink;
    public Camera? driverCamera;
    public List<Component> inputComponents = new();
    /// <summary>
    /// The focus state last acted on. While it is true, m_inputStates holds the flags to put back.
    /// </summary>
    public bool m_isTextFocused;
    /// <summary>
    /// Runs parallel to inputComponents: entry i is the earlier enabled flag of component i.
    /// </summary>
    public List<bool> m_inputStates = new();

    public override void OnEnable()
    {
        // The slider takes the camera's value before the listener is attached, so opening the
        // dialog does not write back to the camera.
        InitializeUI();
        cameraFov?.OnValueChanged.AddListener(UpdateConfiguration);
    }

    public override void OnDisable()
    {
        cameraFov?.OnValueChanged.RemoveListener(UpdateConfiguration);
        // Update no longer runs once the dialog is disabled, so closing it in the middle of typing
        // must restore the components here.
        if (m_isTextFocused)
        {
            RestoreInputComponents();
            m_isTextFocused = false;
        }
    }

    public void InitializeUI()
    {
        if (driverCamera != null && cameraFov != null) cameraFov.Value = driverCamera.FieldOfView;
    }

    public void UpdateConfiguration(float value)
    {
        // Reads the slider itself instead of the argument, so the result is the same whoever calls
        // it.
        if (driverCamera != null && cameraFov != null) driverCamera.FieldOfView = cameraFov.Value;
    }

    public override void Update()
    {
        // Focus in either field counts, so moving straight from host to port causes no restore in
        // between.
        bool focused = (motionHost != null && motionHost.IsFocused) || (motionPort != null && motionPort.IsFocused);
        // Acts only on a change. Saving again during the same focus would record the components as
        // disabled, and the true states would be lost.
        if (focused == m_isTextFocused) return;
        if (focused) SaveAndDisableInputComponents();
        else RestoreInputComponents();
        m_isTextFocused = focused;
    }

    public void SaveAndDisableInputComponents()
    {
        m_inputStates = new List<bool>(inputComponents.Count);
        foreach (var c in inputComponents)
        {
            // A null entry is stored as false and not skipped, which keeps both lists the same
            // length and their indexes aligned.
            m_inputStates.Add(c != null && c.Enabled);
            if (c != null) c.Enabled = false;
        }
    }

    public void RestoreInputComponents()
    {
        // If the component list changed size during editing, the saved flags can no longer be
        // matched by index, so a warning is logged and no flag is changed.
        if (m_inputStates.Count != inputComponents.Count)
        {
            Engine.Log.Warning(Name + InconsistencyWarning);
            return;
        }
        for (int i = 0; i < inputComponents.Count; i++)
            if (inputComponents[i] != null) inputComponents[i].Enabled = m_inputStates[i];
    }
}

/// <summary>Bar graphs of the driver's inputs and the drivetrain's response, refreshed inside the simulation step.</summary>
public sealed class InputMonitor : Component
{
    public VehicleBase? vehicle;
    public Image? throttleBar, brakeBar, clutchBar, steerLeftBar, steerRightBar, handbrakeBar;
    public Image? engineLoadBar, clutchLockBar, aidedSteerLeftBar, aidedSteerRightBar;

    /// <summary>
    /// Remembers which vehicle holds the subscription, so that it can be released even if the
    /// vehicle field changes while enabled.
    /// </summary>
    private VehicleBase? _subscribed;

    public override void OnEnable()
    {
        if (vehicle == null) return;
        _subscribed = vehicle;
        vehicle.onBeforeIntegrationStep += UpdateInput;
    }

    public override void OnDisable()
    {
        if (_subscribed != null) _subscribed.onBeforeIntegrationStep -= UpdateInput;
        _subscribed = null;
    }

    public void UpdateInput()
    {
        if (vehicle == null) return;
        // Both channels are indexed by fixed numbers, so the indexes below must agree with the
        // data bus layout.
        var input = vehicle.data.GetChannel(VehicleDataBus.InputChannel);
        var data = vehicle.data.GetChannel(VehicleDataBus.VehicleChannel);
        // Inputs are integers in which 10000 fills the bar, so 5000 gives 0.5.
        SetBar(throttleBar, input[1] / 10000f);
        SetBar(brakeBar, input[2] / 10000f);
        SetBar(clutchBar, input[4] / 10000f);
        // One signed value feeds two bars: -2500 gives 0.25 on the left, while the right gets
        // -0.25, which SetBar clamps to 0.
        SetBar(steerLeftBar, -input[0] / 10000f);
        SetBar(steerRightBar, input[0] / 10000f);
        SetBar(handbrakeBar, input[3] / 10000f);
        // The drivetrain values for this bar and the next are in thousandths, not ten-thousandths.
        SetBar(engineLoadBar, data[6] / 1000f);
        // Inverted: 250 fills the bar to 0.75, and 1000 or more leaves it empty.
        SetBar(clutchLockBar, MathF.Max(0, 1f - data[11] / 1000f));
        SetBar(aidedSteerLeftBar, -data[21] / 10000f);
        SetBar(aidedSteerRightBar, data[21] / 10000f);
    }

    public static void SetBar(Image? bar, float value)
    {
        // The clamp keeps an overshooting value within the bar and turns the negative half of a
        // steering value into an empty one.
        if (bar != null) bar.FillAmount = Math.Clamp(value, 0f, 1f);
    }
}
