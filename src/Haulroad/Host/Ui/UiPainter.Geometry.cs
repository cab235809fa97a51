using System.Numerics;
using Raylib_cs;
using PColor = Haulroad.Platform.Color;
using PTexture = Haulroad.Platform.Render.Texture2D;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Haulroad.Host.Ui;

/// <summary>The painter's drawing of shapes: polygons, arcs and strokes as screen triangles, textures and clips.</summary>
public sealed partial class UiPainter
{
    /// <summary>A ring band from angle <paramref name="start"/> sweeping <paramref name="sweep"/> radians (y-up, counter-clockwise positive).</summary>
    private void Arc(RectTransform rt, Vector2 c, Vector2 outer, float thickness, float start, float sweep, PColor color)
    {
        var inner = Vector2.Max(outer - new Vector2(thickness), Vector2.Zero);
        int seg = Math.Clamp((int)(MathF.Abs(sweep) / (MathF.PI * 2) * 96), 4, 128);
        var m = rt.LocalToScreen;
        var col = ToRaylib(color.WithAlpha(color.a * rt.Alpha));
        Shading(flat: true, opaque: col.A == 255);
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int i = 0; i < seg; i++)
        {
            float a0 = start + sweep * i / seg, a1 = start + sweep * (i + 1) / seg;
            var u0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var u1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var p0 = Vector2.Transform(c + u0 * outer, m);
            var p1 = Vector2.Transform(c + u1 * outer, m);
            var q0 = Vector2.Transform(c + u0 * inner, m);
            var q1 = Vector2.Transform(c + u1 * inner, m);
            Tri(p0, p1, q1, col);
            Tri(p0, q1, q0, col);
        }
        Rlgl.End();
    }

    private void Stroke(RectTransform rt, Vector2 a, Vector2 b, float width, PColor color)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-6f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width * 0.5f);
        _poly.Clear();
        _poly.Add(a + n);
        _poly.Add(b + n);
        _poly.Add(b - n);
        _poly.Add(a - n);
        Fill(rt, _poly, color);
    }

    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
    }

    /// <summary>Fills a convex polygon given in the element's space, as a fan, with a colour, a per-point shade or a texture.</summary>
    private void Fill(RectTransform rt, List<Vector2> pts, PColor color, Func<Vector2, PColor>? shade = null, RTexture? tex = null, UiRect uvRect = default)
    {
        if (pts.Count < 3) return;
        var m = rt.LocalToScreen;
        float alpha = rt.Alpha;
        RColor ColorAt(Vector2 p)
        {
            var c = shade != null ? shade(p) : color;
            return ToRaylib(c.WithAlpha(c.a * alpha));
        }
        if (tex is { } t)
        {
            // A textured draw needs a batch entry of its own: flush, open the triangle entry, then bind.
            Shading(flat: false);
            Rlgl.DrawRenderBatchActive();
            Rlgl.Begin((int)DrawMode.Triangles);
            Rlgl.SetTexture(t.Id);
            var col = ColorAt(pts[0]);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            for (int i = 1; i + 1 < pts.Count; i++)
            {
                TexVertex(pts[0], m, uvRect);
                TexVertex(pts[i], m, uvRect);
                TexVertex(pts[i + 1], m, uvRect);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            return;
        }
        Shading(flat: true, opaque: shade == null && color.a * alpha >= 1f);
        if (IsRoundedRect(pts, out var bounds, out float radius))
        {
            FillRoundedRect(pts, m, bounds, radius, ColorAt);
            return;
        }
        var p0 = Vector2.Transform(pts[0], m);
        var c0 = ColorAt(pts[0]);
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int i = 1; i + 1 < pts.Count; i++)
        {
            var c1 = ColorAt(pts[i]);
            var c2 = ColorAt(pts[i + 1]);
            var p1 = Vector2.Transform(pts[i], m);
            var p2 = Vector2.Transform(pts[i + 1], m);
            Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A);
            Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A);
            Rlgl.Vertex2f(p1.X, p1.Y);
            Rlgl.Color4ub(c2.R, c2.G, c2.B, c2.A);
            Rlgl.Vertex2f(p2.X, p2.Y);
        }
        Rlgl.End();
    }

    private readonly List<Vector2> _roundedCheck = new();
    private Shader _flat;
    private bool _flatOn, _blendOff;

    /// <summary>
    /// Untextured shapes are drawn with a shader that only passes on the vertex colour: the default one
    /// would read its white texel at every pixel, which is a tenth of the frame on a software rasteriser.
    /// Shapes of one opaque colour are written without blending, which spares reading back every pixel
    /// they cover (their edges are hard, so the picture is the same). Text and pictures go back to the
    /// default shader with blending. Switching draws what is batched so far.
    /// </summary>
    private void Shading(bool flat, bool opaque = false)
    {
        bool blendOff = flat && opaque;
        if (flat == _flatOn && blendOff == _blendOff) return;
        if (flat && _flat.Id == 0) _flat = Raylib.LoadShaderFromMemory(null, Haulroad.Host.Render.Shaders.FlatFragment);
        Rlgl.DrawRenderBatchActive();
        if (flat != _flatOn)
        {
            if (flat) Raylib.BeginShaderMode(_flat);
            else Raylib.EndShaderMode();
        }
        if (blendOff != _blendOff)
        {
            if (blendOff) Rlgl.DisableColorBlend();
            else Rlgl.EnableColorBlend();
        }
        _flatOn = flat;
        _blendOff = blendOff;
    }

    /// <summary>
    /// Whether <paramref name="pts"/> is a whole rounded rectangle as <see cref="UiGeometry.RoundedRect"/> lays it out
    /// (not cut by a partial fill), and its box and corner radius.
    /// </summary>
    private bool IsRoundedRect(List<Vector2> pts, out UiRect bounds, out float radius)
    {
        bounds = default;
        radius = 0;
        int perCorner = pts.Count / 4;
        if (pts.Count % 4 != 0 || perCorner < 5) return false;
        Vector2 min = pts[0], max = pts[0];
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        bounds = new UiRect(min, max);
        radius = max.X - pts[0].X;
        UiGeometry.RoundedRect(_roundedCheck, bounds, radius);
        if (_roundedCheck.Count != pts.Count) return false;
        float tolerance = MathF.Max(1e-3f, (max - min).Length() * 1e-5f);
        for (int i = 0; i < pts.Count; i++)
            if (Vector2.DistanceSquared(_roundedCheck[i], pts[i]) > tolerance * tolerance) return false;
        return true;
    }

    /// <summary>
    /// A rounded rectangle as its inner box, four side bands and four corner fans around the corners'
    /// centres: the same outline as a fan from one point, but in a few large triangles instead of long
    /// slivers across the whole shape, which a software rasteriser fills several times faster.
    /// </summary>
    private static void FillRoundedRect(List<Vector2> pts, Matrix3x2 m, UiRect r, float radius, Func<Vector2, RColor> colorAt)
    {
        int perCorner = pts.Count / 4;
        Span<Vector2> centres =
        [
            new(r.Max.X - radius, r.Min.Y + radius),
            new(r.Max.X - radius, r.Max.Y - radius),
            new(r.Min.X + radius, r.Max.Y - radius),
            new(r.Min.X + radius, r.Min.Y + radius),
        ];
        void V(Vector2 local)
        {
            var c = colorAt(local);
            var p = Vector2.Transform(local, m);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.Begin((int)DrawMode.Triangles);
        V(centres[0]); V(centres[1]); V(centres[2]);
        V(centres[0]); V(centres[2]); V(centres[3]);
        for (int k = 0; k < 4; k++)
        {
            int first = k * perCorner, next = (k + 1) % 4;
            for (int i = 0; i + 1 < perCorner; i++)
            {
                V(centres[k]); V(pts[first + i]); V(pts[first + i + 1]);
            }
            // The straight side from this corner's last point to the next corner's first.
            var a = pts[first + perCorner - 1];
            var b = pts[next * perCorner];
            V(centres[k]); V(a); V(b);
            V(centres[k]); V(b); V(centres[next]);
        }
        Rlgl.End();
    }

    private static void TexVertex(Vector2 local, Matrix3x2 m, UiRect r)
    {
        float u = (local.X - r.Min.X) / MathF.Max(r.Width, 1e-3f);
        float v = 1 - (local.Y - r.Min.Y) / MathF.Max(r.Height, 1e-3f);
        var p = Vector2.Transform(local, m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void SetScissor(ScreenRect? clip)
    {
        if (clip == _scissor) return;
        if (_scissor != null) Raylib.EndScissorMode();
        _scissor = clip;
        if (clip is { } c)
            Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), Math.Max(0, (int)MathF.Ceiling(c.Width)), Math.Max(0, (int)MathF.Ceiling(c.Height)));
    }

    private RTexture TextureFor(PTexture t)
    {
        if (_textures.TryGetValue(t, out var entry) && entry.version == t.Version) return entry.tex;
        if (entry.tex.Id != 0 && entry.tex.Width == t.Width && entry.tex.Height == t.Height)
        {
            Raylib.UpdateTexture(entry.tex, t.Pixels);
            _textures[t] = (entry.tex, t.Version);
            return entry.tex;
        }
        if (entry.tex.Id != 0) Raylib.UnloadTexture(entry.tex);
        RTexture tex;
        unsafe
        {
            fixed (uint* p = t.Pixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures[t] = (tex, t.Version);
        return tex;
    }

    private static PColor Mul(PColor a, PColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    private static RColor ToRaylib(PColor c)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new RColor(B(c.r), B(c.g), B(c.b), B(c.a));
    }
}
