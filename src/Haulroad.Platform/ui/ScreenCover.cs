using System.Numerics;

namespace Haulroad.Platform.UI;

/// <summary>
/// Where the interface paints over the whole picture: screen rectangles that an opaque panel fills
/// completely once it is drawn. Whatever is drawn beneath them first is hidden, so the host need not
/// stretch the world there.
/// </summary>
public static class ScreenCover
{
    /// <summary>Panels smaller than this many pixels are not worth a hole.</summary>
    public const float MinimumArea = 20000;

    /// <summary>At most this many panels, the largest first, so the world is stretched in few pieces.</summary>
    public const int MaximumHoles = 6;

    /// <summary>
    /// Whole-pixel rectangles inside the active canvases' opaque panels as last laid out: untextured
    /// plain or rounded rectangles of full opacity (their own alpha, their button's tint and every group
    /// above), fully filled, not turned, cut to their clip. A rounded panel counts the band between its
    /// corners. One pixel is left at each edge for the rasteriser's edge rules.
    /// </summary>
    public static void OpaqueRects(UiSystem ui, List<ScreenRect> into)
    {
        into.Clear();
        foreach (var canvas in ui.Canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            foreach (var rt in canvas.Elements)
                if (Covered(rt) is { } r) into.Add(r);
        }
        into.Sort((a, b) => (b.Width * b.Height).CompareTo(a.Width * a.Height));
        if (into.Count > MaximumHoles) into.RemoveRange(MaximumHoles, into.Count - MaximumHoles);
    }

    /// <summary>
    /// The same panels with their place in the drawing order (the index of the element over every
    /// canvas, in the order canvases and their elements are drawn), for leaving out of what is drawn
    /// before them; no more than <see cref="MaximumHoles"/>, the largest first.
    /// </summary>
    public static void OpaqueRectsInOrder(UiSystem ui, List<(int order, ScreenRect rect)> into)
    {
        into.Clear();
        int order = 0;
        foreach (var canvas in ui.Canvases)
            foreach (var rt in canvas.Elements)
            {
                if (canvas.IsActiveAndEnabled && Covered(rt) is { } r) into.Add((order, r));
                order++;
            }
        into.Sort((a, b) => (b.rect.Width * b.rect.Height).CompareTo(a.rect.Width * a.rect.Height));
        if (into.Count > MaximumHoles) into.RemoveRange(MaximumHoles, into.Count - MaximumHoles);
    }

    private static ScreenRect? Covered(RectTransform rt)
    {
        if (rt.IsDestroyed || !rt.LaidOut || rt.Alpha < 1f) return null;
        var obj = rt.SceneObject;
        if (!obj.ActiveInHierarchy) return null;
        var img = obj.GetComponent<Image>();
        if (img is not { Enabled: true } || img.Texture != null) return null;
        if (img.Shape is not (SpriteShape.Rectangle or SpriteShape.RoundedRect)) return null;
        if (img.Method != FillMethod.None && img.FillAmount < 1) return null;
        var tint = obj.GetComponent<Selectable>()?.CurrentTint ?? Color.White;
        if (img.Color.a * tint.a < 1f) return null;
        var m = rt.LocalToScreen;
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f) return null;
        var r = rt.Rect;
        float radius = img.Shape == SpriteShape.RoundedRect ? MathF.Max(0, MathF.Min(img.CornerRadius, MathF.Min(r.Width, r.Height) * 0.5f)) : 0;
        var a = Vector2.Transform(new Vector2(r.Min.X, r.Min.Y + radius), m);
        var b = Vector2.Transform(new Vector2(r.Max.X, r.Max.Y - radius), m);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var box = new ScreenRect(MathF.Ceiling(min.X) + 1, MathF.Ceiling(min.Y) + 1, 0, 0);
        box = box with { Width = MathF.Floor(max.X) - 1 - box.X, Height = MathF.Floor(max.Y) - 1 - box.Y };
        if (rt.Clip is { } clip)
        {
            box = box.Intersect(new ScreenRect(MathF.Ceiling(clip.X), MathF.Ceiling(clip.Y), 0, 0) with
            {
                Width = MathF.Floor(clip.X + clip.Width) - MathF.Ceiling(clip.X),
                Height = MathF.Floor(clip.Y + clip.Height) - MathF.Ceiling(clip.Y),
            });
        }
        return box.Width * box.Height >= MinimumArea ? box : null;
    }

    /// <summary>
    /// Cuts <paramref name="holes"/> out of <paramref name="area"/>: the pieces left, disjoint, which
    /// together cover every point of the area outside every hole.
    /// </summary>
    public static void Subtract(ScreenRect area, IReadOnlyList<ScreenRect> holes, List<ScreenRect> into)
    {
        into.Clear();
        if (area.Width <= 0 || area.Height <= 0) return;
        into.Add(area);
        var next = new List<ScreenRect>();
        foreach (var hole in holes)
        {
            next.Clear();
            foreach (var r in into)
            {
                var cut = r.Intersect(hole);
                if (cut.Width <= 0 || cut.Height <= 0)
                {
                    next.Add(r);
                    continue;
                }
                float right = r.X + r.Width, bottom = r.Y + r.Height, cutRight = cut.X + cut.Width, cutBottom = cut.Y + cut.Height;
                // Full-width bands above and below the cut, then the parts left and right of it.
                if (cut.Y > r.Y) next.Add(new ScreenRect(r.X, r.Y, r.Width, cut.Y - r.Y));
                if (bottom > cutBottom) next.Add(new ScreenRect(r.X, cutBottom, r.Width, bottom - cutBottom));
                if (cut.X > r.X) next.Add(new ScreenRect(r.X, cut.Y, cut.X - r.X, cut.Height));
                if (right > cutRight) next.Add(new ScreenRect(cutRight, cut.Y, right - cutRight, cut.Height));
            }
            into.Clear();
            into.AddRange(next);
        }
    }
}
