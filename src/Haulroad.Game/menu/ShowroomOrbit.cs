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
            Distance = Math.Clamp(Distance - input.Scroll * 0.8f, MinDistance, MaxDistance);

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
        var focus = Target.Position + new Vector3(0, LookHeight, 0);
        // Yaw 0 sits in front of the target (along its forward) looking back at it.
        var dir = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0, Target.EulerAngles.Y + Yaw, 0));
        Transform.Position = Target.Position + dir * Distance + new Vector3(0, Height, 0);
        Transform.LookAt(focus);
    }
}
