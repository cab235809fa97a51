using System.Numerics;

namespace Haulroad.Platform.Scenes;

/// <summary>A per-scene service stepped with the scene (the physics world, particle simulation, ...).</summary>
public abstract class SceneSystem
{
    public Scene Scene { get; internal set; } = null!;

    /// <summary>Lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>After every component's physics step.</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>After every component's frame update.</summary>
    protected internal virtual void Update(float dt) { }

    /// <summary>After every component's after-frame update.</summary>
    protected internal virtual void LateUpdate(float dt) { }

    protected internal virtual void OnObjectActivated(SceneObject obj) { }

    protected internal virtual void OnObjectDeactivated(SceneObject obj) { }

    protected internal virtual void OnObjectDestroyed(SceneObject obj) { }

    protected internal virtual void OnSceneUnloaded() { }
}
