using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>
/// Builders for interface objects made in code. Each creates an object under <c>parent</c> with a
/// <see cref="RectTransform"/> (100 × 100 at the parent's centre until placed) and returns its widget.
/// </summary>
public static class Ui
{
    /// <summary>The reference size of a canvas, pixels: layouts are written for it and scale to the screen.</summary>
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    /// <summary>The theme's <see cref="UiTheme.Panel"/>.</summary>
    public static readonly Color PanelColor = UiTheme.Panel;

    /// <summary>The theme's <see cref="UiTheme.Dialog"/>: opaque windows and dialogs.</summary>
    public static readonly Color DialogColor = UiTheme.Dialog;

    /// <summary>The theme's <see cref="UiTheme.Text"/>.</summary>
    public static readonly Color TextColor = UiTheme.Text;

    /// <summary>The theme's <see cref="UiTheme.Accent"/>.</summary>
    public static readonly Color AccentColor = UiTheme.Accent;

    // ---- Placed widgets: one call per widget, its box and look given as data ----

    /// <summary>A text label set in <paramref name="style"/>, placed at <paramref name="box"/>.</summary>
    public static TextLabel Text(Transform parent, UiBox box, string text, UiTextStyle style, string name = "text")
    {
        var label = CreateText(parent, name, text, style.Size, style.Alignment, style.Bold);
        label.Color = style.Color;
        label.RectTransform.Place(box);
        return label;
    }

    /// <summary>
    /// A text label set in <paramref name="style"/> that fills <paramref name="parent"/>, kept in from its
    /// edges by the given reference pixels.
    /// </summary>
    public static TextLabel Fill(Transform parent, string text, UiTextStyle style, string name = "text",
        float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        var label = CreateText(parent, name, text, style.Size, style.Alignment, style.Bold);
        label.Color = style.Color;
        label.RectTransform.Stretch();
        label.RectTransform.SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
        return label;
    }

    /// <summary>
    /// A button at <paramref name="box"/> captioned in <paramref name="captionSize"/> reference pixels (named after
    /// its caption, or "button" without one) that calls <paramref name="onClick"/>; <paramref name="face"/>
    /// paints it when given.
    /// </summary>
    public static Button Button(Transform parent, UiBox box, string caption, Action? onClick, float captionSize,
        Color? face = null, string? name = null)
    {
        var b = CreateButton(parent, name ?? (caption.Length == 0 ? "button" : caption), caption, captionSize);
        b.RectTransform.Place(box);
        if (onClick != null) b.OnClick.AddListener(onClick);
        if (face is { } c) b.Color = c;
        return b;
    }

    /// <summary>An image of <paramref name="color"/> and <paramref name="shape"/> placed at <paramref name="box"/>.</summary>
    public static Image Image(Transform parent, UiBox box, string name, Color color, SpriteShape shape = SpriteShape.Rectangle)
    {
        var img = CreateImage(parent, name, color, shape);
        img.RectTransform.Place(box);
        return img;
    }

    /// <summary>A slider from <paramref name="min"/> to <paramref name="max"/> placed at <paramref name="box"/>, calling <paramref name="onChange"/> when moved.</summary>
    public static Slider Slider(Transform parent, UiBox box, string name, float min, float max, float value, Action<float>? onChange = null)
    {
        var s = CreateSlider(parent, name, min, max, value);
        s.RectTransform.Place(box);
        if (onChange != null) s.OnValueChanged.AddListener(onChange);
        return s;
    }

    /// <summary>A toggle with its label in <paramref name="labelSize"/> reference pixels placed at <paramref name="box"/>, calling <paramref name="onChange"/> when switched.</summary>
    public static Toggle Toggle(Transform parent, UiBox box, string name, string label, bool isOn, float labelSize, Action<bool>? onChange = null)
    {
        var t = CreateToggle(parent, name, label, isOn, labelSize);
        t.RectTransform.Place(box);
        if (onChange != null) t.OnValueChanged.AddListener(onChange);
        return t;
    }

    /// <summary>A hidden window placed at <paramref name="box"/> (see <see cref="CreateTogglePanel"/>).</summary>
    public static TogglePanel Window(Transform parent, UiBox box, string name, bool closeButton = true)
    {
        var panel = CreateTogglePanel(parent, name, box.Size, closeButton);
        panel.RectTransform.Place(box);
        return panel;
    }

    /// <summary>A canvas filling the screen at the 1920 × 1080 reference size.</summary>
    public static Canvas CreateCanvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public static RectTransform CreateElement(Transform parent, string name)
    {
        var scene = parent.SceneObject.Scene ?? throw new InvalidOperationException("The parent is not in a scene.");
        var o = scene.CreateObject(name, parent);
        return o.AddComponent<RectTransform>();
    }

    public static RectTransform CreateElement(Component parent, string name) => CreateElement(parent.Transform, name);

    public static Image CreateImage(Transform parent, string name, Color color, SpriteShape shape = SpriteShape.Rectangle)
    {
        var img = CreateElement(parent, name).SceneObject.AddComponent<Image>();
        img.Color = color;
        img.Shape = shape;
        return img;
    }

    public static TextLabel CreateText(Transform parent, string name, string text, float fontSize = 32,
        TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false)
    {
        var label = CreateElement(parent, name).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Bold = bold;
        label.Color = TextColor;
        return label;
    }

    /// <summary>A filling text label inside <paramref name="parent"/>, inset by <paramref name="inset"/>.</summary>
    public static TextLabel AddCaption(Transform parent, string text, float fontSize, bool bold = true, float inset = 8)
    {
        var label = CreateText(parent, "Text", text, fontSize, TextAlignment.MiddleCenter, bold);
        label.RectTransform.Stretch(inset);
        label.Wrap = false;
        return label;
    }

    /// <summary>A rounded button with a caption (<see cref="ButtonCaption"/> finds it again).</summary>
    public static Button CreateButton(Transform parent, string name, string caption, float fontSize = 34)
    {
        var b = CreateElement(parent, name).SceneObject.AddComponent<Button>();
        b.RectTransform.SizeDelta = new Vector2(260, 90);
        b.ClickSound = UiSounds.Click;
        if (caption.Length > 0) AddCaption(b.Transform, caption, fontSize);
        return b;
    }

    public static TextLabel? ButtonCaption(Button b) => b.GetComponentInChildren<TextLabel>(true);

    public static Slider CreateSlider(Transform parent, string name, float min, float max, float value)
    {
        var s = CreateElement(parent, name).SceneObject.AddComponent<Slider>();
        s.RectTransform.SizeDelta = new Vector2(420, 28);
        s.MinValue = min;
        s.MaxValue = max;
        s.Value = value;
        return s;
    }

    public static Toggle CreateToggle(Transform parent, string name, string label, bool isOn = false, float fontSize = 30)
    {
        var t = CreateElement(parent, name).SceneObject.AddComponent<Toggle>();
        t.RectTransform.SizeDelta = new Vector2(360, 56);
        t.SetIsOnWithoutNotify(isOn);
        if (label.Length > 0)
        {
            var l = CreateText(t.Transform, "Label", label, fontSize, TextAlignment.MiddleLeft);
            l.Wrap = false;
            l.RectTransform.AnchorMin = Vector2.Zero;
            l.RectTransform.AnchorMax = Vector2.One;
            l.RectTransform.SetOffsets(new Vector2(70, 0), Vector2.Zero);
        }
        return t;
    }

    public static Dropdown CreateDropdown(Transform parent, string name, IEnumerable<string> options, int value = 0)
    {
        var d = CreateElement(parent, name).SceneObject.AddComponent<Dropdown>();
        d.RectTransform.SizeDelta = new Vector2(380, 60);
        d.SetOptions(options);
        d.SetValueWithoutNotify(value);
        return d;
    }

    public static InputField CreateInputField(Transform parent, string name, string placeholder = "")
    {
        var f = CreateElement(parent, name).SceneObject.AddComponent<InputField>();
        f.RectTransform.SizeDelta = new Vector2(420, 60);
        f.Placeholder = placeholder;
        return f;
    }

    /// <summary>A scroll view with a content element of <paramref name="contentHeight"/> reference pixels.</summary>
    public static ScrollView CreateScrollView(Transform parent, string name, float contentHeight)
    {
        var v = CreateElement(parent, name).SceneObject.AddComponent<ScrollView>();
        v.RectTransform.SizeDelta = new Vector2(500, 400);
        var content = CreateElement(v.Transform, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, contentHeight);
        content.AnchoredPosition = Vector2.Zero;
        v.Content = content;
        return v;
    }

    /// <summary>A hidden window: a rounded panel with a <see cref="TogglePanel"/>, and a close button when asked.</summary>
    public static TogglePanel CreateTogglePanel(Transform parent, string name, Vector2 size, bool closeButton = true)
    {
        var bg = CreateImage(parent, name, DialogColor, SpriteShape.RoundedRect);
        bg.CornerRadius = 24;
        bg.RectTransform.SizeDelta = size;
        var panel = bg.SceneObject.AddComponent<TogglePanel>();
        if (closeButton)
        {
            var close = CreateButton(bg.Transform, "Close", "×", 44);
            close.RectTransform.Place(new Vector2(1, 1), new Vector2(-14, -14), new Vector2(64, 64));
            close.CornerRadius = 32;
            panel.CloseButton = close;
        }
        bg.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>A hidden notice strip with a text label beside its icon.</summary>
    public static PulseNotice CreatePulseNotice(Transform parent, string name, Vector2 size)
    {
        var bg = CreateImage(parent, name, PanelColor, SpriteShape.RoundedRect);
        bg.CornerRadius = size.Y * 0.5f;
        bg.RectTransform.SizeDelta = size;
        var icon = CreateImage(bg.Transform, "Icon", AccentColor, SpriteShape.Circle);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(size.Y * 0.25f, 0), new Vector2(size.Y * 0.5f, size.Y * 0.5f));
        var label = CreateText(bg.Transform, "Text", "", MathF.Min(34, size.Y * 0.42f), TextAlignment.MiddleLeft);
        label.RectTransform.AnchorMin = Vector2.Zero;
        label.RectTransform.AnchorMax = Vector2.One;
        label.RectTransform.SetOffsets(new Vector2(size.Y, 0), new Vector2(-size.Y * 0.4f, 0));
        var notice = bg.SceneObject.AddComponent<PulseNotice>();
        notice.Label = label;
        bg.SceneObject.SetActive(false);
        return notice;
    }

    public static SteeringWheel CreateSteeringWheel(Transform parent, string name, float diameter = 360)
    {
        var w = CreateElement(parent, name).SceneObject.AddComponent<SteeringWheel>();
        w.RectTransform.SizeDelta = new Vector2(diameter, diameter);
        return w;
    }
}
