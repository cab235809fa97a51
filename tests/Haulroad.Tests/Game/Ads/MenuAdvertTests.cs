/*
 * Runs the menu's advert offer from button to payout with a save store on disk and the house
 * adverts. The scene is built by hand from a canvas, a notice and the mainmenuescr component.
 * rewardad() opens the advert, the engine runs past its duration, and after the close the test
 * checks the money, the notice and that the offer is spent.
 */
using Haulroad.Game.Ads;
using Haulroad.Game.Menu;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Ads;

namespace Haulroad.Tests.Game.Ads;

public class MenuAdvertTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-menuads").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_menu_offer_adds_ten_thousand_with_its_notice_once_the_advert_is_watched()
    {
        using var kit = new AdKit(creatives: HouseAdverts.Instance);
        var engine = kit.Engine;
        var store = new SaveStore(_dir, engine.Log);
        engine.SetService(store);
        store.Save("money", 5000f);
        // A fixed clock: a run across midnight would find the daily reward due.
        engine.Time.SetNow(new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Local));
        store.Save("lastreward", engine.Time.Now); // no daily reward due today
        // The scene builder assigns these three when Scenes.Load runs it, so they must not be used
        // before that.
        mainmenuescr menu = null!;
        ADSCRIPT ad = null!;
        PulseNotice notice = null!;
        engine.Scenes.Register(0, "Menu", s =>
        {
            var canvas = Ui.CreateCanvas(s);
            notice = Ui.CreatePulseNotice(canvas.Transform, "notice", new System.Numerics.Vector2(700, 80));
            var host = s.CreateObject("menu");
            menu = host.AddComponent<mainmenuescr>();
            menu.notification = notice;
            menu.notificationtext = notice.Label;
            (ad, _) = AdSetup.AddTo(host, canvas);
        });
        engine.Scenes.Load(0);
        engine.Tick(1f / 60f);
        kit.Settle();
        engine.Tick(1f / 60f);

        menu.rewardad();
        var overlay = kit.Network.Showing;
        Assert.NotNull(overlay);
        // The extra 0.1 s carries the advert past its full duration before it is closed, so that
        // it counts as watched.
        engine.RunSeconds(overlay.Duration + 0.1f);
        kit.Settle();
        engine.Tick(1f / 60f);
        overlay.PressClose();
        kit.Settle();
        engine.Tick(1f / 60f);

        // 5000 saved at the start plus 10000 for the advert.
        Assert.Equal(15000f, store.LoadFloat("money"));
        Assert.Equal("Rs.10000 has been added !", notice.Label!.Text);
        Assert.True(notice.IsShowing);
        Assert.False(ad.showads);

        // The offer is spent until the menu offers it again.
        ad.showad();
        Assert.Null(kit.Network.Showing);
        Assert.Equal(15000f, store.LoadFloat("money"));
    }
}
