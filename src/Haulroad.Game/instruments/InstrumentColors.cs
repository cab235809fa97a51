/*
 * Turns hex colour strings into colours with channels from 0 to 1, and holds the accent colours
 * that widgets share.
 */
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>Shared colours of the instrument widgets.</summary>
public static class InstrumentColors
{
    /// <summary>
    /// Skips the first character and reads three two-digit pairs, so "#FF9800" gives 1, 152/255 and
    /// 0; a string shorter than seven characters throws.
    /// </summary>
    public static Color Hex(string rgb) => new(
        Convert.ToInt32(rgb.Substring(1, 2), 16) / 255f,
        Convert.ToInt32(rgb.Substring(3, 2), 16) / 255f,
        Convert.ToInt32(rgb.Substring(5, 2), 16) / 255f);

    public static readonly Color GreenAccent = Hex("#4CAF50");
    public static readonly Color RedAccent = Hex("#F44336");
    public static readonly Color OrangeAccent = Hex("#FF9800");
}
