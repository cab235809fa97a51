using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>
/// An interface window turned on and off with a short scale-and-fade: turning on shows the object and
/// grows it from <see cref="HiddenScale"/> to full size while it fades in; turning off plays the reverse
/// and then hides the object. The transition runs on unscaled time, so it works while the game is
/// paused. The panel ignores the pointer while it closes. An optional <see cref="CloseButton"/> turns
/// it off. Every panel is a window of the scene's <see cref="WindowStack"/>: the one opened last is drawn
/// on top of its canvas's other windows.
/// </summary>
public sealed class TogglePanel : UiBehaviour
{
    private bool? _on;
    private float _progress;
    private Button? _closeButton;
    private Action? _closeListener;

    /// <summary>Length of the transition in seconds of real time.</summary>
    public float Duration { get; set; } = 0.18f;

    /// <summary>Scale of the panel at the hidden end of the transition.</summary>
    public float HiddenScale { get; set; } = 0.85f;

    /// <summary>A button (usually inside the panel) that turns the panel off when clicked.</summary>
    public Button? CloseButton
    {
        get => _closeButton;
        set
        {
            if (_closeButton != null && _closeListener != null) _closeButton.OnClick.RemoveListener(_closeListener);
            _closeButton = value;
            _closeListener ??= TurnOff;
            _closeButton?.OnClick.AddListener(_closeListener);
        }
    }

    /// <summary>Whether the panel is (or is becoming) on.</summary>
    public bool IsOn => _on ?? SceneObject.ActiveSelf;

    /// <summary>Whether any of the panel shows (on, opening or closing).</summary>
    public bool IsVisible => SceneObject.ActiveSelf;

    /// <summary>Whether the transition is still running.</summary>
    public bool IsTransitioning => IsVisible && (IsOn ? _progress < 1 : _progress > 0);

    /// <summary>0 hidden .. 1 fully shown.</summary>
    public float Progress => _on == null ? (SceneObject.ActiveSelf ? 1 : 0) : _progress;

    /// <summary>Raised when the panel is turned on (true) or off (false).</summary>
    public UiEvent<bool> OnToggled { get; private set; } = new();

    /// <summary>Where the window stands among the open windows (higher is drawn later); 0 while closed.</summary>
    internal long OpenRank { get; set; }

    public void TurnOn() => SetOn(true);

    /// <summary>Turns the panel on once the windows opened in turn before it are off (see <see cref="WindowStack.OpenInTurn"/>).</summary>
    public void TurnOnInTurn()
    {
        if (Scene == null) TurnOn();
        else WindowStack.For(Scene).OpenInTurn(this);
    }

    public void TurnOff() => SetOn(false);

    public void Toggle() => SetOn(!IsOn);

    public void SetOn(bool on)
    {
        if (_on == null) _progress = SceneObject.ActiveSelf ? 1 : 0;
        bool was = IsOn;
        _on = on;
        var stack = Scene?.GetSystem<WindowStack>();
        if (on) stack?.TurnedOn(this);
        if (on && !SceneObject.ActiveSelf)
        {
            _progress = 0;
            Apply();
            SceneObject.SetActive(true);
        }
        else if (on && OpenRank > 0) stack?.Raise(this);
        Apply();
        if (!on) stack?.TurnedOff(this);
        if (was != on) OnToggled.Invoke(on);
    }

    public override void OnEnable() => WindowStack.For(Scene!).Raise(this);

    public override void OnDisable() => Scene?.GetSystem<WindowStack>()?.Closed(this);

    /// <summary>Ends the transition at once (shown or hidden).</summary>
    public void Finish()
    {
        if (_on == null) return;
        _progress = _on.Value ? 1 : 0;
        Apply();
        if (!_on.Value && SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    public override void Update()
    {
        if (_on == null) return;
        float target = _on.Value ? 1 : 0;
        if (_progress != target)
        {
            float step = Duration <= 0 ? 1 : Time.UnscaledDeltaTime / Duration;
            _progress = _on.Value ? MathF.Min(1, _progress + step) : MathF.Max(0, _progress - step);
            Apply();
        }
        if (!_on.Value && _progress <= 0) SceneObject.SetActive(false);
    }

    private void Apply()
    {
        // Ease out on the way in, ease in on the way out.
        float t = _progress;
        float eased = 1 - (1 - t) * (1 - t);
        float s = HiddenScale + (1 - HiddenScale) * eased;
        Transform.LocalScale = new Vector3(s, s, 1);
        var group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = eased;
        group.Interactable = _on ?? true;
        group.BlocksPointer = _on ?? true;
    }

    public override void OnCloned()
    {
        base.OnCloned();
        OnToggled = OnToggled.Clone();
        OpenRank = 0;
        _closeListener = null;
        var b = _closeButton;
        _closeButton = null;
        if (b != null) CloseButton = b;
    }
}
