/*
 * Registers a function that reads the truck's position and data bus afresh each time it is called.
 */
using System.Numerics;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Scenes;

/// <summary>Publishes the simulated truck in the state dump as "simulatedTruck": where it is and what its instruments read.</summary>
public sealed class TruckStateReport : Component
{
    /// <summary>
    /// Needs a VehicleController on the same object.
    /// </summary>
    public override void Start()
    {
        var v = GetComponent<VehicleController>()!;
        // Bus values are scaled for reading: a raw speed of 10000 gives 36 km/h, and a raw engine
        // value of 1500000 gives 1500 rpm.
        Engine.State.Provide("simulatedTruck", this, () => new Dictionary<string, double>
        {
            ["x"] = Math.Round(v.Transform.Position.X, 3),
            ["y"] = Math.Round(v.Transform.Position.Y, 3),
            ["z"] = Math.Round(v.Transform.Position.Z, 3),
            ["kmh"] = Math.Round(v.data.Get(VehicleDataBus.VehicleChannel, VehicleId.Speed) * 0.0036, 2),
            ["rpm"] = Math.Round(v.data.Get(VehicleDataBus.VehicleChannel, VehicleId.EngineRpm) / 1000.0),
            ["gear"] = v.data.Get(VehicleDataBus.VehicleChannel, VehicleId.Gear),
            ["key"] = v.data.Get(VehicleDataBus.InputChannel, InputId.Key),
        });
    }
}
