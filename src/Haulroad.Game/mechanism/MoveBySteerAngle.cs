using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Mechanism;

/// <summary>Slides a part (a steering rack, a track rod) by the steer angle of its wheel.</summary>
public sealed class MoveBySteerAngle : Component
{
    public WheelCollider? WheelCollider;

    /// <summary>Its vector is the slide per degree of steer, before the multiplier.</summary>
    public Direction Direction;

    public float Mulriplier;

    public Vector3 StartLocalPosition;

    public override void Start() => StartLocalPosition = Transform.LocalPosition;

    public override void LateUpdate()
    {
        if (WheelCollider == null) return;
        Transform.LocalPosition = StartLocalPosition + Direction.vector3 * WheelCollider.steerAngle * Mulriplier;
    }
}
