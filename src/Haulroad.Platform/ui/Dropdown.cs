using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>
/// A box showing the chosen option; a click opens the list below it (above everything else), a click on
/// an option chooses it and closes the list, a press anywhere else closes it. Changing
/// <see cref="Value"/> raises <see cref="OnValueChanged"/> once with the new index.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;

    public UiEvent<int> OnValueChanged { get; private set; } = new();

    public List<string> Options { get; private set; } = new();

    public float FontSize { get; set; } = 28;

    public Color TextColor { get; set; } = Color.White;

    /// <summary>The chosen option's index, clamped to the options (0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public string CaptionText => _value >= 0 && _value < Options.Count ? Options[_value] : "";

    public bool IsExpanded { get; private set; }

    /// <summary>The option row the pointer is over while open, or −1.</summary>
    public int HoveredOption { get; internal set; } = -1;

    public void SetValueWithoutNotify(int value) => Set(value, false);

    /// <summary>Replaces the options and keeps the value inside them (without raising the event).</summary>
    public void SetOptions(IEnumerable<string> options)
    {
        Options = options.ToList();
        _value = Math.Clamp(_value, 0, Math.Max(0, Options.Count - 1));
    }

    private void Set(int value, bool notify)
    {
        int v = Math.Clamp(value, 0, Math.Max(0, Options.Count - 1));
        if (v == _value) return;
        _value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    public void Open()
    {
        if (!IsInteractable || Options.Count == 0 || Scene == null) return;
        var ui = UiSystem.For(Scene);
        if (ui.OpenDropdown != null && ui.OpenDropdown != this) ui.OpenDropdown.Close();
        ui.OpenDropdown = this;
        IsExpanded = true;
    }

    public void Close()
    {
        IsExpanded = false;
        HoveredOption = -1;
        var ui = Scene?.GetSystem<UiSystem>();
        if (ui != null && ui.OpenDropdown == this) ui.OpenDropdown = null;
    }

    /// <summary>The row rectangle of option <paramref name="index"/> in the dropdown's own space (rows hang below the box).</summary>
    public UiRect OptionRect(int index)
    {
        var r = RectTransform.Rect;
        float h = r.Height;
        return new UiRect(new Vector2(r.Min.X, r.Min.Y - h * (index + 1)), new Vector2(r.Max.X, r.Min.Y - h * index));
    }

    /// <summary>The option row under a screen point while open, or −1.</summary>
    public int OptionAt(Vector2 screen)
    {
        if (!IsExpanded || !RectTransform.ScreenToLocal(screen, out var local)) return -1;
        for (int i = 0; i < Options.Count; i++)
            if (OptionRect(i).Contains(local)) return i;
        return -1;
    }

    public override bool HitTest(Vector2 screenPoint) => base.HitTest(screenPoint) || OptionAt(screenPoint) >= 0;

    public override void Update()
    {
        if (!IsExpanded) return;
        int hover = -1;
        foreach (var p in Engine.Input.Pointers)
        {
            int i = OptionAt(p.Position);
            if (i >= 0) hover = i;
        }
        HoveredOption = hover;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        int option = OptionAt(e.Position);
        if (option >= 0)
        {
            Close();
            Value = option;
        }
        else if (IsExpanded) Close();
        else Open();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        if (IsExpanded) Close();
    }

    public override void OnCloned()
    {
        base.OnCloned();
        IsExpanded = false;
        Options = new List<string>(Options);
        OnValueChanged = OnValueChanged.Clone();
    }
}
