using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

/// <summary>
/// A camera that trails a vehicle: it keeps <see cref="Offset"/> (metres, in the vehicle's frame turned
/// only by its heading) behind and above <see cref="Target"/>, follows turns with a lag, stays above the
/// ground and looks at <see cref="LookAt"/> (vehicle frame). It may sit anywhere in the vehicle's tree:
/// it places itself in world space after every frame's updates.
/// </summary>
public sealed class ChaseCamera : Component
{
    public Transform? Target;
    public Vector3 Offset = new(0, 6f, -16f);
    public Vector3 LookAt = new(0, 2f, 0);

    /// <summary>Seconds the heading takes to catch up (about two thirds of the way).</summary>
    public float HeadingLag = 0.45f;

    /// <summary>Seconds the position takes to catch up.</summary>
    public float PositionLag = 0.12f;

    /// <summary>Lowest height above the ground under the camera, metres.</summary>
    public float GroundClearance = 1.5f;

    private float _yaw;
    private Vector3 _position;
    private bool _placed;

    public override void OnEnable() => _placed = false;

    public override void LateUpdate()
    {
        if (Target == null) return;
        float dt = Time.UnscaledDeltaTime;
        var forward = Target.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z) * MathEx.Rad2Deg;
        if (!_placed || new Vector2(forward.X, forward.Z).LengthSquared() < 1e-4f) _yaw = heading;
        else _yaw += MathEx.Wrap180(heading - _yaw) * (1 - MathF.Exp(-dt / MathF.Max(HeadingLag, 1e-3f)));

        var turn = MathEx.Euler(0, _yaw, 0);
        var desired = Target.Position + Vector3.Transform(Offset, turn);
        _position = _placed ? Vector3.Lerp(_position, desired, 1 - MathF.Exp(-dt / MathF.Max(PositionLag, 1e-3f))) : desired;
        _placed = true;

        var p = _position;
        var terrain = Scene?.ActiveTerrain;
        if (terrain != null)
        {
            float ground = terrain.Position.Y + terrain.SampleHeight(p);
            if (p.Y < ground + GroundClearance) p.Y = ground + GroundClearance;
        }
        var look = Target.Position + Vector3.Transform(LookAt, turn);
        Transform.SetPositionAndRotation(p, MathEx.LookRotation(look - p, Vector3.UnitY));
    }
}

/// <summary>
/// A camera circling a vehicle at <see cref="Radius"/> and <see cref="Height"/> metres, a lap every
/// <see cref="LapSeconds"/>, always looking at it: a look at the truck and its load from every side.
/// </summary>
public sealed class OrbitCamera : Component
{
    public Transform? Target;
    public float Radius = 14f;
    public float Height = 5f;
    public float LapSeconds = 40f;
    public Vector3 LookAt = new(0, 1.8f, -2f);

    private float _angle;

    public override void LateUpdate()
    {
        if (Target == null) return;
        _angle = (_angle + 360f * Time.UnscaledDeltaTime / MathF.Max(LapSeconds, 1f)) % 360f;
        var look = Target.TransformPoint(LookAt);
        var p = look + Vector3.Transform(new Vector3(0, Height, -Radius), MathEx.Euler(0, _angle + Target.EulerAngles.Y, 0));
        var terrain = Scene?.ActiveTerrain;
        if (terrain != null) p.Y = MathF.Max(p.Y, terrain.Position.Y + terrain.SampleHeight(p) + 1.2f);
        Transform.SetPositionAndRotation(p, MathEx.LookRotation(look - p, Vector3.UnitY));
    }
}
