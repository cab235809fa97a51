using System.Numerics;

namespace Haulroad.Platform.Vehicle;

public sealed class GearboxSettings
{
    public GearboxType type = GearboxType.Manual;
    public float[] forwardRatios = [7.2f, 5.1f, 3.6f, 2.6f, 1.9f, 1.4f, 1.0f, 0.8f];
    public float[] reverseRatios = [-6.8f, -3.9f];
    public float finalRatio = 4.1f;
    /// <summary>A manual gearbox shifts by itself when set (unless the settings channel overrides it).</summary>
    public bool autoShift;
    public float upshiftRpm = 1900;
    public float downshiftRpm = 1050;
    /// <summary>Seconds a manual gear change takes (neutral in between).</summary>
    public float shiftTime = 0.35f;
}
