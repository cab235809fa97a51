/*
 * Keeps the field-of-view slider and the driver camera in step, and guards the vehicle controls
 * during text entry. Update watches for a change of focus on the host and port fields, saves and
 * switches off the input components when editing begins, and puts them back when it ends. The
 * saved states match the components by position, so the component list must keep its length and
 * order while a field has focus.
 */
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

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
    public bool m_isTextFocused;
    public List<bool> m_inputStates = new();

    public override void OnEnable()
    {
        // The slider takes the camera's value before the listener is added, so this first
        // assignment cannot write back to the camera.
        InitializeUI();
        cameraFov?.OnValueChanged.AddListener(UpdateConfiguration);
    }

    public override void OnDisable()
    {
        cameraFov?.OnValueChanged.RemoveListener(UpdateConfiguration);
        // Update does not get to see the focus end once the dialog is closed, so the inputs are
        // restored here; otherwise they would stay off.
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
        // The value comes from the slider itself; the argument only serves to fit the event's
        // signature.
        if (driverCamera != null && cameraFov != null) driverCamera.FieldOfView = cameraFov.Value;
    }

    public override void Update()
    {
        bool focused = (motionHost != null && motionHost.IsFocused) || (motionPort != null && motionPort.IsFocused);
        // Acts only when focus changes. Saving again on a later frame would record the already
        // disabled components as off and lose their real states.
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
            // A null entry still adds a false, which keeps the indexes of both lists aligned.
            m_inputStates.Add(c != null && c.Enabled);
            if (c != null) c.Enabled = false;
        }
    }

    public void RestoreInputComponents()
    {
        // With different counts the positions no longer match, so no component is touched.
        if (m_inputStates.Count != inputComponents.Count)
        {
            Engine.Log.Warning(Name + InconsistencyWarning);
            return;
        }
        // Gives back the saved state rather than switching everything on: after true, false, true
        // the second component stays off.
        for (int i = 0; i < inputComponents.Count; i++)
            if (inputComponents[i] != null) inputComponents[i].Enabled = m_inputStates[i];
    }
}
