using System.Numerics;

namespace Haulroad.Platform.Vehicle;

public sealed class ChassisSettings
{
    public float mass = 9000;
    public float wheelRadius = 0.52f;
    public float wheelbase = 4.2f;
    public float maxSteerAngle = 32;
    /// <summary>Tyre-road friction coefficient.</summary>
    public float grip = 0.85f;
    /// <summary>Aerodynamic drag, N per (m/s)².</summary>
    public float dragCoefficient = 3.6f;
    public float rollingResistance = 0.011f;
    /// <summary>Newtons at full brake input.</summary>
    public float brakeForce = 90000;
    public float handbrakeForce = 40000;
    public float retarderForce = 18000;
}
