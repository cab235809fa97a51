using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Menu;

/// <summary>
/// A showroom camera circling its target slowly. Dragging over the room (not over a window) turns it by
/// hand and the mouse wheel moves it closer or further; after a few idle seconds it drifts on again.
/// </summary>
public sealed class ShowroomOrbit : Component
{
    public Transform? Target;

    /// <summary>
    /// The object shown, when set: the camera circles the middle of its drawn bounds and keeps it in
    /// frame, whatever its size; <see cref="Distance"/> then scales that framing distance (1 = snug).
    /// </summary>
    public Func<SceneObject?>? Subject;

    /// <summary>Framing distance multiplier used with <see cref="Subject"/>.</summary>
    public float Zoom = 1f;

    /// <summary>
    /// The screen rectangles of the windows beside the subject, when set: the subject is framed in the part
    /// of the screen they leave free (see <see cref="ShowroomFraming"/>) instead of the whole screen.
    /// </summary>
    public Func<IEnumerable<ScreenRect>>? Keepouts;

    private Vector2 _aim;

    private Vector3 _focus;
    private float _fit;
    private bool _hasFocus;

    /// <summary>Point looked at, above the target's origin, metres.</summary>
    public float LookHeight = 1.4f;

    /// <summary>Horizontal distance from the target, metres.</summary>
    public float Distance = 11f;

    public float MinDistance = 6f;
    public float MaxDistance = 18f;

    /// <summary>Camera height above the target, metres.</summary>
    public float Height = 3.2f;

    /// <summary>Angle round the target, degrees; 0 looks at its front from straight ahead.</summary>
    public float Yaw = 35f;

    /// <summary>Idle drift, degrees per second of real time.</summary>
    public float Speed = 6f;

    /// <summary>Degrees turned per screen pixel dragged.</summary>
    public float DragDegreesPerPixel = 0.25f;

    private int _dragPointer = int.MinValue;
    private Vector2 _lastPointer;
    private float _idle = 10f;

    public override void OnEnable() => Place();

    public override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        HandlePointer();
        _idle += dt;
        if (_idle > 3f) Yaw += Speed * dt;
        Place();
    }

    private void HandlePointer()
    {
        var input = Engine.Input;
        var ui = Scene!.GetSystem<UiSystem>();
        if (input.Scroll != 0 && (ui == null || ui.HitTest(PointerPosition(input)) == null))
        {
            if (Subject != null) Zoom = Math.Clamp(Zoom - input.Scroll * 0.08f, 0.7f, 1.6f);
            else Distance = Math.Clamp(Distance - input.Scroll * 0.8f, MinDistance, MaxDistance);
        }

        if (_dragPointer != int.MinValue)
        {
            var p = input.GetPointer(_dragPointer);
            if (p == null || !p.Held)
            {
                _dragPointer = int.MinValue;
                return;
            }
            Yaw -= (p.Position.X - _lastPointer.X) * DragDegreesPerPixel;
            Height = Math.Clamp(Height + (p.Position.Y - _lastPointer.Y) * 0.01f, 0.8f, 7f);
            _lastPointer = p.Position;
            _idle = 0;
            return;
        }
        foreach (var p in input.Pointers)
        {
            if (!p.PressedThisFrame || (ui != null && ui.HitTest(p.Position) != null)) continue;
            _dragPointer = p.Id;
            _lastPointer = p.Position;
            _idle = 0;
            break;
        }
    }

    private static Vector2 PointerPosition(InputState input)
    {
        foreach (var p in input.Pointers) return p.Position;
        return new Vector2(-1, -1);
    }

    private void Place()
    {
        if (Target == null) return;
        var centreOf = Target.Position;
        float distance = Distance;
        var aim = Vector2.Zero;
        float fov = Camera?.FieldOfView ?? 42f;
        var screen = Engine.Input.ScreenSize;
        if (Subject?.Invoke() is { IsDestroyed: false } shown && Bounds(shown) is { } b)
        {
            var mid = (b.Min + b.Max) * 0.5f;
            float radius = 0.5f * Vector3.Distance(b.Min, b.Max);
            float footprint = 0.5f * new Vector2(b.Max.X - b.Min.X, b.Max.Z - b.Min.Z).Length();
            var free = ShowroomFraming.FreeArea(screen, Keepouts?.Invoke() ?? []);
            var (fit, spot) = ShowroomFraming.Fit(radius, footprint, fov, screen, free);
            var target = new Vector3(mid.X, Target.Position.Y, mid.Z);
            // Ease toward a new truck's framing instead of jumping.
            float k = _hasFocus ? 1 - MathF.Exp(-6f * Time.UnscaledDeltaTime) : 1;
            _focus = Vector3.Lerp(_hasFocus ? _focus : target, target, k);
            _fit = MathEx.LerpUnclamped(_hasFocus ? _fit : fit, fit, k);
            _aim = Vector2.Lerp(_hasFocus ? _aim : spot, spot, k);
            _hasFocus = true;
            centreOf = _focus;
            distance = _fit * Zoom;
            aim = _aim;
        }
        var focus = centreOf + new Vector3(0, LookHeight, 0);
        // Yaw 0 sits in front of the target (along its forward) looking back at it.
        var dir = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0, Target.EulerAngles.Y + Yaw, 0));
        Transform.Position = centreOf + dir * distance + new Vector3(0, Height, 0);
        Transform.LookAt(focus);
        if (aim == Vector2.Zero) return;
        // Turn the view so the focus appears at the aim point rather than in the middle of the screen.
        float depth = Vector3.Distance(Transform.Position, focus);
        float tanV = MathF.Tan(fov * 0.5f * MathEx.Deg2Rad);
        float aspect = screen.X / MathF.Max(1, screen.Y);
        Transform.LookAt(focus - Transform.Right * (aim.X * depth * tanV * aspect) - Transform.Up * (aim.Y * depth * tanV));
    }

    private Camera? Camera => GetComponent<Camera>();

    private static BoundingBox? Bounds(SceneObject o)
    {
        BoundingBox? box = null;
        foreach (var r in o.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Visible) continue;
            var w = r.WorldBounds;
            box = box is { } b ? new BoundingBox(Vector3.Min(b.Min, w.Min), Vector3.Max(b.Max, w.Max)) : w;
        }
        return box;
    }
}
