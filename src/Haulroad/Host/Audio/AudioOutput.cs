using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Haulroad.Host.Ui;
using Haulroad.Platform;
using Raylib_cs;

namespace Haulroad.Host.Audio;

/// <summary>
/// Plays the engine's audio model through raylib: one mono float stream whose audio-thread callback mixes
/// every playing source (volume, pitch 0..8 by resampling, seamless loops, the global pause) and the
/// interface one-shots. <see cref="Pump"/> copies the model's state once per frame. Without a sound
/// device the output stays silent and the model runs on unchanged.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    private const int Rate = 44100;

    /// <summary>Per-sample smoothing of volume changes and the length of stop fades (about 5 ms).</summary>
    private const float Smooth = 0.0045f;

    private static AudioOutput? s_active;

    private readonly object _lock = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, Voice> _shots = new();
    private readonly List<Voice> _fading = new();
    private readonly List<Voice> _mix = new();
    private readonly HashSet<AudioSource> _seen = new(ReferenceEqualityComparer.Instance);
    private AudioStream _stream;
    private bool _disposed;
    private long _lastShot;

    private sealed class Voice
    {
        public required AudioClip Clip;
        public double Position;
        public float Gain;
        public float TargetGain;
        public float Pitch = 1;
        public bool Loop;
        public bool Held;
        public bool Stopping;
        public bool Done;
        public int PlayCount;
        public int StopCount;
    }

    public AudioOutput()
    {
        try
        {
            Raylib.InitAudioDevice();
            IsReady = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            IsReady = false;
        }
        if (!IsReady) return;
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        _stream = Raylib.LoadAudioStream(Rate, 32, 1);
        s_active = this;
        unsafe
        {
            Raylib.SetAudioStreamCallback(_stream, &Fill);
        }
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Whether a sound device was opened (false: silent).</summary>
    public bool IsReady { get; }

    /// <summary>Voices being mixed now (playing or fading out).</summary>
    public int VoiceCount
    {
        get
        {
            lock (_lock) return _voices.Count + _shots.Count;
        }
    }

    /// <summary>Takes the sources' state for the audio thread; call once per frame after the engine's tick.</summary>
    public void Pump(Engine engine)
    {
        if (!IsReady || _disposed) return;
        var audio = engine.Audio;
        lock (_lock)
        {
            _seen.Clear();
            foreach (var s in audio.Sources)
            {
                _seen.Add(s);
                _voices.TryGetValue(s, out var v);
                if (s.IsPlaying && s.Clip != null && (v == null || v.PlayCount != s.PlayCount || v.Clip != s.Clip))
                {
                    if (v != null && !v.Done)
                    {
                        // The replaced voice fades out on its own so a restart does not click.
                        v.Stopping = true;
                        _fading.Add(v);
                    }
                    v = new Voice { Clip = s.Clip, PlayCount = s.PlayCount, StopCount = s.StopCount, Position = s.PlaybackPosition * s.Clip.SampleRate };
                    _voices[s] = v;
                }
                if (v == null) continue;
                v.TargetGain = s.Mute ? 0 : audio.Gain(s.Group, s.Volume);
                v.Pitch = s.Pitch;
                v.Loop = s.Loop;
                v.Held = s.IsPlaying && !s.IsAudible;
                // A one-shot that reached its end in the model plays out its last buffered samples here;
                // a stop by code, or a loop that stopped, fades out at once.
                if (!s.IsPlaying && (s.StopCount != v.StopCount || v.Loop)) v.Stopping = true;
                if (!s.IsPlaying && !v.Loop) v.Held = false;
                // A finished voice stays until the model ends or restarts the source, so it is not played twice.
                if (v.Done && !s.IsPlaying) _voices.Remove(s);
            }
            // Sources gone from the model (destroyed) fade out.
            foreach (var s in _voices.Keys.Where(s => !_seen.Contains(s)).ToArray()) _voices[s].Stopping = true;
            foreach (var (s, v) in _voices.ToArray())
                if (v.Done && !_seen.Contains(s)) _voices.Remove(s);

            foreach (var shot in audio.OneShots)
            {
                if (shot.Id <= _lastShot) continue;
                _lastShot = shot.Id;
                float gain = audio.Gain(shot.Group, shot.Volume);
                _shots[shot.Id] = new Voice { Clip = shot.Clip, Gain = gain, TargetGain = gain, Pitch = shot.Pitch };
            }
            foreach (var id in _shots.Where(p => p.Value.Done).Select(p => p.Key).ToArray()) _shots.Remove(id);
            _fading.RemoveAll(v => v.Done);

            _mix.Clear();
            _mix.AddRange(_voices.Values);
            _mix.AddRange(_shots.Values);
            _mix.AddRange(_fading);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames);
        span.Clear();
        try
        {
            s_active?.Mix(span);
        }
        catch
        {
            // Nothing may escape into the audio thread; a failed mix is a moment of silence.
        }
    }

    private void Mix(Span<float> output)
    {
        lock (_lock)
        {
            foreach (var v in _mix)
            {
                if (v.Done) continue;
                var samples = v.Clip.Samples;
                int n = samples.Length;
                if (n == 0)
                {
                    v.Done = true;
                    continue;
                }
                if (v.Held && !v.Stopping) continue;
                double step = v.Clip.SampleRate / (double)Rate * v.Pitch;
                float target = v.Stopping ? 0 : v.TargetGain;
                for (int i = 0; i < output.Length; i++)
                {
                    v.Gain += (target - v.Gain) * Smooth;
                    if (v.Stopping && v.Gain < 1e-4f)
                    {
                        v.Done = true;
                        break;
                    }
                    int i0 = (int)v.Position;
                    float frac = (float)(v.Position - i0);
                    int i1 = i0 + 1;
                    if (i1 >= n) i1 = v.Loop ? 0 : n - 1;
                    output[i] += (samples[i0] + (samples[i1] - samples[i0]) * frac) * v.Gain;
                    v.Position += step;
                    if (v.Position >= n)
                    {
                        if (v.Loop) v.Position %= n;
                        else
                        {
                            v.Done = true;
                            break;
                        }
                    }
                }
            }
        }
        // Gentle limiter: transparent at normal levels, rounds off peaks when many sounds add up.
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i];
            output[i] = x / MathF.Sqrt(1 + x * x * 0.25f);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsReady) return;
        Raylib.StopAudioStream(_stream);
        lock (_lock)
        {
            if (s_active == this) s_active = null;
        }
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
