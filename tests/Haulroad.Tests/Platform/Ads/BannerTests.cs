/*
 * Exercises banner adverts: when one counts as visible, and where it sits on the screen. Loading
 * runs through AdKit and the network's thread, so the visibility test settles before it looks;
 * placement is plain arithmetic and needs no load.
 */
using System.Numerics;
using Haulroad.Platform;
using Haulroad.Platform.Ads;

namespace Haulroad.Tests.Platform.Ads;

public class BannerTests
{
    [Fact]
    public void A_banner_shows_once_loaded_hides_shows_and_goes_when_destroyed()
    {
        using var kit = new AdKit();
        var banner = kit.Watch(kit.Network.CreateBannerView(AdNetworkSettings.DefaultBannerAdUnitId, AdSize.Banner, AdPosition.Bottom));
        Assert.Empty(kit.Network.VisibleBanners);
        banner.LoadAd(AdRequest.Default);
        // No Show call is needed: a banner becomes visible by itself when its load completes.
        kit.Settle();
        Assert.Equal(new[] { "loaded" }, kit.Names);
        Assert.Same(banner, Assert.Single(kit.Network.VisibleBanners));
        banner.Hide();
        Assert.Empty(kit.Network.VisibleBanners);
        banner.Show();
        Assert.Single(kit.Network.VisibleBanners);
        banner.Destroy();
        Assert.Empty(kit.Network.VisibleBanners);
    }

    /// <summary>
    /// At 1920 by 1080 the scale is 1, so x = (1920 - 728) / 2 = 596 and y = 1080 - 90 = 990. At
    /// 1280 by 720 it is 2/3, giving 485.33 by 60. Extra width alone, as in 3840 by 1080, leaves
    /// the size unchanged.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 596, 990, 728, 90)]
    [InlineData(1280, 720, 397.33f, 660, 485.33f, 60)]
    [InlineData(3840, 1080, 1556, 990, 728, 90)]
    public void A_bottom_banner_sits_centred_on_the_bottom_edge_at_the_canvas_scale(int w, int h, float x, float y, float bw, float bh)
    {
        using var kit = new AdKit();
        var banner = kit.Network.CreateBannerView(AdNetworkSettings.DefaultBannerAdUnitId, AdSize.Banner, AdPosition.Bottom);
        var r = banner.GetRect(w, h);
        Assert.Equal(x, r.X, 1);
        Assert.Equal(y, r.Y, 1);
        Assert.Equal(bw, r.Width, 1);
        Assert.Equal(bh, r.Height, 1);
        Assert.Equal(h, r.Bottom, 1);
    }
}
