using System.Diagnostics;

namespace Haulroad.Platform;

/// <summary>
/// The engine: clock, input, main-thread queue, log, random generator, scenes and the frame loop.
/// Everything runs on the thread that calls <see cref="Tick"/>.
/// </summary>
public sealed partial class Engine
{
    private double _accumulator;
    private double _frameTime;
    private double _fixedTime;
    // Real time bounds how much of an asynchronous scene load one frame builds; it never reaches game state.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "the load budget's real clock")]
    // Started by the first load that needs it, so a run on the simulated clock never reads it.
    private Stopwatch? _realClock;

    public Engine(int randomSeed = 1)
    {
        Log = new Log();
        Log.SetClock(() => Time.TimeAsDouble);
        MainThread = new MainThreadQueue(Log);
        Random = new EngineRandom(randomSeed);
        Scenes = new SceneManager(this);
        Scenes.CreateEmpty();
    }

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public MainThreadQueue MainThread { get; }

    public Log Log { get; }

    public EngineRandom Random { get; }

    public SceneManager Scenes { get; }

    public StateDump State { get; } = new();

    public Scene ActiveScene => Scenes.Active;

    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Registers an application-wide service (save store, advert network, ...).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered with the engine.");

    /// <summary>When true (the default), a component's exception is logged and the loop goes on; tests may turn it off.</summary>
    public bool CatchComponentExceptions { get; set; } = true;

    /// <summary>Real time an asynchronous scene load may take per frame, in seconds.</summary>
    public double LoadBudgetSeconds { get; set; } = 0.012;

    /// <summary>True once <see cref="UseSimulatedClock"/> made the engine independent of the wall clock.</summary>
    public bool SimulatedClock { get; private set; }

    /// <summary>
    /// For headless runs, which must not read the wall clock: an asynchronous scene load builds one step
    /// per frame, and the local time (<see cref="GameTime.Now"/>) starts at <paramref name="start"/> and
    /// runs with the unscaled clock.
    /// </summary>
    public void UseSimulatedClock(DateTime start)
    {
        SimulatedClock = true;
        var time = Time;
        time.SetClock(() => start.AddSeconds(time.UnscaledTimeAsDouble));
    }

    /// <summary>Set by the game's quit operation; the host ends the loop.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Raised once per frame after the after-frame updates (the host draws after this).</summary>
    public event Action? FrameEnded;

    /// <summary>
    /// Runs one frame that took <paramref name="realDeltaSeconds"/> of real time: the main-thread queue,
    /// the physics steps the accumulator allows, the frame and after-frame updates.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "reads the load budget's real clock")]
    public void Tick(float realDeltaSeconds)
    {
        if (realDeltaSeconds < 0 || float.IsNaN(realDeltaSeconds)) realDeltaSeconds = 0;
        Time.UnscaledDeltaTime = realDeltaSeconds;
        Time.UnscaledTimeAsDouble += realDeltaSeconds;

        MainThread.Drain();
        if (SimulatedClock)
        {
            // A clock that passes the whole budget with each step: one step per frame.
            int steps = 0;
            Scenes.AdvancePendingLoad(() => steps++ * LoadBudgetSeconds, LoadBudgetSeconds);
        }
        else Scenes.AdvancePendingLoad(() => (_realClock ??= Stopwatch.StartNew()).Elapsed.TotalSeconds, LoadBudgetSeconds);

        var scene = Scenes.Active;
        float scaled = MathF.Min(realDeltaSeconds * Time.TimeScale, Time.MaximumDeltaTime);
        _accumulator += scaled;
        const double step = GameTime.FixedStep;
        while (_accumulator >= step - 1e-9)
        {
            _accumulator -= step;
            _fixedTime += step;
            Time.TimeAsDouble = _fixedTime;
            Time.DeltaTime = GameTime.FixedStep;
            Time.InFixedStep = true;
            Time.FixedStepCount++;
            scene.FixedStep(GameTime.FixedStep);
            Time.InFixedStep = false;
            if (Scenes.Active != scene) break;
        }

        Time.StepFraction = (float)Math.Clamp(_accumulator / step, 0, 1);
        _frameTime += scaled;
        Time.TimeAsDouble = _frameTime;
        Time.DeltaTime = scaled;
        scene = Scenes.Active;
        scene.FrameUpdate(scaled);
        Time.FrameCount++;
        FrameEnded?.Invoke();
        Input.EndFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each (tests, headless runs).</summary>
    public void RunFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Tick(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds, float dt = 1f / 60f) => RunFrames((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);
}
