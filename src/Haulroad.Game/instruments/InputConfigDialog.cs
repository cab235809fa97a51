/*
 * Keeps the device toggles, the message line and the vehicle's keyboard component in step. Awake
 * clears the three main toggles, OnEnable attaches the listeners and selects the keyboard if
 * nothing else is on, and Start applies that choice. Later changes arrive through OnKeyboard,
 * OnGamepad and OnWheel. Both of the latter end in EnableKeyboard followed by a warning, and the
 * detailed device settings are connected to handlers with empty bodies.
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
        // Needs the state of the other two toggles, so that a choice made before the dialog was
        // disabled survives its being enabled again.
        if (!IsEnabled(gamepad) && !IsEnabled(wheel)) SetEnabled(keyboard, true);
        // The four numbered gamepad toggles share the main toggle's handler, so switching on any
        // of them leads to the same fallback.
        foreach (var t in Gamepads) t?.OnValueChanged.AddListener(OnGamepad);
        foreach (var s in GamepadSliders) s?.OnValueChanged.AddListener(UpdateGamepadSettings);
        foreach (var t in Devices) t?.OnValueChanged.AddListener(OnWheel);
        // The argument type of each event picks the overload of UpdateWheelSettings: int for the
        // dropdown, bool for toggles, float for sliders.
        deviceModel?.OnValueChanged.AddListener(UpdateWheelSettings);
        deviceClutchPresent?.OnValueChanged.AddListener(UpdateWheelSettings);
        foreach (var s in WheelSliders) s?.OnValueChanged.AddListener(UpdateWheelSettings);
        deviceUIShow?.OnValueChanged.AddListener(UpdateWheelSettings);
        deviceDebugInfo?.OnClick.AddListener(OnDeviceDebugInfo);
    }

    public override void OnDisable()
    {
        // Mirrors OnEnable entry by entry; a listener missing here would stay attached while the
        // dialog is disabled.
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
        // A gamepad or wheel toggle that is on takes precedence, and the keyboard is then not
        // applied here.
        if (IsEnabled(gamepad) || IsEnabled(wheel)) SetEnabled(keyboard, false);
        if (IsEnabled(keyboard)) EnableKeyboard();
    }

    public void OnKeyboard(bool value)
    {
        // A toggle also reports being switched off, which needs no action because the newly chosen
        // device reports itself.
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
        // Only the component step depends on a vehicle; the panel is hidden and the message
        // cleared in any case.
        if (vehicle != null && IsAvailable(typeof(VehicleKeyboardInput))) SetEnabled(typeof(VehicleKeyboardInput), true);
        HideDebugInfoPanel();
        SetMessage("");
    }

    public void EnableGamepad()
    {
        if (vehicle == null) return;
        // EnableKeyboard clears the message line, so it has to run before the warning is written.
        EnableKeyboard();
        SetMessage(GamepadMessage, warningMessageColor);
    }

    public void EnableWheel()
    {
        // Without a vehicle the choice has no effect and no warning appears.
        if (vehicle == null) return;
        EnableKeyboard();
        SetMessage(WheelMessage, warningMessageColor);
    }

    public void SetMessage(string text) => SetMessage(text, defaultMessageColor);

    public void SetMessage(string text, Color color)
    {
        if (messageBox == null) return;
        messageBox.Text = text;
        messageBox.Color = color;
    }

    public static void SetEnabled(Toggle? toggle, bool value)
    {
        if (toggle != null) toggle.IsOn = value;
    }

    /// <summary>
    /// A toggle that is not assigned counts as off, so a dialog may leave out some of the widgets.
    /// </summary>
    public static bool IsEnabled(Toggle? toggle) => toggle != null && toggle.IsOn;

    public void SetEnabled(Type componentType, bool value)
    {
        var c = FindOnVehicle(componentType);
        if (c != null) c.Enabled = value;
    }

    public bool IsAvailable(Type componentType) => FindOnVehicle(componentType) != null;

    /// <summary>
    /// Searches the vehicle and its children and returns the first component that is of the type or
    /// derives from it, or null when there is none or no vehicle is set.
    /// </summary>
    private Component? FindOnVehicle(Type type) =>
        vehicle?.GetComponentsInChildren<Component>(true).FirstOrDefault(type.IsInstanceOfType);

    public void HideDebugInfoPanel() => Dashboard.SetEnabled(deviceDebugInfoPanel, false);

    /// <summary>
    /// These handlers do nothing, so moving the sliders or changing the model leaves the vehicle
    /// unaffected.
    /// </summary>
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
