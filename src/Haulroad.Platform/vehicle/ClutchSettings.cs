using System.Numerics;

namespace Haulroad.Platform.Vehicle;

public sealed class ClutchSettings
{
    public ClutchType type = ClutchType.FrictionDisc;
    /// <summary>N·m the clutch carries fully locked.</summary>
    public float maxTorque = 4500;
    /// <summary>Engine speed at which the automatic clutch is fully engaged.</summary>
    public float engagedRpm = 1100;
    /// <summary>Engine speed at which the torque converter, turbine held, takes the engine's peak torque.</summary>
    public float converterStallRpm = 1500;
    /// <summary>Torque multiplication of the converter with the turbine held.</summary>
    public float converterTorqueRatio = 2f;
}
