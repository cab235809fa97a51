using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>How an image is cut when its fill amount is below 1.</summary>
public enum FillMethod
{
    /// <summary>The fill amount is ignored.</summary>
    None,
    /// <summary>Grows from the left (origin 0) or right (origin 1).</summary>
    Horizontal,
    /// <summary>Grows from the bottom (origin 0) or top (origin 1).</summary>
    Vertical,
    /// <summary>A sweep around the centre starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}
