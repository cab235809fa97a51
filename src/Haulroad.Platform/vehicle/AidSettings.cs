using System.Numerics;

namespace Haulroad.Platform.Vehicle;

/// <summary>Which driving aids the vehicle is fitted with (the settings channel can switch each off).</summary>
public sealed class AidSettings
{
    public bool abs = true, tcs = true, esc = true, asr = true, steeringAid = true;
}
