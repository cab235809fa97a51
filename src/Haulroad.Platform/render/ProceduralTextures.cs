namespace Haulroad.Platform.Render;

/// <summary>Textures made by code: ground layers, dirt, soft particle sprites.</summary>
public static class ProceduralTextures
{
    /// <summary>Fractal noise 0..1 that tiles with period <paramref name="period"/> (in noise units).</summary>
    public static float TiledNoise(float x, float y, float period, int octaves, int seed)
    {
        float sum = 0, amp = 1, norm = 0, freq = 1;
        for (int o = 0; o < octaves; o++)
        {
            float p = period * freq;
            float u = x * freq, v = y * freq;
            // Blend four shifted copies so the pattern repeats every p units.
            float fu = (u % p + p) % p / p, fv = (v % p + p) % p / p;
            float ox = seed * 17.13f + o * 31.7f, oy = seed * 7.77f + o * 13.3f;
            float a = PerlinNoise.Sample(u + ox, v + oy), b = PerlinNoise.Sample(u - p + ox, v + oy);
            float c = PerlinNoise.Sample(u + ox, v - p + oy), d = PerlinNoise.Sample(u - p + ox, v - p + oy);
            float n = MathEx.LerpUnclamped(MathEx.LerpUnclamped(a, b, fu), MathEx.LerpUnclamped(c, d, fu), fv);
            sum += n * amp;
            norm += amp;
            amp *= 0.5f;
            freq *= 2;
        }
        return Math.Clamp(sum / norm, 0, 1);
    }

    /// <summary>A tiling ground texture: <paramref name="dark"/> to <paramref name="light"/> by noise, with fine speckle.</summary>
    public static Texture2D Ground(string name, int size, Color dark, Color light, float contrast, int seed, float speckle = 0.08f)
    {
        var t = new Texture2D(size, size, name);
        var rnd = new EngineRandom(seed);
        float period = 4;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = TiledNoise(x * period / size, y * period / size, period, 5, seed);
                n = Math.Clamp(0.5f + (n - 0.5f) * contrast, 0, 1);
                float s = 1 + (rnd.Value - 0.5f) * 2 * speckle;
                var c = Color.Lerp(dark, light, n);
                t.SetPixel(x, y, new Color(c.r * s, c.g * s, c.b * s, 1));
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>Mud and dust blotches for the lit shader's dirt layer: colour in rgb, coverage threshold in alpha.</summary>
    public static Texture2D Dirt(int size = 256, int seed = 11)
    {
        var t = new Texture2D(size, size, "Dirt");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = TiledNoise(x * 6f / size, y * 6f / size, 6, 4, seed);
                float fine = TiledNoise(x * 24f / size, y * 24f / size, 24, 2, seed + 1);
                var c = Color.Lerp(new Color(0.22f, 0.16f, 0.1f), new Color(0.45f, 0.36f, 0.25f), fine);
                t.SetPixel(x, y, c.WithAlpha(Math.Clamp(n * 0.8f + fine * 0.2f, 0, 1)));
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>A soft round white puff with alpha falling off to the edge.</summary>
    public static Texture2D SoftParticle(int size = 64)
    {
        var t = new Texture2D(size, size, "SoftParticle") { Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1 - r, 0, 1);
                a = a * a * (3 - 2 * a);
                float n = 0.75f + 0.25f * TiledNoise(x * 4f / size, y * 4f / size, 4, 2, 3);
                t.SetPixel(x, y, new Color(1, 1, 1, a * n));
            }
        t.MarkChanged();
        return t;
    }
}
