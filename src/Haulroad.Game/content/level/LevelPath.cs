using System.Numerics;

namespace Haulroad.Game.Content.Level;

/// <summary>
/// A centre line sampled every few metres: points with heights, distance along the line (the station),
/// half widths. Roads, tracks and the river are paths.
/// </summary>
public sealed class LevelPath
{
    public LevelPath(string name, Vector3[] points, float[] halfWidths)
    {
        if (points.Length < 2) throw new ArgumentException("A path needs two points.", nameof(points));
        Name = name;
        Points = points;
        HalfWidths = halfWidths;
        Stations = new float[points.Length];
        for (int i = 1; i < points.Length; i++)
            Stations[i] = Stations[i - 1] + Vector2.Distance(Flat(points[i]), Flat(points[i - 1]));
    }

    public string Name { get; }

    public RoadKind Kind { get; init; }

    /// <summary>Centre line with heights (world metres). For a paved road, the surface height.</summary>
    public Vector3[] Points { get; }

    public float[] HalfWidths { get; }

    /// <summary>Horizontal distance from the start to each point, metres.</summary>
    public float[] Stations { get; }

    public float Length => Stations[^1];

    public static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>The centre-line point at station <paramref name="s"/> (clamped to the path).</summary>
    public Vector3 PointAt(float s)
    {
        int i = Segment(s);
        float t = Math.Clamp((s - Stations[i]) / MathF.Max(Stations[i + 1] - Stations[i], 1e-6f), 0, 1);
        return Vector3.Lerp(Points[i], Points[i + 1], t);
    }

    public float HalfWidthAt(float s)
    {
        int i = Segment(s);
        float t = Math.Clamp((s - Stations[i]) / MathF.Max(Stations[i + 1] - Stations[i], 1e-6f), 0, 1);
        return HalfWidths[i] + (HalfWidths[i + 1] - HalfWidths[i]) * t;
    }

    /// <summary>Horizontal unit direction of travel at station <paramref name="s"/>.</summary>
    public Vector2 DirectionAt(float s)
    {
        var a = Flat(PointAt(s - 3));
        var b = Flat(PointAt(s + 3));
        var d = b - a;
        return d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitY;
    }

    /// <summary>Heading in degrees about y (0 = +z, 90 = +x) at station <paramref name="s"/>.</summary>
    public float YawAt(float s)
    {
        var d = DirectionAt(s);
        return MathF.Atan2(d.X, d.Y) * (180f / MathF.PI);
    }

    /// <summary>Nearest point of the centre line to (x, z): its horizontal distance and station.</summary>
    public (float Distance, float Station) Nearest(Vector2 p)
    {
        float best = float.MaxValue, station = 0;
        for (int i = 0; i + 1 < Points.Length; i++)
        {
            var a = Flat(Points[i]);
            var ab = Flat(Points[i + 1]) - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
            float d2 = Vector2.DistanceSquared(p, a + ab * t);
            if (d2 < best)
            {
                best = d2;
                station = Stations[i] + (Stations[i + 1] - Stations[i]) * t;
            }
        }
        return (MathF.Sqrt(best), station);
    }

    /// <summary>Steepest grade (rise over run) between neighbouring points.</summary>
    public float MaxGrade()
    {
        float g = 0;
        for (int i = 1; i < Points.Length; i++)
        {
            float run = Stations[i] - Stations[i - 1];
            if (run > 1e-3f) g = MathF.Max(g, MathF.Abs(Points[i].Y - Points[i - 1].Y) / run);
        }
        return g;
    }

    private int Segment(float s)
    {
        int lo = 0, hi = Stations.Length - 2;
        if (s <= 0) return 0;
        if (s >= Stations[^1]) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Stations[mid] <= s) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Points every <paramref name="spacing"/> metres along a Catmull-Rom curve through <paramref name="control"/>.</summary>
    public static Vector2[] Smooth(IReadOnlyList<Vector2> control, float spacing)
    {
        var fine = new List<Vector2>();
        for (int i = 0; i + 1 < control.Count; i++)
        {
            var p0 = control[Math.Max(i - 1, 0)];
            var p1 = control[i];
            var p2 = control[i + 1];
            var p3 = control[Math.Min(i + 2, control.Count - 1)];
            for (int k = 0; k < 24; k++)
            {
                float t = k / 24f, t2 = t * t, t3 = t2 * t;
                fine.Add(0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3));
            }
        }
        fine.Add(control[^1]);
        var cum = new float[fine.Count];
        for (int i = 1; i < fine.Count; i++) cum[i] = cum[i - 1] + Vector2.Distance(fine[i], fine[i - 1]);
        int n = Math.Max(1, (int)MathF.Round(cum[^1] / spacing));
        var result = new Vector2[n + 1];
        int j = 0;
        for (int k = 0; k <= n; k++)
        {
            float s = cum[^1] * k / n;
            while (j + 2 < fine.Count && cum[j + 1] < s) j++;
            float t = Math.Clamp((s - cum[j]) / MathF.Max(cum[j + 1] - cum[j], 1e-6f), 0, 1);
            result[k] = Vector2.Lerp(fine[j], fine[j + 1], t);
        }
        return result;
    }
}
