/*
 * Checks the clips of GameSounds.All as plain sample arrays, without playing them. The first test
 * holds each clip to limits on length, peak and loudness, the theory measures how well each
 * looping clip joins up, and the last test looks at the engine loop's frequency balance and builds
 * it a second time to compare. The looping names are written both in Loops and in the first test's
 * set, so a new loop must be added to both.
 */
using Haulroad.Game.Content;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Content;

public class GameSoundsTests
{
    public static TheoryData<string> Loops => new() { "engine", "turbo", "gravel", "mud" };

    /// <summary>
    /// Single throws when no clip or more than one has the name, so names must stay unique within
    /// All.
    /// </summary>
    private static AudioClip ByName(string name) => GameSounds.All.Single(c => c.Name == name);

    [Fact]
    public void Every_clip_is_audible_within_full_scale_and_ends_quietly_unless_it_loops()
    {
        var loops = new HashSet<string> { "engine", "turbo", "gravel", "mud" };
        foreach (var clip in GameSounds.All)
        {
            Assert.Equal(GameSounds.Rate, clip.SampleRate);
            Assert.True(clip.Length is > 0.02f and < 3f, clip.Name);
            float peak = clip.Samples.Max(MathF.Abs);
            // The peak alone would pass a clip holding one spike in silence; the RMS also needs
            // energy across the whole length.
            double rms = Math.Sqrt(clip.Samples.Average(v => (double)v * v));
            Assert.InRange(peak, 0.3f, 1f);
            Assert.True(rms > 0.02, $"{clip.Name} is nearly silent");
            Assert.DoesNotContain(clip.Samples, float.IsNaN);
            if (!loops.Contains(clip.Name))
            {
                Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{clip.Name} ends with a click");
                Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f, $"{clip.Name} starts with a click");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_joins_its_end_to_its_start_as_smoothly_as_it_moves_inside(string name)
    {
        var s = ByName(name).Samples;
        float seam = MathF.Abs(s[0] - s[^1]);
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // With 1000 sorted steps this picks index 990, so the nine largest jumps cannot excuse a
        // rough seam.
        float p99 = steps[(int)(steps.Length * 0.99)];
        Assert.True(seam <= p99, $"{name}: seam step {seam} against a 99th-percentile step of {p99}");
    }

    [Fact]
    public void The_engine_loop_keeps_a_low_engine_body_and_is_the_same_every_run()
    {
        var s = GameSounds.Engine.Samples;
        // Most energy sits low: a first difference (a crude high-pass) carries far less than the signal.
        double energy = 0, diff = 0;
        // For a pure tone the ratio is about (2π × frequency / sample rate) squared, so 0.05
        // corresponds to a tone near 3.6 % of the sample rate.
        for (int i = 1; i < s.Length; i++)
        {
            energy += s[i] * s[i];
            diff += (s[i] - s[i - 1]) * (s[i] - s[i - 1]);
        }
        Assert.True(diff / energy < 0.05, $"high-frequency share {diff / energy}");
        Assert.Equal(1f, GameSounds.Engine.Length, 3);

        // The method is found by its name in a string, so renaming it compiles but makes the
        // Invoke below throw.
        var again = typeof(GameSounds).GetMethod("EngineLoop", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        var second = (AudioClip)again.Invoke(null, null)!;
        Assert.Equal(s, second.Samples);
    }
}
