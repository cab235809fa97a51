using System.Diagnostics.CodeAnalysis;
using Haulroad.Game.Ads;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Platform.Ads;

namespace Haulroad.Game.App;

/// <summary>
/// The game as the executable and the tests run it: the engine with every scene registered, the data
/// folder, the replayed input script and the state file written at exit. Windowed hosts call
/// <see cref="Frame"/> once per drawn frame; headless runs call <see cref="RunHeadless"/>.
/// </summary>
public sealed class GameApp
{
    /// <summary>Frame length of headless runs: 60 frames per second of game time.</summary>
    public const float HeadlessFrameSeconds = 1f / 60f;

    /// <summary>The local time at which a headless run starts; its clock then runs with the frames.</summary>
    public static readonly DateTime HeadlessStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    private readonly InputScript? _script;

    /// <summary>
    /// Builds the game for <paramref name="options"/> after checking, before anything runs, the data
    /// folder, the input script and the files to write at the end.
    /// </summary>
    /// <param name="options">The command line.</param>
    /// <param name="adverts">Advert network settings (tests); the command line's fill replaces theirs.</param>
    /// <exception cref="LaunchException">A folder or file the options name cannot be used (one-line message).</exception>
    /// <exception cref="ArgumentException">The cloud store text is neither form.</exception>
    public GameApp(LaunchOptions options, AdNetworkSettings? adverts = null)
    {
        Options = options;
        DataDir = DataFolder.Resolve(options.DataDir);
        // A folder the player named (option or environment) must work, or the run stops with one line. The
        // default per-user folder may be read-only or full: the game then plays on and tells the player
        // once that progress cannot be saved (the store's notice).
        string? folderProblem = LaunchChecks.DataFolder(DataDir);
        if (!string.IsNullOrWhiteSpace(options.DataDir)) Check(folderProblem);
        try
        {
            if (options.InputScript != null) _script = InputScript.Load(options.InputScript);
        }
        catch (FormatException e)
        {
            throw new LaunchException(e.Message);
        }
        if (options.DumpState != null) Check(LaunchChecks.OutputFile("--dump-state", options.DumpState));
        if (options.Screenshot != null) Check(LaunchChecks.OutputFile("--screenshot", options.Screenshot, fileOnly: true));
        // A headless run without --seed repeats exactly (seed 1), and reads no clock; a played game draws a fresh seed.
        Engine = new Engine(options.Seed ?? (options.Headless ? 1 : System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue)));
        if (options.Headless) Engine.UseSimulatedClock(HeadlessStart);
        Engine.SetService(this);
        if (folderProblem != null) Engine.Log.Warning(folderProblem + " The game runs on without saving.");
        // The largest grid the game saves is the driving level's height map.
        Store = new SaveStore(DataDir, Engine.Log, largestGridSide: Content.Level.LevelLayout.Resolution);
        Engine.SetService(Store);
        // A run that starts in the driving level builds its content while the rest of the game starts.
        if (options.Scene == SceneIndex.DrivingLevel) DrivingLevelScene.Prepare(Store);
        Menu.DesktopPreferences.ApplyAll(Engine, Store);
        Cloud = CloudStore.Open(options.Cloud, DataDir, Engine);
        Engine.SetService(Cloud);
        Services = new GameServices(DataDir, Engine, Cloud);
        Engine.SetService(Services);
        adverts ??= new AdNetworkSettings();
        adverts.Creatives ??= HouseAdverts.Instance;
        adverts.Fill = options.AdFill;
        if (options.Headless) adverts.SimulatedClock = true;
        Ads = AdNetwork.Register(Engine, adverts);
        GameScenes.RegisterAll(Engine);
    }

    /// <summary>
    /// `--cloud-setup ROLE`: creates the game's schema and functions on the PostgreSQL server of
    /// `--cloud` and grants ROLE what the game needs; exit code 0, or 2 with one line on standard error.
    /// </summary>
    public static int SetUpCloud(LaunchOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        var role = options.CloudSetup ?? "";
        if (string.IsNullOrWhiteSpace(options.Cloud) || options.Cloud.Trim().StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            error.WriteLine("--cloud-setup needs --cloud (or HAULROAD_CLOUD) with a PostgreSQL connection string of an owner role; the embedded store needs no setup.");
            return 2;
        }
        if (PostgresSetup.Run(options.Cloud, role) is { } failure)
        {
            error.WriteLine(failure);
            return 2;
        }
        output.WriteLine($"Cloud setup done: schema haulroad is ready and role {role} may execute its {PostgresSetup.GameFunctions.Length} functions.");
        return 0;
    }

    /// <summary>
    /// Builds the game, or gives the one-line reason it cannot start (exit code 2): a folder or file
    /// the options name that cannot be used, or a malformed cloud store text.
    /// </summary>
    public static bool TryCreate(LaunchOptions options, [NotNullWhen(true)] out GameApp? app, [NotNullWhen(false)] out string? error)
    {
        try
        {
            app = new GameApp(options);
            error = null;
            return true;
        }
        catch (Exception e) when (e is LaunchException or ArgumentException or FormatException)
        {
            app = null;
            // An argument's message ends in "(Parameter 'name')", which says nothing to the player.
            var message = e is ArgumentException { ParamName: { } name } ? e.Message.Replace($" (Parameter '{name}')", "") : e.Message;
            error = BoundedFile.OneLine(message, 400);
            return false;
        }
    }

    private static void Check(string? problem)
    {
        if (problem != null) throw new LaunchException(problem);
    }

    /// <summary>Why the last run could not finish as asked (a file it could not write), for the host to print; null when it did.</summary>
    public string? ExitError { get; private set; }

    /// <summary>The local save store in <see cref="DataDir"/>.</summary>
    public SaveStore Store { get; }

    public GameServices Services { get; }

    public CloudStore Cloud { get; }

    public AdNetwork Ads { get; }

    public Engine Engine { get; }

    public LaunchOptions Options { get; }

    /// <summary>Absolute path of the save folder.</summary>
    public string DataDir { get; }

    /// <summary>Loads the start scene; false (with a message) when no scene has that build index.</summary>
    public bool Start(out string? error)
    {
        if (!Engine.Scenes.IsRegistered(Options.Scene))
        {
            error = $"--scene {Options.Scene}: no scene has that build index (known: {string.Join(", ", Engine.Scenes.BuildIndices.Order())}).";
            return false;
        }
        Engine.Scenes.Load(Options.Scene);
        error = null;
        return true;
    }

    /// <summary>Set when the player pressed the screenshot key (F12); the windowed host takes the picture and clears it.</summary>
    public bool ScreenshotAsked { get; set; }

    /// <summary>One frame: due script events (on the unscaled clock, which runs through pauses and adverts), then the engine's frame.</summary>
    public void Frame(float dt)
    {
        _script?.ApplyDue(Engine.Input, Engine.Time.UnscaledTimeAsDouble);
        if (Engine.Input.Raw.GetKeyDown(Key.F12)) ScreenshotAsked = true;
        HoldTheGameUnderAdverts();
        Engine.Tick(dt);
    }

    private (float timeScale, bool audioPaused)? _beforeAdvert;

    /// <summary>
    /// While a full-screen advert is up the game neither runs nor hears input: game time and sound pause
    /// and held controls release. Both come back as they were when it closes.
    /// </summary>
    private void HoldTheGameUnderAdverts()
    {
        bool advert = Ads.BlocksInput;
        Engine.Input.Suspended = advert;
        if (advert && _beforeAdvert == null)
        {
            _beforeAdvert = (Engine.Time.TimeScale, Engine.Audio.Paused);
            Engine.Time.TimeScale = 0;
            Engine.Audio.Paused = true;
        }
        else if (!advert && _beforeAdvert is { } before)
        {
            _beforeAdvert = null;
            Engine.Time.TimeScale = before.timeScale;
            Engine.Audio.Paused = before.audioPaused;
        }
    }

    /// <summary>Runs the asked-for frames without a window; returns the exit code (1 with <see cref="ExitError"/> when the end went wrong).</summary>
    public int RunHeadless()
    {
        int frames = Options.Frames ?? 1;
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) Frame(HeadlessFrameSeconds);
        return Finish();
    }

    /// <summary>Longest the end of a run waits for cloud work still in flight, beyond the store's own time limit.</summary>
    public static readonly TimeSpan CloudGrace = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The end of a run: lets cloud work in flight finish (bounded by the store's time limit) and runs
    /// its completions, writes the state file if asked, and releases the advert network and the cloud
    /// store. Everything that can be done is done; returns 0, or 1 with <see cref="ExitError"/> naming
    /// what failed (<paramref name="earlierError"/>, from the host, comes first).
    /// </summary>
    public int Finish(string? earlierError = null)
    {
        SettleCloudWork();
        string? error = earlierError;
        try
        {
            WriteStateIfAsked();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error ??= $"--dump-state '{LaunchChecks.Shown(Options.DumpState!)}' could not be written: {BoundedFile.Reason(e)}.";
        }
        Shutdown();
        ExitError = error;
        return error == null ? 0 : 1;
    }

    /// <summary>Waits until the cloud store has no operation in flight, running completions as they arrive.</summary>
    [SuppressMessage("ApiDesign", "RS0030", Justification = "the end of a run waits in real time, bounded, for work on the cloud store's threads")]
    private void SettleCloudWork()
    {
        if (Cloud.InFlight == 0) return;
        var bound = Cloud.OperationTimeout + CloudGrace;
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (Cloud.InFlight > 0 && waited.Elapsed < bound)
        {
            if (Engine.MainThread.Drain() == 0) Thread.Sleep(5);
        }
        if (Cloud.InFlight > 0) Engine.Log.Warning($"Cloud: {Cloud.InFlight} operation(s) still running at exit were abandoned.");
    }

    private bool _shutDown;

    /// <summary>Releases the advert network and the cloud store; later calls do nothing.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        Ads.Dispose();
        Cloud.Dispose();
    }

    /// <summary>Writes the state file if one was asked for; throws when it cannot be written.</summary>
    public void WriteStateIfAsked()
    {
        if (Options.DumpState == null) return;
        Engine.State.Set("frames", Engine.Time.FrameCount);
        Engine.State.Set("gameTime", Math.Round(Engine.Time.TimeAsDouble, 4));
        Engine.State.Set("scene", Engine.ActiveScene.BuildIndex);
        var json = Engine.State.ToJson();
        var dir = Path.GetDirectoryName(Path.GetFullPath(Options.DumpState));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // A pipe at the path with nobody reading would hold the exit for good: wait a bounded time.
        var path = Options.DumpState;
        try
        {
            Task.Run(() => File.WriteAllText(path, json)).WaitAsync(StateWriteLimit).GetAwaiter().GetResult();
        }
        catch (TimeoutException)
        {
            throw new IOException($"nothing took the state within {StateWriteLimit.TotalSeconds:0} s");
        }
    }

    /// <summary>Longest the state file may take to write at exit.</summary>
    public static readonly TimeSpan StateWriteLimit = TimeSpan.FromSeconds(10);
}
