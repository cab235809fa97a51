/*
 * Plays whole headless runs of the game, from launch options to exit code, and judges them by what
 * they leave on disk: the state dump, the signed-in player's file and the cloud document. Each run
 * goes through Start and then RunHeadless, and limits on the cloud store must be set before Start.
 * Every test has a new temporary folder. Where a test uses a store directly, it must tick an
 * engine itself, because completions are delivered during ticks.
 */
using Haulroad.Game.App;

namespace Haulroad.Tests.Platform;

public class HeadlessRunTests
{
    [Fact]
    public void An_input_script_replayed_twice_gives_the_same_dump()
    {
        var dir = Directory.CreateTempSubdirectory("hr-replay").FullName;
        var script = Path.Combine(dir, "input.json");
        // The events are not in order of time: the pointer events at 1.00 and 1.20 come after a
        // key at 1.70.
        File.WriteAllText(script, """
            { "events": [
              { "time": 0.25, "key": "D", "down": true },
              { "time": 1.10, "key": "D", "down": false },
              { "time": 1.50, "key": "A", "down": true },
              { "time": 1.70, "key": "A", "down": false },
              { "time": 1.00, "pointer": 0, "x": 100, "y": 200, "down": true },
              { "time": 1.20, "pointer": 0, "x": 300, "y": 200, "down": false }
            ] }
            """);
        // Both runs share the data folder and the cloud file, and only the dump's name differs.
        // The second run therefore starts with whatever the first one saved, and its dump must be
        // the same all the same.
        string Run(string name)
        {
            var dump = Path.Combine(dir, name);
            var opts = new LaunchOptions { Headless = true, Frames = 150, DataDir = Path.Combine(dir, "data"), Cloud = "file:" + Path.Combine(dir, "cloud.db"), InputScript = script, DumpState = dump, Seed = 5 };
            var app = new GameApp(opts);
            Assert.True(app.Start(out _));
            Assert.Equal(0, app.RunHeadless());
            return File.ReadAllText(dump);
        }
        var first = Run("a.json");
        var second = Run("b.json");
        Assert.Equal(first, second);
        Assert.Contains("\"frames\": 150", first);
        // Two runs that ignored the script would also give equal dumps; a spinner that moved shows
        // that the keys arrived.
        Assert.DoesNotContain("\"spinnerX\": 0,", first);
    }

    [Fact]
    public void A_script_types_a_passphrase_into_the_first_start_sign_in_window_and_creates_the_account()
    {
        var dir = Directory.CreateTempSubdirectory("hr-typed").FullName;
        var script = Path.Combine(dir, "input.json");
        // Collect the daily reward, click the passphrase field, type, press Create account.
        File.WriteAllText(script, """
            { "events": [
              { "time": 1.0, "pointer": 0, "x": 959, "y": 667, "down": true },
              { "time": 1.1, "pointer": 0, "x": 959, "y": 667, "down": false },
              { "time": 1.8, "pointer": 0, "x": 1099, "y": 554, "down": true },
              { "time": 1.9, "pointer": 0, "x": 1099, "y": 554, "down": false },
              { "time": 2.0, "text": "hunter22x" },
              { "time": 2.3, "pointer": 0, "x": 960, "y": 757, "down": true },
              { "time": 2.4, "pointer": 0, "x": 960, "y": 757, "down": false }
            ] }
            """);
        var data = Path.Combine(dir, "data");
        // The clicks are fixed screen positions, so moving the daily reward or the sign-in window
        // breaks this test without any fault in signing in.
        var opts = new LaunchOptions { Headless = true, Frames = 180, DataDir = data, Cloud = "file:" + Path.Combine(dir, "cloud.db"), InputScript = script, Seed = 1 };
        var app = new GameApp(opts);
        // The test limits of every cloud store of these tests: a busy machine takes longer than the 5 s
        // default to open the file and stretch a passphrase the full way.
        app.Cloud.PassphraseIterations = 1000;
        app.Cloud.OperationTimeout = TimeSpan.FromSeconds(20);
        Assert.True(app.Start(out _));
        Assert.Equal(0, app.RunHeadless());
        // The file is written only once the account exists, so it proves the whole chain from
        // typed text to stored sign-in.
        var player = Path.Combine(data, "%platform", "player.json");
        Assert.True(File.Exists(player), "the account was created and the machine signed in");
        Assert.Contains("\"name\":\"Driver\"", File.ReadAllText(player));
    }

    [Fact]
    public void A_malformed_input_script_is_refused_with_the_event_index()
    {
        var e = Assert.Throws<FormatException>(() => Haulroad.Platform.Input.InputScript.Parse("""{ "events": [ { "time": 1, "key": "W", "down": true }, { "time": 2, "key": "Nope", "down": true } ] }"""));
        // Events are counted from 0, so the second one, with the unknown key, is event 1.
        Assert.Contains("event 1", e.Message);
    }

    [Fact]
    public void A_short_run_waits_for_the_upload_it_started_before_closing_the_cloud_store()
    {
        var dir = Directory.CreateTempSubdirectory("hr-upload").FullName;
        var data = Path.Combine(dir, "data");
        var cloudFile = "file:" + Path.Combine(dir, "cloud.db");
        var (engine, _) = TestEngine.Create();
        // Leaves the account in the cloud file and the sign-in in the data folder; the game below
        // finds both and starts signed in.
        var player = SignUp(data, cloudFile, engine);
        // Counted from the clock headless runs start at, not from today, so the upload is overdue
        // whenever the test runs.
        var lastUpload = GameApp.HeadlessStart.AddDays(-10);
        new Haulroad.Platform.Store.SaveStore(data, engine.Log).Save("lastsave", lastUpload);

        // A signed-in player whose last upload is long past: the menu uploads as it opens.
        var opts = new LaunchOptions { Headless = true, Frames = 10, DataDir = data, Seed = 3, Cloud = cloudFile };
        Assert.True(GameApp.TryCreate(opts, out var app, out var error), error);
        // Collects the run's log for the message of the assertion below, which would otherwise say
        // only that no document was found.
        var log = new Haulroad.Platform.MemoryLogSink(app.Engine.Log);
        // Holds each operation back 400 ms so that the upload is likely still under way when the
        // ten frames are over. Without the delay it could finish by luck, and the wait at exit
        // would go untested.
        app.Cloud.BeforeOperation = ct => Task.Delay(400, ct);
        // A loaded test machine can take seconds to open the embedded file; the wait at exit is bounded by
        // the operation limit, so give it room to show the wait, not the machine's speed.
        app.Cloud.OperationTimeout = TimeSpan.FromSeconds(20);
        Assert.True(app.Start(out _));
        Assert.Equal(0, app.RunHeadless());
        Assert.Null(app.ExitError);
        Assert.Equal(0, app.Cloud.InFlight);

        // A new store on the same file can only return what the run really wrote there.
        using var cloud = Haulroad.Platform.Cloud.CloudStore.Open(cloudFile, data, engine);
        cloud.OperationTimeout = TimeSpan.FromSeconds(20);
        Haulroad.Platform.Cloud.CloudReadResult? read = null;
        cloud.Read(Haulroad.Game.Persistence.userscript.Collection, player, r => read = r);
        // Up to 25 s, longer than the 20 s operation limit, so a read that runs out of time still
        // reports its own failure here.
        for (int i = 0; i < 2500 && read == null; i++)
        {
            Thread.Sleep(10);
            engine.Tick(1f / 60f);
        }
        Assert.True(read?.Document != null, $"{read} / {string.Join(" | ", log.Entries.Select(e => e.Message))}");
        // The document proves that the upload arrived; the later date proves that its completion
        // also ran before the game closed.
        Assert.True(new Haulroad.Platform.Store.SaveStore(data, engine.Log).LoadDateTime("lastsave") > lastUpload, "the upload's completion did not run");
    }

    /// <summary>Creates an account through the game services, as the sign-in window does; the machine stays signed in.</summary>
    private static Haulroad.Platform.Services.PlayerCredential SignUp(string data, string cloudFile, Haulroad.Platform.Engine engine)
    {
        // Disposed on return, so this store has let go of the file before the game opens it.
        using var cloud = Haulroad.Platform.Cloud.CloudStore.Open(cloudFile, data, engine);
        cloud.PassphraseIterations = 1000;
        cloud.OperationTimeout = TimeSpan.FromSeconds(20);
        var services = new Haulroad.Platform.Services.GameServices(data, engine, cloud);
        services.Configure(enableSavedGames: true);
        Haulroad.Platform.Services.SignInStatus? status = null;
        // Nobody is signed in yet, so this leaves a pending sign-in to be filled in, and the
        // status arrives only once the account has been created.
        services.Authenticate(s => status = s);
        services.PendingSignIn!.PlayerName = "Runner";
        services.PendingSignIn.Passphrase = "correct horse battery";
        services.PendingSignIn.CreateAccount();
        // Up to 30 s: a loaded machine can take seconds to open the file and derive the key.
        for (int i = 0; i < 6000 && status == null; i++)
        {
            Thread.Sleep(5);
            engine.Tick(1f / 60f);
        }
        Assert.Equal(Haulroad.Platform.Services.SignInStatus.Success, status);
        return services.Credential!;
    }
}
