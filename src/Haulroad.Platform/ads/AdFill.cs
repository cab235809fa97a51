using System.Globalization;

namespace Haulroad.Platform.Ads;

/// <summary>
/// How often a load finds an advert: always, never (the network is offline), or at a rate in 0..1.
/// </summary>
public readonly record struct AdFill
{
    private AdFill(AdFillKind kind, double rate)
    {
        Kind = kind;
        Rate = rate;
    }

    public enum AdFillKind
    {
        Always,
        Never,
        Rate,
    }

    public AdFillKind Kind { get; }

    /// <summary>Chance in 0..1 that a load is filled (1 for always, 0 for never).</summary>
    public double Rate { get; }

    public static AdFill Always => new(AdFillKind.Always, 1);

    /// <summary>The network is offline: every load fails with a network error.</summary>
    public static AdFill Never => new(AdFillKind.Never, 0);

    /// <summary>Each load is filled with chance <paramref name="rate"/> (0..1), else fails with no fill.</summary>
    public static AdFill AtRate(double rate)
    {
        if (double.IsNaN(rate) || rate < 0 || rate > 1)
            throw new ArgumentOutOfRangeException(nameof(rate), rate, "The fill rate must be between 0 and 1.");
        return new AdFill(AdFillKind.Rate, rate);
    }

    /// <summary>
    /// Reads "always"/"online", "never"/"offline", a rate such as "0.7", or a percentage such as "70%".
    /// </summary>
    public static bool TryParse(string? text, out AdFill fill)
    {
        fill = Always;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim().ToLowerInvariant();
        switch (t)
        {
            case "always" or "online":
                fill = Always;
                return true;
            case "never" or "offline":
                fill = Never;
                return true;
        }
        bool percent = t.EndsWith('%');
        if (percent) t = t[..^1];
        if (!double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var rate)) return false;
        if (percent) rate /= 100;
        if (double.IsNaN(rate) || rate < 0 || rate > 1) return false;
        fill = AtRate(rate);
        return true;
    }

    /// <inheritdoc cref="TryParse"/>
    public static AdFill Parse(string text) =>
        TryParse(text, out var fill)
            ? fill
            : throw new FormatException($"'{text}' is not an advert fill: use online, offline, or a rate from 0 to 1 (or 0% to 100%).");

    public override string ToString() => Kind switch
    {
        AdFillKind.Always => "online",
        AdFillKind.Never => "offline",
        _ => Rate.ToString("0.###", CultureInfo.InvariantCulture),
    };
}
