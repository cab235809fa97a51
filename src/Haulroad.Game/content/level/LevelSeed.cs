using System.Globalization;
using System.Text;

namespace Haulroad.Game.Content.Level;

/// <summary>
/// The seed of a generated country as a player types and shares it: a number or a few words. Case, runs
/// of spaces and leading zeros do not matter; <see cref="Text"/> is the tidy form, <see cref="Number"/>
/// the value the level builder starts from.
/// </summary>
public readonly record struct LevelSeed
{
    /// <summary>Longest seed text kept, characters.</summary>
    public const int MaxLength = 40;

    private LevelSeed(string text, int number) => (Text, Number) = (text, number);

    public string Text { get; }

    public int Number { get; }

    /// <summary>
    /// The seed of <paramref name="input"/>, or null when nothing is left after tidying (blank, or only
    /// control characters). Longer texts are cut to <see cref="MaxLength"/>. Characters that draw nothing
    /// (direction marks, zero-width spaces) and those outside the basic plane (emoji) are left out, so
    /// two seeds that look the same are the same; a broken surrogate is left out too.
    /// </summary>
    public static LevelSeed? Parse(string? input)
    {
        if (input == null) return null;
        // Normalising refuses a text with a broken surrogate pair; surrogates are dropped below anyway.
        if (input.Any(char.IsSurrogate)) input = string.Concat(input.Where(c => !char.IsSurrogate(c)));
        var sb = new StringBuilder();
        foreach (char ch in input.Normalize(NormalizationForm.FormC))
        {
            if (char.IsControl(ch) || char.IsWhiteSpace(ch))
            {
                if (sb.Length > 0 && sb[^1] != ' ') sb.Append(' ');
                continue;
            }
            if (char.GetUnicodeCategory(ch) == UnicodeCategory.Format) continue;
            sb.Append(char.ToLowerInvariant(ch));
        }
        string text = sb.ToString().Trim();
        if (text.Length > MaxLength) text = text[..MaxLength].TrimEnd();
        if (text.Length == 0) return null;
        // A whole number is its own value, read the same way everywhere.
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n <= int.MaxValue)
            return new LevelSeed(n.ToString(CultureInfo.InvariantCulture), (int)n);
        return new LevelSeed(text, Fnv(text));
    }

    /// <summary>A fresh seed for the "new" button: a number drawn from <paramref name="draw"/> (0 .. 999 999).</summary>
    public static LevelSeed New(int draw) => Parse(Math.Abs(draw % 1_000_000).ToString(CultureInfo.InvariantCulture))!.Value;

    private static int Fnv(string text)
    {
        uint h = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            h ^= b;
            h *= 16777619;
        }
        return (int)(h & 0x7fffffff);
    }

    public override string ToString() => Text;
}
