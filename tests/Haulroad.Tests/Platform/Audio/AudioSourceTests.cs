/*
 * Exercises the playhead of an AudioSource without a sound device: frames run through the engine
 * move it, and IsPlaying and PlaybackPosition show the result. Most tests get their source from
 * the helper below and step in frames of 0.01 s, so a sound's end can be placed closely between
 * two run times.
 */
using Haulroad.Platform;

namespace Haulroad.Tests.Platform.Audio;

public class AudioSourceTests
{
    private static (Engine engine, AudioSource source) Source(float clipSeconds, bool loop, float pitch = 1)
    {
        var (engine, scene) = TestEngine.Create();
        var s = scene.CreateObject("Truck").AddComponent<AudioSource>();
        // At 1000 samples a second, the number of samples is the clip's length in milliseconds.
        s.Clip = new AudioClip("tone", new float[(int)(clipSeconds * 1000)], 1000);
        s.Loop = loop;
        s.Pitch = pitch;
        engine.Tick(0.01f);
        return (engine, s);
    }

    /// <summary>
    /// Playing time is length over pitch: 1 / 4 = 0.25 s has ended by 0.3 s, and 1 / 0.6 = 1.67 s
    /// falls between the 1.5 and 1.75 s rows.
    /// </summary>
    [Theory]
    // clip length, pitch, seconds run, still playing
    [InlineData(1.0f, 1.0f, 0.9f, true)]
    [InlineData(1.0f, 1.0f, 1.1f, false)]
    [InlineData(1.0f, 4.0f, 0.3f, false)]
    [InlineData(1.0f, 0.6f, 1.5f, true)]
    [InlineData(1.0f, 0.6f, 1.75f, false)]
    public void A_one_shot_stops_at_its_end_after_length_over_pitch_seconds_without_a_device(float length, float pitch, float run, bool playing)
    {
        var (engine, s) = Source(length, loop: false, pitch);
        s.Play();
        engine.RunSeconds(run, 0.01f);
        Assert.Equal(playing, s.IsPlaying);
    }

    [Fact]
    public void A_loop_keeps_playing_and_wraps_its_playhead()
    {
        var (engine, s) = Source(0.5f, loop: true, pitch: 2);
        s.Play();
        // At pitch 2 the 0.5 s clip takes 0.25 s a lap, so this is over twelve laps and stops
        // partway through one.
        engine.RunSeconds(3.1f, 0.01f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.PlaybackPosition, 0, 0.5f);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void The_global_pause_holds_playheads_also_at_time_scale_zero_and_play_restarts()
    {
        var (engine, s) = Source(1f, loop: false);
        s.Play();
        engine.RunSeconds(0.5f, 0.01f);
        engine.Time.TimeScale = 0;
        engine.Audio.Paused = true;
        engine.RunSeconds(5f, 0.01f);
        // A paused source still counts as playing; only IsAudible tells that it is silent.
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.PlaybackPosition, 1);
        Assert.False(s.IsAudible);

        // Sounds carry on in real time while the game clock stands still once the pause is lifted.
        engine.Audio.Paused = false;
        // The playhead reaches about 0.8 s, short of the end, so the source is still playing when
        // Play is called again.
        engine.RunSeconds(0.3f, 0.01f);
        Assert.True(s.IsPlaying);
        s.Play();
        Assert.Equal(0, s.PlaybackPosition);
        engine.RunSeconds(1.05f, 0.01f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_source_ignoring_the_pause_plays_on_and_an_inactive_source_does_not_play()
    {
        var (engine, s) = Source(1f, loop: false);
        s.IgnorePause = true;
        engine.Audio.Paused = true;
        s.Play();
        engine.RunSeconds(1.1f, 0.01f);
        // Having stopped is the proof here: a source held by the pause would still report that it
        // is playing.
        Assert.False(s.IsPlaying);

        s.Play();
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        // Play on an inactive object is ignored rather than remembered or raised as an error.
        s.Play();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_wakes()
    {
        var (engine, scene) = TestEngine.Create();
        var o = scene.CreateObject("Horn");
        // Deactivated before the component is added, so that Clip and PlayOnAwake are set before
        // the object wakes.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.Clip = UiSounds.Click;
        s.PlayOnAwake = true;
        Assert.False(s.IsPlaying);
        o.SetActive(true);
        Assert.True(s.IsPlaying);
        Assert.Contains(s, engine.Audio.Sources);
    }
}
