using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>
/// The root of an interface: a tree of <see cref="RectTransform"/> elements laid out against a reference
/// resolution (1920 × 1080 by default). The canvas scales uniformly by the smaller of
/// screen width ÷ reference width and screen height ÷ reference height, so a layout made for the
/// reference always fits on screen; on other aspect ratios the canvas grows past the reference size
/// on one axis and stretched anchors take up the extra room.
/// </summary>
public sealed class Canvas : Component
{
    private readonly List<RectTransform> _elements = new();
    private readonly List<Deferred> _windows = new();

    // An open window met in the walk, laid out after the rest of the canvas.
    private readonly record struct Deferred(long Rank, RectTransform Element, RectTransform Parent, ScreenRect? Clip);

    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>Canvases draw and take the pointer in ascending order; a higher order is on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference pixel after the last layout.</summary>
    public float Scale { get; private set; } = 1;

    /// <summary>The canvas size in reference pixels after the last layout.</summary>
    public Vector2 Size { get; private set; }

    public Vector2 ScreenSize { get; private set; }

    /// <summary>
    /// Every active element in drawing order after the last layout (this canvas's own rectangle first).
    /// Open windows (<see cref="WindowStack"/>) and what they hold come after the other elements, in the
    /// order the windows were opened, so the window opened last is drawn last and hit first.
    /// </summary>
    public IReadOnlyList<RectTransform> Elements => _elements;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public override void OnEnable() => UiSystem.For(Scene!).Register(this);

    public override void OnDisable() => Scene?.GetSystem<UiSystem>()?.Unregister(this);

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1;
        float s = MathF.Min(screenSize.X / ReferenceResolution.X, screenSize.Y / ReferenceResolution.Y);
        return s > 0 ? s : 1;
    }

    /// <summary>Lays out every active element for a screen of <paramref name="screenSize"/> pixels.</summary>
    public void Layout(Vector2 screenSize)
    {
        ScreenSize = screenSize;
        Scale = ScaleFor(screenSize);
        Size = screenSize / Scale;
        _elements.Clear();
        var root = RectTransform;
        root.Rect = new UiRect(Vector2.Zero, Size);
        root.LocalToScreen = Matrix3x2.CreateScale(Scale, -Scale) * Matrix3x2.CreateTranslation(0, screenSize.Y);
        root.CanvasScale = Scale;
        var group = GetComponent<CanvasGroup>();
        root.Alpha = group?.Alpha ?? 1;
        root.Interactable = group?.Interactable ?? true;
        root.BlocksPointer = group?.BlocksPointer ?? true;
        root.Clip = null;
        root.DrawOrder = 0;
        root.LaidOut = true;
        _elements.Add(root);
        _windows.Clear();
        LayoutChildren(root.Transform, root);
        while (_windows.Count > 0)
        {
            int first = 0;
            for (int i = 1; i < _windows.Count; i++)
                if (_windows[i].Rank < _windows[first].Rank) first = i;
            var w = _windows[first];
            _windows.RemoveAt(first);
            // A window inside another is laid out after its parent, whichever opened first.
            Add(w.Element, w.Parent, w.Clip);
        }
    }

    private void Add(RectTransform rt, RectTransform parent, ScreenRect? clip)
    {
        Place(rt, parent, clip);
        _elements.Add(rt);
        rt.DrawOrder = _elements.Count - 1;
        LayoutChildren(rt.Transform, rt);
    }

    private void LayoutChildren(Transform parentTransform, RectTransform parent)
    {
        var clipper = parent.GetComponent<ScrollView>();
        clipper?.BeforeChildrenLayout();
        var clip = parent.Clip;
        if (clipper != null)
        {
            var b = parent.ScreenBounds();
            clip = clip is { } c ? c.Intersect(b) : b;
        }
        for (int i = 0; i < parentTransform.ChildCount; i++)
        {
            var t = parentTransform.GetChild(i);
            var obj = t.SceneObject;
            if (!obj.ActiveSelf || obj.IsDestroyed) continue;
            var rt = obj.GetComponent<RectTransform>();
            if (rt == null)
            {
                // A plain object inside an interface passes its parent's rectangle on.
                LayoutChildren(t, parent);
                continue;
            }
            if (obj.GetComponent<TogglePanel>() is { OpenRank: > 0 } window)
            {
                _windows.Add(new Deferred(window.OpenRank, rt, parent, clip));
                continue;
            }
            Add(rt, parent, clip);
        }
    }

    private void Place(RectTransform rt, RectTransform parent, ScreenRect? clip)
    {
        var p = parent.Rect;
        var amin = p.Min + rt.AnchorMin * p.Size;
        var amax = p.Min + rt.AnchorMax * p.Size;
        var size = amax - amin + rt.SizeDelta;
        size = Vector2.Max(size, Vector2.Zero);
        var pivotPos = amin + (amax - amin) * rt.Pivot + rt.AnchoredPosition;
        rt.Rect = new UiRect(-rt.Pivot * size, (Vector2.One - rt.Pivot) * size);
        var t = rt.Transform;
        var s = t.LocalScale;
        var x = Vector3.Transform(Vector3.UnitX, t.LocalRotation);
        float angle = MathF.Atan2(x.Y, x.X);
        var local = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotPos);
        rt.LocalToScreen = local * parent.LocalToScreen;
        rt.CanvasScale = parent.CanvasScale;
        var group = rt.GetComponent<CanvasGroup>();
        rt.Alpha = parent.Alpha * (group?.Alpha ?? 1);
        rt.Interactable = parent.Interactable && (group?.Interactable ?? true);
        rt.BlocksPointer = parent.BlocksPointer && (group?.BlocksPointer ?? true);
        rt.Clip = clip;
        rt.LaidOut = true;
    }
}
