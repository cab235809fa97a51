using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>
/// A camera that follows a truck from behind and above. Its smoothing advances once per physics step
/// with the truck's pose after that step (the truck itself only moves then), so where it stands
/// against the truck depends on the steps alone and the truck sits steady on screen at any frame rate. Only the heading and the height are smoothed;
/// the position is rebuilt from the truck's latest pose, so the distance does not stretch with speed.
/// A camera that something blocks is pulled in toward the truck, and it always keeps clear of the terrain.
/// </summary>
public sealed class ChaseCamera : Component
{
    /// <summary>The truck followed.</summary>
    public Transform? target;

    /// <summary>The truck's body, ignored by the obstruction test.</summary>
    public RigidBody? targetBody;

    /// <summary>Horizontal distance behind the look point, metres.</summary>
    public float distance = 11f;

    /// <summary>Height above the look point, metres.</summary>
    public float height = 3.2f;

    /// <summary>Height of the look point above the truck's origin, metres.</summary>
    public float lookheight = 1.8f;

    /// <summary>Distance of the look point ahead of the truck's origin, metres.</summary>
    public float lookforward;

    /// <summary>How far ahead of the look point the camera aims, metres.</summary>
    public float lookahead = 3f;

    /// <summary>Seconds the heading takes to close most (63 %) of a turn.</summary>
    public float yawsmoothtime = 0.35f;

    /// <summary>Seconds the height takes to follow a bump or a hill.</summary>
    public float heightsmoothtime = 0.25f;

    /// <summary>Least clearance above the terrain and in front of obstacles, metres.</summary>
    public float clearance = 0.6f;

    /// <summary>The player may turn (Q/E, right stick) and zoom (mouse wheel, right stick) this camera around the truck.</summary>
    public bool orbit;

    /// <summary>Orbit offset from straight behind, degrees about the vertical (positive swings the camera clockwise seen from above).</summary>
    public float orbityaw;

    /// <summary>Degrees per second of orbit at full input.</summary>
    public float orbitspeed = 90f;

    /// <summary>Zoom factor on distance and height, 0.5..2.</summary>
    public float zoom = 1f;

    /// <summary>Extra metres back and up while the truck pulls a trailer, so the whole rig stays in view.</summary>
    public float towdistance = 9f;

    public float towheight = 2.5f;

    /// <summary>The player may look around this camera (right mouse button held, or the right stick), springing back on release.</summary>
    public bool look;

    /// <summary>Look speed factor from the settings (0.2..3).</summary>
    public float looksensitivity = 1f;

    /// <summary>Moving the mouse or stick up looks down.</summary>
    public bool lookinvert;

    /// <summary>Degrees of look per pixel of mouse travel at sensitivity 1.</summary>
    public const float DegreesPerPixel = 0.25f;

    /// <summary>Seconds the view takes to spring most (63 %) of the way back once let go.</summary>
    public const float SpringTime = 0.2f;

    /// <summary>Look offset now: degrees about the vertical (positive: the camera swings clockwise) and up (positive: from higher).</summary>
    public float lookyaw, lookpitch;

    private bool _readPrefs;

    private struct Smoothing
    {
        public float Yaw;
        public float LookY;
        public float PullIn;
        public float Tow;
    }

    private Smoothing _state;
    private long _committed = -1;
    private bool _placed;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;

    /// <summary>World position the camera was last put at.</summary>
    public Vector3 Position => _position;

    public override void OnEnable() => _placed = false;

    /// <summary>
    /// Before a physics step the truck stands where the last step left it: that step's smoothing is
    /// committed here, with that pose, so the camera's path depends on the steps alone, not on how they
    /// fell into frames.
    /// </summary>
    public override void FixedUpdate()
    {
        if (target == null || !_placed) return;
        long done = Time.FixedStepCount - 1;
        if (_committed >= done) return;
        Advance(ref _state, MathF.Min((done - _committed) * GameTime.FixedStep, 0.1f));
        _committed = done;
        Transform.TrackSteps().Record(done, _position, _rotation);
    }

    public override void LateUpdate()
    {
        if (target == null) return;
        if ((orbit || look) && ResetPressed()) ResetView();
        if (orbit) ReadOrbitInput();
        else if (look) ReadLookInput();
        if (!_placed) Snap();
        // The latest step's smoothing is shown now and committed before the next step.
        var shown = _state;
        long pending = Time.FixedStepCount - _committed;
        Advance(ref shown, MathF.Min(pending * GameTime.FixedStep, 0.1f));
        Transform.SetPositionAndRotation(_position, _rotation);
        // Drawn between this step's place and the last one's, as the truck is.
        Transform.TrackSteps().Record(Time.FixedStepCount, Transform.Position, Transform.Rotation);
    }

    /// <summary>Puts the camera at its resting place behind the truck at once (on enable, after a tow).</summary>
    public void Snap()
    {
        if (target == null) return;
        _state = new Smoothing { Yaw = Heading(_state.Yaw), LookY = target.Position.Y + lookheight, PullIn = 1f, Tow = Towing() ? 1f : 0f };
        _committed = Time.FixedStepCount;
        _placed = true;
        Advance(ref _state, 0f);
        Transform.SetPositionAndRotation(_position, _rotation);
        Transform.TrackSteps().Snap(Time.FixedStepCount, Transform.Position, Transform.Rotation);
    }

    private void Advance(ref Smoothing s, float dt)
    {
        var t = target!;
        s.Yaw += MathEx.Wrap180(Heading(s.Yaw) - s.Yaw) * Blend(dt, yawsmoothtime);
        s.LookY += (t.Position.Y + lookheight - s.LookY) * Blend(dt, heightsmoothtime);

        var f = t.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        var anchor = t.Position + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) * lookforward : Vector3.Zero);
        var look = new Vector3(anchor.X, s.LookY, anchor.Z);
        float yaw = (s.Yaw + orbityaw + lookyaw) * MathEx.Deg2Rad;
        var back = new Vector3(-MathF.Sin(yaw), 0, -MathF.Cos(yaw));
        s.Tow += ((Towing() ? 1f : 0f) - s.Tow) * Blend(dt, 1f);
        float pitch = lookpitch * MathEx.Deg2Rad;
        float across = (distance + s.Tow * towdistance) * zoom, up = (height + s.Tow * towheight) * zoom;
        var offset = back * (across * MathF.Cos(pitch)) + Vector3.UnitY * (up + across * MathF.Sin(pitch));

        // Pull in at once when blocked; ease back out.
        float free = FreeFraction(look, offset);
        s.PullIn = free < s.PullIn ? free : s.PullIn + (free - s.PullIn) * Blend(dt, 0.5f);
        var pos = look + offset * s.PullIn;
        pos.Y = MathF.Max(pos.Y, GroundHeight(pos) + clearance);

        float aim = (s.Yaw + lookyaw) * MathEx.Deg2Rad;
        var ahead = look + new Vector3(MathF.Sin(aim), 0, MathF.Cos(aim)) * lookahead;
        _position = pos;
        _rotation = MathEx.LookRotation(ahead - pos);
    }

    /// <summary>The truck's heading in degrees, from its forward axis over the ground.</summary>
    private float Heading(float fallback)
    {
        var f = target!.Forward;
        if (f.X * f.X + f.Z * f.Z < 1e-6f) return fallback;
        return MathF.Atan2(f.X, f.Z) * MathEx.Rad2Deg;
    }

    /// <summary>The exact exponential blend factor for <paramref name="dt"/> seconds with time constant <paramref name="tau"/>.</summary>
    private static float Blend(float dt, float tau) => dt <= 0 ? 0f : 1f - MathF.Exp(-dt / MathF.Max(tau, 1e-4f));

    /// <summary>Fraction (0.1..1) of the offset from the look point that is free of colliders other than the truck.</summary>
    private float FreeFraction(Vector3 look, Vector3 offset)
    {
        var scene = Scene;
        if (scene == null) return 1f;
        float full = offset.Length();
        if (full < 1e-3f) return 1f;
        var dir = offset / full;
        var origin = look;
        float travelled = 0;
        for (int i = 0; i < 40; i++)
        {
            if (!scene.Physics.Raycast(origin, dir, out var hit, full - travelled + clearance)) return 1f;
            if (!IsOwn(hit.RigidBody))
                return Math.Clamp((travelled + hit.Distance - clearance) / full, 0.1f, 1f);
            // Our own truck (the look point may sit inside its cab) or the trailer it pulls: look past it.
            float skip = MathF.Max(hit.Distance + 0.05f, 0.3f);
            travelled += skip;
            origin += dir * skip;
            if (travelled >= full) return 1f;
        }
        return 1f;
    }

    private bool Towing() => target?.SceneObject.GetComponent<Missions.carmanager>() is { trailerattached: true };

    /// <summary>The followed truck's body, or a body hooked to it (its trailer, the load riding on it).</summary>
    private bool IsOwn(RigidBody? body)
    {
        if (body == null || targetBody == null) return false;
        if (body == targetBody) return true;
        return body.GetComponentInParent<CouplingJoint>() is { } joint && joint.ConnectedBody == targetBody;
    }

    private float GroundHeight(Vector3 p)
    {
        var scene = Scene;
        float best = float.NegativeInfinity;
        if (scene == null) return best;
        foreach (var terrain in scene.ActiveTerrains)
        {
            var data = terrain.TerrainData;
            if (data == null) continue;
            var o = terrain.Position;
            if (p.X < o.X || p.Z < o.Z || p.X > o.X + data.Size.X || p.Z > o.Z + data.Size.Z) continue;
            best = MathF.Max(best, o.Y + terrain.SampleHeight(p));
        }
        return best;
    }

    /// <summary>Back behind the truck at once (the reset-camera binding); the high camera also drops its orbit and zoom.</summary>
    public void ResetView()
    {
        lookyaw = lookpitch = 0;
        if (orbit)
        {
            orbityaw = 0;
            zoom = 1f;
        }
    }

    private ControlAction? _reset;

    private bool ResetPressed()
    {
        var input = Engine.Input;
        var reset = _reset ??= BindingTable.Get(Engine.GetService<SaveStore>(), ControlBindings.LookReset);
        return reset.Keys.Any(input.GetKeyDown) || reset.Pad.Any(input.GetButtonDown);
    }

    private void ReadLookInput()
    {
        var input = Engine.Input;
        if (!_readPrefs && Engine.GetService<SaveStore>() is { } store)
        {
            _readPrefs = true;
            looksensitivity = Menu.DesktopPreferences.LoadLookSensitivity(store);
            lookinvert = Menu.DesktopPreferences.LoadLookInvert(store);
        }
        float flip = lookinvert ? -1f : 1f;
        float dt = Time.UnscaledDeltaTime;
        var stick = new Vector2(input.GetAxis(GamepadAxis.RightX), input.GetAxis(GamepadAxis.RightY));
        if (input.SecondaryHeld)
        {
            var d = input.MouseDelta * DegreesPerPixel * looksensitivity;
            lookyaw = MathEx.Wrap180(lookyaw + d.X);
            lookpitch = Math.Clamp(lookpitch + d.Y * flip, -12f, 50f);
        }
        else if (stick.LengthSquared() > 0.02f)
        {
            // The stick's deflection is the look: full left looks 120° round, full up 40° from above.
            float k = Math.Clamp(looksensitivity, 0.2f, 3f);
            lookyaw = Math.Clamp(stick.X * 120f * k, -179f, 179f);
            lookpitch = Math.Clamp(stick.Y * 40f * k * flip, -12f, 50f);
        }
        else
        {
            float keep = 1f - Blend(dt, SpringTime);
            lookyaw *= keep;
            lookpitch *= keep;
            if (MathF.Abs(lookyaw) < 0.5f) lookyaw = 0;
            if (MathF.Abs(lookpitch) < 0.5f) lookpitch = 0;
        }
    }

    private void ReadOrbitInput()
    {
        var input = Engine.Input;
        float turn = input.GetAxis(GamepadAxis.RightX);
        if (input.GetKey(Key.Q)) turn -= 1f;
        if (input.GetKey(Key.E)) turn += 1f;
        float dt = Time.UnscaledDeltaTime;
        orbityaw = MathEx.Wrap180(orbityaw + Math.Clamp(turn, -1f, 1f) * orbitspeed * dt);
        float z = -input.Scroll * 0.1f + input.GetAxis(GamepadAxis.RightY) * dt;
        zoom = Math.Clamp(zoom * (1f + z), 0.5f, 2f);
    }
}
