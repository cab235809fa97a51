using System.Numerics;

namespace Haulroad.Platform.Scenes;

/// <summary>
/// A node of a scene: a name, a tag, a layer, a transform and its components. An object outside every
/// scene (a template's tree) is inert: no component of it is ever called.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>A new object outside every scene (for templates); use <see cref="Haulroad.Platform.Scenes.Scene.CreateObject(string, Transform?)"/> inside one.</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>Tag compared by exact text ("Player", "terrain", "road", ...).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer 0..31, used by physics queries' layer masks.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene? Scene { get; private set; }

    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active and the scene running.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Scene?.RefreshActivation(this);
    }

    internal void SetActiveRaw(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    /// <summary>Attaches a constructed component; it wakes at once if this object is active in a running scene.</summary>
    public Component AddComponent(Component component)
    {
        if (component._owner != null) throw new InvalidOperationException("The component is already attached.");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component._owner = this;
        _components.Add(component);
        Scene?.RefreshComponent(component);
        return component;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    internal void AddComponentEntry(Component c)
    {
        c._owner = this;
        _components.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>This object's first <typeparamref name="T"/>, else its descendants', depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene?.IsRunning == true) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene?.IsRunning == true) return;
        foreach (var c in _components)
            if (c is T t && !c._destroyed) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object's first <typeparamref name="T"/>, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.MoveToScene(scene);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        if (Scene != null) Scene.RefreshActivation(this);
        else _activeInHierarchy = false;
        _ = wasActive;
    }

    public override string ToString() => $"{Name} ({Tag})";

    /// <summary>Convenience: world position of this object.</summary>
    public Vector3 Position => Transform.Position;
}
