using System.Numerics;

namespace Haulroad.Platform;

/// <summary>
/// Keyboard and gamepad focus for the interface: arrows or the d-pad move a visible focus between the
/// widgets of the topmost open dialog (or, in a scene that asks for it, of the whole screen), Enter or
/// pad A presses the focused one, and left / right move a focused slider. The keys it answers are
/// consumed, so a dialog answers them before the scene's own shortcuts (Esc still pauses when no dialog
/// is open).
/// </summary>
public sealed class MenuNavigation : SceneSystem
{
    private readonly List<DialogScope> _scopes = new();
    private readonly List<Selectable> _candidates = new();
    private long _openings;
    private Selectable? _focus;

    /// <summary>Runs before the UI system polls the widgets' shortcut keys.</summary>
    public override int Order => -200;

    /// <summary>Whether arrows move the focus when no dialog is open (menus; not the driving level, where they steer).</summary>
    public bool NavigateScreen { get; set; }

    /// <summary>The widget with the keyboard and pad focus, if any.</summary>
    public Selectable? Focus => _focus;

    /// <summary>The open dialog that has the keys now, or null.</summary>
    public DialogScope? TopDialog { get; private set; }

    public static MenuNavigation For(Scene scene) => scene.GetSystem<MenuNavigation>() ?? scene.AddSystem(new MenuNavigation());

    internal void Register(DialogScope scope)
    {
        if (!_scopes.Contains(scope)) _scopes.Add(scope);
    }

    /// <summary>Puts the focus on <paramref name="widget"/> (or nowhere).</summary>
    public void SetFocus(Selectable? widget)
    {
        if (ReferenceEquals(widget, _focus)) return;
        if (_focus != null) _focus.HasNavigationFocus = false;
        _focus = widget;
        if (_focus != null) _focus.HasNavigationFocus = true;
    }

    protected internal override void Update(float dt)
    {
        var input = Scene.Engine.Input;
        TopDialog = FindTop();
        var scopeRoot = TopDialog?.Transform;
        if (_focus != null && (_focus.IsDestroyed || !_focus.IsActiveAndEnabled || !_focus.IsInteractable || !Inside(_focus, scopeRoot)))
            SetFocus(null);
        if (TopDialog == null && !NavigateScreen)
        {
            SetFocus(null);
            return;
        }
        bool keysOnly = TopDialog is { EnterAndEscOnly: true };
        if (keysOnly ? !input.GetKeyDown(Key.Escape) && !input.GetKeyDown(Key.Enter) : !AnyNavigationKey(input)) return;
        // A window opened this frame is laid out before its widgets are looked at.
        Scene.GetSystem<UiSystem>()?.LayoutAll(input.ScreenSize);

        if (TopDialog != null && (keysOnly ? input.GetKeyDown(Key.Escape) : Pressed(input, Key.Escape, GamepadButton.B)))
        {
            if (TopDialog.OnCancel is { } cancel)
            {
                if (keysOnly) input.Consume(Key.Escape);
                else Consume(input, Key.Escape, GamepadButton.B);
                SetFocus(null);
                cancel();
                return;
            }
        }
        if (keysOnly ? input.GetKeyDown(Key.Enter) : Pressed(input, Key.Enter, GamepadButton.A))
        {
            var target = _focus ?? TopDialog?.PickDefault?.Invoke() ?? TopDialog?.Default;
            if (target != null)
            {
                if (keysOnly) input.Consume(Key.Enter);
                else Consume(input, Key.Enter, GamepadButton.A);
                Press(target);
                return;
            }
        }
        if (keysOnly) return;

        var dir = Direction(input);
        if (dir == Vector2.Zero) return;
        if (_focus is Slider slider && dir.Y == 0)
        {
            Consume(input, dir);
            float step = slider.WholeNumbers ? 1 : (slider.MaxValue - slider.MinValue) / 20f;
            slider.Value += dir.X * step;
            return;
        }
        Gather(scopeRoot);
        if (_candidates.Count == 0) return;
        Consume(input, dir);
        SetFocus(_focus == null ? First() : Nearest(_focus, dir) ?? _focus);
    }

    private DialogScope? FindTop()
    {
        _scopes.RemoveAll(s => s.IsDestroyed);
        DialogScope? top = null;
        foreach (var s in _scopes)
        {
            bool open = s.IsOpen;
            if (open && !s.WasOpen) s.OpenedAt = ++_openings;
            s.WasOpen = open;
            if (open && (top == null || s.OpenedAt > top.OpenedAt)) top = s;
        }
        return top;
    }

    private static bool AnyNavigationKey(InputState input) =>
        Pressed(input, Key.Escape, GamepadButton.B) || Pressed(input, Key.Enter, GamepadButton.A) || Direction(input) != Vector2.Zero;

    private static bool Pressed(InputState input, Key key, GamepadButton pad) => input.GetKeyDown(key) || input.GetButtonDown(pad);

    private static void Consume(InputState input, Key key, GamepadButton pad)
    {
        input.Consume(key);
        input.Consume(pad);
    }

    private static Vector2 Direction(InputState input)
    {
        if (Pressed(input, Key.Up, GamepadButton.DpadUp)) return new Vector2(0, -1);
        if (Pressed(input, Key.Down, GamepadButton.DpadDown)) return new Vector2(0, 1);
        if (Pressed(input, Key.Left, GamepadButton.DpadLeft)) return new Vector2(-1, 0);
        if (Pressed(input, Key.Right, GamepadButton.DpadRight)) return new Vector2(1, 0);
        return Vector2.Zero;
    }

    private static void Consume(InputState input, Vector2 dir)
    {
        if (dir.Y < 0) Consume(input, Key.Up, GamepadButton.DpadUp);
        else if (dir.Y > 0) Consume(input, Key.Down, GamepadButton.DpadDown);
        else if (dir.X < 0) Consume(input, Key.Left, GamepadButton.DpadLeft);
        else Consume(input, Key.Right, GamepadButton.DpadRight);
    }

    private static void Press(Selectable target)
    {
        switch (target)
        {
            case Button b:
                b.Click();
                break;
            case Toggle t when t.IsInteractable:
                t.IsOn = !t.IsOn;
                break;
        }
    }

    private static bool Inside(Component c, Transform? root) => root == null || c.Transform == root || c.Transform.IsChildOf(root);

    private void Gather(Transform? root)
    {
        _candidates.Clear();
        var ui = Scene.GetSystem<UiSystem>();
        if (ui == null) return;
        foreach (var canvas in ui.Canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            foreach (var rt in canvas.Elements)
            {
                if (rt.IsDestroyed || !rt.SceneObject.ActiveInHierarchy) continue;
                var s = rt.SceneObject.GetComponent<Selectable>();
                if (s == null || !s.IsActiveAndEnabled || !s.Navigable || !s.IsInteractable) continue;
                if (s is Button b && b.HasShortcuts && b.ClickSound == null) continue;
                if (!Inside(s, root)) continue;
                _candidates.Add(s);
            }
        }
        if (root == null && ui.Canvases.Count > 0)
        {
            // With no dialog open, a window on top of the screen still keeps the focus out of what it covers.
            _candidates.RemoveAll(s => ui.HitTest(Centre(s)) is { } hit && hit.SceneObject != s.SceneObject && !hit.Transform.IsChildOf(s.Transform));
        }
    }

    private static Vector2 Centre(Selectable s) => s.RectTransform.ToScreen(s.RectTransform.Rect.Center);

    private Selectable First() => _candidates.OrderBy(s => Centre(s).Y).ThenBy(s => Centre(s).X).First();

    private static float Gap(float v, float min, float max) => v < min ? min - v : v > max ? v - max : 0f;

    /// <summary>The widget nearest in direction <paramref name="dir"/> (screen axes, y down), favouring ones in line.</summary>
    private Selectable? Nearest(Selectable from, Vector2 dir)
    {
        var a = Centre(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in _candidates)
        {
            if (ReferenceEquals(s, from)) continue;
            var d = Centre(s) - a;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            // Across the direction, the gap to the widget's edge: a wide button straight above counts as in
            // line even when its middle lies to one side.
            var b = s.RectTransform.ScreenBounds();
            float across = dir.X != 0 ? Gap(a.Y, b.Y, b.Y + b.Height) : Gap(a.X, b.X, b.X + b.Width);
            float score = along + across * 2.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }
}
