using System.Numerics;

namespace Haulroad.Platform.Vehicle;

/// <summary>One axle of a vehicle on wheel colliders: its two wheels, whether it steers and is driven, its brakes.</summary>
public sealed class VehicleAxle
{
    public WheelCollider? left;
    public WheelCollider? right;
    public bool steered;
    /// <summary>Driven when the driveline drives every axle.</summary>
    public bool driven = true;
    /// <summary>Keeps its drive when the driveline is set to single-axle drive.</summary>
    public bool primary;
    /// <summary>Service brake torque of each wheel at full pedal, N·m.</summary>
    public float brakeTorque = 6000;
    /// <summary>Parking brake torque of each wheel at full lever, N·m.</summary>
    public float handbrakeTorque;
}
