namespace Haulroad.Platform.Ads;

/// <summary>What one advert shows: a headline, a line beneath it, an accent colour and a poster.</summary>
public sealed class AdCreative
{
    public AdCreative(string headline, string tagline, Color accent, Texture2D poster)
    {
        Headline = headline ?? "";
        Tagline = tagline ?? "";
        Accent = accent;
        Poster = poster ?? throw new ArgumentNullException(nameof(poster));
    }

    public string Headline { get; }

    public string Tagline { get; }

    /// <summary>Colour of the advert's buttons and highlights.</summary>
    public Color Accent { get; }

    /// <summary>The picture, drawn by whoever supplies the advert.</summary>
    public Texture2D Poster { get; }
}
