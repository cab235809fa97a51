namespace Haulroad.Platform.Ads;

/// <summary>What one advert shows: a headline, a line beneath it, an accent colour and a poster.</summary>
public sealed class AdCreative
{
    internal AdCreative(string headline, string tagline, Color accent, PosterScene scene, Color truckColor, Texture2D poster)
    {
        Headline = headline;
        Tagline = tagline;
        Accent = accent;
        Scene = scene;
        TruckColor = truckColor;
        Poster = poster;
    }

    public string Headline { get; }

    public string Tagline { get; }

    /// <summary>Colour of the advert's buttons and highlights.</summary>
    public Color Accent { get; }

    public PosterScene Scene { get; }

    public Color TruckColor { get; }

    /// <summary>The picture: one of the game's trucks on one of its roads, drawn by code.</summary>
    public Texture2D Poster { get; }
}
