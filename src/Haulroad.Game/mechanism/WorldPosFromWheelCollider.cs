using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Mechanism;

/// <summary>Puts a part (a hub, a brake drum) where its wheel stands after the physics, and/or turns it with the wheel.</summary>
public sealed class WorldPosFromWheelCollider : Component
{
    public WheelCollider? WheelCollider;
    public bool SetPosition;
    public bool SetRotation;

    /// <summary>Added to the local position after following the wheel.</summary>
    public Vector3 OffsetPosition;

    /// <summary>The wheel pose read last frame.</summary>
    public Vector3 Position;
    public Quaternion Rotation;

    public override void LateUpdate()
    {
        if (WheelCollider == null) return;
        WheelReadings.Pose(WheelCollider, out Position, out Rotation);
        if (SetPosition)
        {
            Transform.Position = Position;
            Transform.LocalPosition += OffsetPosition;
        }
        if (!SetRotation) return;
        Transform.Rotation = Rotation;
        Transform.DrawTurnedBy(WheelCollider);
    }
}
