/*
 * Holds a scene's object trees and drives their components. Changes of activity pass from
 * RefreshActivation through ApplyActivation to RefreshComponent, which wakes and enables a
 * component and queues it for its start. RunPendingStarts then calls Start and registers the
 * component in the per-step lists that FixedStep and FrameUpdate walk. Disabling only clears a
 * flag, and Compact drops the stale entries once a step's loops are over. Objects may be built
 * before StartRunning, but they stay inactive until it is called.
 */
using System.Numerics;

namespace Haulroad.Platform.Scenes;

/// <summary>
/// A set of object trees with the lifecycle that drives their components. While a scene is being built
/// (not yet running) its objects receive no callbacks; when it starts running every active object wakes.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = new();
    /// <summary>
    /// The three callback lists may hold disabled components until the next Compact, so each loop
    /// checks _callbackActive before calling.
    /// </summary>
    private readonly List<Component> _fixedUpdate = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _lateUpdate = new();
    private readonly List<Component> _pendingStart = new();
    /// <summary>
    /// The time is absolute game time, and exactly one of obj and comp is set.
    /// </summary>
    private readonly List<(double time, SceneObject? obj, Component? comp)> _delayedDestroys = new();
    private readonly List<SceneSystem> _systems = new();
    /// <summary>
    /// Counts disabled registrations since the last Compact, not list slots; a component in two
    /// lists adds one. Only zero or non-zero matters.
    /// </summary>
    private int _deadEntries;

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Engine Engine { get; }

    public string Name { get; }

    /// <summary>The scene's index in the registry; -1 for a scene made outside it.</summary>
    public int BuildIndex { get; }

    /// <summary>True once the scene has started (all objects woken) until it is unloaded.</summary>
    public bool IsRunning { get; private set; }

    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public IReadOnlyList<SceneSystem> Systems => _systems;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        o.MoveToScene(this);
        _roots.Add(o);
        if (parent != null) o.Transform.SetParent(parent, false);
        else RefreshActivation(o);
        return o;
    }

    /// <summary>
    /// Position and rotation are local to the parent, unlike the world pose that Instantiate takes.
    /// </summary>
    public SceneObject CreateObject(string name, Vector3 position, Quaternion? rotation = null, Transform? parent = null)
    {
        var o = CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        if (rotation is { } r) o.Transform.LocalRotation = r;
        return o;
    }

    /// <summary>A deep copy of <paramref name="original"/>'s tree in this scene, active, at the given world pose.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Instantiation.CloneTree(original, this);
        // An original outside any scene gives an active copy whatever its own flag says; one
        // inside a scene passes on its ActiveSelf, so an inactive original gives an inactive copy.
        copy.SetActiveRaw(original.Scene == null || original.ActiveSelf);
        if (parent != null) copy.Transform.SetParent(parent, false);
        // The world pose is set after parenting, since the local pose that yields it depends on
        // the parent.
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        RefreshActivation(copy);
        return copy;
    }

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(template.Root, position, rotation, parent);

    /// <summary>A deep copy keeping the original's local pose, under <paramref name="parent"/> when given.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var copy = Instantiation.CloneTree(original, this);
        copy.SetActiveRaw(original.Scene == null || original.ActiveSelf);
        if (parent != null) copy.Transform.SetParent(parent, false);
        RefreshActivation(copy);
        return copy;
    }

    public SceneObject Instantiate(Template template, Transform? parent = null) => Instantiate(template.Root, parent);

    /// <summary>Destroys an object and its subtree now: disable, then destroy callbacks, then removal.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Deactivating first means the whole subtree has received OnDisable before the first
        // OnDestroy runs.
        obj.SetActiveRaw(false);
        RefreshActivation(obj);
        DestroyTree(obj);
        if (obj.Transform.Parent != null) obj.Transform.DetachFromParentSilently();
        else _roots.Remove(obj);
    }

    /// <summary>Destroys an object after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(SceneObject obj, float delaySeconds)
    {
        if (delaySeconds <= 0) { Destroy(obj); return; }
        // Due entries are handled in FrameUpdate, after the Update callbacks. If the object has
        // been destroyed by then, Destroy returns at once.
        _delayedDestroys.Add((Engine.Time.TimeAsDouble + delaySeconds, obj, null));
    }

    /// <summary>
    /// OnDisable comes before OnDestroy, and a component that never woke receives neither.
    /// </summary>
    public void Destroy(Component component)
    {
        if (component._destroyed) return;
        bool wasEnabled = component._enableCalled;
        if (wasEnabled) DisableComponent(component);
        if (component._awoken) SafeCall(component, static c => c.OnDestroy());
        component._destroyed = true;
        component._owner?.RemoveComponentEntry(component);
    }

    public void Destroy(Component component, float delaySeconds)
    {
        if (delaySeconds <= 0) { Destroy(component); return; }
        _delayedDestroys.Add((Engine.Time.TimeAsDouble + delaySeconds, null, component));
    }

    /// <summary>
    /// Works from the leaves up, so children get OnDestroy before their parent. The arrays are
    /// snapshots because callbacks may change the collections, and systems hear of an object only
    /// after it is marked destroyed.
    /// </summary>
    private void DestroyTree(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray()) DestroyTree(child.SceneObject);
        foreach (var c in obj.Components.ToArray())
        {
            if (c._awoken && !c._destroyed) SafeCall(c, static x => x.OnDestroy());
            c._destroyed = true;
        }
        obj.IsDestroyed = true;
        foreach (var s in _systems) s.OnObjectDestroyed(obj);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list.ToArray();
    }

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects())
            if (o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    public SceneObject[] FindObjectsWithTag(string tag) =>
        AllObjects().Where(o => o.ActiveInHierarchy && o.Tag == tag).ToArray();

    /// <summary>The first object with this name, depth first over the roots.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in AllObjects())
            if (o.Name == name) return o;
        return null;
    }

    /// <summary>
    /// Walks parents before children and includes inactive objects. Pushing in reverse keeps
    /// sibling order: roots A (children B, C) and D push D, A, then C, B, giving A, B, C, D. The
    /// walk is lazy, so a node's children are read only when the caller asks for the next object.
    /// </summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.SceneObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    /// <summary>
    /// Systems run in ascending Order; List.Sort is unstable, so equal orders have no guaranteed
    /// sequence. Do not call this from a system callback raised in a loop over _systems, since
    /// changing the list makes that foreach throw.
    /// </summary>
    public T AddSystem<T>(T system) where T : SceneSystem
    {
        system.Scene = this;
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    public T? GetSystem<T>() where T : SceneSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>Starts the scene: every active object wakes and enables.</summary>
    internal void StartRunning()
    {
        if (IsRunning) return;
        // Set before the refresh, because ApplyActivation treats every object as inactive while
        // this is false. Objects created during an Awake can then activate at once.
        IsRunning = true;
        foreach (var r in _roots.ToArray()) RefreshActivation(r);
    }

    /// <summary>Discards every object (disable and destroy callbacks) and the scene's systems.</summary>
    internal void Unload()
    {
        // Objects go first, so systems still receive their deactivation and destruction notices
        // before OnSceneUnloaded.
        foreach (var r in _roots.ToArray()) Destroy(r);
        foreach (var s in _systems) s.OnSceneUnloaded();
        _systems.Clear();
        _fixedUpdate.Clear();
        _update.Clear();
        _lateUpdate.Clear();
        _pendingStart.Clear();
        _delayedDestroys.Clear();
        IsRunning = false;
        IsUnloaded = true;
    }

    /// <summary>Recomputes active-in-hierarchy for <paramref name="obj"/>'s subtree and raises the callbacks that follow.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        // The parent's stored flag is taken as it is, so after a change the refresh must begin at
        // the topmost affected object.
        bool parentActive = obj.Transform.Parent == null || obj.Transform.Parent.SceneObject.ActiveInHierarchy;
        ApplyActivation(obj, parentActive);
    }

    private void ApplyActivation(SceneObject obj, bool parentActive)
    {
        if (obj.IsDestroyed) return;
        bool active = IsRunning && obj.ActiveSelf && parentActive && !IsUnloaded;
        bool was = obj.ActiveInHierarchy;
        if (active != was)
        {
            // Disable children first when going inactive, parents first when going active.
            obj.SetActiveInHierarchyFlag(active);
            if (active)
            {
                foreach (var c in obj.Components.ToArray()) RefreshComponent(c);
                foreach (var s in _systems) s.OnObjectActivated(obj);
            }
        }
        // Children are visited even when this object's state did not change, as theirs may still
        // be out of date.
        foreach (var child in obj.Transform.Children.ToArray()) ApplyActivation(child.SceneObject, active);
        if (active != was && !active)
        {
            foreach (var c in obj.Components.ToArray()) RefreshComponent(c);
            foreach (var s in _systems) s.OnObjectDeactivated(obj);
        }
    }

    /// <summary>Brings one component's awake / enable state in line with its object and its flag.</summary>
    internal void RefreshComponent(Component c)
    {
        if (c._destroyed || c._owner == null) return;
        var obj = c._owner;
        if (obj.ActiveInHierarchy && !c._awoken)
        {
            // Set before the call, so that toggling Enabled inside Awake cannot wake the component
            // again. Awake also runs for a component whose Enabled is false.
            c._awoken = true;
            SafeCall(c, static x => x.Awake());
            // Awake may have destroyed the component or deactivated its object.
            if (c._destroyed || !obj.ActiveInHierarchy) return;
        }
        bool shouldEnable = obj.ActiveInHierarchy && c.Enabled && c._awoken;
        if (shouldEnable && !c._enableCalled)
        {
            c._enableCalled = true;
            SafeCall(c, static x => x.OnEnable());
            if (!c._started)
            {
                // Enabling, disabling and enabling again before the next step raises OnEnable
                // twice but queues a single start.
                if (!c._pendingStart)
                {
                    c._pendingStart = true;
                    _pendingStart.Add(c);
                }
            }
            else Register(c);
        }
        else if (!shouldEnable && c._enableCalled)
        {
            DisableComponent(c);
        }
    }

    private void DisableComponent(Component c)
    {
        c._enableCalled = false;
        // The list entry stays in place, as removing it here would shift the indexes of a loop
        // that may be running.
        if (c._callbackActive)
        {
            c._callbackActive = false;
            _deadEntries++;
        }
        SafeCall(c, static x => x.OnDisable());
    }

    private void Register(Component c)
    {
        c._callbackActive = true;
        // A component re-enabled before Compact still has its old slots; setting the flag revives
        // them without a duplicate entry.
        if (c._inLists) return;
        c._inLists = true;
        var cb = Component.OverriddenCallbacks(c.GetType());
        if ((cb & Component.Callbacks.FixedUpdate) != 0) _fixedUpdate.Add(c);
        if ((cb & Component.Callbacks.Update) != 0) _update.Add(c);
        if ((cb & Component.Callbacks.LateUpdate) != 0) _lateUpdate.Add(c);
    }

    /// <summary>Calls start on components enabled since the last call (a start may enable more).</summary>
    internal void RunPendingStarts()
    {
        // Count is read again on each pass, so components queued by a Start are started in this
        // same run.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            // Cleared even if the start is skipped below, so a component disabled in the meantime
            // can queue again when next enabled.
            c._pendingStart = false;
            if (c._destroyed || !c._enableCalled || c._started) continue;
            c._started = true;
            SafeCall(c, static x => x.Start());
            // Start may have disabled or destroyed its own component.
            if (c._enableCalled && !c._destroyed) Register(c);
        }
        _pendingStart.Clear();
    }

    internal void FixedStep(float dt)
    {
        RunPendingStarts();
        for (int i = 0; i < _fixedUpdate.Count; i++)
        {
            var c = _fixedUpdate[i];
            if (c._callbackActive) SafeCall(c, static x => x.FixedUpdate());
        }
        foreach (var s in _systems) s.FixedStep(dt);
        // Components enabled during this step are started before it ends rather than at the next
        // one.
        RunPendingStarts();
        Compact();
    }

    internal void FrameUpdate(float dt)
    {
        RunPendingStarts();
        for (int i = 0; i < _update.Count; i++)
        {
            var c = _update[i];
            if (c._callbackActive) SafeCall(c, static x => x.Update());
        }
        foreach (var s in _systems) s.Update(dt);
        // Runs before the late loop, so whatever is destroyed here gets no LateUpdate this frame.
        // A component first enabled during Update gets none either, since its start waits for the
        // next RunPendingStarts.
        RunDelayedDestroys();
        for (int i = 0; i < _lateUpdate.Count; i++)
        {
            var c = _lateUpdate[i];
            if (c._callbackActive) SafeCall(c, static x => x.LateUpdate());
        }
        foreach (var s in _systems) s.LateUpdate(dt);
        Compact();
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        double now = Engine.Time.TimeAsDouble;
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            var (time, obj, comp) = _delayedDestroys[i];
            if (time > now) continue;
            // The entry leaves the list before any callback runs, and stepping i back checks the
            // one that slid into its place. With times 1, 5, 2 and now at 2, the first is removed,
            // 5 is kept and 2 is removed.
            _delayedDestroys.RemoveAt(i--);
            if (obj != null) Destroy(obj);
            else if (comp != null) Destroy(comp);
        }
    }

    private void Compact()
    {
        if (_deadEntries == 0) return;
        _deadEntries = 0;
        CompactList(_fixedUpdate);
        CompactList(_update);
        CompactList(_lateUpdate);
        foreach (var c in _fixedUpdate) c._inLists = true;
        foreach (var c in _update) c._inLists = true;
        foreach (var c in _lateUpdate) c._inLists = true;
    }

    private static void CompactList(List<Component> list)
    {
        list.RemoveAll(static c =>
        {
            // Judged by the present flag, so a component disabled and re-enabled since the last
            // pass keeps its position.
            if (c._callbackActive) return false;
            c._inLists = false;
            return true;
        });
    }

    /// <summary>A component's exception is logged with its object's name and does not stop the loop.</summary>
    internal void SafeCall(Component c, Action<Component> call)
    {
        // Without catching, the exception leaves the running loop and the remaining components are
        // not called. With it, a component whose Update throws stays registered and is called
        // again next frame.
        if (!Engine.CatchComponentExceptions)
        {
            call(c);
            return;
        }
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"{c.GetType().Name} on '{c._owner?.Name}': {e}");
        }
    }

    /// <summary>
    /// Counts a component once per list it is in, including disabled ones not yet compacted.
    /// </summary>
    internal int CallbackCount => _fixedUpdate.Count + _update.Count + _lateUpdate.Count;
}
