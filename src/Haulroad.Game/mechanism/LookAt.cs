using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Mechanism;

/// <summary>
/// Keeps a part (a shock absorber, a tie rod, a hydraulic ram) pointing at a point on another object,
/// optionally stretching along the aim as that point comes nearer or goes farther.
/// </summary>
public sealed class LookAt : Component
{
    /// <summary>Facing of the part under its pivot.</summary>
    public Direction Direction;

    public Transform? Target;

    /// <summary>The aim point in the target's local space.</summary>
    public Vector3 Offset;

    public bool WithChangeScale;

    /// <summary>The pivot object the part hangs under.</summary>
    public Transform? RotateTransform;

    public float StartDistance;

    public Vector3 TargetPoint => Target!.TransformPoint(Offset);

    public float GetDistance => Vector3.Distance(RotateTransform!.Position, TargetPoint);

    public override void Start()
    {
        RotateTransform = MechanismMath.InsertPivot(Transform, "AxleTransformHelper");
        MechanismMath.ApplyFacing(Transform, Direction.direction);
        if (WithChangeScale && Target != null) StartDistance = GetDistance;
    }

    public override void LateUpdate()
    {
        if (Target == null || RotateTransform == null) return;
        var pivot = RotateTransform;
        pivot.LocalRotation = Quaternion.Identity;
        // The aim in the pivot's unrotated frame. Its own stretch is multiplied back in: the stretch is
        // along the aim, and dividing the aim by it would tilt the pivot away from the target.
        var local = pivot.InverseTransformPoint(TargetPoint) * pivot.LocalScale;
        pivot.LocalRotation = MathEx.LookRotation(local, Vector3.UnitY);
        if (WithChangeScale && StartDistance > 0f)
        {
            var s = pivot.LocalScale;
            pivot.LocalScale = new Vector3(s.X, s.Y, GetDistance / StartDistance);
        }
    }
}
