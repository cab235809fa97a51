namespace Haulroad.Platform.Audio;

/// <summary>
/// Plays a clip. With or without a sound device the source keeps a playhead that advances by real
/// (unscaled) time × <see cref="Pitch"/> while it plays and neither it nor the global pause holds it, so
/// <see cref="IsPlaying"/> turns false when a one-shot reaches its end and stays true for a loop. A
/// disabled or inactive source stops.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1, _pitch = 1;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
    }

    /// <summary>Playback rate: 1 is the clip as recorded, 2 an octave up; 0..8.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(float.IsNaN(value) ? 1 : value, 0f, 8f);
    }

    public bool Loop { get; set; }

    /// <summary>Which volume of the settings applies to this source.</summary>
    public AudioGroup Group { get; set; }

    /// <summary>Starts playing when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public bool Mute { get; set; }

    /// <summary>Keeps playing while the global audio pause is on (interface sounds).</summary>
    public bool IgnorePause { get; set; }

    /// <summary>Whether the source is playing (also while held by a pause).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Paused by <see cref="Pause"/> (not by the global pause).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Position in the clip, in seconds.</summary>
    public float PlaybackPosition
    {
        get => (float)PlayheadSeconds;
        set => PlayheadSeconds = Clip == null ? 0 : Math.Clamp(value, 0, Clip.Length);
    }

    internal double PlayheadSeconds { get; private set; }

    /// <summary>Increments on every <see cref="Play"/>, so an output can tell a restart from a playing source.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Increments on every stop by code (not on a one-shot reaching its end).</summary>
    public int StopCount { get; private set; }

    /// <summary>Whether the playhead moves now: playing, not paused, not held by the global pause.</summary>
    public bool IsAudible => IsPlaying && !IsPaused && (IgnorePause || Scene?.Engine.Audio.Paused != true);

    /// <summary>Plays the clip from the start (restarting it when it plays). Ignored on an inactive or disabled source.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || Clip == null) return;
        PlayheadSeconds = 0;
        IsPlaying = true;
        IsPaused = false;
        PlayCount++;
        Engine.Audio.Track(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = false;
        PlayheadSeconds = 0;
        StopCount++;
    }

    public void Pause()
    {
        if (IsPlaying) IsPaused = true;
    }

    public void UnPause() => IsPaused = false;

    public override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    public override void OnDisable() => Stop();

    public override void Update() => Advance(Time.UnscaledDeltaTime);

    internal void Advance(float realSeconds)
    {
        if (!IsAudible || Clip == null) return;
        PlayheadSeconds += realSeconds * _pitch;
        double length = Clip.Length;
        if (PlayheadSeconds < length) return;
        if (Loop && length > 0) PlayheadSeconds %= length;
        else
        {
            PlayheadSeconds = 0;
            IsPlaying = false;
        }
    }

    public override void OnCloned()
    {
        IsPlaying = false;
        IsPaused = false;
        PlayheadSeconds = 0;
    }
}
