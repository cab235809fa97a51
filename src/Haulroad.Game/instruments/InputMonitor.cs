/*
 * Fills instrument bars from raw numbers on the vehicle's data bus. Enabling hooks UpdateInput to
 * the vehicle's pre-integration event, which then reads the input and vehicle channels and passes
 * each scaled value to SetBar; disabling unhooks it. A vehicle must be assigned before enabling,
 * since OnEnable returns without subscribing when it is null.
 */
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>Bar graphs of the driver's inputs and the drivetrain's response, refreshed inside the simulation step.</summary>
public sealed class InputMonitor : Component
{
    public VehicleBase? vehicle;
    public Image? throttleBar, brakeBar, clutchBar, steerLeftBar, steerRightBar, handbrakeBar;
    public Image? engineLoadBar, clutchLockBar, aidedSteerLeftBar, aidedSteerRightBar;

    /// <summary>
    /// Remembers whose event was hooked, so disabling unhooks that one even if vehicle was
    /// reassigned meanwhile.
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
        var input = vehicle.data.GetChannel(VehicleDataBus.InputChannel);
        var data = vehicle.data.GetChannel(VehicleDataBus.VehicleChannel);
        SetBar(throttleBar, input[1] / 10000f);
        SetBar(brakeBar, input[2] / 10000f);
        SetBar(clutchBar, input[4] / 10000f);
        // Steering is signed, and the clamp in SetBar empties the opposite bar: -5000 gives left
        // 0.5 and right 0.
        SetBar(steerLeftBar, -input[0] / 10000f);
        SetBar(steerRightBar, input[0] / 10000f);
        SetBar(handbrakeBar, input[3] / 10000f);
        SetBar(engineLoadBar, data[6] / 1000f);
        // Inverted reading: 250 gives 0.75, and 1000 or more gives an empty bar.
        SetBar(clutchLockBar, MathF.Max(0, 1f - data[11] / 1000f));
        SetBar(aidedSteerLeftBar, -data[21] / 10000f);
        SetBar(aidedSteerRightBar, data[21] / 10000f);
    }

    public static void SetBar(Image? bar, float value)
    {
        if (bar != null) bar.FillAmount = Math.Clamp(value, 0f, 1f);
    }
}
