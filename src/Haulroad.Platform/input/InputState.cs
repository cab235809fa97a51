using System.Numerics;

namespace Haulroad.Platform;

/// <summary>
/// The input snapshot for one frame: what is held, and what was pressed or released since the last
/// frame. The host (or a replayed script) feeds it; scenes read it. A press and release within one
/// frame both show.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new(), _pressed = new(), _released = new();
    private readonly HashSet<GamepadButton> _padHeld = new(), _padPressed = new(), _padReleased = new();
    private readonly float[] _axes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly Dictionary<int, Pointer> _pointers = new();
    private readonly List<char> _typed = new();

    /// <summary>Screen size in pixels the pointer positions refer to.</summary>
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    public bool GamepadConnected { get; set; }

    /// <summary>Whether the right (secondary) mouse button is held: looking around with the mouse.</summary>
    public bool SecondaryHeld => !Blocked && Feed._secondary;

    /// <summary>How far the mouse moved this frame, pixels (x right, y down).</summary>
    public Vector2 MouseDelta => Blocked ? Vector2.Zero : Feed._mouseDelta;

    private bool _secondary;
    private Vector2 _mouseDelta;

    public void SetSecondaryButton(bool down) => _secondary = down;

    public void AddMouseDelta(Vector2 delta) => _mouseDelta += delta;

    /// <summary>Whether the game's window has the desktop's focus (the host sets it; headless runs keep it).</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>Mouse wheel movement this frame (positive = away from the user).</summary>
    public float Scroll => Blocked ? 0f : Feed._scroll;

    private float _scroll;

    /// <summary>
    /// While true (a full-screen advert has the screen) the game sees no input at all: nothing held, no
    /// pointers, so held controls release. The feed itself goes on, and <see cref="Raw"/> still reads it.
    /// </summary>
    public bool Suspended { get; set; }

    /// <summary>The input as fed, whether or not it is <see cref="Suspended"/> (for the layer that owns the screen).</summary>
    public InputState Raw => _raw ??= new InputState(this);

    private readonly InputState? _source;
    private InputState? _raw;

    public InputState() { }

    private InputState(InputState source) => _source = source;

    private bool Blocked => _source == null && Suspended;

    private InputState Feed => _source ?? this;

    public IReadOnlyCollection<Pointer> Pointers => Blocked ? Array.Empty<Pointer>() : Feed._pointers.Values;

    /// <summary>Characters typed this frame (for focused input fields).</summary>
    public IReadOnlyList<char> TypedCharacters => Blocked ? Array.Empty<char>() : Feed._typed;

    public bool GetKey(Key key) => !Blocked && Feed._held.Contains(key);

    public bool GetKeyDown(Key key) => !Blocked && Feed._pressed.Contains(key);

    public bool GetKeyUp(Key key) => !Blocked && Feed._released.Contains(key);

    public bool GetButton(GamepadButton b) => !Blocked && Feed._padHeld.Contains(b);

    public bool GetButtonDown(GamepadButton b) => !Blocked && Feed._padPressed.Contains(b);

    public bool GetButtonUp(GamepadButton b) => !Blocked && Feed._padReleased.Contains(b);

    public float GetAxis(GamepadAxis axis) => Blocked || (uint)axis >= (uint)_axes.Length ? 0f : Feed._axes[(int)axis];

    public Pointer? GetPointer(int id) => !Blocked && Feed._pointers.TryGetValue(id, out var p) ? p : null;

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            if (_held.Add(key)) _pressed.Add(key);
        }
        else if (_held.Remove(key)) _released.Add(key);
    }

    public void SetButton(GamepadButton b, bool down)
    {
        if (down)
        {
            if (_padHeld.Add(b)) _padPressed.Add(b);
        }
        else if (_padHeld.Remove(b)) _padReleased.Add(b);
    }

    /// <summary>Sets an axis, clamped to -1..1; an axis the pad does not have, or a value that is not a number, is ignored.</summary>
    public void SetAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis < (uint)_axes.Length && !float.IsNaN(value)) _axes[(int)axis] = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Moves a pointer and sets whether it is down; a released pointer disappears next frame.</summary>
    public void SetPointer(int id, Vector2 position, bool down)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            if (!down) return;
            p = new Pointer { Id = id };
            _pointers[id] = p;
        }
        p.Position = position;
        if (down && !p.Held) p.PressedThisFrame = true;
        if (!down && p.Held) p.ReleasedThisFrame = true;
        p.Held = down;
    }

    /// <summary>Moves a pointer without changing its button state (mouse hover).</summary>
    public void MovePointer(int id, Vector2 position)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new Pointer { Id = id };
            _pointers[id] = p;
        }
        p.Position = position;
    }

    /// <summary>
    /// Takes a key away from the rest of this frame's readers (an open dialog answered it): it reads as
    /// neither held nor pressed until it is released and pressed again.
    /// </summary>
    public void Consume(Key key)
    {
        var feed = Feed;
        feed._held.Remove(key);
        feed._pressed.Remove(key);
    }

    /// <summary>The same for a gamepad button.</summary>
    public void Consume(GamepadButton b)
    {
        var feed = Feed;
        feed._padHeld.Remove(b);
        feed._padPressed.Remove(b);
    }

    public void AddScroll(float amount) => _scroll += amount;

    public void AddTypedCharacter(char c) => _typed.Add(c);

    /// <summary>Clears the this-frame edges; called by the engine after each frame.</summary>
    internal void EndFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _padPressed.Clear();
        _padReleased.Clear();
        _typed.Clear();
        _scroll = 0;
        _mouseDelta = Vector2.Zero;
        List<int>? gone = null;
        foreach (var p in _pointers.Values)
        {
            p.PressedThisFrame = false;
            if (p.ReleasedThisFrame && !p.Held && p.Id != 0) (gone ??= new()).Add(p.Id);
            p.ReleasedThisFrame = false;
        }
        if (gone != null)
            foreach (var id in gone) _pointers.Remove(id);
    }
}
