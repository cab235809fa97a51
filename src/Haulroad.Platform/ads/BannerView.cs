namespace Haulroad.Platform.Ads;

/// <summary>
/// A strip advert at the top or bottom of the screen. It shows as soon as it has loaded, until
/// <see cref="Hide"/> or <see cref="Destroy"/>; loading again replaces its advert.
/// </summary>
public sealed class BannerView : AdBase
{
    private volatile bool _hidden;

    internal BannerView(AdNetwork network, string adUnitId, AdSize size, AdPosition position) : base(network, adUnitId, AdFormat.Banner)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>True while the banner is on screen: it has an advert, is not hidden and not destroyed.</summary>
    public bool IsVisible => !_hidden && State != AdState.Destroyed && Creative != null;

    public void Show() => _hidden = false;

    public void Hide() => _hidden = true;

    public override void Destroy()
    {
        base.Destroy();
        Network.Forget(this);
    }

    /// <summary>Where the banner sits on a screen of this size, in screen pixels (centred, flush with its edge).</summary>
    public AdRect GetRect(float screenWidth, float screenHeight)
    {
        float s = AdSize.ScaleFor(screenWidth, screenHeight);
        float w = MathF.Min(screenWidth, Size.Width * s), h = Size.Height * s;
        float x = (screenWidth - w) / 2f;
        return new AdRect(x, Position == AdPosition.Bottom ? screenHeight - h : 0, w, h);
    }

    /// <summary>The banner's height in screen pixels, for keeping other controls clear of it.</summary>
    public float GetHeightInPixels(float screenWidth, float screenHeight) => GetRect(screenWidth, screenHeight).Height;
}
