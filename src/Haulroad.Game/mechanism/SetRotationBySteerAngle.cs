using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Mechanism;

/// <summary>Turns a part (a knuckle, a steering arm, the steering column) with the steer angle of its wheel.</summary>
public sealed class SetRotationBySteerAngle : Component
{
    public WheelCollider? WheelCollider;

    /// <summary>Degrees of turn per degree of steer.</summary>
    public float SteerMultiplier = 1f;

    public Axis AxisRotate = Axis.X;

    public Quaternion StartRotation = Quaternion.Identity;

    public override void Start()
    {
        if (WheelCollider == null)
        {
            Engine.Log.Error("wheelCollider is null");
            Enabled = false;
        }
        StartRotation = Transform.LocalRotation;
    }

    public override void LateUpdate()
    {
        if (WheelCollider == null) return;
        Transform.LocalRotation = StartRotation *
            MathEx.AngleAxis(WheelCollider.steerAngle * SteerMultiplier, MechanismMath.AxisVector(AxisRotate));
    }
}
