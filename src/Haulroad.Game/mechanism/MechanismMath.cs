using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Mechanism;

/// <summary>Axis vectors, facing turns and pivot objects shared by the mechanism parts.</summary>
public static class MechanismMath
{
    public static readonly Vector3 Left = new(-1, 0, 0);
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Right = Vector3.UnitX;

    /// <summary>The vector a part turns about: X about left, Y about up, Z about forward.</summary>
    public static Vector3 AxisVector(Axis axis) => axis switch
    {
        Axis.X => Left,
        Axis.Y => Up,
        _ => Forward,
    };

    /// <summary>The local rotation a part hung under a pivot gets for a facing; null keeps the rotation it has.</summary>
    public static Quaternion? FacingTurn(Direction.EnumDirection facing) => facing switch
    {
        Direction.EnumDirection.Back => MathEx.AngleAxis(180f, Up),
        Direction.EnumDirection.Left => MathEx.AngleAxis(-90f, Up),
        Direction.EnumDirection.Right => MathEx.AngleAxis(90f, Up),
        Direction.EnumDirection.Up => MathEx.AngleAxis(-90f, Left),
        Direction.EnumDirection.Down => MathEx.AngleAxis(90f, Left),
        _ => null,
    };

    public static void ApplyFacing(Transform part, Direction.EnumDirection facing)
    {
        if (FacingTurn(facing) is { } turn) part.LocalRotation = turn;
    }

    /// <summary>
    /// An empty object with no rotation in world space, hung where <paramref name="part"/> hangs and moved to
    /// its world position.
    /// </summary>
    public static Transform CreatePivot(Transform part, string name)
    {
        var scene = part.SceneObject.Scene ?? throw new InvalidOperationException($"'{part.SceneObject.Name}' is not in a scene.");
        var pivot = scene.CreateObject(name).Transform;
        pivot.SetParent(part.Parent, worldPositionStays: true);
        pivot.Position = part.Position;
        return pivot;
    }

    /// <summary>Hangs <paramref name="part"/> under a new pivot and returns the pivot.</summary>
    public static Transform InsertPivot(Transform part, string name)
    {
        var pivot = CreatePivot(part, name);
        part.SetParent(pivot, worldPositionStays: true);
        return pivot;
    }

    /// <summary>
    /// Steps <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDelta"/>,
    /// treating both as angles: the gap is taken the short way round, and once it is under the step the
    /// target itself is returned.
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float d = target - current;
        if (!float.IsFinite(d)) return target;
        if (d > 180f) d -= 360f * MathF.Ceiling((d - 180f) / 360f);
        if (d < -180f) d += 360f * MathF.Ceiling((-180f - d) / 360f);
        if (-maxDelta < d && d < maxDelta) return target;
        return MathEx.MoveTowards(current, current + d, maxDelta);
    }

    /// <summary>Equality of two floats within a relative tolerance of 1e-6.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>Positions closer than 1e-5 count as the same point.</summary>
    public static bool SamePoint(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
}
