using System.Numerics;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The authoring scene's camera. On its own it circles high over the generated area, looking down at
/// it. The author takes it down to the ground and back with the mouse wheel or + and −, moves the
/// point looked at with W A S D or the arrow keys, and turns round it with Q and E or by dragging over
/// the view; Home goes back to the circling overview. Near the ground the view stands a few metres up,
/// within the grass and shadow distances, so both can be checked. Keys wait while the seed field types.
/// </summary>
public sealed class GeneratorOrbit : Component
{
    /// <summary>The line the scene shows about these controls.</summary>
    public const string HelpText = "Mouse wheel or + / -: down to the ground and back   W A S D or arrows: move   Q / E or drag: turn   Home: overview";

    /// <summary>Middle of the overview circle, world metres.</summary>
    public Vector3 centre = new(256, 0, 256);

    /// <summary>Overview circle's radius and height, metres.</summary>
    public float radius = 320f;
    public float height = 170f;

    /// <summary>Degrees per second.</summary>
    public float speed = 6f;

    /// <summary>Heading round the point looked at, degrees.</summary>
    public float angle = 225f;

    /// <summary>0 the overview, 1 down at the ground.</summary>
    public float zoom;

    /// <summary>The generator whose tiles the view keeps above; null treats the ground as flat at <see cref="centre"/>.</summary>
    public GenerateTerrain? generator;

    /// <summary>Distance from the point looked at down at the ground, metres, and the view's angle below the horizon there, degrees.</summary>
    public const float NearDistance = 10f, NearPitch = 13f;

    /// <summary>Eye height kept above the ground under it, metres.</summary>
    public const float Clearance = 1.6f;

    /// <summary>Zoom change per wheel notch, and per second while + or − is held.</summary>
    public const float WheelStep = 0.1f, KeyZoomRate = 0.6f;

    /// <summary>Degrees turned per second with Q / E, and per screen pixel dragged.</summary>
    public const float TurnRate = 70f, DragDegreesPerPixel = 0.25f;

    private Vector2 _offset;
    private bool _byHand;
    private int _dragPointer = int.MinValue;
    private Vector2 _lastPointer;

    /// <summary>Whether the author has taken the view over (it stops circling until Home).</summary>
    public bool ByHand => _byHand;

    /// <summary>The point looked at, world metres.</summary>
    public Vector3 Focus { get; private set; }

    public override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        HandleInput(dt);
        if (!_byHand) angle += speed * Time.DeltaTime;
        Place();
    }

    private void HandleInput(float dt)
    {
        var input = Engine.Input;
        var ui = Scene!.GetSystem<UiSystem>();
        float zoomBy = 0, turnBy = 0;
        var move = Vector2.Zero;
        if (input.Scroll != 0 && (ui == null || ui.HitTest(PointerPosition(input)) == null)) zoomBy += input.Scroll * WheelStep;
        if (ui?.Focused == null)
        {
            if (input.GetKeyDown(Key.Home))
            {
                _byHand = false;
                zoom = 0;
                _offset = Vector2.Zero;
            }
            if (input.GetKey(Key.Equal)) zoomBy += KeyZoomRate * dt;
            if (input.GetKey(Key.Minus)) zoomBy -= KeyZoomRate * dt;
            if (input.GetKey(Key.Q)) turnBy -= TurnRate * dt;
            if (input.GetKey(Key.E)) turnBy += TurnRate * dt;
            if (input.GetKey(Key.W) || input.GetKey(Key.Up)) move.Y += 1;
            if (input.GetKey(Key.S) || input.GetKey(Key.Down)) move.Y -= 1;
            if (input.GetKey(Key.D) || input.GetKey(Key.Right)) move.X += 1;
            if (input.GetKey(Key.A) || input.GetKey(Key.Left)) move.X -= 1;
        }
        turnBy += Drag(input, ui);
        if (zoomBy == 0 && turnBy == 0 && move == Vector2.Zero) return;
        _byHand = true;
        zoom = Math.Clamp(zoom + zoomBy, 0f, 1f);
        angle += turnBy;
        if (move != Vector2.Zero)
        {
            // Forward is the way the view faces over the ground; quicker the further out the view is.
            float a = angle * MathEx.Deg2Rad;
            var forward = new Vector2(-MathF.Sin(a), -MathF.Cos(a));
            var right = new Vector2(forward.Y, -forward.X);
            float metresPerSecond = MathF.Max(6f, Distance() * 0.8f);
            _offset += (right * move.X + forward * move.Y) * (metresPerSecond * dt / MathF.Max(1f, move.Length()));
            float reach = MathF.Max(radius, 50f);
            if (_offset.Length() > reach) _offset = Vector2.Normalize(_offset) * reach;
        }
    }

    /// <summary>Degrees to turn from a drag that started over the view (not over the interface).</summary>
    private float Drag(InputState input, UiSystem? ui)
    {
        if (_dragPointer != int.MinValue)
        {
            var p = input.GetPointer(_dragPointer);
            if (p == null || !p.Held)
            {
                _dragPointer = int.MinValue;
                return 0;
            }
            float dx = p.Position.X - _lastPointer.X;
            _lastPointer = p.Position;
            return dx * DragDegreesPerPixel;
        }
        foreach (var p in input.Pointers)
        {
            if (!p.PressedThisFrame || (ui != null && ui.HitTest(p.Position) != null)) continue;
            _dragPointer = p.Id;
            _lastPointer = p.Position;
            break;
        }
        return 0;
    }

    private static Vector2 PointerPosition(InputState input)
    {
        foreach (var p in input.Pointers) return p.Position;
        return new Vector2(-1, -1);
    }

    /// <summary>The overview's distance to the point it looks at, shrinking towards <see cref="NearDistance"/> as the view goes down.</summary>
    private float Distance()
    {
        float far = MathF.Max(NearDistance, new Vector2(radius, height - 10f).Length());
        return far * MathF.Pow(NearDistance / far, zoom);
    }

    private void Place()
    {
        float down = zoom * zoom * (3 - 2 * zoom);
        var flat = new Vector2(centre.X + _offset.X, centre.Z + _offset.Y);
        float ground = GroundAt(flat.X, flat.Y);
        var focus = new Vector3(flat.X, MathEx.LerpUnclamped(centre.Y + 10f, ground + 1f, down), flat.Y);
        float farPitch = MathF.Atan2(height - 10f, radius) * MathEx.Rad2Deg;
        float pitch = MathEx.LerpUnclamped(farPitch, NearPitch, down) * MathEx.Deg2Rad;
        float a = angle * MathEx.Deg2Rad, distance = Distance();
        var eye = focus + new Vector3(MathF.Sin(a) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(a) * MathF.Cos(pitch)) * distance;
        eye.Y = MathF.Max(eye.Y, GroundAt(eye.X, eye.Z) + Clearance);
        Focus = focus;
        Transform.Position = eye;
        Transform.LookAt(focus);
    }

    /// <summary>Height of the generated ground at (x, z), metres; the overview's centre height off the tiles.</summary>
    private float GroundAt(float x, float z)
    {
        if (generator?.Terrains is { } tiles)
            foreach (var t in tiles)
            {
                if (t == null || t.IsDestroyed || t.TerrainData is not { } data) continue;
                var o = t.Transform.Position;
                if (x < o.X || z < o.Z || x > o.X + data.Size.X || z > o.Z + data.Size.Z) continue;
                return o.Y + t.SampleHeight(new Vector3(x, 0, z));
            }
        return centre.Y;
    }
}
