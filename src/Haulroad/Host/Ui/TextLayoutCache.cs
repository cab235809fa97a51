using System.Numerics;
using System.Text;
using Haulroad.Host.Audio;
using Haulroad.Platform;
using Raylib_cs;

namespace Haulroad.Host.Ui;

/// <summary>
/// Text laid out once and kept while it is drawn: its lines broken to the box, each line's width and the
/// glyph quads of each line relative to its top-left corner, placed exactly as raylib's own text drawing
/// places them. Drawing a kept text is one pass over its quads with no measuring and no glyph look-ups.
/// Texts not drawn for a while are dropped, so a changing readout does not pile up.
/// </summary>
internal sealed class TextLayoutCache
{
    /// <summary>Frames a text stays kept after it was last drawn.</summary>
    public const int KeepFrames = 120;

    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly List<Key> _stale = new();
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>One glyph: its box from the line's top-left corner, pixels, and its texture coordinates.</summary>
    public readonly record struct Quad(float X, float Y, float W, float H, float U0, float V0, float U1, float V1);

    public sealed class Layout
    {
        public required List<string> Lines { get; init; }

        /// <summary>Each line's width, pixels.</summary>
        public required float[] Widths { get; init; }

        public required Quad[][] Quads { get; init; }
    }

    private readonly record struct Key(string Text, uint Texture, float Px, float WrapWidth);

    private sealed class Entry(Layout layout)
    {
        public Layout Layout { get; } = layout;

        public int LastFrame { get; set; }
    }

    /// <summary>Starts a frame; every <see cref="KeepFrames"/> frames drops texts not drawn since that long.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_frame % KeepFrames != 0) return;
        foreach (var (k, e) in _entries)
            if (_frame - e.LastFrame > KeepFrames) _stale.Add(k);
        foreach (var k in _stale) _entries.Remove(k);
        _stale.Clear();
    }

    public void Clear() => _entries.Clear();

    /// <summary>The layout of <paramref name="text"/> in <paramref name="font"/> at <paramref name="px"/> pixels, lines broken at <paramref name="wrapWidth"/> pixels (infinity: only at line breaks).</summary>
    public Layout Get(Font font, string text, float px, float wrapWidth)
    {
        var key = new Key(text, font.Texture.Id, px, wrapWidth);
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = new Entry(Build(font, text, px, wrapWidth));
            _entries[key] = entry;
        }
        entry.LastFrame = _frame;
        return entry.Layout;
    }

    private static Layout Build(Font font, string text, float px, float wrapWidth)
    {
        var lines = UiGeometry.BreakLines(text, wrapWidth, s => Measure(font, s, px));
        var widths = new float[lines.Count];
        var quads = new Quad[lines.Count][];
        for (int i = 0; i < lines.Count; i++)
        {
            widths[i] = Measure(font, lines[i], px);
            quads[i] = Glyphs(font, lines[i], px);
        }
        return new Layout { Lines = lines, Widths = widths, Quads = quads };
    }

    public static float Measure(Font font, string s, float px) => s.Length == 0 ? 0 : Raylib.MeasureTextEx(font, s, px, 0).X;

    /// <summary>The glyph quads of one line (no line breaks) as raylib's DrawTextEx draws them at spacing 0 (spaces and tabs advance without a quad).</summary>
    public static unsafe Quad[] Glyphs(Font font, string line, float px)
    {
        var result = new List<Quad>(line.Length);
        if (font.BaseSize <= 0 || font.Texture.Width <= 0 || font.Texture.Height <= 0) return [];
        float scale = px / font.BaseSize;
        float pad = font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float x = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            int cp = rune.Value;
            int index = Raylib.GetGlyphIndex(font, cp);
            var rec = font.Recs[index];
            var glyph = font.Glyphs[index];
            if (cp != ' ' && cp != '\t')
            {
                float sx = rec.X - pad, sy = rec.Y - pad, sw = rec.Width + 2 * pad, sh = rec.Height + 2 * pad;
                result.Add(new Quad(x + glyph.OffsetX * scale - pad * scale, glyph.OffsetY * scale - pad * scale, sw * scale, sh * scale,
                    sx / tw, sy / th, (sx + sw) / tw, (sy + sh) / th));
            }
            x += glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale;
        }
        return result.ToArray();
    }

    /// <summary>Adds a line's quads at <paramref name="origin"/> to the batch with the given colour (the font's texture is bound by the caller).</summary>
    public static void Emit(Quad[] quads, Vector2 origin, Raylib_cs.Color tint)
    {
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        foreach (var q in quads)
        {
            float x0 = origin.X + q.X, y0 = origin.Y + q.Y, x1 = x0 + q.W, y1 = y0 + q.H;
            Rlgl.TexCoord2f(q.U0, q.V0);
            Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(q.U0, q.V1);
            Rlgl.Vertex2f(x0, y1);
            Rlgl.TexCoord2f(q.U1, q.V1);
            Rlgl.Vertex2f(x1, y1);
            Rlgl.TexCoord2f(q.U1, q.V0);
            Rlgl.Vertex2f(x1, y0);
        }
    }
}
