using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>
/// The shapes interface elements are drawn as, in an element's own space (y up, reference pixels):
/// outlines of rectangles, rounded rectangles and ellipses as convex polygons, their cuts for partial
/// fills, and text broken into lines. Whatever draws them turns the points into screen triangles.
/// </summary>
public static class UiGeometry
{
    /// <summary>The four corners of <paramref name="r"/>, counter-clockwise from the lower left, into <paramref name="pts"/>.</summary>
    public static void RectPoly(List<Vector2> pts, UiRect r)
    {
        pts.Clear();
        pts.Add(r.Min);
        pts.Add(new Vector2(r.Max.X, r.Min.Y));
        pts.Add(r.Max);
        pts.Add(new Vector2(r.Min.X, r.Max.Y));
    }

    /// <summary>
    /// The outline of <paramref name="r"/> with corners rounded by <paramref name="radius"/> (at most half the
    /// shorter side; a plain rectangle under half a pixel), four to twelve steps a corner.
    /// </summary>
    public static void RoundedRect(List<Vector2> pts, UiRect r, float radius)
    {
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f));
        if (radius < 0.5f)
        {
            RectPoly(pts, r);
            return;
        }
        pts.Clear();
        int seg = Math.Clamp((int)(radius / 2), 4, 12);
        var centres = new[]
        {
            new Vector2(r.Max.X - radius, r.Min.Y + radius),
            new Vector2(r.Max.X - radius, r.Max.Y - radius),
            new Vector2(r.Min.X + radius, r.Max.Y - radius),
            new Vector2(r.Min.X + radius, r.Min.Y + radius),
        };
        for (int k = 0; k < 4; k++)
        {
            float a0 = -MathF.PI / 2 + k * MathF.PI / 2;
            for (int i = 0; i <= seg; i++)
            {
                float a = a0 + i * (MathF.PI / 2) / seg;
                pts.Add(centres[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
    }

    /// <summary>The ellipse inscribed in <paramref name="r"/> as <paramref name="segments"/> points.</summary>
    public static void Ellipse(List<Vector2> pts, UiRect r, int segments)
    {
        pts.Clear();
        var c = r.Center;
        var h = r.Size * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.PI * 2 / segments;
            pts.Add(c + new Vector2(MathF.Cos(a) * h.X, MathF.Sin(a) * h.Y));
        }
    }

    /// <summary>Keeps the part of a convex polygon where dot(n, p) &lt;= d; <paramref name="scratch"/> is working space.</summary>
    public static void ClipHalfPlane(List<Vector2> pts, Vector2 n, float d, List<Vector2> scratch)
    {
        scratch.Clear();
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            float da = Vector2.Dot(n, a) - d, db = Vector2.Dot(n, b) - d;
            if (da <= 0) scratch.Add(a);
            if ((da < 0 && db > 0) || (da > 0 && db < 0)) scratch.Add(a + (b - a) * (da / (da - db)));
        }
        pts.Clear();
        pts.AddRange(scratch);
    }

    /// <summary>Keeps the part of a convex polygon inside the wedge from angle a0 to a1 (a1 − a0 ≤ 90°) around c.</summary>
    public static void ClipWedge(List<Vector2> pts, Vector2 c, float a0, float a1, List<Vector2> scratch)
    {
        // Left of the ray at a0, right of the ray at a1.
        var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
        var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
        var n0 = new Vector2(d0.Y, -d0.X);
        var n1 = new Vector2(-d1.Y, d1.X);
        ClipHalfPlane(pts, n0, Vector2.Dot(n0, c), scratch);
        ClipHalfPlane(pts, n1, Vector2.Dot(n1, c), scratch);
    }

    /// <summary>A radial fill's start angle (radians, counter-clockwise from +x in the element's y-up space) and signed sweep.</summary>
    public static (float start, float sweep) RadialSweep(Image img)
    {
        float start = img.FillOrigin switch
        {
            1 => 0f,
            2 => MathF.PI / 2,
            3 => MathF.PI,
            _ => -MathF.PI / 2,
        };
        float sweep = img.FillAmount * MathF.PI * 2 * (img.FillClockwise ? -1 : 1);
        return (start, sweep);
    }

    /// <summary>
    /// Splits <paramref name="text"/> at its line breaks, then at spaces wherever a line would grow wider than
    /// <paramref name="maxWidth"/> as <paramref name="measure"/> sizes it (a word longer than that keeps a line
    /// of its own); infinity keeps every paragraph whole.
    /// </summary>
    public static List<string> BreakLines(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var para in text.Replace("\r", "").Split('\n'))
        {
            if (float.IsInfinity(maxWidth) || measure(para) <= maxWidth)
            {
                lines.Add(para);
                continue;
            }
            var words = para.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (measure(candidate) <= maxWidth || current.Length == 0)
                {
                    current = candidate;
                    continue;
                }
                lines.Add(current);
                current = word;
            }
            lines.Add(current);
        }
        return lines;
    }
}
