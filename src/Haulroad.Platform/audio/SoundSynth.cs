namespace Haulroad.Platform.Audio;

/// <summary>
/// Building blocks for sounds synthesised at <see cref="Rate"/> mono: circular noise and filters that keep
/// a loop periodic (its end joins its start without a click), one-shot filters, level and edge fades.
/// </summary>
public static class SoundSynth
{
    /// <summary>Samples per second of every synthesised clip.</summary>
    public const int Rate = 44100;

    public const float TwoPi = MathF.PI * 2;

    public static float[] CircularNoise(int n, uint seed)
    {
        var rng = new SynthNoise(seed);
        var x = new float[n];
        for (int i = 0; i < n; i++) x[i] = rng.Next();
        return x;
    }

    /// <summary>One-pole low-pass run twice round a loop, keeping the second pass, so the output is periodic.</summary>
    public static float[] CircularLowPass(float[] x, float cutoffHz)
    {
        float a = 1 - MathF.Exp(-TwoPi * cutoffHz / Rate);
        var y = new float[x.Length];
        float s = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < x.Length; i++)
            {
                s += a * (x[i] - s);
                y[i] = s;
            }
        return y;
    }

    /// <summary>A two-pole resonant band-pass (state-variable filter), run once (one-shots).</summary>
    public static float[] BandPass(float[] x, float hz, float q)
    {
        var y = new float[x.Length];
        float f = 2 * MathF.Sin(MathF.PI * MathF.Min(hz, Rate / 6f) / Rate), damp = 1 / q, low = 0, band = 0;
        for (int i = 0; i < x.Length; i++)
        {
            low += f * band;
            float high = x[i] - low - damp * band;
            band += f * high;
            y[i] = band;
        }
        return y;
    }

    public static float[] Normalize(float[] x, float peak = 0.9f)
    {
        float max = 0;
        foreach (var v in x) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0)
            for (int i = 0; i < x.Length; i++) x[i] *= peak / max;
        return x;
    }

    /// <summary>Short fades at both ends of a one-shot so it starts and stops without a click.</summary>
    public static float[] Edges(float[] x, float attack = 0.002f, float release = 0.01f)
    {
        int a = Math.Max(1, (int)(attack * Rate)), r = Math.Max(1, (int)(release * Rate));
        for (int i = 0; i < a && i < x.Length; i++) x[i] *= i / (float)a;
        for (int i = 0; i < r && i < x.Length; i++) x[x.Length - 1 - i] *= i / (float)r;
        return x;
    }

    public static float[] BandLimit(float[] x, float hz)
    {
        float a = 1 - MathF.Exp(-TwoPi * hz / Rate), s = 0;
        for (int i = 0; i < x.Length; i++)
        {
            s += a * (x[i] - s);
            x[i] = s;
        }
        return x;
    }
}
