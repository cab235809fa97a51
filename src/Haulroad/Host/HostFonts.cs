using System.Numerics;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;
using Haulroad.Platform;
using Raylib_cs;

namespace Haulroad.Host;

/// <summary>
/// The vendored TTF, rasterised at each pixel size asked for (so text is sharp at every interface
/// scale) and kept until the window closes.
/// </summary>
public static class HostFonts
{
    private static readonly Dictionary<(int size, bool bold), Font> s_fonts = new();
    private static int[]? s_codepoints;

    /// <summary>Folder of the font files (next to the executable).</summary>
    public static string FontFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>Largest size rasterised; bigger text scales this one.</summary>
    public const int MaxPixelSize = 160;

    /// <summary>The font at <paramref name="pixelSize"/> (clamped to 6..<see cref="MaxPixelSize"/>).</summary>
    public static Font Get(int pixelSize, bool bold = false)
    {
        pixelSize = Math.Clamp(pixelSize, 6, MaxPixelSize);
        if (s_fonts.TryGetValue((pixelSize, bold), out var f)) return f;
        var file = Path.Combine(FontFolder, bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");
        var cps = s_codepoints ??= UiGlyphs.Codepoints;
        f = File.Exists(file) ? LoadQuietly(file, pixelSize, cps) : Raylib.GetFontDefault();
        if (f.Texture.Id == 0) f = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        s_fonts[(pixelSize, bold)] = f;
        return f;
    }

    /// <summary>
    /// Loads a font without raylib's note that a few accented capitals stand taller than the nominal
    /// size (they are packed and drawn whole all the same); real failures show as a zero texture.
    /// </summary>
    public static Font LoadQuietly(string file, int pixelSize, int[] codepoints)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return Raylib.LoadFontEx(file, pixelSize, codepoints, codepoints.Length);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>Draws text with its top-left at <paramref name="position"/> (snapped to whole pixels).</summary>
    public static void Draw(string text, Vector2 position, float pixelSize, Raylib_cs.Color color, bool bold = false)
    {
        int px = (int)MathF.Round(pixelSize);
        var font = Get(px, bold);
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), px, 0, color);
    }

    public static Vector2 Measure(string text, float pixelSize, bool bold = false)
    {
        int px = (int)MathF.Round(pixelSize);
        return Raylib.MeasureTextEx(Get(px, bold), text, px, 0);
    }

    /// <summary>Releases every rasterised size (call before the window closes).</summary>
    public static void UnloadAll()
    {
        foreach (var f in s_fonts.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        s_fonts.Clear();
    }
}
