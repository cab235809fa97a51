namespace Haulroad.Platform.Audio;

/// <summary>The interface's own sounds, synthesised on first use (the same on every run).</summary>
public static class UiSounds
{
    private static readonly Lazy<AudioClip> s_click = new(UiClick);

    /// <summary>An interface tick, one-shot.</summary>
    public static AudioClip Click => s_click.Value;

    private static AudioClip UiClick()
    {
        int n = (int)(0.035f * SoundSynth.Rate);
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SoundSynth.Rate;
            x[i] = MathF.Sin(SoundSynth.TwoPi * 2200 * t) * MathF.Exp(-t * 200) + 0.4f * MathF.Sin(SoundSynth.TwoPi * 800 * t) * MathF.Exp(-t * 120);
        }
        return new AudioClip("click", SoundSynth.Edges(SoundSynth.Normalize(x, 0.6f), 0.0005f, 0.004f));
    }
}
