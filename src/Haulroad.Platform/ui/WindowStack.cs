namespace Haulroad.Platform.UI;

/// <summary>
/// The scene's open windows (every <see cref="TogglePanel"/>), in the order they were opened. One rule
/// holds for all of them: the window opened last is drawn above the other windows of its canvas and so
/// takes the pointer where they overlap, while the others stay open beneath it. Turning on a window that
/// is already open raises it to the top again. A canvas draws its open windows after the rest of its
/// elements; canvases keep their sort order above one another.
/// <para>
/// Windows the game raises by itself (start-up messages, a sign-in question) open
/// <see cref="OpenInTurn">in turn</see>: each waits until the one opened in turn before it has been turned
/// off, so they come one after another instead of on top of each other.
/// </para>
/// </summary>
public sealed class WindowStack : SceneSystem
{
    private readonly List<TogglePanel> _open = new();
    private readonly List<TogglePanel> _waiting = new();
    private TogglePanel? _turn;
    private long _lastRank;

    /// <summary>The scene's stack, added on first use.</summary>
    public static WindowStack For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem<WindowStack>() ?? scene.AddSystem(new WindowStack());
    }

    /// <summary>Open windows (also those still playing their closing transition), bottom first.</summary>
    public IReadOnlyList<TogglePanel> Open => _open;

    /// <summary>The window on top: the last opened that is on (not closing), or null.</summary>
    public TogglePanel? Top
    {
        get
        {
            for (int i = _open.Count - 1; i >= 0; i--)
                if (_open[i].IsOn) return _open[i];
            return null;
        }
    }

    /// <summary>The window opened in turn that is showing now, or null.</summary>
    public TogglePanel? InTurn => TurnFree ? null : _turn;

    /// <summary>Windows waiting for their turn, first to open first.</summary>
    public IReadOnlyList<TogglePanel> Waiting => _waiting;

    /// <summary>
    /// Opens <paramref name="panel"/> now when no window opened in turn is on, else after the ones
    /// before it have been turned off, in the order asked. Turning a waiting window on directly opens it
    /// at once; turning it off takes it out of the line.
    /// </summary>
    public void OpenInTurn(TogglePanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (panel.IsDestroyed || _waiting.Contains(panel)) return;
        if (ReferenceEquals(panel, _turn) && !TurnFree)
        {
            panel.TurnOn();
            return;
        }
        _waiting.Add(panel);
        Advance();
    }

    /// <summary>Whether <paramref name="panel"/> waits for its turn.</summary>
    public bool IsWaiting(TogglePanel panel) => _waiting.Contains(panel);

    private bool TurnFree => _turn == null || _turn.IsDestroyed || !_turn.IsOn || !_turn.SceneObject.ActiveInHierarchy;

    private void Advance()
    {
        while (TurnFree && _waiting.Count > 0)
        {
            var next = _waiting[0];
            _waiting.RemoveAt(0);
            if (next.IsDestroyed) continue;
            _turn = next;
            next.TurnOn();
        }
        if (TurnFree) _turn = null;
    }

    /// <summary>The window became active (or was turned on again while open): it goes on top.</summary>
    internal void Raise(TogglePanel panel)
    {
        _open.Remove(panel);
        panel.OpenRank = ++_lastRank;
        _open.Add(panel);
    }

    /// <summary>The window was turned on directly: it no longer waits.</summary>
    internal void TurnedOn(TogglePanel panel) => _waiting.Remove(panel);

    /// <summary>The window was turned off: a waiting one leaves the line, the one in turn lets the next open.</summary>
    internal void TurnedOff(TogglePanel panel)
    {
        _waiting.Remove(panel);
        if (ReferenceEquals(panel, _turn)) Advance();
    }

    /// <summary>
    /// The window became inactive. One in turn that was switched off this way lets the next open at the
    /// frame's update, not here: this also runs while the scene is being discarded.
    /// </summary>
    internal void Closed(TogglePanel panel)
    {
        _open.Remove(panel);
        panel.OpenRank = 0;
    }

    protected internal override void Update(float dt) => Advance();
}
