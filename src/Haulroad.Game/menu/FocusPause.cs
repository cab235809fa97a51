using Haulroad.Platform;

namespace Haulroad.Game.Menu;

/// <summary>
/// What the game does when its window loses the desktop's focus (while the player's setting allows it):
/// the level pauses through its own pause, window and all, and stays paused until the player resumes;
/// a scene without <see cref="pause"/> (the main menu) only holds its sound until the focus comes back.
/// </summary>
public sealed class FocusPause : Component
{
    /// <summary>The level's own pause (time scale 0, audio paused, the pause window); null in the menu.</summary>
    public Action? pause;

    /// <summary>Whether the game is paused now (nothing to do then).</summary>
    public Func<bool>? isPaused;

    private bool _focused = true;
    private bool _muted;
    private bool _audioWasPaused;

    public override void Update()
    {
        bool focused = Engine.Input.WindowFocused;
        if (focused == _focused) return;
        _focused = focused;
        if (!focused)
        {
            if (Engine.GetService<SaveStore>() is { } store && !DesktopPreferences.LoadPauseOnFocusLoss(store)) return;
            if (pause != null)
            {
                if (isPaused?.Invoke() != true) pause();
                return;
            }
            _audioWasPaused = Engine.Audio.Paused;
            Engine.Audio.Paused = true;
            _muted = true;
        }
        else if (_muted)
        {
            _muted = false;
            Engine.Audio.Paused = _audioWasPaused;
        }
    }

    public override void OnDestroy()
    {
        if (_muted) Engine.Audio.Paused = _audioWasPaused;
    }
}
