using System.Numerics;
using Haulroad.Host.Audio;
using Raylib_cs;
using PColor = Haulroad.Platform.Color;

namespace Haulroad.Host.Ui;

/// <summary>The painter's text: lines broken to their box, set in the vendored TTF at the on-screen size.</summary>
public sealed partial class UiPainter
{
    private void DrawText(RectTransform rt, UiRect box, string text, float fontSize, bool bold, TextAlignment align, bool wrap,
        float lineSpacing, PColor color, Vector2 offset)
    {
        if (text.Length == 0 || color.a <= 0) return;
        float unit = UnitLength(rt);
        if (unit <= 1e-4f) return;
        var font = FontFor(bold, fontSize, rt);
        Shading(flat: false);
        float px = fontSize * unit;
        float lineH = fontSize * (1 + lineSpacing);
        var layout = _layouts.Get(font, text, px, wrap ? box.Width * unit : float.PositiveInfinity);
        var lines = layout.Lines;
        float blockH = fontSize + lineH * (lines.Count - 1);
        int col = (int)align % 3, row = (int)align / 3;
        float top = row switch
        {
            0 => box.Max.Y,
            1 => box.Center.Y + blockH * 0.5f,
            _ => box.Min.Y + blockH,
        };
        var m = rt.LocalToScreen;
        var ex = Vector2.TransformNormal(Vector2.UnitX, m);
        float rotation = MathF.Atan2(ex.Y, ex.X) * 180f / MathF.PI;
        bool axisAligned = MathF.Abs(rotation) < 0.01f;
        var tint = ToRaylib(color);
        if (axisAligned)
        {
            // One batch entry for the whole text: its glyph quads as laid out when it was first drawn.
            Rlgl.SetTexture(font.Texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
        }
        for (int i = 0; i < lines.Count; i++)
        {
            float w = layout.Widths[i] / unit;
            float x = col switch
            {
                0 => box.Min.X,
                1 => box.Center.X - w * 0.5f,
                _ => box.Max.X - w,
            };
            // Glyph boxes run a little above the cap height; centre the em box on the line.
            float y = top - i * lineH + fontSize * 0.04f;
            var p = Vector2.Transform(new Vector2(x, y) + offset, m);
            if (axisAligned) TextLayoutCache.Emit(layout.Quads[i], new Vector2(MathF.Round(p.X), MathF.Round(p.Y)), tint);
            else Raylib.DrawTextPro(font, lines[i], p, Vector2.Zero, rotation, px, 0, tint);
        }
        if (axisAligned)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static float Measure(Font font, string s, float px) => TextLayoutCache.Measure(font, s, px);

    /// <summary>Screen pixels per unit of the element's own x axis (canvas scale × the element's scale).</summary>
    private static float UnitLength(RectTransform rt) => Vector2.TransformNormal(Vector2.UnitX, rt.LocalToScreen).Length();

    private Font FontFor(bool bold, float fontSize, RectTransform rt)
    {
        // Rasterise at the on-screen pixel size. Elements scaled by up to a quarter (panel transitions)
        // use the canvas's size and only stretch the glyph quads, so an animation loads no extra sizes.
        float unit = UnitLength(rt), canvas = MathF.Max(rt.CanvasScale, 1e-3f);
        float ratio = unit / canvas;
        float target = ratio is > 0.75f and < 1.25f ? fontSize * canvas : fontSize * unit;
        int px = Math.Clamp((int)MathF.Round(target), 6, 256);
        if (px > 64) px = (px + 2) / 4 * 4;
        if (_fonts.TryGetValue((bold, px), out var f)) return f;
        string? path = bold ? _boldPath : _regularPath;
        if (path == null || _fontLoadFailed) f = Raylib.GetFontDefault();
        else
        {
            f = HostFonts.LoadQuietly(path, px, s_codepoints);
            if (f.Texture.Id == 0)
            {
                _fontLoadFailed = true;
                f = Raylib.GetFontDefault();
            }
            else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        _fonts[(bold, px)] = f;
        return f;
    }

    private static string? FindFont(string file)
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var p = Path.Combine(dir.FullName, "assets", "fonts", file);
                if (File.Exists(p)) return p;
            }
        }
        return null;
    }
}
