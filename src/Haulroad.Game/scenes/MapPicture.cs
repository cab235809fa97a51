using System.Numerics;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// Paints the level's map: the 1000 × 1000 m square x, z ∈ [0, 1000] seen from above, +x to the right
/// and +z up (texture row 0 is z = 1000), matching <see cref="mapscript.Project"/>. Land is tinted by
/// height and shaded by slope (light from the north-west), water is blue, roads are pale bands with a
/// dark edge, places are white dots.
/// </summary>
public static class MapPicture
{
    public static readonly Color Lowland = new(0.36f, 0.50f, 0.24f);
    public static readonly Color Highland = new(0.62f, 0.56f, 0.40f);
    public static readonly Color Peak = new(0.85f, 0.84f, 0.80f);
    public static readonly Color WaterColor = new(0.22f, 0.45f, 0.72f);
    public static readonly Color RoadColor = new(0.93f, 0.86f, 0.66f);
    public static readonly Color RoadEdge = new(0.28f, 0.22f, 0.16f);
    public static readonly Color PlaceColor = new(1f, 1f, 1f);

    /// <summary>World metres across the picture.</summary>
    public const float WorldSize = 2 * mapscript.HalfExtent * mapscript.MetresPerUnit;

    /// <summary>The world (x, z) at the centre of pixel (px, py) of a square picture of <paramref name="size"/> pixels.</summary>
    public static Vector2 WorldOfPixel(int px, int py, int size)
    {
        float m = WorldSize / size;
        float x0 = mapscript.CentreMetres - WorldSize / 2;
        return new Vector2(x0 + (px + 0.5f) * m, x0 + WorldSize - (py + 0.5f) * m);
    }

    public static Texture2D Render(MapSource source, int size = 512)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var tex = new Texture2D(size, size, "Map") { Repeat = false, Mipmaps = false };
        float m = WorldSize / size;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var h in source.Heights)
        {
            lo = MathF.Min(lo, h);
            hi = MathF.Max(hi, h);
        }
        if (!(hi > lo)) hi = lo + 1;
        var light = Vector3.Normalize(new Vector3(-1, 1.6f, 1));
        // Each pixel depends on the heights alone, so the rows paint on all cores and give the same picture.
        Parallel.For(0, size, py =>
        {
            // Where each water outline crosses this row, sorted: a pixel is in the water when an odd number
            // of crossings lie to its right (the even-odd rule of Inside, one row at a time).
            var crossings = new float[source.Water.Count][];
            float rowZ = WorldOfPixel(0, py, size).Y;
            for (int k = 0; k < crossings.Length; k++) crossings[k] = RowCrossings(source.Water[k].Outline, rowZ);
            var next = new int[crossings.Length];
            for (int px = 0; px < size; px++)
            {
                var w = WorldOfPixel(px, py, size);
                float h = source.HeightAt(w.X, w.Y);
                float t = (h - lo) / (hi - lo);
                var c = t < 0.6f ? Mix(Lowland, Highland, t / 0.6f) : Mix(Highland, Peak, (t - 0.6f) / 0.4f);
                float dx = source.HeightAt(w.X + m, w.Y) - source.HeightAt(w.X - m, w.Y);
                float dz = source.HeightAt(w.X, w.Y + m) - source.HeightAt(w.X, w.Y - m);
                var normal = Vector3.Normalize(new Vector3(-dx, 2 * m, -dz));
                float shade = Math.Clamp(0.55f + 0.6f * Vector3.Dot(normal, light), 0.45f, 1.15f);
                c = new Color(c.r * shade, c.g * shade, c.b * shade);
                for (int k = 0; k < crossings.Length; k++)
                {
                    var xs = crossings[k];
                    while (next[k] < xs.Length && xs[next[k]] <= w.X) next[k]++;
                    if ((xs.Length - next[k]) % 2 == 1) { c = WaterColor; break; }
                }
                tex.SetPixel(px, py, c);
            }
        });
        foreach (var road in source.Roads) PaintRoad(tex, road, m);
        foreach (var place in source.Places) PaintDot(tex, place.Position, m, 6f * m);
        tex.MarkChanged();
        return tex;
    }

    private static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t);
    }

    /// <summary>The x of every edge of <paramref name="outline"/> that <see cref="Inside"/> counts for points at <paramref name="z"/>, ascending.</summary>
    private static float[] RowCrossings(IReadOnlyList<Vector2> outline, float z)
    {
        var xs = new List<float>();
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > z) != (b.Y > z)) xs.Add((b.X - a.X) * (z - a.Y) / (b.Y - a.Y) + a.X);
        }
        xs.Sort();
        return xs.ToArray();
    }

    /// <summary>Even-odd test of a point against a closed outline.</summary>
    public static bool Inside(IReadOnlyList<Vector2> outline, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static void PaintRoad(Texture2D tex, MapRoad road, float metresPerPixel)
    {
        // At least 3 pixels wide, so a narrow track still reads on a small map.
        float half = MathF.Max(road.Width / 2, 1.5f * metresPerPixel);
        float edge = half + 1.2f * metresPerPixel;
        for (int i = 0; i + 1 < road.Points.Count; i++)
        {
            PaintSegment(tex, road.Points[i], road.Points[i + 1], edge, metresPerPixel, RoadEdge, onlyOutside: half);
        }
        for (int i = 0; i + 1 < road.Points.Count; i++)
            PaintSegment(tex, road.Points[i], road.Points[i + 1], half, metresPerPixel, RoadColor, onlyOutside: -1);
    }

    private static void PaintSegment(Texture2D tex, Vector2 a, Vector2 b, float radius, float m, Color color, float onlyOutside)
    {
        int size = tex.Width;
        var (min, max) = (Vector2.Min(a, b) - new Vector2(radius), Vector2.Max(a, b) + new Vector2(radius));
        var (p0, p1) = (PixelOf(new Vector2(min.X, max.Y), size, m), PixelOf(new Vector2(max.X, min.Y), size, m));
        uint packed = Texture2D.Pack(color);
        uint fill = Texture2D.Pack(RoadColor);
        for (int py = Math.Max(0, p0.y); py <= Math.Min(size - 1, p1.y); py++)
            for (int px = Math.Max(0, p0.x); px <= Math.Min(size - 1, p1.x); px++)
            {
                var w = WorldOfPixel(px, py, size);
                float d = DistanceToSegment(w, a, b);
                if (d > radius) continue;
                // The dark edge never paints over road already drawn, so crossings stay clean.
                if (onlyOutside >= 0 && tex.Pixels[py * size + px] == fill) continue;
                tex.Pixels[py * size + px] = packed;
            }
    }

    private static void PaintDot(Texture2D tex, Vector2 at, float m, float radius)
    {
        int size = tex.Width;
        var (p0, p1) = (PixelOf(at + new Vector2(-radius - m, radius + m), size, m), PixelOf(at + new Vector2(radius + m, -radius - m), size, m));
        for (int py = Math.Max(0, p0.y); py <= Math.Min(size - 1, p1.y); py++)
            for (int px = Math.Max(0, p0.x); px <= Math.Min(size - 1, p1.x); px++)
            {
                float d = Vector2.Distance(WorldOfPixel(px, py, size), at);
                if (d <= radius) tex.SetPixel(px, py, PlaceColor);
                else if (d <= radius + m * 1.2f) tex.SetPixel(px, py, RoadEdge);
            }
    }

    private static (int x, int y) PixelOf(Vector2 world, int size, float m)
    {
        float x0 = mapscript.CentreMetres - WorldSize / 2;
        return ((int)MathF.Floor((world.X - x0) / m), (int)MathF.Floor((x0 + WorldSize - world.Y) / m));
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }
}
