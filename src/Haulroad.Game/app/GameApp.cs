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

    private readonly InputScript? _script;

    public GameApp(LaunchOptions options)
    {
        Options = options;
        DataDir = DataFolder.Resolve(options.DataDir);
        Directory.CreateDirectory(DataDir);
        Engine = new Engine(options.Seed ?? Environment.TickCount);
        Engine.SetService(this);
        if (options.InputScript != null) _script = InputScript.Load(options.InputScript);
        Store = new SaveStore(DataDir, Engine.Log);
        Engine.SetService(Store);
        Menu.DesktopPreferences.ApplyAll(Engine, Store);
        Services = new GameServices(DataDir, Engine);
        Engine.SetService(Services);
        Cloud = CloudStore.Open(options.Cloud, DataDir, Engine);
        Engine.SetService(Cloud);
        Ads = AdNetwork.Register(Engine, new AdNetworkSettings { Fill = options.AdFill });
        GameScenes.RegisterAll(Engine);
    }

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

    /// <summary>One frame: due script events, then the engine's frame.</summary>
    public void Frame(float dt)
    {
        _script?.ApplyDue(Engine.Input, Engine.Time.TimeAsDouble);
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

    /// <summary>Runs the asked-for frames without a window; returns the exit code.</summary>
    public int RunHeadless()
    {
        int frames = Options.Frames ?? 1;
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) Frame(HeadlessFrameSeconds);
        WriteStateIfAsked();
        Shutdown();
        return 0;
    }

    /// <summary>Releases the advert network and the cloud store; call once at exit.</summary>
    public void Shutdown()
    {
        Ads.Dispose();
        Cloud.Dispose();
    }

    public void WriteStateIfAsked()
    {
        if (Options.DumpState == null) return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(Options.DumpState));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Engine.State.Set("frames", Engine.Time.FrameCount);
        Engine.State.Set("gameTime", Math.Round(Engine.Time.TimeAsDouble, 4));
        Engine.State.Set("scene", Engine.ActiveScene.BuildIndex);
        File.WriteAllText(Options.DumpState, Engine.State.ToJson());
    }
}
