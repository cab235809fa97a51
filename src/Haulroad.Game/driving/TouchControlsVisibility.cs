using Haulroad.Game.Menu;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>
/// Shows or hides the large on-screen driving controls (pedals, handbrake, steer buttons, wheel) by the
/// player's setting: always, never, or automatically: hidden while the keyboard or a pad drives, shown
/// again at the next touch or click. Hidden controls still carry the keyboard's and the pad's holds
/// (they only stop drawing and taking the pointer); a finger holding one when it hides lets go first,
/// so its operation hears false and no pedal sticks.
/// </summary>
public sealed class TouchControlsVisibility : Component
{
    public Button[] buttons = Array.Empty<Button>();
    public SteeringWheel? wheel;
    public TouchControlsMode mode;

    /// <summary>Pad stick or trigger travel that counts as the pad driving.</summary>
    public const float PadThreshold = 0.3f;

    private Key[] _drivingKeys = Array.Empty<Key>();
    private GamepadButton[] _drivingPad = Array.Empty<GamepadButton>();

    /// <summary>Whether the controls show now.</summary>
    public bool Shown { get; private set; } = true;

    public override void Start()
    {
        var store = Engine.GetService<SaveStore>();
        if (store != null) mode = DesktopPreferences.LoadTouchControls(store);
        var driving = BindingTable.Load(store).Where(a => a.Scope == ControlScope.Driving && a.Id != ControlBindings.Pause).ToList();
        _drivingKeys = driving.SelectMany(a => a.Keys).Distinct().ToArray();
        _drivingPad = driving.SelectMany(a => a.Pad).Distinct().ToArray();
        Apply(mode != TouchControlsMode.Never);
    }

    public override void Update()
    {
        switch (mode)
        {
            case TouchControlsMode.Always:
                if (!Shown) Apply(true);
                return;
            case TouchControlsMode.Never:
                if (Shown) Apply(false);
                return;
        }
        var input = Engine.Input;
        if (input.Pointers.Any(p => p.PressedThisFrame))
        {
            if (!Shown) Apply(true);
        }
        else if (Shown && KeyboardOrPadDrives(input)) Apply(false);
    }

    private bool KeyboardOrPadDrives(InputState input)
    {
        foreach (var k in _drivingKeys)
            if (input.GetKeyDown(k)) return true;
        foreach (var b in _drivingPad)
            if (input.GetButtonDown(b)) return true;
        foreach (var a in Enum.GetValues<GamepadAxis>())
            if (MathF.Abs(input.GetAxis(a)) > PadThreshold) return true;
        return false;
    }

    private void Apply(bool show)
    {
        Shown = show;
        if (!show)
        {
            foreach (var b in buttons) b.ReleasePointers();
            wheel?.ReleasePointer();
        }
        foreach (var c in buttons.Cast<Component>().Append(wheel))
        {
            if (c == null || c.IsDestroyed) continue;
            var group = c.GetComponent<CanvasGroup>() ?? c.SceneObject.AddComponent<CanvasGroup>();
            group.Alpha = show ? 1 : 0;
            group.BlocksPointer = show;
        }
    }
}
