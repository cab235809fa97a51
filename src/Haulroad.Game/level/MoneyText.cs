using System.Globalization;

namespace Haulroad.Game.Level;

/// <summary>How the game prints amounts of money.</summary>
public static class MoneyText
{
    /// <summary>
    /// The general numeric form with at most seven significant digits: no grouping, fractional digits only
    /// when the rounded value has them, exponent form from 10,000,000 up (12345678 → "1.234568E+07").
    /// </summary>
    public static string Amount(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>"Rs." followed by <see cref="Amount"/>.</summary>
    public static string Rupees(float value) => "Rs." + Amount(value);
}
