using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Mechanism;

/// <summary>
/// The one place the mechanism parts read a wheel's pose from. The parts of a truck hang under the
/// truck's body, so the wheel's pose after the last physics step is the right one: whatever blend the
/// body is drawn with between steps carries its parts and its wheels alike. A part hung outside its
/// wheel's body would need the wheel's drawn pose instead, and would read it here.
/// </summary>
public static class WheelReadings
{
    /// <summary>The wheel's centre after suspension travel and its rotation with steer and spin, world space.</summary>
    public static void Pose(WheelCollider wheel, out Vector3 position, out Quaternion rotation) =>
        wheel.GetWorldPose(out position, out rotation);
}
