/*
 * Turns raw pointer, wheel and key input into calls on widget handler interfaces. Update runs in a
 * fixed order: layout, pointers, vanished pointers, shortcut polling, scroll, then keyboard focus.
 * For a pointer, HitTest finds the topmost target, BuildChain lists its ancestors, and
 * ProcessPointer picks receivers from that list. What must survive between frames, such as the
 * pressed and hovered objects, is held in a Track per pointer id. Handler calls go through Safe,
 * which decides whether an exception stops the frame.
 */
using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>
/// The scene's event system: each frame it lays out every canvas for the current screen size, hit-tests
/// every pointer (several at once, so one finger may hold a pedal while another turns the wheel),
/// and sends enter/exit, down/up, click, drag and scroll to the widgets under them, and the keyboard to
/// the focused text field. It is added to a scene by its first canvas.
/// </summary>
public sealed class UiSystem : SceneSystem
{
    /// <summary>Screen pixels a pointer must travel before an enclosing scroll view takes it over.</summary>
    public const float DragThreshold = 8f;

    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<int, Track> _tracks = new();
    /// <summary>
    /// Working list shared by the pointers, innermost object first; it is valid only until the next
    /// BuildChain, so anything kept longer must be copied.
    /// </summary>
    private readonly List<SceneObject> _chain = new();
    private readonly List<Component> _polled = new();
    private IKeyboardFocusHandler? _focused;

    /// <summary>
    /// Lives from the first frame a pointer id is seen until that id is absent from the input.
    /// </summary>
    private sealed class Track
    {
        /// <summary>
        /// One instance is reused for all of the pointer's events, so a handler that stores it will
        /// see later values.
        /// </summary>
        public required PointerEventData Data;
        public readonly List<SceneObject> Hovered = new();
        public SceneObject? PressObject;
        public SceneObject? DragObject;
        public bool Dragging;
        public bool ClickEligible;
        public Vector2 LastPosition;
    }

    /// <summary>First among the scene's systems; it runs after the components' frame updates.</summary>
    public override int Order => -100;

    /// <summary>Every enabled canvas, in drawing order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The widget holding the keyboard, if any.</summary>
    public IKeyboardFocusHandler? Focused => _focused;

    /// <summary>The open dropdown list, which sits above everything and closes on a press elsewhere.</summary>
    public Dropdown? OpenDropdown { get; internal set; }

    /// <summary>The scene's UI system, added on first use.</summary>
    public static UiSystem For(Scene scene) => scene.GetSystem<UiSystem>() ?? scene.AddSystem(new UiSystem());

    internal void Register(Canvas c)
    {
        // Registering twice must not duplicate a canvas, or its elements would be laid out and
        // polled twice.
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        SortCanvases();
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    private void SortCanvases()
    {
        // Stable: equal sort orders keep their registration order.
        var sorted = _canvases.Select((c, i) => (c, i)).OrderBy(x => x.c.SortOrder).ThenBy(x => x.i).Select(x => x.c).ToList();
        _canvases.Clear();
        _canvases.AddRange(sorted);
    }

    /// <summary>Lays out every canvas for a screen of <paramref name="screenSize"/> pixels.</summary>
    public void LayoutAll(Vector2 screenSize)
    {
        // Sorting again here lets a SortOrder changed since registration take effect at the next
        // layout.
        SortCanvases();
        foreach (var c in _canvases) c.Layout(screenSize);
    }

    /// <summary>Moves the keyboard to <paramref name="handler"/> (or nowhere).</summary>
    public void SetFocus(IKeyboardFocusHandler? handler)
    {
        if (ReferenceEquals(handler, _focused)) return;
        var old = _focused;
        // The field changes before the callbacks run, so OnBlur and OnFocus already see the new
        // holder in Focused.
        _focused = handler;
        if (old != null) Safe(old as Component, () => old.OnBlur());
        if (handler != null) Safe(handler as Component, () => handler.OnFocus());
    }

    /// <summary>The topmost pointer target under a screen point, or null.</summary>
    public UiBehaviour? HitTest(Vector2 screenPoint)
    {
        if (OpenDropdown is { } dd && dd.IsActiveAndEnabled && dd.HitTest(screenPoint)) return dd;
        // Both loops run backwards, from the last drawn canvas and the last listed element, so the
        // first match is the topmost. Within one object, the earlier component wins.
        for (int ci = _canvases.Count - 1; ci >= 0; ci--)
        {
            var elements = _canvases[ci].Elements;
            for (int i = elements.Count - 1; i >= 0; i--)
            {
                var rt = elements[i];
                if (!rt.BlocksPointer || rt.IsDestroyed || !rt.SceneObject.ActiveInHierarchy) continue;
                var comps = rt.SceneObject.Components;
                for (int k = 0; k < comps.Count; k++)
                    if (comps[k] is UiBehaviour ui && ui.IsActiveAndEnabled && ui.IsPointerTarget && ui.HitTest(screenPoint))
                        return ui;
            }
        }
        return null;
    }

    protected internal override void Update(float dt)
    {
        var input = Scene.Engine.Input;
        // Layout comes before hit-testing so that pointers are tested against this frame's
        // rectangles.
        LayoutAll(input.ScreenSize);

        var seen = new HashSet<int>();
        foreach (var p in input.Pointers.OrderBy(p => p.Id).ToArray())
        {
            seen.Add(p.Id);
            if (!_tracks.TryGetValue(p.Id, out var track))
            {
                // Starting from the current position makes the first Delta zero instead of a jump
                // from the origin.
                track = new Track { Data = new PointerEventData(this, p.Id), LastPosition = p.Position };
                _tracks[p.Id] = track;
            }
            ProcessPointer(p, track);
        }
        foreach (var id in _tracks.Keys.Where(id => !seen.Contains(id)).ToArray())
        {
            Vanish(_tracks[id]);
            _tracks.Remove(id);
        }

        // Components are gathered first and called afterwards, because a shortcut may change the
        // canvases or elements being enumerated. One disabled by an earlier call is skipped below.
        _polled.Clear();
        foreach (var c in _canvases)
            foreach (var rt in c.Elements)
                foreach (var comp in rt.SceneObject.Components)
                    if ((comp is Button b && b.HasShortcuts) || comp is SteeringWheel) _polled.Add(comp);
        foreach (var comp in _polled)
        {
            if (!comp.IsActiveAndEnabled) continue;
            if (comp is Button b) Safe(b, () => b.PollShortcuts(input));
            else if (comp is SteeringWheel w) Safe(w, () => w.PollKeys(input));
        }

        // The wheel follows pointer 0 and reaches only the innermost hovered object that has an
        // enabled scroll handler.
        if (input.Scroll != 0 && _tracks.TryGetValue(0, out var mouse))
        {
            var target = FirstWith<IScrollHandler>(mouse.Hovered);
            if (target != null) Send<IScrollHandler>(target, h => h.OnScroll(mouse.Data, input.Scroll));
        }

        // Focus is dropped before keys are delivered, so a destroyed or disabled field gets no
        // more input.
        if (_focused is Component fc && (fc.IsDestroyed || !fc.IsActiveAndEnabled)) SetFocus(null);
        if (_focused != null)
        {
            var f = _focused;
            Safe(f as Component, () => f.OnKeyboard(input));
        }
    }

    private void ProcessPointer(Pointer p, Track track)
    {
        var e = track.Data;
        e.Delta = p.Position - track.LastPosition;
        e.Position = p.Position;
        e.Held = p.Held;
        e.Cancelled = false;
        track.LastPosition = p.Position;

        var hit = HitTest(p.Position);
        BuildChain(hit?.SceneObject);
        // Pointer 0 hovers even with nothing held; other ids hover only while touching, including
        // the press and release frames. Otherwise an empty chain makes UpdateHover send the exits.
        bool hovering = p.Id == 0 || p.Held || p.PressedThisFrame || p.ReleasedThisFrame;
        UpdateHover(track, hovering ? _chain : new List<SceneObject>());

        bool pressed = p.PressedThisFrame;
        if (pressed)
        {
            e.PressPosition = p.Position;
            e.PressTarget = hit?.SceneObject;
            if (OpenDropdown != null && (hit == null || !ReferenceEquals(hit, OpenDropdown))) OpenDropdown.Close();
            track.PressObject = FirstPressable(_chain);
            track.DragObject = FirstWith<IDragHandler>(_chain);
            track.Dragging = false;
            track.ClickEligible = track.PressObject != null;
            var focus = FirstWith<IKeyboardFocusHandler>(_chain);
            // A press where nothing in the chain takes the keyboard clears the focus.
            SetFocus(focus == null ? null : Get<IKeyboardFocusHandler>(focus));
            if (track.PressObject != null) Send<IPointerDownHandler>(track.PressObject, h => h.OnPointerDown(e));
            // When one object handles both press and drag, dragging starts at once with no
            // threshold. The takeover below is then skipped, so a release over the object still
            // clicks.
            if (track.DragObject != null && ReferenceEquals(track.DragObject, track.PressObject))
            {
                track.Dragging = true;
                Send<IDragHandler>(track.DragObject, h => h.OnBeginDrag(e));
            }
        }
        if (!pressed && p.Held && track.DragObject != null)
        {
            // The distance is measured from the press point and must exceed the threshold: a move
            // of (0, 8) is not enough, while (6, 8) gives 10 and starts the drag.
            if (!track.Dragging && Vector2.Distance(p.Position, e.PressPosition) > DragThreshold)
            {
                track.Dragging = true;
                if (track.PressObject != null)
                {
                    // The enclosing view takes the pointer: the pressed widget is released without a click.
                    e.Cancelled = true;
                    Send<IPointerUpHandler>(track.PressObject, h => h.OnPointerUp(e));
                    e.Cancelled = false;
                    track.PressObject = null;
                    track.ClickEligible = false;
                }
                Send<IDragHandler>(track.DragObject, h => h.OnBeginDrag(e));
            }
            if (track.Dragging && e.Delta != Vector2.Zero) Send<IDragHandler>(track.DragObject, h => h.OnDrag(e));
        }

        // Also catches a pointer that is no longer held but reported no release. Since this is not
        // an else branch, a press and release within one frame still sends down, up and click.
        if (p.ReleasedThisFrame || (!p.Held && (track.PressObject != null || track.Dragging)))
        {
            e.Held = false;
            if (track.PressObject != null)
            {
                var po = track.PressObject;
                Send<IPointerUpHandler>(po, h => h.OnPointerUp(e));
                // A click needs the release to land on the pressed object or a descendant of it,
                // within the same canvas chain.
                if (track.ClickEligible && _chain.Contains(po)) Send<IPointerClickHandler>(po, h => h.OnPointerClick(e));
            }
            if (track.Dragging && track.DragObject != null) Send<IDragHandler>(track.DragObject, h => h.OnEndDrag(e));
            track.PressObject = null;
            track.DragObject = null;
            track.Dragging = false;
            track.ClickEligible = false;
        }
    }

    /// <summary>A pointer that disappeared without a release (a lost touch, the window losing focus).</summary>
    private void Vanish(Track track)
    {
        // Handlers see Cancelled set and no click is sent. The caller removes the track
        // afterwards, so its press state is not reset here.
        var e = track.Data;
        e.Held = false;
        e.Cancelled = true;
        if (track.PressObject != null) Send<IPointerUpHandler>(track.PressObject, h => h.OnPointerUp(e));
        if (track.Dragging && track.DragObject != null) Send<IDragHandler>(track.DragObject, h => h.OnEndDrag(e));
        UpdateHover(track, new List<SceneObject>());
        e.Cancelled = false;
    }

    private void UpdateHover(Track track, List<SceneObject> chain)
    {
        var e = track.Data;
        // Exits run from the innermost object outwards and enters from the outermost inwards.
        // Going from [label, button, canvas] to [icon, canvas] sends exit to label and button,
        // then enter to icon; canvas gets neither.
        for (int i = 0; i < track.Hovered.Count; i++)
        {
            var o = track.Hovered[i];
            if (!chain.Contains(o)) Send<IPointerExitHandler>(o, h => h.OnPointerExit(e));
        }
        // The old list is copied before being overwritten because the enter loop still compares
        // against it.
        var old = track.Hovered.ToArray();
        track.Hovered.Clear();
        track.Hovered.AddRange(chain);
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var o = chain[i];
            if (Array.IndexOf(old, o) < 0) Send<IPointerEnterHandler>(o, h => h.OnPointerEnter(e));
        }
    }

    /// <summary>
    /// Climbs from the hit object to the nearest one carrying a Canvas, inclusive; a null hit
    /// leaves the chain empty.
    /// </summary>
    private void BuildChain(SceneObject? hit)
    {
        _chain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            _chain.Add(t.SceneObject);
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
    }

    /// <summary>
    /// Handling any one of down, up or click is enough, so an inner object with only one of them
    /// hides its ancestors from the press.
    /// </summary>
    private static SceneObject? FirstPressable(List<SceneObject> chain)
    {
        foreach (var o in chain)
            foreach (var c in o.Components)
                if (c.IsActiveAndEnabled && (c is IPointerDownHandler || c is IPointerUpHandler || c is IPointerClickHandler))
                    return o;
        return null;
    }

    private static SceneObject? FirstWith<T>(List<SceneObject> chain) where T : class
    {
        foreach (var o in chain)
            foreach (var c in o.Components)
                if (c is T && c.IsActiveAndEnabled) return o;
        return null;
    }

    private static T? Get<T>(SceneObject o) where T : class
    {
        foreach (var c in o.Components)
            if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    /// <summary>Calls <paramref name="call"/> on every enabled component of <paramref name="target"/> that handles <typeparamref name="T"/>.</summary>
    private void Send<T>(SceneObject target, Action<T> call) where T : class
    {
        if (target.IsDestroyed) return;
        // Iterates a copy because a handler may add or remove components; the enabled check is
        // made just before each call.
        foreach (var c in target.Components.ToArray())
            if (c is T h && c.IsActiveAndEnabled) Safe(c, () => call(h));
    }

    /// <summary>
    /// With catching off, an exception leaves Update and the rest of the frame's input is not
    /// processed. With it on, the error is logged and processing goes on; a null or destroyed
    /// component is named "?".
    /// </summary>
    private void Safe(Component? c, Action call)
    {
        if (!Scene.Engine.CatchComponentExceptions)
        {
            call();
            return;
        }
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Scene.Engine.Log.Error($"{c?.GetType().Name} on '{(c == null || c.IsDestroyed ? "?" : c.Name)}': {ex}");
        }
    }
}
