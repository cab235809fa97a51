using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

/// <summary>Terrain layer order of the splat map.</summary>
public enum TerrainLayer
{
    Grass,
    Dirt,
    Rock,
    Mud,
    Sand,
}

/// <summary>
/// Procedural, seamlessly tiling textures of the level: the five terrain layers (in <see cref="TerrainLayer"/>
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
        var layers = new Texture2D[5];
        layers[(int)TerrainLayer.Grass] = Paint("grass", seed, (u, v, n) =>
        {
            float blades = Hash01((int)(u * Size * 2), (int)(v * Size * 2), seed) > 0.7f ? 0.08f : 0;
            return Mix(new Color(0.22f, 0.38f, 0.13f), new Color(0.38f, 0.52f, 0.2f), n.Big + blades);
        });
        layers[(int)TerrainLayer.Dirt] = Paint("dirt", seed + 1, (u, v, n) =>
            Mix(new Color(0.36f, 0.27f, 0.18f), new Color(0.55f, 0.43f, 0.3f), n.Big * 0.7f + n.Fine * 0.3f));
        layers[(int)TerrainLayer.Rock] = Paint("rock", seed + 2, (u, v, n) =>
        {
            float crack = MathF.Abs(n.Big - 0.5f) < 0.03f ? -0.25f : 0;
            return Mix(new Color(0.38f, 0.37f, 0.36f), new Color(0.62f, 0.6f, 0.57f), n.Big * 0.6f + n.Fine * 0.4f + crack);
        });
        layers[(int)TerrainLayer.Mud] = Paint("mud", seed + 3, (u, v, n) =>
        {
            float wet = n.Big > 0.6f ? -0.15f : 0;
            return Mix(new Color(0.2f, 0.14f, 0.08f), new Color(0.36f, 0.26f, 0.15f), n.Big * 0.5f + n.Fine * 0.5f + wet);
        });
        layers[(int)TerrainLayer.Sand] = Paint("sand", seed + 4, (u, v, n) =>
            Mix(new Color(0.68f, 0.6f, 0.44f), new Color(0.82f, 0.75f, 0.58f), n.Fine * 0.7f + n.Big * 0.3f));

        var asphalt = Paint("asphalt", seed + 5, (u, v, n) =>
        {
            var c = Mix(new Color(0.16f, 0.16f, 0.17f), new Color(0.27f, 0.27f, 0.28f), n.Fine * 0.7f + n.Big * 0.3f);
            bool edge = u is > 0.045f and < 0.075f or > 0.925f and < 0.955f;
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
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                var n = new Noise(TileNoise(u, v, 4, 4, seed), TileNoise(u, v, 32, 3, seed + 101));
                t.SetPixel(x, Size - 1 - y, shade(u, v, n));
            }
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
            int p = period << o;
            float x = u * p, y = v * p;
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float tx = x - x0, ty = y - y0;
            tx = tx * tx * (3 - 2 * tx);
            ty = ty * ty * (3 - 2 * ty);
            float Lat(int i, int j) => Hash01(((i % p) + p) % p, ((j % p) + p) % p, seed + o * 7919);
            float a = Lat(x0, y0) + (Lat(x0 + 1, y0) - Lat(x0, y0)) * tx;
            float b = Lat(x0, y0 + 1) + (Lat(x0 + 1, y0 + 1) - Lat(x0, y0 + 1)) * tx;
            sum += (a + (b - a) * ty) * amp;
            norm += amp;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    private static float Hash01(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777215f;
    }
}

/// <summary>
/// Terrain layer weights per height sample, [row, column, layer] (same grid as the height map; the weights
/// of a sample sum to 1), from height, slope, tracks, road shoulders, mud and the river's banks.
/// </summary>
public static class SplatMap
{
    public const int Layers = 5;

    public static float[,,] Build(LevelLayout layout)
    {
        const int n = LevelLayout.Resolution;
        const float cell = LevelLayout.SampleSpacing;
        var dirt = new float[n * n];
        var sand = new float[n * n];
        foreach (var road in layout.Roads)
        {
            bool track = road.Kind == RoadKind.Dirt;
            Raster(road, track ? 3f : 4.5f, (idx, d, hw) =>
            {
                float w = track ? 1 - Smooth((d - hw + 0.5f) / 2.5f) : 0.75f * (1 - Smooth((d - hw - 1f) / 3.5f));
                dirt[idx] = MathF.Max(dirt[idx], w);
            });
        }
        // Yards and forecourts are worn bare.
        foreach (var place in layout.Places)
        {
            if (place.Kind == PlaceKind.Village) continue;
            float r = place.Kind is PlaceKind.FuelStation or PlaceKind.LayBy ? place.Radius : place.Radius * 0.8f;
            int i0 = Math.Max(0, (int)((place.Center.X - r - 6) / cell)), i1 = Math.Min(n - 1, (int)((place.Center.X + r + 6) / cell) + 1);
            int j0 = Math.Max(0, (int)((place.Center.Y - r - 6) / cell)), j1 = Math.Min(n - 1, (int)((place.Center.Y + r + 6) / cell) + 1);
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    float d = Vector2.Distance(new Vector2(i * cell, j * cell), place.Center);
                    int idx = j * n + i;
                    dirt[idx] = MathF.Max(dirt[idx], 0.85f * (1 - Smooth((d - r) / 6f)));
                }
        }
        Raster(layout.River, 9f, (idx, d, hw) => sand[idx] = MathF.Max(sand[idx], 1 - Smooth((d - hw - 2f) / 6f)));

        var splat = new float[n, n, Layers];
        var mud = layout.MudAreas;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float x = i * cell, z = j * cell;
                float slope = layout.SlopeAt(x, z);
                float patch = PerlinNoise.Sample(x / 23f + 50, z / 23f + 80);
                float wRock = Smooth((slope - 0.4f) / 0.35f);
                float wMud = 0;
                foreach (var m in mud)
                {
                    if (MathF.Abs(x - m.Center.X) > m.Size.Z + m.Size.X || MathF.Abs(z - m.Center.Z) > m.Size.Z + m.Size.X) continue;
                    var local = Vector3.Transform(new Vector3(x, m.Center.Y, z) - m.Center, Quaternion.Inverse(m.Rotation));
                    float u = local.X / (m.Size.X * 0.5f), v = local.Z / (m.Size.Z * 0.5f);
                    float r = MathF.Sqrt(u * u + v * v) + (patch - 0.5f) * 0.3f;
                    wMud = MathF.Max(wMud, 1 - Smooth((r - 0.75f) / 0.35f));
                }
                int idx = j * n + i;
                float wSand = sand[idx] * (1 - wMud);
                float wDirt = MathF.Max(dirt[idx], Smooth((patch - 0.68f) / 0.1f) * 0.6f) * (1 - wMud) * (1 - wSand * 0.7f);
                wRock *= 1 - MathF.Max(wMud, dirt[idx]);
                float wGrass = MathF.Max(0, 1 - wRock - wMud - wSand - wDirt);
                float sum = wGrass + wDirt + wRock + wMud + wSand;
                splat[j, i, (int)TerrainLayer.Grass] = wGrass / sum;
                splat[j, i, (int)TerrainLayer.Dirt] = wDirt / sum;
                splat[j, i, (int)TerrainLayer.Rock] = wRock / sum;
                splat[j, i, (int)TerrainLayer.Mud] = wMud / sum;
                splat[j, i, (int)TerrainLayer.Sand] = wSand / sum;
            }
        return splat;
    }

    /// <summary>The weights packed into two control textures: layers 0..3 in RGBA of the first, layer 4 in R of the second; row 0 of a texture is the north edge (z = 1000).</summary>
    public static (Texture2D Control0, Texture2D Control1) ToControlTextures(float[,,] splat)
    {
        int rows = splat.GetLength(0), cols = splat.GetLength(1);
        var c0 = new Texture2D(cols, rows, "splat0") { Repeat = false, Mipmaps = false };
        var c1 = new Texture2D(cols, rows, "splat1") { Repeat = false, Mipmaps = false };
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                c0.SetPixel(i, rows - 1 - j, new Color(splat[j, i, 0], splat[j, i, 1], splat[j, i, 2], splat[j, i, 3]));
                c1.SetPixel(i, rows - 1 - j, new Color(splat[j, i, 4], 0, 0, 1));
            }
        c0.MarkChanged();
        c1.MarkChanged();
        return (c0, c1);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static void Raster(LevelPath path, float reach, Action<int, float, float> apply)
    {
        const int n = LevelLayout.Resolution;
        const float cell = LevelLayout.SampleSpacing;
        for (int k = 0; k + 1 < path.Points.Length; k++)
        {
            var a = LevelPath.Flat(path.Points[k]);
            var ab = LevelPath.Flat(path.Points[k + 1]) - a;
            float hw = path.HalfWidths[k], r = hw + reach;
            float len2 = MathF.Max(ab.LengthSquared(), 1e-8f);
            int i0 = Math.Max(0, (int)((MathF.Min(a.X, a.X + ab.X) - r) / cell)), i1 = Math.Min(n - 1, (int)((MathF.Max(a.X, a.X + ab.X) + r) / cell) + 1);
            int j0 = Math.Max(0, (int)((MathF.Min(a.Y, a.Y + ab.Y) - r) / cell)), j1 = Math.Min(n - 1, (int)((MathF.Max(a.Y, a.Y + ab.Y) + r) / cell) + 1);
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    var p = new Vector2(i * cell, j * cell);
                    float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
                    float d = Vector2.Distance(p, a + ab * t);
                    if (d <= r) apply(j * n + i, d, hw);
                }
        }
    }
}
