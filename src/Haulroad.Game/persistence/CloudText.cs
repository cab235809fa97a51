using System.Globalization;
using System.Text.RegularExpressions;
using Haulroad.Platform;

namespace Haulroad.Game.Persistence;

/// <summary>
/// How values are written as texts in the cloud document and on the "Last saved on." label. Numbers
/// and colours use "." whatever the machine's language, so a document uploaded on one machine restores
/// on any other; the label uses the machine's own general date-time form.
/// </summary>
public static partial class CloudText
{
    /// <summary>A float in the general form with seven significant digits ("0.5", "1010000", "1.234568E+07").</summary>
    public static string Float(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Reads what <see cref="Float"/> wrote; false for text that is not a finite number.</summary>
    public static bool TryParseFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>"RGBA(r, g, b, a)" with each component printed with three decimals.</summary>
    public static string Colour(Color c) => string.Format(CultureInfo.InvariantCulture,
        "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", c.r, c.g, c.b, c.a);

    /// <summary>The colour of an "RGBA(r, g, b, a)" text, or (0, 0, 0, 0) when the text is not of that form.</summary>
    public static Color ParseColour(string? text)
    {
        var m = text == null ? null : RgbaForm().Match(text);
        if (m is not { Success: true }) return new Color(0, 0, 0, 0);
        Span<float> v = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            if (!TryParseFloat(m.Groups[i + 1].Value, out v[i])) return new Color(0, 0, 0, 0);
        }
        return new Color(v[0], v[1], v[2], v[3]);
    }

    /// <summary>The machine's general date-time form (short date and long time of its language).</summary>
    public static string DateTimeText(DateTime value) => value.ToString("G", CultureInfo.CurrentCulture);

    [GeneratedRegex(@"^\s*RGBA\(\s*([^,()]+?)\s*,\s*([^,()]+?)\s*,\s*([^,()]+?)\s*,\s*([^,()]+?)\s*\)\s*$", RegexOptions.CultureInvariant)]
    private static partial Regex RgbaForm();
}
