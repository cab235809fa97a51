using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>
/// Builders for interface objects made in code. Each creates an object under <c>parent</c> with a
/// <see cref="RectTransform"/> (100 × 100 at the parent's centre until placed) and returns its widget.
/// </summary>
public static class Ui
{
    public static readonly Color PanelColor = new(0.09f, 0.1f, 0.12f, 0.94f);

    /// <summary>Windows and dialogs: opaque, so the readings behind them do not show through.</summary>
    public static readonly Color DialogColor = PanelColor.WithAlpha(1);
    public static readonly Color TextColor = new(0.95f, 0.95f, 0.95f, 1f);
    public static readonly Color AccentColor = new(0.98f, 0.72f, 0.16f, 1f);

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
