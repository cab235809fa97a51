/*
 * Paints the level's ground, road and water pictures in code from a seed. Build calls Paint once
 * for each texture with its own colour function; Paint walks the pixels, hands that function the
 * position and two noise values, and stores the colour it returns. The noise comes from TileNoise,
 * which blends the lattice values of Hash01 and wraps at the tile's edges. Nothing is kept between
 * calls, so the same seed gives the same pictures.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

/// <summary>
/// Procedural, seamlessly tiling textures of the level: the five terrain layers (in <see cref="LevelTerrainLayer"/>
/// order), asphalt with its markings (u across the road, v along it), gravel and water.
/// </summary>
public sealed class LevelTextures
{
    public const int Size = 256;

    public required Texture2D[] Layers { get; init; }
    public required Texture2D Asphalt { get; init; }
    public required Texture2D Gravel { get; init; }
    public required Texture2D Water { get; init; }

    /// <summary>Metres of ground that one repeat of a terrain layer texture covers.</summary>
    public const float LayerTileSize = 8f;

    public static LevelTextures Build(int seed = 1)
    {
        // The length must match the count of LevelTerrainLayer values; a sixth layer needs a
        // longer array and its own Paint call.
        var layers = new Texture2D[5];
        layers[(int)LevelTerrainLayer.Grass] = Paint("grass", seed, (u, v, n) =>
        {
            // At pixel centres u * 512 is 2x + 1, so each pixel gets its own hash cell; roughly
            // three in ten pass 0.7 and turn lighter.
            float blades = Hash01((int)(u * Size * 2), (int)(v * Size * 2), seed) > 0.7f ? 0.08f : 0;
            return Mix(new Color(0.22f, 0.38f, 0.13f), new Color(0.38f, 0.52f, 0.2f), n.Big + blades);
        });
        layers[(int)LevelTerrainLayer.Dirt] = Paint("dirt", seed + 1, (u, v, n) =>
            Mix(new Color(0.36f, 0.27f, 0.18f), new Color(0.55f, 0.43f, 0.3f), n.Big * 0.7f + n.Fine * 0.3f));
        layers[(int)LevelTerrainLayer.Rock] = Paint("rock", seed + 2, (u, v, n) =>
        {
            // A narrow band of Big around 0.5 traces thin lines; with both noises at 0.5 the mix
            // falls from 0.5 to 0.25, a dark crack.
            float crack = MathF.Abs(n.Big - 0.5f) < 0.03f ? -0.25f : 0;
            return Mix(new Color(0.38f, 0.37f, 0.36f), new Color(0.62f, 0.6f, 0.57f), n.Big * 0.6f + n.Fine * 0.4f + crack);
        });
        layers[(int)LevelTerrainLayer.Mud] = Paint("mud", seed + 3, (u, v, n) =>
        {
            float wet = n.Big > 0.6f ? -0.15f : 0;
            return Mix(new Color(0.2f, 0.14f, 0.08f), new Color(0.36f, 0.26f, 0.15f), n.Big * 0.5f + n.Fine * 0.5f + wet);
        });
        layers[(int)LevelTerrainLayer.Sand] = Paint("sand", seed + 4, (u, v, n) =>
            Mix(new Color(0.68f, 0.6f, 0.44f), new Color(0.82f, 0.75f, 0.58f), n.Fine * 0.7f + n.Big * 0.3f));

        var asphalt = Paint("asphalt", seed + 5, (u, v, n) =>
        {
            var c = Mix(new Color(0.16f, 0.16f, 0.17f), new Color(0.27f, 0.27f, 0.28f), n.Fine * 0.7f + n.Big * 0.3f);
            bool edge = u is > 0.045f and < 0.075f or > 0.925f and < 0.955f;
            // The line fills the first half of the tile in v, so repeats along the road make
            // dashes.
            bool centre = MathF.Abs(u - 0.5f) < 0.014f && v % 1f < 0.5f;
            if (edge) c = Color.Lerp(c, new Color(0.9f, 0.9f, 0.88f), 0.85f - n.Fine * 0.3f);
            if (centre) c = Color.Lerp(c, new Color(0.92f, 0.78f, 0.2f), 0.85f - n.Fine * 0.3f);
            if (u < 0.02f || u > 0.98f) c = Color.Lerp(c, new Color(0.35f, 0.33f, 0.3f), 0.5f);
            return c;
        });
        var gravel = Paint("gravel", seed + 6, (u, v, n) =>
        {
            float stone = Hash01((int)(u * 64), (int)(v * 64), seed) * 0.3f;
            return Mix(new Color(0.4f, 0.37f, 0.33f), new Color(0.62f, 0.58f, 0.52f), n.Fine * 0.7f + stone);
        });
        var water = Paint("water", seed + 7, (u, v, n) =>
            Mix(new Color(0.12f, 0.25f, 0.32f, 0.75f), new Color(0.25f, 0.42f, 0.5f, 0.75f), n.Big * 0.6f + n.Fine * 0.4f));
        return new LevelTextures { Layers = layers, Asphalt = asphalt, Gravel = gravel, Water = water };
    }

    private readonly record struct Noise(float Big, float Fine);

    private static Texture2D Paint(string name, int seed, Func<float, float, Noise, Color> shade)
    {
        var t = new Texture2D(Size, Size, name);
        // Each pixel depends on its place alone, so the rows paint on all cores and give the same picture.
        Parallel.For(0, Size, y =>
        {
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                // Big starts at 4 cells per tile and reaches 32 in its fourth octave; Fine runs
                // from 32 to 128, two pixels a cell.
                var n = new Noise(TileNoise(u, v, 4, 4, seed), TileNoise(u, v, 32, 3, seed + 101));
                // Rows are stored upside down: y = 0, the lowest v, goes to row 255.
                t.SetPixel(x, Size - 1 - y, shade(u, v, n));
            }
        });
        t.MarkChanged();
        return t;
    }

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0, 1));

    /// <summary>Fractal value noise 0..1 that wraps at u, v = 0 and 1: <paramref name="period"/> lattice cells per tile at the base octave.</summary>
    internal static float TileNoise(float u, float v, int period, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            // Doubling keeps p a whole number of cells, which the wrap in Lat depends on.
            int p = period << o;
            float x = u * p, y = v * p;
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float tx = x - x0, ty = y - y0;
            tx = tx * tx * (3 - 2 * tx);
            ty = ty * ty * (3 - 2 * ty);
            // The double modulo folds neighbours back into the tile: with p = 4, cell 4 becomes 0
            // and -1 becomes 3.
            float Lat(int i, int j) => Hash01(((i % p) + p) % p, ((j % p) + p) % p, seed + o * 7919);
            float a = Lat(x0, y0) + (Lat(x0 + 1, y0) - Lat(x0, y0)) * tx;
            float b = Lat(x0, y0 + 1) + (Lat(x0 + 1, y0 + 1) - Lat(x0, y0 + 1)) * tx;
            sum += (a + (b - a) * ty) * amp;
            norm += amp;
            amp *= 0.5f;
        }
        // Dividing by the summed weights, 0.9375 for four octaves, brings the result back to 0..1;
        // zero octaves would give NaN.
        return sum / norm;
    }

    private static float Hash01(int x, int y, int seed)
    {
        // The products overflow and wrap, as C# does by default; checked arithmetic would throw
        // here.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777215f;
    }
}
