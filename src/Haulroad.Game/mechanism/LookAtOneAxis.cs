using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Mechanism;

/// <summary>
/// Tilts a part (a suspension arm, a lever) about one axis only so that it follows the height of a point
/// on another object, whatever that point's sideways position.
/// </summary>
public sealed class LookAtOneAxis : Component
{
    public Transform? TargetTransform;

    /// <summary>An object kept on the aim point, if set.</summary>
    public Transform? TransformClingingToTarget;

    /// <summary>Facing of the part under its pivot.</summary>
    public Direction ForwardDirection;

    /// <summary>The aim point in the target's local space.</summary>
    public Vector3 OffsetPosition;

    public bool InvertionLookAtDirection;

    public Transform? RotateTransform;
    public Transform? ParentTransform;

    public Vector3 TargetPosition => TargetTransform!.TransformPoint(OffsetPosition);

    public override void Start()
    {
        if (TargetTransform == null)
        {
            Engine.Log.Error("targetTransform is null");
            Enabled = false;
            return;
        }
        var name = SceneObject.Name;
        ParentTransform = MechanismMath.CreatePivot(Transform, $"Parent_{name}");
        ParentTransform.LocalRotation = Quaternion.Identity;
        var rotate = Scene!.CreateObject($"RotateObject_{name}").Transform;
        rotate.SetParent(ParentTransform, worldPositionStays: true);
        rotate.Position = Transform.Position;
        RotateTransform = rotate;
        Transform.SetParent(rotate, worldPositionStays: true);
        MechanismMath.ApplyFacing(Transform, ForwardDirection.direction);
    }

    public override void LateUpdate()
    {
        if (TargetTransform == null || RotateTransform == null || ParentTransform == null) return;
        var target = TargetPosition;
        var v = ParentTransform.InverseTransformPoint(target);
        float a = MathEx.ToEuler(MathEx.LookRotation(v, Vector3.UnitY)).X;
        RotateTransform.LocalEulerAngles = new Vector3(InvertionLookAtDirection ? -a : a, 90f, 0f);
        if (TransformClingingToTarget != null) TransformClingingToTarget.Position = target;
    }
}
