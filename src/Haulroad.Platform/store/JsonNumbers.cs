using System.Globalization;
using System.Text.Json;

namespace Haulroad.Platform.Store;

/// <summary>The number forms of the save files.</summary>
internal static class JsonNumbers
{
    /// <summary>
    /// Writes a float key's number: rounded to 7 significant digits, printed in general notation with "."
    /// (exponent form E+dd / E-dd only for a decimal exponent of 15 or more, or below -5), with ".0"
    /// appended to a text that has no "." and no exponent (1000000 gives 1000000.0). NaN and the
    /// infinities have no JSON number, so they are written as the texts "NaN", "Infinity", "-Infinity".
    /// </summary>
    public static int WriteFloat(float value, Span<byte> dst)
    {
        if (!float.IsFinite(value)) return WriteNamed(value, dst);
        double rounded = RoundToSevenDigits(value);
        rounded.TryFormat(dst, out int w, "G15", CultureInfo.InvariantCulture);
        // The general format of .NET already takes the exponent form at a decimal exponent of -5
        // (0.00001 gives 1E-05); the save form keeps decimals down to that exponent.
        if (dst[..w].EndsWith("E-05"u8)) rounded.TryFormat(dst, out w, "0.###########", CultureInfo.InvariantCulture);
        if (dst[..w].IndexOfAny((byte)'.', (byte)'E', (byte)'e') < 0)
        {
            dst[w++] = (byte)'.';
            dst[w++] = (byte)'0';
        }
        return w;
    }

    /// <summary>
    /// The value rounded to 7 significant decimal digits, halves away from zero (so a balance of
    /// 1000000.5 is kept as 1000001, still above a price of 1000000).
    /// </summary>
    internal static double RoundToSevenDigits(float value)
    {
        double v = value;
        double mag = Math.Abs(v);
        if (mag == 0) return v;
        if (mag is > 1e-20 and < 1e20)
        {
            int exp = (int)Math.Floor(Math.Log10(mag));
            decimal unit = Pow10(exp - 6);
            decimal d = Math.Round((decimal)v / unit, 0, MidpointRounding.AwayFromZero) * unit;
            return (double)d;
        }
        Span<char> e6 = stackalloc char[24];
        value.TryFormat(e6, out int n, "E6", CultureInfo.InvariantCulture);
        return double.Parse(e6[..n], NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    private static decimal Pow10(int e)
    {
        decimal r = 1;
        if (e >= 0)
            for (int i = 0; i < e; i++) r *= 10;
        else
            for (int i = 0; i < -e; i++) r /= 10;
        return r;
    }

    /// <summary>Writes a float exactly (the shortest text that reads back as the same float).</summary>
    public static int WriteFloatExact(float value, Span<byte> dst)
    {
        if (!float.IsFinite(value)) return WriteNamed(value, dst);
        value.TryFormat(dst, out int w, "R", CultureInfo.InvariantCulture);
        return w;
    }

    private static int WriteNamed(float value, Span<byte> dst)
    {
        ReadOnlySpan<byte> text = float.IsNaN(value) ? "\"NaN\""u8 : value > 0 ? "\"Infinity\""u8 : "\"-Infinity\""u8;
        text.CopyTo(dst);
        return text.Length;
    }

    public static bool TryReadFloat(ref Utf8JsonReader r, out float value)
    {
        if (r.TokenType == JsonTokenType.Number)
        {
            if (r.TryGetSingle(out value)) return true;
            if (r.TryGetDouble(out double d))
            {
                value = (float)d;
                return true;
            }
            return false;
        }
        value = 0;
        if (r.TokenType != JsonTokenType.String) return false;
        if (r.ValueTextEquals("NaN"u8)) value = float.NaN;
        else if (r.ValueTextEquals("Infinity"u8)) value = float.PositiveInfinity;
        else if (r.ValueTextEquals("-Infinity"u8)) value = float.NegativeInfinity;
        else return false;
        return true;
    }

    /// <summary>An int, also from a number written with a fraction of zero (1.0).</summary>
    public static bool TryReadInt(ref Utf8JsonReader r, out int value)
    {
        value = 0;
        if (r.TokenType != JsonTokenType.Number) return false;
        if (r.TryGetInt32(out value)) return true;
        if (r.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return false;
    }
}
