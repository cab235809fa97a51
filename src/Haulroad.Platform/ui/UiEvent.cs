namespace Haulroad.Platform.UI;

/// <summary>
/// A widget event whose listeners may be attached and detached while it is being raised (the raise works
/// on a snapshot). Pointer-driven raises go through the UI system, which logs a throwing listener.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray()) l();
    }

    /// <summary>A copy with the same listeners (for copied widgets).</summary>
    public UiEvent Clone()
    {
        var e = new UiEvent();
        e._listeners.AddRange(_listeners);
        return e;
    }
}

/// <summary>A widget event carrying a value (the new slider value, toggle state, option index, text).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray()) l(value);
    }

    public UiEvent<T> Clone()
    {
        var e = new UiEvent<T>();
        e._listeners.AddRange(_listeners);
        return e;
    }
}
