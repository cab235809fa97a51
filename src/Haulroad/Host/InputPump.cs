/*
 * Polls raylib once per call and turns what it finds into calls on the engine's input state, in
 * the order keys, mouse, touches, typed characters, gamepad. The fields remember the previous
 * call's state, so that key changes, pointer releases and a pad's disconnection can be told from a
 * state that merely continues. Static tables pair raylib's keys and buttons with the engine's own.
 * One instance has to serve successive frames, because a fresh one would know nothing of what is
 * still held.
 */
using System.Numerics;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;
using Haulroad.Platform;
using Raylib_cs;
using PGamepadAxis = Haulroad.Platform.GamepadAxis;
using PGamepadButton = Haulroad.Platform.GamepadButton;
using RGamepadAxis = Raylib_cs.GamepadAxis;
using RGamepadButton = Raylib_cs.GamepadButton;

namespace Haulroad.Host;

/// <summary>
/// Copies the window's keyboard, mouse, touch and gamepad state into the engine's input each frame.
/// The mouse is pointer 0; touches are pointers 1 and up, several at once.
/// </summary>
internal sealed class InputPump
{
    /// <summary>
    /// The position of a pair in this table is also its slot in _keysDown, so the order must stay
    /// fixed while the program runs.
    /// </summary>
    private static readonly (KeyboardKey from, Key to)[] Keys = BuildKeys();

    private static readonly (RGamepadButton from, PGamepadButton to)[] PadButtons =
    {
        (RGamepadButton.RightFaceDown, PGamepadButton.A),
        (RGamepadButton.RightFaceRight, PGamepadButton.B),
        (RGamepadButton.RightFaceLeft, PGamepadButton.X),
        (RGamepadButton.RightFaceUp, PGamepadButton.Y),
        (RGamepadButton.LeftTrigger1, PGamepadButton.LeftBumper),
        (RGamepadButton.RightTrigger1, PGamepadButton.RightBumper),
        (RGamepadButton.MiddleLeft, PGamepadButton.Back),
        (RGamepadButton.MiddleRight, PGamepadButton.Start),
        (RGamepadButton.LeftThumb, PGamepadButton.LeftStick),
        (RGamepadButton.RightThumb, PGamepadButton.RightStick),
        (RGamepadButton.LeftFaceUp, PGamepadButton.DpadUp),
        (RGamepadButton.LeftFaceDown, PGamepadButton.DpadDown),
        (RGamepadButton.LeftFaceLeft, PGamepadButton.DpadLeft),
        (RGamepadButton.LeftFaceRight, PGamepadButton.DpadRight),
    };

    /// <summary>
    /// Touch pointers currently down, with the last position of each; a release is sent at that
    /// position, since a lifted finger no longer reports one.
    /// </summary>
    private readonly Dictionary<int, Vector2> _touches = new();
    /// <summary>
    /// Pointer ids met during the current call; cleared and refilled each time, and kept as a field
    /// to avoid a new set per frame.
    /// </summary>
    private readonly HashSet<int> _seen = new();
    private readonly bool[] _keysDown = new bool[Keys.Length];
    private bool _mouseHeld;
    private bool _padWasConnected;
    private bool _secondaryHeld;
    /// <summary>
    /// NaN equals nothing, so the first call sees the mouse as moved and passes on its position
    /// even if it has not stirred.
    /// </summary>
    private Vector2 _mouseAt = new(float.NaN);

    /// <summary>
    /// Window pixels to engine pixels; the engine's screen is the window's drawable area.
    /// </summary>
    public void Pump(InputState input, int screenWidth, int screenHeight)
    {
        input.ScreenSize = new Vector2(screenWidth, screenHeight);
        input.WindowFocused = Raylib.IsWindowFocused();
        // Only changes of the real keys and mouse are passed on, so keys and pointers held by an input
        // script stay held while nobody touches the keyboard.
        for (int i = 0; i < Keys.Length; i++)
        {
            bool keyDown = Raylib.IsKeyDown(Keys[i].from);
            if (keyDown != _keysDown[i]) input.SetKey(Keys[i].to, keyDown);
            _keysDown[i] = keyDown;
        }

        var mouse = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // While the button is held the pointer is sent every frame, and once more with down false
        // on the frame after, which is the release. Otherwise only a changed position is sent.
        if (down || _mouseHeld) input.SetPointer(0, mouse, down);
        else if (mouse != _mouseAt) input.MovePointer(0, mouse);
        _mouseHeld = down;
        _mouseAt = mouse;
        bool secondary = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (secondary != _secondaryHeld) input.SetSecondaryButton(secondary);
        _secondaryHeld = secondary;
        // Mouse movement counts as a delta only while the right button is down.
        if (secondary) input.AddMouseDelta(Raylib.GetMouseDelta());
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);

        // Touches: raylib also reports a pressed mouse as touch 0 on desktops; skip that echo.
        _seen.Clear();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var pos = Raylib.GetTouchPosition(i);
            int id = Raylib.GetTouchPointId(i);
            // The echo is recognised as a lone touch less than one pixel from the mouse while the
            // left button is down; with two or more touches nothing is skipped.
            if (count == 1 && down && Vector2.DistanceSquared(pos, mouse) < 1f) continue;
            // Shifts ids past the mouse's pointer 0: touch id 0 becomes pointer 1 and id 3 becomes
            // pointer 4. A negative id is raised to 0 first, so it also gives pointer 1.
            int pid = Math.Max(0, id) + 1;
            _seen.Add(pid);
            _touches[pid] = pos;
            input.SetPointer(pid, pos, true);
        }
        // Pointers known from earlier calls but not met in this one have been lifted. The loop
        // walks a copy because it removes entries as it goes.
        foreach (var (pid, pos) in _touches.ToList())
            if (!_seen.Contains(pid))
            {
                input.SetPointer(pid, pos, false);
                _touches.Remove(pid);
            }

        // A code point that is no character (a surrogate, beyond U+10FFFF) from an input method is dropped, not thrown on.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (System.Text.Rune.IsValid(c)) foreach (var ch in char.ConvertFromUtf32(c)) input.AddTypedCharacter(ch);

        bool pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        if (pad)
        {
            // Unlike keys, button states are sent every frame while a pad is connected, whether or
            // not they changed.
            foreach (var (from, to) in PadButtons) input.SetButton(to, Raylib.IsGamepadButtonDown(0, from));
            input.SetAxis(PGamepadAxis.LeftX, Dead(Raylib.GetGamepadAxisMovement(0, RGamepadAxis.LeftX)));
            input.SetAxis(PGamepadAxis.LeftY, Dead(Raylib.GetGamepadAxisMovement(0, RGamepadAxis.LeftY)));
            input.SetAxis(PGamepadAxis.RightX, Dead(Raylib.GetGamepadAxisMovement(0, RGamepadAxis.RightX)));
            input.SetAxis(PGamepadAxis.RightY, Dead(Raylib.GetGamepadAxisMovement(0, RGamepadAxis.RightY)));
            // Triggers rest at -1 and read 1 when pulled.
            input.SetAxis(PGamepadAxis.LeftTrigger, Trigger(Raylib.GetGamepadAxisMovement(0, RGamepadAxis.LeftTrigger)));
            input.SetAxis(PGamepadAxis.RightTrigger, Trigger(Raylib.GetGamepadAxisMovement(0, RGamepadAxis.RightTrigger)));
        }
        else if (_padWasConnected)
        {
            // A pad that went away lets go once; with no pad at all an input script's pad events stay.
            foreach (var (_, to) in PadButtons) input.SetButton(to, false);
            foreach (var a in Enum.GetValues<PGamepadAxis>()) input.SetAxis(a, 0);
        }
        _padWasConnected = pad;
    }

    /// <summary>
    /// Zeroes small stick drift without rescaling the rest: 0.11 gives 0, while 0.12 stays 0.12, so
    /// the output jumps at the edge of the zone.
    /// </summary>
    private static float Dead(float v) => MathF.Abs(v) < 0.12f ? 0 : v;

    /// <summary>
    /// Maps -1..1 to 0..1 and zeroes results below 0.05: -1 gives 0, -0.92 gives 0.04 and so 0, 0
    /// gives 0.5, and 1 gives 1.
    /// </summary>
    private static float Trigger(float v) => Math.Clamp((v + 1) * 0.5f, 0, 1) < 0.05f ? 0 : Math.Clamp((v + 1) * 0.5f, 0, 1);

    /// <summary>
    /// Letters, digits and F1 to F12 are paired by adding the same offset to both enums, which
    /// holds only while each run is consecutive and in the same order on both sides. The remaining
    /// keys are paired by name.
    /// </summary>
    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.AddRange(new (KeyboardKey, Key)[]
        {
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash),
        });
        return list.ToArray();
    }
}
