using System.Numerics;

namespace Haulroad.Platform;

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

/// <summary>
/// A suspension spring: <see cref="spring"/> N/m, <see cref="damper"/> N·s/m, and
/// <see cref="targetPosition"/> 0..1, the point of the travel where the spring is relaxed
/// (0 = fully extended, 1 = fully compressed).
/// </summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}

/// <summary>A wheel's ground contact.</summary>
public struct WheelHit
{
    /// <summary>The collider under the wheel.</summary>
    public Collider collider;

    /// <summary>Where the tyre touches, world space.</summary>
    public Vector3 point;

    /// <summary>Ground normal, unit.</summary>
    public Vector3 normal;

    /// <summary>Rolling direction along the ground, unit.</summary>
    public Vector3 forwardDir;

    /// <summary>Sideways direction along the ground (to the wheel's right), unit.</summary>
    public Vector3 sidewaysDir;

    /// <summary>Suspension force pressing the tyre on the ground, newtons.</summary>
    public float force;

    /// <summary>(rim speed − ground speed) / ground speed along the rolling direction; 0 rolling, −1 locked, large spinning.</summary>
    public float forwardSlip;

    /// <summary>Sideways speed / rolling speed of the contact; 0 while the tyre holds its line.</summary>
    public float sidewaysSlip;
}
