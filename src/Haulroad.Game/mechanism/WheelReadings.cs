using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Mechanism;

/// <summary>
/// The one place the mechanism parts read a wheel's pose from, so they follow the wheel where it is
/// drawn this frame.
/// </summary>
public static class WheelReadings
{
    /// <summary>The wheel's centre after suspension travel and its rotation with steer and spin, world space.</summary>
    public static void Pose(WheelCollider wheel, out Vector3 position, out Quaternion rotation) =>
        wheel.GetWorldPose(out position, out rotation);
}
