using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Mechanism;

/// <summary>
/// Spins a part (a drive shaft, a brake disc) with its wheel's rpm, smoothed; with a target its pivot
/// also keeps pointing at that target (a shaft between a moving axle and the gearbox) without losing the spin.
/// </summary>
public sealed class SetRotationByRPM : Component
{
    public WheelCollider? WheelCollider;

    /// <summary>Degrees of spin per second per rpm (6 gives the true speed).</summary>
    public float RotationMultiplier = 1f;

    public Axis AxisRotate = Axis.X;

    public Transform? TargetTransform;

    /// <summary>Facing of the part under its pivot.</summary>
    public Direction TargetDirection;

    public Vector3 _Axis;

    /// <summary>The aim step for the spin axis.</summary>
    public Action? SetRotate;

    /// <summary>What spins: the pivot when there is a target, the part itself otherwise.</summary>
    public Transform? RotateTransform;

    /// <summary>The smoothed rpm.</summary>
    public float LerpPrm;

    public override void Start()
    {
        if (WheelCollider == null)
        {
            Engine.Log.Error("wheelCollider is null");
            Enabled = false;
        }
        if (TargetTransform != null)
        {
            var pivot = MechanismMath.CreatePivot(Transform, "AxleTransformHelper");
            pivot.Rotation = Transform.Rotation;
            Transform.SetParent(pivot, worldPositionStays: true);
            MechanismMath.ApplyFacing(Transform, TargetDirection.direction);
            RotateTransform = pivot;
        }
        else RotateTransform = Transform;
        _Axis = MechanismMath.AxisVector(AxisRotate);
        int component = (int)AxisRotate;
        SetRotate = () => Aim(component);
    }

    public override void OnCloned()
    {
        base.OnCloned();
        // The aim step closes over the original's pivot; the copy builds its own at start.
        SetRotate = null;
    }

    /// <summary>Points the pivot's forward at the target, keeping the spin gathered about the chosen axis.</summary>
    private void Aim(int component)
    {
        var t = RotateTransform!;
        var kept = t.LocalEulerAngles;
        t.LookAt(TargetTransform!.Position, Vector3.UnitY);
        var aimed = t.LocalEulerAngles;
        switch (component)
        {
            case 0: aimed.X = kept.X; break;
            case 1: aimed.Y = kept.Y; break;
            default: aimed.Z = kept.Z; break;
        }
        t.LocalEulerAngles = aimed;
    }

    public override void LateUpdate()
    {
        if (WheelCollider == null || RotateTransform == null) return;
        if (TargetTransform != null) SetRotate?.Invoke();
        LerpPrm = MechanismMath.MoveTowardsAngle(LerpPrm, WheelCollider.rpm, 5f);
        RotateTransform.LocalRotation *= MathEx.AngleAxis(LerpPrm * RotationMultiplier * Time.DeltaTime, _Axis);
    }
}
