namespace Haulroad.Platform.Ads;

/// <summary>A banner's size in reference pixels of the 1920×1080 interface canvas.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner: 728 × 90 reference pixels.</summary>
    public static readonly AdSize Banner = new(728, 90);

    /// <summary>Width of the interface canvas the sizes refer to.</summary>
    public const float ReferenceWidth = 1920f;

    /// <summary>Height of the interface canvas the sizes refer to.</summary>
    public const float ReferenceHeight = 1080f;

    /// <summary>Screen pixels per reference pixel on a screen of this size (the canvas fits inside it).</summary>
    public static float ScaleFor(float screenWidth, float screenHeight) =>
        MathF.Max(0.01f, MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight));
}
