using Haulroad.Platform;
using Haulroad.Platform.Ads;

namespace Haulroad.Tests.Platform.Ads;

/// <summary>A small set of plain adverts for the advert layer's own tests: five headlines, flat posters; a broken set throws.</summary>
internal sealed class TestCreatives : IAdCreativeSource
{
    public static readonly TestCreatives Five = new(5);

    private readonly bool _broken;

    public TestCreatives(int count, bool broken = false)
    {
        Count = count;
        _broken = broken;
    }

    public int Count { get; }

    public AdCreative Create(int index, int seed, AdFormat format, int posterWidth, int posterHeight)
    {
        if (_broken) throw new InvalidOperationException("poster art missing");
        var poster = new Texture2D(posterWidth, posterHeight, $"Test advert {index}");
        return new AdCreative($"Test advert {index}", $"Seed {seed}", new Color(0.2f, 0.4f, 0.8f), poster);
    }
}
