using System.Globalization;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>Device information read-out of the input dialog (no behaviour).</summary>
public sealed class DeviceDebugInfo : Component
{
    public VehicleBase? vehicle;
    public TextLabel? axis1, axis2, pov1, pov2, buttons;
}
