namespace Haulroad.Platform.UI;

/// <summary>
/// A one-line text box. Pressing it takes the keyboard (pressing elsewhere gives it up); typed characters
/// go in at the caret, Backspace and Delete remove, Left/Right/Home/End move the caret, Enter submits and
/// Escape leaves. <see cref="OnValueChanged"/> follows each edit, <see cref="OnSubmit"/> carries Enter
/// and <see cref="OnEndEdit"/> the text when the field loses the keyboard.
/// </summary>
public sealed class InputField : Selectable, IPointerDownHandler, IKeyboardFocusHandler
{
    private string _text = "";
    private int _caret;

    public InputField() => Color = new Color(0.08f, 0.09f, 0.11f, 0.9f);

    public UiEvent<string> OnValueChanged { get; private set; } = new();

    public UiEvent<string> OnSubmit { get; private set; } = new();

    public UiEvent<string> OnEndEdit { get; private set; } = new();

    public string Text
    {
        get => _text;
        set
        {
            var v = Filter(value ?? "");
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..(char.IsHighSurrogate(v[CharacterLimit - 1]) ? CharacterLimit - 1 : CharacterLimit)];
            if (v == _text) return;
            _text = v;
            _caret = Math.Clamp(_caret, 0, _text.Length);
            OnValueChanged.Invoke(_text);
        }
    }

    /// <summary>Grey text shown while the field is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>Most characters the field holds; 0 is unlimited.</summary>
    public int CharacterLimit { get; set; }

    public InputContent Content { get; set; } = InputContent.Standard;

    /// <summary>Draw each character as a dot (a passphrase); <see cref="Text"/> still holds the text.</summary>
    public bool Masked { get; set; }

    /// <summary>What the field shows of <see cref="Text"/>: the text, or one dot per character when masked.</summary>
    public string ShownText => Masked ? new string('\u2022', _text.Length) : _text;

    public float FontSize { get; set; } = 28;

    public Color TextColor { get; set; } = Color.White;

    public bool IsFocused { get; private set; }

    /// <summary>The caret's index in <see cref="Text"/>.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public override bool IsPressed => IsFocused;

    public void OnPointerDown(PointerEventData e) { }

    /// <summary>Gives this field the keyboard.</summary>
    public void Focus()
    {
        if (Scene != null && IsInteractable) UiSystem.For(Scene).SetFocus(this);
    }

    public void Unfocus()
    {
        var ui = Scene?.GetSystem<UiSystem>();
        if (ui != null && ui.Focused == this) ui.SetFocus(null);
    }

    void IKeyboardFocusHandler.OnFocus()
    {
        IsFocused = true;
        _caret = _text.Length;
    }

    void IKeyboardFocusHandler.OnBlur()
    {
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    void IKeyboardFocusHandler.OnKeyboard(InputState input)
    {
        if (!IsInteractable)
        {
            Unfocus();
            return;
        }
        // A character beyond the basic plane (an emoji) comes as a surrogate pair: it goes in, moves and
        // goes out whole, so the text never holds half of one.
        var typed = input.TypedCharacters;
        for (int i = 0; i < typed.Count; i++)
        {
            char c = typed[i];
            if (char.IsHighSurrogate(c) && i + 1 < typed.Count && char.IsLowSurrogate(typed[i + 1])) Insert(string.Concat(c, typed[++i]));
            else if (!char.IsControl(c) && !char.IsSurrogate(c)) Insert(c.ToString());
        }
        if (input.GetKeyDown(Key.Backspace) && _caret > 0)
        {
            int n = WidthBefore(_caret);
            _caret -= n;
            Replace(_text.Remove(_caret, n));
        }
        if (input.GetKeyDown(Key.Delete) && _caret < _text.Length) Replace(_text.Remove(_caret, WidthAfter(_caret)));
        if (input.GetKeyDown(Key.Left) && _caret > 0) CaretPosition -= WidthBefore(_caret);
        if (input.GetKeyDown(Key.Right) && _caret < _text.Length) CaretPosition += WidthAfter(_caret);
        if (input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (input.GetKeyDown(Key.End)) CaretPosition = _text.Length;
        if (input.GetKeyDown(Key.Enter))
        {
            OnSubmit.Invoke(_text);
            Unfocus();
        }
        else if (input.GetKeyDown(Key.Escape)) Unfocus();
    }

    /// <summary>How many chars the character that ends at <paramref name="at"/> takes: 2 for a surrogate pair.</summary>
    private int WidthBefore(int at) => at >= 2 && char.IsSurrogatePair(_text[at - 2], _text[at - 1]) ? 2 : 1;

    /// <summary>How many chars the character that starts at <paramref name="at"/> takes: 2 for a surrogate pair.</summary>
    private int WidthAfter(int at) => at + 1 < _text.Length && char.IsSurrogatePair(_text[at], _text[at + 1]) ? 2 : 1;

    private void Insert(string s)
    {
        if (CharacterLimit > 0 && _text.Length + s.Length > CharacterLimit) return;
        var next = _text.Insert(_caret, s);
        if (Filter(next) != next) return;
        _caret += s.Length;
        Replace(next);
    }

    private void Replace(string next)
    {
        if (next == _text) return;
        _text = next;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        OnValueChanged.Invoke(_text);
    }

    private string Filter(string s)
    {
        switch (Content)
        {
            case InputContent.Integer:
                return new string(s.Where((c, i) => char.IsAsciiDigit(c) || (c == '-' && i == 0)).ToArray());
            case InputContent.Decimal:
                {
                    bool point = false;
                    var chars = new List<char>();
                    for (int i = 0; i < s.Length; i++)
                    {
                        char c = s[i];
                        if (char.IsAsciiDigit(c) || (c == '-' && i == 0)) chars.Add(c);
                        else if (c == '.' && !point)
                        {
                            point = true;
                            chars.Add(c);
                        }
                    }
                    return new string(chars.ToArray());
                }
            default:
                {
                    // Control characters and halves of broken surrogate pairs are left out.
                    var chars = new List<char>(s.Length);
                    for (int i = 0; i < s.Length; i++)
                    {
                        char c = s[i];
                        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                        {
                            chars.Add(c);
                            chars.Add(s[++i]);
                        }
                        else if (!char.IsControl(c) && !char.IsSurrogate(c)) chars.Add(c);
                    }
                    return new string(chars.ToArray());
                }
        }
    }

    protected override void OnInteractionLost()
    {
        if (IsFocused) Unfocus();
    }

    public override void OnCloned()
    {
        base.OnCloned();
        IsFocused = false;
        OnValueChanged = OnValueChanged.Clone();
        OnSubmit = OnSubmit.Clone();
        OnEndEdit = OnEndEdit.Clone();
    }
}
