using System.Numerics;

namespace Haulroad.Platform;

/// <summary>
/// An interface window turned on and off with a short scale-and-fade: turning on shows the object and
/// grows it from <see cref="HiddenScale"/> to full size while it fades in; turning off plays the reverse
/// and then hides the object. The transition runs on unscaled time, so it works while the game is
/// paused. The panel ignores the pointer while it closes. An optional <see cref="CloseButton"/> turns
/// it off.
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

    public void TurnOn() => SetOn(true);

    public void TurnOff() => SetOn(false);

    public void Toggle() => SetOn(!IsOn);

    public void SetOn(bool on)
    {
        if (_on == null) _progress = SceneObject.ActiveSelf ? 1 : 0;
        bool was = IsOn;
        _on = on;
        if (on && !SceneObject.ActiveSelf)
        {
            _progress = 0;
            Apply();
            SceneObject.SetActive(true);
        }
        Apply();
        if (was != on) OnToggled.Invoke(on);
    }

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
        _closeListener = null;
        var b = _closeButton;
        _closeButton = null;
        if (b != null) CloseButton = b;
    }
}
