namespace Haulroad.Platform.Ads;

/// <summary>
/// The adverts a network serves, supplied by the game (<see cref="AdNetworkSettings.Creatives"/>). The
/// network picks an index and a seed for each load and asks for that advert on its own thread, so
/// <see cref="Create"/> must be safe to call from any thread.
/// </summary>
public interface IAdCreativeSource
{
    /// <summary>How many different adverts there are; 0 makes every load end without an advert.</summary>
    int Count { get; }

    /// <summary>
    /// Builds advert <paramref name="index"/> (0 to <see cref="Count"/> − 1) for <paramref name="format"/>,
    /// with a poster of <paramref name="posterWidth"/> × <paramref name="posterHeight"/> pixels;
    /// <paramref name="seed"/> picks the details, so one index and seed give the same advert.
    /// </summary>
    AdCreative Create(int index, int seed, AdFormat format, int posterWidth, int posterHeight);
}
