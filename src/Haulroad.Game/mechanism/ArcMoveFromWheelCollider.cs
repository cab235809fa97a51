using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Mechanism;

/// <summary>
/// Keeps a part (a trailing arm's end, a swing link) on a circle of radius <see cref="ArmLength"/> about a
/// centre beside its wheel: as the wheel rises and falls the part slides sideways along the circle.
/// </summary>
public sealed class ArcMoveFromWheelCollider : Component
{
    public WheelCollider? WheelCollider;

    /// <summary>Added to the wheel's local position; also the base of the arc centre.</summary>
    public Vector3 OffsetPosition;

    public float ArmLength;

    /// <summary>Share of the suspension travel by which the arc is shifted down.</summary>
    public float MaxLengthOnDistance;

    /// <summary>Mirror the part to the negative X side.</summary>
    public bool Invertion;

    /// <summary>The arc centre; zero means work it out at start.</summary>
    public Vector3 _CenterArcPoint;

    public Vector3 Position;
    public Quaternion Rotation;

    public List<Vector3> GizmoPoints = new();
    public float GizmoArmLength;
    public float GizmoSuspensionDistance;
    public float GizmoMaxLengthOnDistance;

    public Vector3 CenterArcPoint
    {
        get
        {
            if (_CenterArcPoint != Vector3.Zero) return _CenterArcPoint;
            var side = new Vector3(ArmLength, 0, 0);
            return Invertion ? OffsetPosition - side : OffsetPosition + side;
        }
    }

    public override void Start() => _CenterArcPoint = CenterArcPoint;

    public override void LateUpdate()
    {
        if (WheelCollider == null) return;
        WheelReadings.Pose(WheelCollider, out Position, out Rotation);
        var local = WheelCollider.Transform.InverseTransformPoint(Position) + OffsetPosition;
        Position = ArcPoint(local, WheelCollider.suspensionDistance);
        Transform.LocalPosition = Position;
    }

    /// <summary>The part's local position for the wheel at <paramref name="local"/> (wheel frame, offset added).</summary>
    public Vector3 ArcPoint(Vector3 local, float suspensionDistance)
    {
        var p = local - CenterArcPoint;
        float y = p.Y - MaxLengthOnDistance * suspensionDistance;
        if (-ArmLength < y && y < ArmLength) p.X = MathF.Sqrt(ArmLength * ArmLength - y * y) + OffsetPosition.X;
        if (Invertion) p.X = -p.X;
        return p;
    }

    /// <summary>The arc through the wheel's travel, a point every hundredth of it, for the editor's drawing.</summary>
    public void CalculateGizmoPoints()
    {
        GizmoPoints.Clear();
        if (WheelCollider == null) return;
        float travel = WheelCollider.suspensionDistance;
        GizmoArmLength = ArmLength;
        GizmoSuspensionDistance = travel;
        GizmoMaxLengthOnDistance = MaxLengthOnDistance;
        for (int i = 0; i <= 100; i++)
            GizmoPoints.Add(ArcPoint(WheelCollider.center - Vector3.UnitY * (travel * i / 100f) + OffsetPosition, travel));
    }
}
