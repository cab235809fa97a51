/*
 * Plays adverts through a complete headless GameApp, from the timer or button that starts them to
 * the click that closes them. Start boots a scene with shortened advert times; Run and RunUntil
 * then advance the game one fixed frame at a time, and Click feeds the pointer like a player
 * would. The tests watch app.Ads.Showing to learn what is on screen, and shut the app down before
 * Dispose deletes its data directory.
 */
using System.Numerics;
using Haulroad.Game.Ads;
using Haulroad.Game.App;
using Haulroad.Game.Menu;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Platform.Ads;

namespace Haulroad.Tests.Game.Ads;

/// <summary>
/// Full-screen adverts as the player meets them in the headless game: frames as fast as the machine
/// runs them, the game held while an advert is up, the advert closed with its close button, and
/// notifications that reach the game a few frames after the event.
/// </summary>
public class AdvertPlayTests : IDisposable
{
    private const float Dt = GameApp.HeadlessFrameSeconds;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so saved money does not carry over
    /// from one test to another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-ad-play").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private GameApp Start(int scene, AdNetworkSettings adverts)
    {
        // The tests call Frame themselves and do not go through RunHeadless.
        var app = new GameApp(new LaunchOptions { Headless = true, Frames = 1, Scene = scene, DataDir = _dir, Seed = 4 }, adverts);
        Assert.True(app.Start(out _));
        return app;
    }

    private static AdNetworkSettings Adverts(float rewardedSeconds = 2, float interstitialSeconds = 1) => new()
    {
        RewardedSeconds = rewardedSeconds,
        InterstitialSeconds = interstitialSeconds,
        NotificationSeconds = 0.2,
        PosterSize = (160, 90),
        BannerPosterSize = (80, 30),
    };

    private static void RunUntil(GameApp app, Func<bool> done, float seconds, string what)
    {
        // The limit counts game time, not real time. The condition is tested before each frame, so
        // nothing runs if it already holds, and once more after the loop, so the last frame counts
        // too.
        for (float t = 0; t < seconds && !done(); t += Dt) app.Frame(Dt);
        Assert.True(done(), what);
    }

    private static void Run(GameApp app, float seconds)
    {
        for (float t = 0; t < seconds; t += Dt) app.Frame(Dt);
    }

    private static void Click(GameApp app, Vector2 at)
    {
        // Press and release need a frame each; set within one frame, the press would be
        // overwritten before the game could see it.
        app.Engine.Input.SetPointer(0, at, true);
        app.Frame(Dt);
        app.Engine.Input.SetPointer(0, at, false);
        app.Frame(Dt);
    }

    private static Vector2 CloseButton(GameApp app)
    {
        var size = app.Engine.Input.ScreenSize;
        // The position comes from the overlay's own layout for the current screen size, so the
        // click follows the button if the layout changes.
        var r = AdOverlay.Layout(size.X, size.Y).CloseButton;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    [Fact]
    public void The_next_interstitial_comes_a_full_interval_after_every_close()
    {
        const float interdelay = 4;
        var app = Start(SceneIndex.DrivingLevel, Adverts());
        RunUntil(app, () => app.Engine.ActiveScene.FindObjectOfType<interandbanner>() is { } t && t.interstitial?.IsLoaded() == true, 30, "the level loads with an interstitial");
        var timer = app.Engine.ActiveScene.FindObjectOfType<interandbanner>()!;
        timer.interdelay = interdelay;
        // This brings the first advert forward to one second from now; the new interval governs
        // the ones after it.
        timer.nextinter = app.Engine.Time.Seconds + 1;

        double? closedAt = null;
        for (int close = 0; close < 3; close++)
        {
            RunUntil(app, () => app.Ads.Showing is { Format: AdFormat.Interstitial }, interdelay + 12, $"interstitial {close + 1} shows");
            double shownAt = app.Engine.Time.TimeAsDouble;
            // The first advert has no earlier close to measure from, so three rounds give two
            // measured gaps.
            if (closedAt is { } c) Assert.InRange(shownAt - c, interdelay - 0.05, interdelay + 0.05);
            // The close button is clicked only once the countdown allows closing.
            RunUntil(app, () => app.Ads.Showing!.CanClose, 3, "its countdown ends");
            Click(app, CloseButton(app));
            Assert.Null(app.Ads.Showing);
            closedAt = app.Engine.Time.TimeAsDouble;
        }
        app.Shutdown();
    }

    [Fact]
    public void The_menus_reward_notice_raised_under_the_advert_shows_after_it_closes()
    {
        var app = Start(SceneIndex.MainMenu, Adverts());
        var scene = app.Engine.ActiveScene;
        var menu = scene.FindObjectOfType<mainmenuescr>()!;
        // Single also fails the test if two buttons carry this caption.
        var watch = scene.FindObjectsOfType<Button>().Single(b => Ui.ButtonCaption(b)?.Text == "WATCH AD  + Rs.10000");
        RunUntil(app, () => menu.GetComponent<ADSCRIPT>()!.rewardedAd?.IsLoaded() == true, 5, "the rewarded advert loads");

        Click(app, watch.RectTransform.ToScreen(watch.RectTransform.Rect.Center));
        RunUntil(app, () => app.Ads.Showing is { Format: AdFormat.Rewarded, RewardEarned: true }, 5, "the advert pays");
        // The money must arrive before the advert is closed, as the close click only comes further
        // down.
        RunUntil(app, () => app.Store.LoadFloat("money") == 1020000f, 1, "the reward is added under the advert");
        // Waiting two seconds outlasts the notice, so one that had started under the advert would
        // be over by the time it closes.
        Run(app, 2);
        Click(app, CloseButton(app));
        Assert.Null(app.Ads.Showing);

        var notice = menu.notification!;
        Assert.True(notice.IsShowing, "the notice comes once the advert is gone");
        Assert.Equal(ADSCRIPT.HomeVideoNotice, menu.notificationtext!.Text);
        Run(app, 0.6f);
        Assert.True(notice.IsShowing, "for its whole second");
        // Now 1.2 seconds have passed since the first check; the notice was still up at 0.6, so it
        // ends in between.
        Run(app, 0.6f);
        Assert.False(notice.IsShowing);
        app.Shutdown();
    }
}
