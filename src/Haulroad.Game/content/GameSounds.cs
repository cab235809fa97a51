namespace Haulroad.Game.Content;

/// <summary>
/// The truck's, the terrain's and the missions' sounds, synthesised on first use at 44.1 kHz mono. Every clip is the same on every run
/// (fixed seeds). Loops (engine, turbo, gravel, mud) are built from whole periods and circular noise so
/// that their end joins their start without a click.
/// </summary>
public static class GameSounds
{
    public const int Rate = SoundSynth.Rate;

    private const float TwoPi = SoundSynth.TwoPi;

    private static readonly Lazy<AudioClip> s_engine = new(EngineLoop);
    private static readonly Lazy<AudioClip> s_turbo = new(TurboWhine);
    private static readonly Lazy<AudioClip> s_gravel = new(GravelRumble);
    private static readonly Lazy<AudioClip> s_mud = new(MudChurn);
    private static readonly Lazy<AudioClip> s_water = new(WaterSplash);
    private static readonly Lazy<AudioClip> s_thud = new(Thud);
    private static readonly Lazy<AudioClip> s_clank = new(CouplingClank);
    private static readonly Lazy<AudioClip> s_gear = new(GearClick);
    private static readonly Lazy<AudioClip> s_wood = new(SynthWoodBreak);
    private static readonly Lazy<AudioClip> s_jingle = new(CompletionJingle);

    /// <summary>Diesel idle loop, 1 s; pitch 1 is about 600 rpm and stays a low engine up to pitch 4.</summary>
    public static AudioClip Engine => s_engine.Value;

    /// <summary>Turbo whistle loop, 0.5 s.</summary>
    public static AudioClip Turbo => s_turbo.Value;

    /// <summary>Tyres on gravel, loop of 2 s.</summary>
    public static AudioClip Gravel => s_gravel.Value;

    /// <summary>Tyres churning mud, loop of 2 s.</summary>
    public static AudioClip Mud => s_mud.Value;

    /// <summary>A splash, one-shot.</summary>
    public static AudioClip Water => s_water.Value;

    /// <summary>A heavy body hitting something, one-shot.</summary>
    public static AudioClip Hit => s_thud.Value;

    /// <summary>The trailer coupling latching, one-shot.</summary>
    public static AudioClip Attach => s_clank.Value;

    /// <summary>A gear change, one-shot.</summary>
    public static AudioClip GearShift => s_gear.Value;

    /// <summary>Wood cracking and splintering, one-shot.</summary>
    public static AudioClip WoodBreak => s_wood.Value;

    /// <summary>A short rising fanfare, one-shot.</summary>
    public static AudioClip Complete => s_jingle.Value;

    /// <summary>An interface tick, one-shot.</summary>
    public static AudioClip Click => UiSounds.Click;

    /// <summary>Every clip, for preloading by an output.</summary>
    public static IEnumerable<AudioClip> All =>
        [Engine, Turbo, Gravel, Mud, Water, Hit, Attach, GearShift, WoodBreak, Complete, Click];

    private static AudioClip EngineLoop()
    {
        // Six-cylinder four-stroke at 600 rpm: 30 firings per second, each a damped burst with two
        // body resonances that are harmonics of the firing rate, so the whole loop is periodic.
        const int firing = 30, n = Rate; // one second holds exactly 30 firings
        int period = n / firing;
        var rough = SoundSynth.CircularLowPass(SoundSynth.CircularNoise(n, 11), 900);
        float[] cylinder = [1f, 0.86f, 0.95f, 0.8f, 0.98f, 0.9f];
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            int k = i / period;
            float ph = (i % period) / (float)period;
            float env = MathF.Exp(-ph * 5.5f) * cylinder[k % 6];
            float t = i / (float)Rate;
            float burst = 0.7f * MathF.Sin(TwoPi * firing * 3 * t) + 0.35f * MathF.Sin(TwoPi * firing * 7 * t + 0.6f);
            float body = 0.55f * MathF.Sin(TwoPi * firing * t) + 0.3f * MathF.Sin(TwoPi * firing * 0.5f * t);
            x[i] = body + env * (burst + 2.2f * rough[i]);
        }
        return new AudioClip("engine", SoundSynth.Normalize(x, 0.8f));
    }

    private static AudioClip TurboWhine()
    {
        const int n = Rate / 2;
        var air = SoundSynth.CircularLowPass(SoundSynth.CircularNoise(n, 23), 4000);
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // 1 kHz with a 4 Hz wobble; both fit a whole number of times into the half second.
            float wobble = 6f / (TwoPi * 4) * MathF.Sin(TwoPi * 4 * t);
            float ph = TwoPi * (1000 * t + wobble);
            x[i] = MathF.Sin(ph) + 0.25f * MathF.Sin(2 * ph) + 0.4f * air[i];
        }
        return new AudioClip("turbo", SoundSynth.Normalize(x, 0.6f));
    }

    private static AudioClip GravelRumble()
    {
        const int n = Rate * 2;
        var rng = new SynthNoise(37);
        var rumble = SoundSynth.CircularLowPass(SoundSynth.CircularNoise(n, 41), 160);
        var x = new float[n];
        // Stones: short bright ticks scattered round the loop (wrapping past the end).
        for (int g = 0; g < 900; g++)
        {
            int at = (int)rng.Range(0, n);
            float amp = rng.Range(0.1f, 0.5f), hz = rng.Range(1500, 4500);
            int len = (int)(rng.Range(0.002f, 0.008f) * Rate);
            for (int j = 0; j < len; j++)
                x[(at + j) % n] += amp * MathF.Exp(-j / (len * 0.3f)) * MathF.Sin(TwoPi * hz * j / Rate);
        }
        for (int i = 0; i < n; i++) x[i] += 3.5f * rumble[i];
        return new AudioClip("gravel", SoundSynth.Normalize(x, 0.7f));
    }

    private static AudioClip MudChurn()
    {
        const int n = Rate * 2;
        var rng = new SynthNoise(53);
        var slush = SoundSynth.CircularLowPass(SoundSynth.CircularLowPass(SoundSynth.CircularNoise(n, 59), 500), 500);
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // Slow churning swell: 2 Hz and 3 Hz, both whole within the loop.
            float swell = 0.6f + 0.25f * MathF.Sin(TwoPi * 2 * t) + 0.15f * MathF.Sin(TwoPi * 3 * t + 1);
            x[i] = 6f * slush[i] * swell;
        }
        // Squelches: low falling blips.
        for (int b = 0; b < 40; b++)
        {
            int at = (int)rng.Range(0, n);
            float hz = rng.Range(90, 220), amp = rng.Range(0.2f, 0.45f);
            int len = (int)(rng.Range(0.04f, 0.09f) * Rate);
            float ph = 0;
            for (int j = 0; j < len; j++)
            {
                float f = hz * (1 - 0.5f * j / len);
                ph += TwoPi * f / Rate;
                x[(at + j) % n] += amp * MathF.Sin(MathF.PI * j / len) * MathF.Sin(ph);
            }
        }
        return new AudioClip("mud", SoundSynth.Normalize(x, 0.7f));
    }

    private static AudioClip WaterSplash()
    {
        int n = (int)(1.1f * Rate);
        var rng = new SynthNoise(71);
        var noise = new float[n];
        for (int i = 0; i < n; i++) noise[i] = rng.Next();
        var body = SoundSynth.BandPass(noise, 1200, 0.8f);
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1, t / 0.015f) * MathF.Exp(-t * 4.5f);
            x[i] = body[i] * env;
        }
        // Droplets: short rising chirps.
        for (int d = 0; d < 28; d++)
        {
            int at = (int)rng.Range(0.05f * Rate, 0.9f * Rate);
            float hz = rng.Range(900, 2600), amp = rng.Range(0.05f, 0.2f) * MathF.Exp(-at / (float)Rate * 2);
            int len = (int)(0.02f * Rate);
            float ph = 0;
            for (int j = 0; j < len && at + j < n; j++)
            {
                ph += TwoPi * hz * (1 + 0.8f * j / len) / Rate;
                x[at + j] += amp * MathF.Exp(-j / (len * 0.35f)) * MathF.Sin(ph);
            }
        }
        return new AudioClip("water", SoundSynth.Edges(SoundSynth.Normalize(x)));
    }

    private static AudioClip Thud()
    {
        int n = (int)(0.4f * Rate);
        var rng = new SynthNoise(83);
        var x = new float[n];
        float ph = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float hz = 48 + 70 * MathF.Exp(-t * 30);
            ph += TwoPi * hz / Rate;
            x[i] = MathF.Sin(ph) * MathF.Exp(-t * 11) + 0.5f * rng.Next() * MathF.Exp(-t * 90);
        }
        return new AudioClip("hit", SoundSynth.Edges(SoundSynth.Normalize(SoundSynth.BandLimit(x, 2500))));
    }

    private static AudioClip CouplingClank()
    {
        int n = (int)(0.7f * Rate);
        var rng = new SynthNoise(97);
        var x = new float[n];
        float[] partials = [523, 1347, 2213, 3170, 4410];
        float[] decay = [7, 10, 14, 18, 24];
        // Two strikes: the jaw closing, then the latch dropping.
        (float at, float amp)[] hits = [(0f, 1f), (0.09f, 0.6f)];
        foreach (var (at, amp) in hits)
        {
            int start = (int)(at * Rate);
            for (int i = start; i < n; i++)
            {
                float t = (i - start) / (float)Rate;
                float v = 0;
                for (int p = 0; p < partials.Length; p++) v += MathF.Sin(TwoPi * partials[p] * (1 + 0.02f * at) * t) * MathF.Exp(-t * decay[p]) / (p + 1);
                v += 0.6f * rng.Next() * MathF.Exp(-t * 160);
                x[i] += amp * v;
            }
        }
        return new AudioClip("attach", SoundSynth.Edges(SoundSynth.Normalize(x)));
    }

    private static AudioClip GearClick()
    {
        int n = (int)(0.09f * Rate);
        var rng = new SynthNoise(101);
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            x[i] = 0.7f * rng.Next() * MathF.Exp(-t * 300) + MathF.Sin(TwoPi * 1900 * t) * MathF.Exp(-t * 120) + 0.6f * MathF.Sin(TwoPi * 180 * t) * MathF.Exp(-t * 60);
        }
        return new AudioClip("gearshift", SoundSynth.Edges(SoundSynth.Normalize(x, 0.8f), 0.0005f, 0.005f));
    }

    private static AudioClip SynthWoodBreak()
    {
        int n = (int)(0.9f * Rate);
        var rng = new SynthNoise(113);
        var crackle = new float[n];
        // Cracks grow sparser as the piece falls apart.
        for (int c = 0; c < 140; c++)
        {
            float u = rng.Range(0, 1);
            int at = (int)(u * u * 0.75f * Rate);
            float amp = rng.Range(0.3f, 1f) * (1 - 0.6f * u);
            int len = (int)(rng.Range(0.002f, 0.012f) * Rate);
            for (int j = 0; j < len && at + j < n; j++) crackle[at + j] += amp * rng.Next() * MathF.Exp(-j / (len * 0.3f));
        }
        var a = SoundSynth.BandPass(crackle, 420, 6);
        var b = SoundSynth.BandPass(crackle, 870, 5);
        var hi = SoundSynth.BandPass(crackle, 2600, 2);
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            x[i] = a[i] + 0.7f * b[i] + 0.4f * hi[i] + 0.8f * MathF.Sin(TwoPi * 90 * t) * MathF.Exp(-t * 25);
        }
        return new AudioClip("woodbreak", SoundSynth.Edges(SoundSynth.Normalize(x)));
    }

    private static AudioClip CompletionJingle()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        float step = 0.13f;
        int n = (int)((step * 3 + 1.1f) * Rate);
        var x = new float[n];
        for (int k = 0; k < notes.Length; k++)
        {
            int start = (int)(k * step * Rate);
            float len = k == notes.Length - 1 ? 1.1f : 0.45f;
            for (int i = start; i < n && i < start + len * Rate; i++)
            {
                float t = (i - start) / (float)Rate;
                float f = notes[k];
                float env = MathF.Min(1, t / 0.005f) * MathF.Exp(-t * (k == notes.Length - 1 ? 2.8f : 6f));
                x[i] += env * (MathF.Sin(TwoPi * f * t) + 0.35f * MathF.Sin(TwoPi * 2 * f * t) + 0.12f * MathF.Sin(TwoPi * 3.01f * f * t));
            }
        }
        return new AudioClip("complete", SoundSynth.Edges(SoundSynth.Normalize(x, 0.8f)));
    }

}
