using System.Reflection;

namespace Haulroad.Platform.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, in this order: awake (once, when the object
/// first becomes active in a running scene), enable, start (once, before the first physics step or
/// frame update after enabling), then each physics step, each frame and after each frame while active
/// and enabled; disable when deactivated; destroy once at the end.
/// </summary>
public abstract class Component
{
    internal SceneObject? _owner;
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _enableCalled;
    internal bool _destroyed;
    internal bool _callbackActive;
    internal bool _inLists;
    internal bool _pendingStart;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public Scene? Scene => _owner?.Scene;

    /// <summary>The engine of the scene this component lives in.</summary>
    public Engine Engine => Scene?.Engine ?? throw new InvalidOperationException($"'{_owner?.Name}' is not in a scene.");

    public GameTime Time => Engine.Time;

    public bool IsDestroyed => _destroyed;

    /// <summary>Whether the engine should call this component; toggling raises enable / disable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _owner?.Scene?.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => _enableCalled;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }

    /// <summary>Called every physics step (0.02 s of game time), before the physics world steps.</summary>
    public virtual void FixedUpdate() { }

    /// <summary>Called once per frame.</summary>
    public virtual void Update() { }

    /// <summary>Called once per frame after every component's frame update.</summary>
    public virtual void LateUpdate() { }

    public virtual void OnDestroy() { }

    /// <summary>A collider of this object (or of its rigid body's object) began touching another collider.</summary>
    public virtual void OnCollisionEnter(Collision collision) { }

    public virtual void OnCollisionExit(Collision collision) { }

    /// <summary>A collider of this object entered, or was entered by, a trigger volume.</summary>
    public virtual void OnTriggerEnter(Collider other) { }

    public virtual void OnTriggerExit(Collider other) { }

    /// <summary>
    /// Called on a fresh copy made by instantiation, before references are re-pointed: drop run-time
    /// handles (physics bodies, caches) that must not be shared with the original.
    /// </summary>
    public virtual void OnCloned() { }

    /// <summary>A shallow copy with the engine's bookkeeping reset; the instantiation code re-points references.</summary>
    internal Component CloneDetached()
    {
        var c = (Component)MemberwiseClone();
        c._owner = null;
        c._awoken = c._started = c._enableCalled = c._destroyed = c._callbackActive = c._inLists = c._pendingStart = false;
        c.OnCloned();
        return c;
    }

    [Flags]
    internal enum Callbacks
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
    }

    private static readonly Dictionary<Type, Callbacks> s_callbacks = new();

    /// <summary>Which per-step callbacks a concrete type overrides, so the loop calls only those.</summary>
    internal static Callbacks OverriddenCallbacks(Type type)
    {
        lock (s_callbacks)
        {
            if (s_callbacks.TryGetValue(type, out var cb)) return cb;
            cb = Callbacks.None;
            if (Overrides(type, nameof(FixedUpdate))) cb |= Callbacks.FixedUpdate;
            if (Overrides(type, nameof(Update))) cb |= Callbacks.Update;
            if (Overrides(type, nameof(LateUpdate))) cb |= Callbacks.LateUpdate;
            s_callbacks[type] = cb;
            return cb;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
