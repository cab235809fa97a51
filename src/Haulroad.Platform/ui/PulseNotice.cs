namespace Haulroad.Platform.UI;

/// <summary>
/// A notice that shows itself on each <see cref="Pulse()"/>, stays for <see cref="PulseInterval"/> seconds
/// and hides again, with a short fade at both ends, in unscaled time. A pulse while it shows restarts
/// the interval. <see cref="Label"/> is the text beside it. While a full-screen advert covers the screen
/// the interval stands still, so a notice raised under an advert (a reward it paid) is seen in full
/// once the advert closes.
/// </summary>
public sealed class PulseNotice : UiBehaviour
{
    private float _elapsed;
    private bool _showing;

    /// <summary>Seconds the notice stays up after a pulse.</summary>
    public float PulseInterval { get; set; } = 2f;

    /// <summary>Fade time at each end, in seconds (inside the interval).</summary>
    public float FadeDuration { get; set; } = 0.15f;

    public TextLabel? Label { get; set; }

    public bool IsShowing => _showing && SceneObject.ActiveSelf;

    /// <summary>The label's text.</summary>
    public string Text
    {
        get => Label?.Text ?? "";
        set
        {
            if (Label != null) Label.Text = value;
        }
    }

    /// <summary>Shows the notice and starts the interval again.</summary>
    public void Pulse()
    {
        _elapsed = 0;
        _showing = true;
        Apply();
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
    }

    /// <summary>Shows <paramref name="message"/> for <paramref name="interval"/> seconds.</summary>
    public void Pulse(string message, float interval)
    {
        PulseInterval = interval;
        Text = message;
        Pulse();
    }

    /// <summary>Hides the notice at once.</summary>
    public void Hide()
    {
        _showing = false;
        SceneObject.SetActive(false);
    }

    public override void Update()
    {
        if (!_showing) return;
        if (Engine.GetService<Ads.AdNetwork>() is { Showing: not null }) return;
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed >= PulseInterval)
        {
            Hide();
            return;
        }
        Apply();
    }

    private void Apply()
    {
        float fade = MathF.Max(1e-4f, MathF.Min(FadeDuration, PulseInterval * 0.5f));
        float a = MathF.Min(1, MathF.Min(_elapsed / fade, (PulseInterval - _elapsed) / fade));
        var group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = Math.Clamp(a, 0f, 1f);
    }
}
