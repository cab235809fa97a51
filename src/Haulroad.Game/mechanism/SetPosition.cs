using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Mechanism;

/// <summary>Keeps a part stuck to a point fixed in another object's frame.</summary>
public sealed class SetPosition : Component
{
    public Transform? TargetTransform;

    /// <summary>The followed point in the target's local space.</summary>
    public Vector3 OffsetPosition;

    public Vector3 TargetPoint => TargetTransform!.TransformPoint(OffsetPosition);

    public override void OnEnable()
    {
        if (TargetTransform != null) return;
        Engine.Log.Error("targetTransform is null");
        Enabled = false;
    }

    public override void LateUpdate()
    {
        if (TargetTransform == null) return;
        Transform.Position = TargetPoint;
    }
}
