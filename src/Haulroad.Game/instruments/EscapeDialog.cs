/*
 * Attaches four buttons to their actions while the dialog is enabled and detaches them when it is
 * disabled. Closing means deactivating the dialog's own scene object, which the continue button,
 * the escape key and a completed car reset all do. Reloading the scene and quitting go through the
 * engine instead.
 */
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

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
        // Without a vehicle, or with no reset component under it, the press does nothing and the
        // dialog stays open.
        if (reset == null) return;
        reset.DoReset();
        SceneObject.SetActive(false);
    }

    public void OnResetDemo()
    {
        var engine = Engine;
        int index = Scene!.BuildIndex;
        // The load is queued instead of running inside the click handler. The lambda captures only
        // the two locals, so it does not read Engine or Scene from this component when it runs
        // later.
        engine.MainThread.Post(() => engine.Scenes.Load(index));
    }

    public void OnQuitDemo() => Engine.Quit();

    public static void AddListener(Button? button, Action handler) => button?.OnClick.AddListener(handler);

    public static void RemoveListener(Button? button, Action handler) => button?.OnClick.RemoveListener(handler);
}
