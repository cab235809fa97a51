using System.Numerics;

namespace Haulroad.Platform.Physics;

/// <summary>
/// A tyre's friction against slip, two pieces: rising to (<see cref="extremumSlip"/>, <see cref="extremumValue"/>),
/// then falling to (<see cref="asymptoteSlip"/>, <see cref="asymptoteValue"/>) and flat beyond. Values are
/// friction coefficients (force per unit of load), multiplied by <see cref="stiffness"/>.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>The curve at a slip (its absolute value is used), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float v;
        if (s <= extremumSlip) v = extremumSlip > 0 ? extremumValue * s / extremumSlip : extremumValue;
        else if (s >= asymptoteSlip) v = asymptoteValue;
        else v = extremumValue + (asymptoteValue - extremumValue) * (s - extremumSlip) / (asymptoteSlip - extremumSlip);
        return MathF.Max(0, v * stiffness);
    }

    /// <summary>
    /// The grip a tyre can give at a slip: the peak while the tyre holds (slip up to the extremum), the
    /// curve beyond it. The rising piece is where the tyre holds, which the wheel solves exactly.
    /// </summary>
    internal readonly float Grip(float slip) =>
        MathF.Abs(slip) <= extremumSlip ? MathF.Max(0, extremumValue * stiffness) : Evaluate(slip);
}
