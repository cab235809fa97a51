using System.Numerics;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Scenes;

/// <summary>Puts a wheel's model where its collider's wheel is, after suspension travel, steer and spin.</summary>
public sealed class WheelModel : Component
{
    public WheelCollider? wheel;

    public override void LateUpdate()
    {
        if (wheel == null) return;
        wheel.PlaceModel(Transform);
    }
}
