using System.Globalization;
using System.Numerics;
using Haulroad.Game.App;
using Haulroad.Game.Menu;
using Haulroad.Game.Persistence;
using Haulroad.Platform;
using Haulroad.Platform.Ads;

namespace Haulroad.Tests.Platform;

/// <summary>
/// Headless replays of the main menu with adverts: the player collects the daily reward, turns the
/// sign-in down, asks for the menu's rewarded advert every half second and closes it with the
/// advert's close button once it has paid.
/// </summary>
public class HeadlessAdvertRunTests : IDisposable
{
    private const int Seed = 9;
    private const int Frames = 540;

    // Short adverts keep the runs short; what is checked does not depend on their length.
    private static AdNetworkSettings Adverts() => new() { RewardedSeconds = 3, PosterSize = (160, 90), BannerPosterSize = (80, 30) };
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-ad-replay").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static Vector2 Centre(Button b) => b.RectTransform.ToScreen(b.RectTransform.Rect.Center);

    /// <summary>Where the menu's buttons are, from the real menu at its start.</summary>
    private (Vector2 collect, Vector2 cancel, Vector2 watch) Probe()
    {
        var app = new GameApp(new LaunchOptions { Headless = true, Frames = 1, DataDir = Path.Combine(_dir, "probe"), Seed = Seed });
        Assert.True(app.Start(out _));
        app.Frame(GameApp.HeadlessFrameSeconds);
        var scene = app.Engine.ActiveScene;
        var buttons = scene.FindObjectsOfType<Button>(includeInactive: true);
        Button Captioned(string caption) => buttons.Single(b => b.SceneObject.ActiveInHierarchy && Ui.ButtonCaption(b)?.Text == caption);
        var menu = scene.FindObjectOfType<mainmenuescr>()!;
        var prompt = scene.FindObjectOfType<SignInPrompt>()!;
        prompt.Window!.TurnOn();
        prompt.Window.Finish();
        app.Frame(GameApp.HeadlessFrameSeconds);
        var found = (Centre(menu.alert!.GetComponentsInChildren<Button>().Single(b => Ui.ButtonCaption(b)?.Text == "COLLECT")),
            Centre(prompt.CancelButton!), Centre(Captioned("WATCH AD  + Rs.10000")));
        app.Shutdown();
        return found;
    }

    private string WriteScript()
    {
        var (collect, cancel, watch) = Probe();
        var close = AdOverlay.Layout(1920, 1080).CloseButton;
        var closeAt = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        var events = new List<string>();
        void Click(double t, Vector2 at)
        {
            events.Add(Event(t, at, true));
            events.Add(Event(t + 0.05, at, false));
        }
        Click(0.5, collect);
        Click(1.0, cancel);
        for (double t = 1.5; t < 5; t += 0.5) Click(t, watch);
        Click(7.5, closeAt);
        var path = Path.Combine(_dir, "script.json");
        File.WriteAllText(path, "{ \"events\": [\n" + string.Join(",\n", events) + "\n] }");
        return path;
    }

    private static string Event(double t, Vector2 at, bool down) => string.Create(CultureInfo.InvariantCulture,
        $$"""{ "time": {{t:0.###}}, "pointer": 0, "x": {{at.X:0.#}}, "y": {{at.Y:0.#}}, "down": {{(down ? "true" : "false")}} }""");

    private string Run(string script, AdFill fill, int n)
    {
        var dump = Path.Combine(_dir, $"dump-{fill}-{n}.json");
        var options = new LaunchOptions
        {
            Headless = true,
            Frames = Frames,
            DataDir = Path.Combine(_dir, $"data-{fill}-{n}"),
            InputScript = script,
            DumpState = dump,
            Seed = Seed,
            AdFill = fill,
        };
        var app = new GameApp(options, Adverts());
        Assert.True(app.Start(out _));
        Assert.Equal(0, app.RunHeadless());
        return File.ReadAllText(dump);
    }

    [Theory]
    [InlineData("online")]
    [InlineData("0.7")]
    public void Five_runs_of_one_script_and_seed_give_the_same_dump(string fillText)
    {
        var fill = AdFill.Parse(fillText);
        var script = WriteScript();
        var dumps = Enumerable.Range(0, 5).Select(n => Run(script, fill, n)).ToArray();

        for (int i = 1; i < dumps.Length; i++) Assert.Equal(dumps[0], dumps[i]);
        if (fill.Kind == AdFill.AdFillKind.Always)
        {
            // The script closed the advert that paid, after the daily reward: the menu runs on.
            Assert.Contains("\"balance\": 1020000", dumps[0]);
        }
    }
}
