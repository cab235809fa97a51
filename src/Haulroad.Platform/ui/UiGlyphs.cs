namespace Haulroad.Platform.UI;

/// <summary>
/// The characters the interface font is rasterised with. Text outside this set draws as "?", so every
/// text a scene shows keeps to it.
/// </summary>
public static class UiGlyphs
{
    private static readonly int[] s_codepoints = Build();
    private static readonly HashSet<int> s_set = new(s_codepoints);

    /// <summary>Unicode code points, ascending blocks: ASCII, Latin-1 and Latin Extended-A, then punctuation, currency, arrows and symbols.</summary>
    public static int[] Codepoints => (int[])s_codepoints.Clone();

    /// <summary>Whether <paramref name="c"/> is drawn as itself (line breaks and tabs are layout, not glyphs).</summary>
    public static bool Has(char c) => c is '\n' or '\r' or '\t' || s_set.Contains(c);

    private static int[] Build()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x20B9, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2605,
        });
        return list.ToArray();
    }
}
