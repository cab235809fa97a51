namespace Haulroad.Platform;

/// <summary>
/// Base of the widgets the player operates. It tracks hover and press for its tint and turns itself
/// off for the pointer when <see cref="Interactable"/> (or a canvas group above) says so.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    private HashSet<int> _hovering = new();
    private bool _interactable = true;

    /// <summary>Base colour of the widget's body.</summary>
    public Color Color { get; set; } = new(0.16f, 0.18f, 0.22f, 0.92f);

    /// <summary>Colour of the widget's accent (fill, check mark, caret).</summary>
    public Color AccentColor { get; set; } = new(0.98f, 0.72f, 0.16f, 1f);

    public Color HighlightTint { get; set; } = new(1.12f, 1.12f, 1.12f, 1f);

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>Corner radius of the drawn body, in reference pixels.</summary>
    public float CornerRadius { get; set; } = 14;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) OnInteractionLost();
        }
    }

    /// <summary>Interactable itself and under no canvas group that turned interaction off.</summary>
    public bool IsInteractable => _interactable && (!RectTransform.LaidOut || RectTransform.Interactable);

    public bool IsHovered => _hovering.Count > 0;

    /// <summary>Whether the keyboard and pad point at this widget now (the painter draws a ring round it).</summary>
    public bool HasNavigationFocus { get; internal set; }

    /// <summary>Left out of keyboard and pad focus (driving pedals, read-only gauges).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Whether a pointer is holding the widget.</summary>
    public virtual bool IsPressed => false;

    /// <summary>The multiplier the painter applies to the widget's colours now.</summary>
    public Color CurrentTint
    {
        get
        {
            if (!IsInteractable) return DisabledTint;
            if (IsPressed) return PressedTint;
            return IsHovered || HasNavigationFocus ? HighlightTint : Color.White;
        }
    }

    public virtual void OnPointerEnter(PointerEventData e) => _hovering.Add(e.PointerId);

    public virtual void OnPointerExit(PointerEventData e) => _hovering.Remove(e.PointerId);

    public override void OnDisable()
    {
        _hovering.Clear();
        OnInteractionLost();
    }

    /// <summary>The widget was disabled or made non-interactable: let go of any pointer.</summary>
    protected virtual void OnInteractionLost() { }

    public override void OnCloned()
    {
        base.OnCloned();
        _hovering = new HashSet<int>();
    }
}
