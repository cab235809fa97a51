using System.Globalization;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>Force-feedback bars (no behaviour: no force-feedback device is supported).</summary>
public sealed class ForceFeedbackMonitor : Component
{
    public VehicleBase? vehicle;
    public Image? steeringForceBar, steeringFrictionBar;
    public Color saturationColor = InstrumentColors.RedAccent;
}
