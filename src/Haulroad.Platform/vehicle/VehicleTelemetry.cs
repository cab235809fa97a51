/*
 * Once per update, rewrites a single label from the vehicle's data bus, so the text follows
 * whatever the bus holds at that moment.
 */
using System.Numerics;

namespace Haulroad.Platform.Vehicle;

/// <summary>The vehicle's on-screen read-out of its simulation data.</summary>
public sealed class VehicleTelemetry : VehicleBehaviour
{
    public bool showData;

    /// <summary>The label the read-out is written to; hidden while <see cref="showData"/> is off.</summary>
    public TextLabel? display;

    public override void Update()
    {
        if (display == null) return;
        // Runs before the check below, so switching the flag off still hides the label; comparing
        // first means SetActive is called only on a change.
        if (display.SceneObject.ActiveSelf != showData) display.SceneObject.SetActive(showData);
        if (!showData || vehicle == null) return;
        var bus = vehicle.data;
        var ctl = vehicle as VehicleController;
        // Dividing turns scaled bus values into display units: a stored speed of 12500 reads 12.50
        // m/s, and a throttle of 10000 reads 100%.
        display.Text =
            $"t {vehicle.time:0.00} s   speed {bus.Get(1, VehicleId.Speed) / 1000f:0.00} m/s   rpm {bus.Get(1, VehicleId.EngineRpm) / 1000f:0}\n" +
            $"gear {bus.Get(1, VehicleId.Gear)}   mode {bus.Get(1, VehicleId.GearMode)}   load {bus.Get(1, VehicleId.EngineLoad) / 10f:0}%   clutch {bus.Get(1, VehicleId.ClutchLock) / 10f:0}%\n" +
            $"throttle {bus.Get(0, InputId.Throttle) / 100f:0}%   brake {bus.Get(0, InputId.Brake) / 100f:0}%   steer {bus.Get(0, InputId.Steer) / 100f:0}%   key {bus.Get(0, InputId.Key)}" +
            (ctl != null ? $"\ngearbox {ctl.gearbox.type}   clutch {ctl.clutch.type}   stall {(ctl.engine.canStall ? "on" : "off")}" : "");
    }
}
