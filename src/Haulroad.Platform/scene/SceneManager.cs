namespace Haulroad.Platform.Scenes;

/// <summary>
/// The registry of scenes by build index and the loader. A scene builder populates a new scene and
/// yields its progress (0..1) at points where an asynchronous load may stop for a frame; the old scene
/// is discarded only when the new one is complete.
/// </summary>
public sealed class SceneManager
{
    public delegate IEnumerable<float> SceneBuilder(Scene scene);

    private readonly Engine _engine;
    private readonly Dictionary<int, (string name, SceneBuilder build)> _registry = new();
    private AsyncSceneLoad? _pending;

    internal SceneManager(Engine engine) => _engine = engine;

    /// <summary>The running scene (an empty one before the first load).</summary>
    public Scene Active { get; private set; } = null!;

    /// <summary>Raised after a new scene has started running.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised just before a scene is discarded.</summary>
    public event Action<Scene>? SceneUnloading;

    public IReadOnlyCollection<int> BuildIndices => _registry.Keys;

    internal void CreateEmpty()
    {
        Active = new Scene(_engine, "Empty", -1);
        Active.StartRunning();
    }

    public void Register(int buildIndex, string name, SceneBuilder build)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        ArgumentNullException.ThrowIfNull(build);
        _registry[buildIndex] = (name, build);
    }

    /// <summary>Register a builder that makes the whole scene in one go.</summary>
    public void Register(int buildIndex, string name, Action<Scene> build) =>
        Register(buildIndex, name, s => BuildAll(s, build));

    private static IEnumerable<float> BuildAll(Scene s, Action<Scene> build)
    {
        build(s);
        yield return 1f;
    }

    public bool IsRegistered(int buildIndex) => _registry.ContainsKey(buildIndex);

    public string? NameOf(int buildIndex) => _registry.TryGetValue(buildIndex, out var e) ? e.name : null;

    /// <summary>Builds and switches to the scene now.</summary>
    public Scene Load(int buildIndex)
    {
        var (name, build) = Lookup(buildIndex);
        var scene = new Scene(_engine, name, buildIndex);
        foreach (var _ in build(scene)) { }
        Switch(scene);
        return scene;
    }

    /// <summary>Builds the scene a piece per frame and switches to it when done; progress is honest.</summary>
    public AsyncSceneLoad LoadAsync(int buildIndex)
    {
        var (name, build) = Lookup(buildIndex);
        var scene = new Scene(_engine, name, buildIndex);
        _pending = new AsyncSceneLoad(scene, build(scene).GetEnumerator());
        return _pending;
    }

    /// <summary>Advances a pending asynchronous load by up to <paramref name="budgetSeconds"/> of real time.</summary>
    internal void AdvancePendingLoad(Func<double> clock, double budgetSeconds)
    {
        var load = _pending;
        if (load == null) return;
        double start = clock();
        do
        {
            if (!load.Step())
            {
                _pending = null;
                Switch(load.Scene);
                load.MarkDone();
                return;
            }
        } while (clock() - start < budgetSeconds);
    }

    private (string, SceneBuilder) Lookup(int buildIndex) =>
        _registry.TryGetValue(buildIndex, out var e)
            ? e
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene is registered at this build index.");

    private void Switch(Scene next)
    {
        var old = Active;
        if (old != null)
        {
            SceneUnloading?.Invoke(old);
            old.Unload();
        }
        Active = next;
        next.StartRunning();
        SceneLoaded?.Invoke(next);
    }
}
