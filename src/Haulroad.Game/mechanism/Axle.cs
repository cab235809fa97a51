using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Mechanism;

/// <summary>
/// A rigid beam axle riding between its two wheels: it follows their mean height, rolls with their
/// height difference and spins the two wheel models with the wheels' rpm.
/// </summary>
public sealed class Axle : Component
{
    public WheelCollider? LeftWheelCollider;
    public WheelCollider? RightWheelCollider;
    public Transform? LeftWheelView;
    public Transform? RightWheelView;

    /// <summary>Roll in degrees per unit of height difference over track width.</summary>
    public float AngleMiltiplier = 45f;

    public Vector3 LeftWheelPosition;
    public Vector3 RightWheelPosition;

    /// <summary>The reference frame the wheel heights are measured in: where the axle hung at start.</summary>
    public Transform? TransformHelper;

    /// <summary>Track width at start.</summary>
    public float Distance;

    public override void Start()
    {
        TransformHelper = MechanismMath.CreatePivot(Transform, "AxleTransformHelper");
        if (LeftWheelCollider == null || RightWheelCollider == null) return;
        WheelReadings.Pose(LeftWheelCollider, out var left, out _);
        WheelReadings.Pose(RightWheelCollider, out var right, out _);
        Distance = Vector3.Distance(left, right);
    }

    public override void LateUpdate()
    {
        if (LeftWheelCollider == null || RightWheelCollider == null || TransformHelper == null) return;
        WheelReadings.Pose(LeftWheelCollider, out var left, out _);
        WheelReadings.Pose(RightWheelCollider, out var right, out _);
        LeftWheelPosition = TransformHelper.InverseTransformPoint(left);
        RightWheelPosition = TransformHelper.InverseTransformPoint(right);
        float l = LeftWheelPosition.Y, r = RightWheelPosition.Y;
        Transform.LocalPosition = TransformHelper.LocalPosition + new Vector3(0, (l + r) * 0.5f, 0);
        // Wheels that stood on one point at start give no track width to roll over: the axle stays level.
        float roll = Distance > 0f ? (l > r ? -AngleMiltiplier : AngleMiltiplier) * MathF.Abs(l - r) / Distance : 0f;
        Transform.LocalRotation = MathEx.AngleAxis(roll, MechanismMath.Forward);
        float dt = Time.DeltaTime;
        Spin(LeftWheelView, LeftWheelCollider, dt);
        Spin(RightWheelView, RightWheelCollider, dt);
    }

    private static void Spin(Transform? view, WheelCollider wheel, float dt)
    {
        if (view == null) return;
        view.LocalRotation *= MathEx.AngleAxis(wheel.rpm * 6f * dt, MechanismMath.Right);
    }
}
