namespace Haulroad.Platform;

/// <summary>
/// A push button. <see cref="OnClick"/> is raised when a press and release both land on it.
/// <see cref="OnHold"/> carries held semantics for pedals and steer buttons: true once when the first
/// pointer presses it, false once when the last holding pointer lets go, slides off it, or the button is
/// disabled or made non-interactable while held.
/// </summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private HashSet<int> _holders = new();

    public UiEvent OnClick { get; private set; } = new();

    /// <summary>true on press, false on release (exactly once each per hold).</summary>
    public UiEvent<bool> OnHold { get; private set; } = new();

    /// <summary>Whether a pointer holds the button down now.</summary>
    public bool IsHeld => _holders.Count > 0;

    public override bool IsPressed => IsHeld;

    /// <summary>Keys that hold the button like a pointer does (keyboard driving).</summary>
    public Key[] HoldKeys { get; set; } = Array.Empty<Key>();

    /// <summary>Gamepad buttons that hold the button.</summary>
    public GamepadButton[] HoldPadButtons { get; set; } = Array.Empty<GamepadButton>();

    /// <summary>A gamepad axis that holds the button past half travel (a trigger or a stick direction).</summary>
    public GamepadAxis? HoldAxis { get; set; }

    /// <summary>+1 holds on the positive half of <see cref="HoldAxis"/>, −1 on the negative half.</summary>
    public int HoldAxisSign { get; set; } = 1;

    /// <summary>Pseudo pointer ids of the keyboard and gamepad holds.</summary>
    private const int KeyHolder = -1, PadHolder = -2, AxisHolder = -3;

    /// <summary>Turns this frame's keyboard and gamepad state into holds; called by the UI system.</summary>
    internal void PollShortcuts(InputState input)
    {
        bool key = false;
        foreach (var k in HoldKeys) key |= input.GetKey(k);
        bool pad = false;
        foreach (var b in HoldPadButtons) pad |= input.GetButton(b);
        bool axis = HoldAxis is { } a && input.GetAxis(a) * HoldAxisSign > 0.5f;
        SetHolder(KeyHolder, key);
        SetHolder(PadHolder, pad);
        SetHolder(AxisHolder, axis);
    }

    internal bool HasShortcuts => HoldKeys.Length > 0 || HoldPadButtons.Length > 0 || HoldAxis != null;

    private void SetHolder(int id, bool down)
    {
        if (down && IsInteractable)
        {
            if (_holders.Add(id) && _holders.Count == 1) OnHold.Invoke(true);
        }
        else Let(id);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        if (_holders.Add(e.PointerId) && _holders.Count == 1) OnHold.Invoke(true);
    }

    public void OnPointerUp(PointerEventData e) => Let(e.PointerId);

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        Let(e.PointerId);
    }

    /// <summary>Played (ignoring the game's audio pause) on each click when set.</summary>
    public AudioClip? ClickSound { get; set; }

    public void OnPointerClick(PointerEventData e) => Click();

    /// <summary>Raises the click as if the player had pressed the button (keyboard shortcuts, tests).</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        if (ClickSound != null && Scene != null) Engine.Audio.PlayOneShot(ClickSound, 0.6f);
        OnClick.Invoke();
    }

    /// <summary>
    /// Lets go of every pointer holding the button (it is about to be hidden): false once if nothing
    /// else holds it. Keyboard and pad holds stay.
    /// </summary>
    public void ReleasePointers()
    {
        if (_holders.RemoveWhere(id => id >= 0) > 0 && _holders.Count == 0) OnHold.Invoke(false);
    }

    private void Let(int pointerId)
    {
        if (_holders.Remove(pointerId) && _holders.Count == 0) OnHold.Invoke(false);
    }

    protected override void OnInteractionLost()
    {
        if (_holders.Count == 0) return;
        _holders.Clear();
        OnHold.Invoke(false);
    }

    public override void OnCloned()
    {
        base.OnCloned();
        _holders = new HashSet<int>();
        OnClick = OnClick.Clone();
        OnHold = OnHold.Clone();
    }
}
