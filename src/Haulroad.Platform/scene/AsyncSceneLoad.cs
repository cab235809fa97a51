namespace Haulroad.Platform.Scenes;

/// <summary>A scene being built over several frames.</summary>
public sealed class AsyncSceneLoad
{
    private readonly IEnumerator<float> _steps;

    internal AsyncSceneLoad(Scene scene, IEnumerator<float> steps)
    {
        Scene = scene;
        _steps = steps;
    }

    public Scene Scene { get; }

    /// <summary>0..1: the last progress the builder reported; 1 once the scene is running.</summary>
    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    public event Action<Scene>? Completed;

    internal bool Step()
    {
        if (!_steps.MoveNext()) return false;
        Progress = Math.Clamp(_steps.Current, Progress, 0.99f);
        return true;
    }

    internal void MarkDone()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(Scene);
    }
}
