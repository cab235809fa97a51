namespace Haulroad.Platform;

/// <summary>
/// The engine's audio state: the global pause, a master volume, the sources that have played, and
/// interface one-shots. The host's output reads it each frame; without an output nothing is heard
/// and everything else behaves the same.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly List<OneShot> _oneShots = new();
    private float _master = 1;

    /// <summary>A fire-and-forget sound (interface clicks).</summary>
    public sealed record OneShot(long Id, AudioClip Clip, float Volume, float Pitch, AudioGroup Group = AudioGroup.Effects);

    /// <summary>Holds every source that does not ignore the pause where it is (AudioListener-style pause).</summary>
    public bool Paused { get; set; }

    /// <summary>0..1, applied on top of every source.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = Math.Clamp(float.IsNaN(value) ? 1 : value, 0f, 1f);
    }

    private readonly float[] _groups = { 1, 1, 1 };

    /// <summary>0..1, applied on top of every source of <paramref name="group"/> (and the master volume).</summary>
    public float GroupVolume(AudioGroup group) => _groups[(int)group];

    public void SetGroupVolume(AudioGroup group, float volume) => _groups[(int)group] = Math.Clamp(float.IsNaN(volume) ? 1 : volume, 0f, 1f);

    /// <summary>What a source of <paramref name="group"/> at <paramref name="volume"/> sends to the speakers.</summary>
    public float Gain(AudioGroup group, float volume) => volume * _master * _groups[(int)group];

    /// <summary>Sources that have played and are not destroyed (playing or not).</summary>
    public IReadOnlyList<AudioSource> Sources
    {
        get
        {
            _sources.RemoveAll(s => s.IsDestroyed);
            return _sources;
        }
    }

    /// <summary>One-shots started so far that an output may still have to play (kept for two seconds past their end).</summary>
    public IReadOnlyList<OneShot> OneShots => _oneShots;

    private long _nextOneShot;
    private readonly Dictionary<long, double> _oneShotEnds = new();
    private double _now;

    internal void Track(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    /// <summary>Plays <paramref name="clip"/> once, apart from any source; it ignores the global pause.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1, float pitch = 1)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var shot = new OneShot(++_nextOneShot, clip, Math.Clamp(volume, 0f, 1f), Math.Clamp(pitch, 0.01f, 8f));
        _oneShots.Add(shot);
        _oneShotEnds[shot.Id] = _now + clip.Length / shot.Pitch + 2;
    }

    /// <summary>Forgets one-shots long finished; called once per frame with the real time.</summary>
    internal void EndFrame(double unscaledNow)
    {
        _now = unscaledNow;
        if (_oneShots.Count == 0) return;
        _oneShots.RemoveAll(s =>
        {
            if (_oneShotEnds[s.Id] > _now) return false;
            _oneShotEnds.Remove(s.Id);
            return true;
        });
    }
}
