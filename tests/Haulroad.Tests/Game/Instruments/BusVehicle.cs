using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Tests.Game.Instruments;

/// <summary>A vehicle whose data bus the test writes by hand: no model runs, only the time stamp advances.</summary>
internal sealed class BusVehicle : VehicleBase
{
    protected override void Integrate(float dt) { }
}
