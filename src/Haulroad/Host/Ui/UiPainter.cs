/*
 * Draws the interface in one pass per frame: Paint lays out the canvases, resets the per-frame
 * state, and walks the elements in canvas order, handing each to PaintElement, which picks a paint
 * method per component. Most of these methods build an outline in the element's own y-up units in
 * the shared _poly list, cut it if needed with _clip as working space, and pass it to Fill;
 * strokes, arcs and text have their own helpers. Because _poly is shared, an outline must be
 * filled before the next is built. _time, _screen, _coveredLater and _order are set by Paint and
 * are valid only during its walk. Fonts and textures are kept across frames until Dispose.
 */
using System.Numerics;
using Haulroad.Host.Audio;
using Haulroad.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;
using PColor = Haulroad.Platform.Color;
using PImage = Haulroad.Platform.UI.Image;
using PTexture = Haulroad.Platform.Render.Texture2D;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Haulroad.Host.Ui;

/// <summary>
/// Draws every canvas of the active scene on top of the frame: shapes as triangles in screen space
/// (so rotated and scaled elements stay exact), textures, and text in the vendored TTF rasterised at the
/// on-screen pixel size. Call between BeginDrawing and EndDrawing, after the 3D view.
/// </summary>
public sealed partial class UiPainter : IDisposable
{
    /// <summary>
    /// Fonts by weight and pixel size. An entry may hold raylib's default font, stored by FontFor
    /// when there is no path or a load failed, which is why Dispose compares textures before
    /// unloading.
    /// </summary>
    private readonly Dictionary<(bool bold, int px), Font> _fonts = new();
    /// <summary>
    /// Keyed by object identity, so two texture objects get an entry each even if they compare
    /// equal.
    /// </summary>
    private readonly Dictionary<PTexture, (RTexture tex, int version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Vector2> _poly = new();
    private readonly TextLayoutCache _layouts = new();
    private readonly List<Vector2> _clip = new();
    /// <summary>
    /// Null when FindFont finds no file. The bold path falls back to the regular one, so it is null
    /// only when both files are missing.
    /// </summary>
    private readonly string? _regularPath, _boldPath;
    private ScreenRect? _scissor;
    /// <summary>
    /// Taken once per Paint, so the focus pulse and the caret blink read the same moment throughout
    /// a frame.
    /// </summary>
    private float _time;
    /// <summary>
    /// Set by the first failed load and not cleared again: from then on FontFor gives the default
    /// font for each size it has not cached, in both weights. Sizes loaded earlier stay in use.
    /// </summary>
    private bool _fontLoadFailed;

    /// <summary>
    /// The characters rasterised for each font size; one outside this set has no glyph of its own
    /// in the loaded fonts.
    /// </summary>
    private static readonly int[] s_codepoints = UiGlyphs.Codepoints;

    /// <summary>
    /// Resolves paths only. FontFor loads a font when a size is first needed, so a size that is
    /// never drawn costs nothing.
    /// </summary>
    public UiPainter()
    {
        _regularPath = FindFont("DejaVuSans.ttf");
        _boldPath = FindFont("DejaVuSans-Bold.ttf") ?? _regularPath;
    }

    /// <summary>Lays out and draws every canvas of the engine's active scene for a screen of the given size.</summary>
    public void Paint(Engine engine, int screenWidth, int screenHeight)
    {
        var ui = engine.ActiveScene.GetSystem<UiSystem>();
        // Leaves before any render state is touched, so the early return needs no clean-up.
        if (ui == null || screenWidth <= 0 || screenHeight <= 0) return;
        _time = (float)engine.Time.UnscaledTimeAsDouble;
        _layouts.NextFrame();
        // Layout has to come before the cover rectangles and the painting, since both read where
        // the elements ended up.
        ui.LayoutAll(new Vector2(screenWidth, screenHeight));
        // Rlgl queues geometry, so what the 3D view left in the batch is drawn now; otherwise it
        // would be drawn with culling already off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // The tracked clip and shading state is reset because drawing done since the last Paint
        // may have changed what the graphics device really holds.
        _scissor = null;
        _flatOn = false;
        _blendOff = false;
        _screen = new ScreenRect(0, 0, screenWidth, screenHeight);
        if (s_leaveOutCovered) ScreenCover.OpaqueRectsInOrder(ui, _coveredLater);
        else _coveredLater.Clear();
        _order = 0;
        foreach (var canvas in ui.Canvases)
            foreach (var rt in canvas.Elements)
            {
                PaintElement(rt);
                // Counts elements that PaintElement skips as well, so the number stays a position
                // in canvas order and can be compared with the order stored in _coveredLater.
                _order++;
            }
        // The open list is drawn after the walk and with the clip lifted, so it lies over later
        // elements and is not cut off by a scroll view around its dropdown.
        SetScissor(null);
        if (ui.OpenDropdown is { IsExpanded: true } dd && dd.IsActiveAndEnabled) PaintDropdownList(dd);
        // Flushes while culling is still off. Enabling it first would drop queued triangles whose
        // winding the screen transform has reversed.
        Rlgl.DrawRenderBatchActive();
        Shading(flat: false);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Adds the whole-pixel rectangles the interface will fill with opaque panels this frame (see <see cref="ScreenCover"/>).</summary>
    public void AddCovered(Engine engine, int screenWidth, int screenHeight, List<ScreenRect> into)
    {
        var ui = engine.ActiveScene.GetSystem<UiSystem>();
        if (ui == null || screenWidth <= 0 || screenHeight <= 0) return;
        // Runs the layout itself, so the rectangles do not depend on Paint having run for this
        // size.
        ui.LayoutAll(new Vector2(screenWidth, screenHeight));
        ScreenCover.OpaqueRects(ui, _covered);
        // Appends to what the caller's list already holds.
        into.AddRange(_covered);
    }

    /// <summary>
    /// Working lists: _covered belongs to AddCovered, _pieces and _holes to FillAroundLaterPanels.
    /// </summary>
    private readonly List<ScreenRect> _covered = new(), _pieces = new(), _holes = new();
    /// <summary>
    /// Opaque rectangles with the order of the element that paints them, filled before the walk
    /// starts. When s_leaveOutCovered is false it stays empty, and FillAroundLaterPanels then
    /// always returns false.
    /// </summary>
    private readonly List<(int order, ScreenRect rect)> _coveredLater = new();

    /// <summary>The drawing-order index of the element being painted (see <see cref="ScreenCover.OpaqueRectsInOrder"/>).</summary>
    private int _order;

    /// <summary>
    /// The whole target in pixels. FillAroundLaterPanels trims to it, so only the visible part of
    /// an oversized dimming counts.
    /// </summary>
    private ScreenRect _screen;

    /// <summary>HAULROAD_COVER=0 draws dimmings whole under later panels too (to measure what leaving them out gains).</summary>
    private static readonly bool s_leaveOutCovered = Environment.GetEnvironmentVariable("HAULROAD_COVER") != "0";

    /// <summary>
    /// Unloading calls into raylib, so its window must still be open. The collections are emptied
    /// and the shader reset, so a second call finds nothing to release.
    /// </summary>
    public void Dispose()
    {
        // Raylib owns its default font, and several keys may share it, so entries with its texture
        // are passed over.
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        _fonts.Clear();
        _layouts.Clear();
        foreach (var (tex, _) in _textures.Values) Raylib.UnloadTexture(tex);
        _textures.Clear();
        if (_flat.Id != 0) Raylib.UnloadShader(_flat);
        _flat = default;
    }

    // ---------------------------------------------------------------- elements

    private void PaintElement(RectTransform rt)
    {
        if (rt.IsDestroyed || rt.Alpha <= 0.002f) return;
        var obj = rt.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        SetScissor(rt.Clip);
        // An enabled image on the same object serves as the button's body, so the button then
        // paints none. A disabled image does not count.
        bool hasImage = obj.GetComponent<PImage>() is { Enabled: true };
        var selectable = obj.GetComponent<Selectable>();
        // Components are painted in the order they sit on the object, so a label placed after an
        // image lands on top of it.
        foreach (var c in obj.Components)
        {
            if (!c.Enabled) continue;
            switch (c)
            {
                case PImage img:
                    PaintImage(rt, img, selectable?.CurrentTint ?? PColor.White);
                    break;
                case TextLabel label:
                    PaintLabel(rt, label);
                    break;
                case Button b when !hasImage:
                    PaintBody(rt, b.Color, b.CurrentTint, b.CornerRadius, shadow: true);
                    break;
                case Slider s:
                    PaintSlider(rt, s);
                    break;
                case Toggle t:
                    PaintToggle(rt, t);
                    break;
                case Dropdown d:
                    PaintDropdownBox(rt, d);
                    break;
                case InputField f:
                    PaintInputField(rt, f);
                    break;
                case ScrollView v:
                    PaintScrollView(rt, v);
                    break;
                case SteeringWheel w:
                    PaintWheel(rt, w);
                    break;
            }
        }
        // Drawn after the components but still under the element's clip, so a ring at the edge of
        // a clipped area is cut there.
        if (selectable is { HasNavigationFocus: true }) PaintFocusRing(rt);
    }

    /// <summary>The keyboard and pad focus: a pulsing accent frame just outside the widget.</summary>
    private void PaintFocusRing(RectTransform rt)
    {
        var r = rt.Rect;
        var min = r.Min - new Vector2(7);
        var max = r.Max + new Vector2(7);
        // Swings between 0.5 and 1, so the ring never fades out completely.
        float pulse = 0.75f + 0.25f * MathF.Sin(_time * 6f);
        var c = new PColor(1f, 0.85f, 0.3f, pulse);
        Stroke(rt, new Vector2(min.X, min.Y), new Vector2(max.X, min.Y), 5, c);
        Stroke(rt, new Vector2(max.X, min.Y), new Vector2(max.X, max.Y), 5, c);
        Stroke(rt, new Vector2(max.X, max.Y), new Vector2(min.X, max.Y), 5, c);
        Stroke(rt, new Vector2(min.X, max.Y), new Vector2(min.X, min.Y), 5, c);
    }

    /// <summary>
    /// Chooses between three ways to draw the shadow: merged with a see-through body, trimmed under
    /// an opaque one, or whole when the body is see-through but too short for the merge.
    /// </summary>
    private void PaintBody(RectTransform rt, PColor color, PColor tint, float radius, bool shadow)
    {
        var r = rt.Rect;
        var body = Mul(color, tint);
        // The test uses the tinted alpha times the element's alpha, because a solid colour in a
        // fading panel also lets its shadow show through.
        if (shadow && body.a * rt.Alpha < 1f && PaintBodyOverShadow(rt, r, body, radius, 0.28f * color.a)) return;
        if (shadow)
        {
            var off = new Vector2(0, -4);
            UiGeometry.RoundedRect(_poly, new UiRect(r.Min + off, r.Max + off), radius);
            // Under an opaque body only the band along its lower edge shows: above its lower corners the body covers the shadow.
            if (body.a * rt.Alpha >= 1f)
                UiGeometry.ClipHalfPlane(_poly, new Vector2(0, 1), r.Min.Y + EffectiveRadius(r, radius), _clip);
            // The shadow's strength follows the widget's own colour, not its tint, so a tint
            // change on hover or press leaves it alone.
            Fill(rt, _poly, new PColor(0, 0, 0, 0.28f * color.a));
        }
        UiGeometry.RoundedRect(_poly, r, radius);
        Fill(rt, _poly, body);
    }

    /// <summary>
    /// A see-through body over its drop shadow (4 pixels lower) without drawing the shadow where both are
    /// full width: there the body is drawn once in the colour the two blended make. Above and below that
    /// band shadow and body are drawn as before, so the picture is the same. False when the body is too
    /// short for the band.
    /// </summary>
    private bool PaintBodyOverShadow(RectTransform rt, UiRect r, PColor body, float radius, float shadowAlpha)
    {
        // With Min.Y 0, Max.Y 40 and radius 8 the band runs from 8, where the body's lower corners
        // end, to 28, where the upper corners of the shadow begin, 4 lower than the body's. At
        // height 24 it would run from 8 to 12, which is under 8 tall, so nothing is drawn and the
        // caller falls back.
        float rad = EffectiveRadius(r, radius);
        float low = r.Min.Y + rad, high = r.Max.Y - 4 - rad;
        if (high - low < 8) return false;
        var off = new Vector2(0, -4);
        var shade = new PColor(0, 0, 0, shadowAlpha);
        // Shadow and body below the band, then above it.
        UiGeometry.RoundedRect(_poly, new UiRect(r.Min + off, r.Max + off), radius);
        // ClipHalfPlane keeps the points whose dot product with the normal is at most the limit,
        // here y <= low. The upper cut negates both, so that -y <= -high means y >= high.
        UiGeometry.ClipHalfPlane(_poly, new Vector2(0, 1), low, _clip);
        Fill(rt, _poly, shade);
        UiGeometry.RoundedRect(_poly, r, radius);
        UiGeometry.ClipHalfPlane(_poly, new Vector2(0, 1), low, _clip);
        Fill(rt, _poly, body);
        UiGeometry.RoundedRect(_poly, new UiRect(r.Min + off, r.Max + off), radius);
        UiGeometry.ClipHalfPlane(_poly, new Vector2(0, -1), -high, _clip);
        Fill(rt, _poly, shade);
        UiGeometry.RoundedRect(_poly, r, radius);
        UiGeometry.ClipHalfPlane(_poly, new Vector2(0, -1), -high, _clip);
        Fill(rt, _poly, body);
        // The band: body (alpha b) over shadow (alpha s) over the picture is one layer of alpha 1 - (1 - b)(1 - s) and colour body × b / that.
        float sa = shadowAlpha * rt.Alpha, ba = body.a * rt.Alpha;
        // With a white tint, colour alpha 0.5 and element alpha 1, the shadow is 0.14, both is 1 -
        // 0.5 × 0.86 = 0.57 and k about 0.877. A red of 0.8 becomes 0.702, and 0.702 × 0.57 gives
        // 0.4, the same as 0.8 × 0.5. The shadow is black, so it adds alpha but no colour.
        float both = 1 - (1 - ba) * (1 - sa);
        float k = ba / MathF.Max(both, 1e-4f);
        UiGeometry.RectPoly(_poly, new UiRect(new Vector2(r.Min.X, low), new Vector2(r.Max.X, high)));
        // Element alpha is already in both, so it is divided out again; the lower bounds keep the
        // divisions finite when the alphas are near zero.
        Fill(rt, _poly, new PColor(body.r * k, body.g * k, body.b * k, both / MathF.Max(rt.Alpha, 1e-4f)));
        return true;
    }

    /// <summary>The corner radius <see cref="UiGeometry.RoundedRect"/> draws for <paramref name="r"/> (at most half the shorter side; none under half a pixel).</summary>
    private static float EffectiveRadius(UiRect r, float radius)
    {
        // A 100 by 20 box with radius 16 gets 10. This must agree with what RoundedRect draws: if
        // it came out smaller, the band and the shadow cut would run into the curved corners.
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f));
        return radius < 0.5f ? 0 : radius;
    }

    private void PaintImage(RectTransform rt, PImage img, PColor tint)
    {
        var r = rt.Rect;
        var color = Mul(img.Color, tint);
        RTexture? tex = img.Texture != null ? TextureFor(img.Texture) : null;
        if (tex is { } t && img.PreserveAspect && t.Height > 0)
        {
            // Shrinks the longer side and keeps the centre: a square texture in a 200 by 100 box
            // gets 100 by 100, from 50 to 150 across. The fill amounts and texture mapping below
            // use this smaller box.
            float aspect = t.Width / (float)t.Height;
            var size = r.Size;
            if (size.X / MathF.Max(size.Y, 1e-3f) > aspect) size.X = size.Y * aspect;
            else size.Y = size.X / aspect;
            r = new UiRect(r.Center - size * 0.5f, r.Center + size * 0.5f);
        }

        // Rings leave early because they are drawn as an arc and not as an outline in _poly, so
        // the fill handling below does not reach them.
        if (tex == null && img.Shape == SpriteShape.Ring)
        {
            PaintRing(rt, r, img, color);
            return;
        }

        // A texture overrides the shape: a textured image is drawn as a plain rectangle, without
        // rounded corners or gradient.
        switch (tex != null ? SpriteShape.Rectangle : img.Shape)
        {
            case SpriteShape.RoundedRect or SpriteShape.VerticalGradient or SpriteShape.HorizontalGradient:
                UiGeometry.RoundedRect(_poly, r, img.CornerRadius);
                break;
            case SpriteShape.Circle:
                UiGeometry.Ellipse(_poly, r, 64);
                break;
            case SpriteShape.Triangle:
                _poly.Clear();
                _poly.Add(new Vector2(r.Min.X, r.Min.Y));
                _poly.Add(new Vector2(r.Max.X, r.Min.Y));
                _poly.Add(new Vector2(r.Center.X, r.Max.Y));
                break;
            default:
                UiGeometry.RectPoly(_poly, r);
                break;
        }

        // The vertical gradient runs from GradientColor at the bottom to Color at the top, the
        // horizontal one from Color at the left to GradientColor at the right. Positions are
        // measured over the full box, so a partial fill uncovers the gradient and does not squeeze
        // it.
        Func<Vector2, PColor>? shade = img.Shape switch
        {
            SpriteShape.VerticalGradient when tex == null => p => Mul(PColor.Lerp(img.GradientColor, img.Color, (p.Y - r.Min.Y) / MathF.Max(r.Height, 1e-3f)), tint),
            SpriteShape.HorizontalGradient when tex == null => p => Mul(PColor.Lerp(img.Color, img.GradientColor, (p.X - r.Min.X) / MathF.Max(r.Width, 1e-3f)), tint),
            _ => null,
        };

        if (img.Method == FillMethod.None || img.FillAmount >= 1)
        {
            // Only a flat, untextured rectangle can be split into plain pieces. When nothing
            // covers it, the outline in _poly is still intact and is filled whole.
            if (tex == null && shade == null && img.Shape == SpriteShape.Rectangle && FillAroundLaterPanels(rt, r, color)) return;
            Fill(rt, _poly, color, shade, tex, r);
            return;
        }
        if (img.FillAmount <= 0) return;
        switch (img.Method)
        {
            case FillMethod.Horizontal:
                {
                    // For a box from 0 to 200 and an amount of 0.25, origin 0 keeps x up to 50 and
                    // any other origin keeps x from 150.
                    float w = r.Width * img.FillAmount;
                    if (img.FillOrigin == 0) UiGeometry.ClipHalfPlane(_poly, new Vector2(1, 0), r.Min.X + w, _clip);
                    else UiGeometry.ClipHalfPlane(_poly, new Vector2(-1, 0), -(r.Max.X - w), _clip);
                    Fill(rt, _poly, color, shade, tex, r);
                    break;
                }
            case FillMethod.Vertical:
                {
                    // Works as the horizontal case does: origin 0 grows from the bottom edge, any
                    // other from the top.
                    float h = r.Height * img.FillAmount;
                    if (img.FillOrigin == 0) UiGeometry.ClipHalfPlane(_poly, new Vector2(0, 1), r.Min.Y + h, _clip);
                    else UiGeometry.ClipHalfPlane(_poly, new Vector2(0, -1), -(r.Max.Y - h), _clip);
                    Fill(rt, _poly, color, shade, tex, r);
                    break;
                }
            case FillMethod.Radial360:
                {
                    // Copied because each wedge is cut in _poly itself, and the next one needs the
                    // uncut shape.
                    var shape = _poly.ToArray();
                    var (start, sweep) = UiGeometry.RadialSweep(img);
                    // Cut the sweep into wedges of at most 90 degrees, each convex.
                    int pieces = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 2)));
                    // A sweep of 270 degrees gives three wedges of 90, one of 200 gives three of
                    // about 67. Neighbours share their angle exactly, so they meet without a gap.
                    for (int i = 0; i < pieces; i++)
                    {
                        // The sweep can be negative, in which case a0 is the larger angle, so the
                        // two are sorted before the cut.
                        float a0 = start + sweep * i / pieces, a1 = start + sweep * (i + 1) / pieces;
                        _poly.Clear();
                        _poly.AddRange(shape);
                        UiGeometry.ClipWedge(_poly, r.Center, MathF.Min(a0, a1), MathF.Max(a0, a1), _clip);
                        Fill(rt, _poly, color, shade, tex, r);
                    }
                    break;
                }
        }
    }

    /// <summary>
    /// A large plain rectangle (a dialog's dimming of the screen) drawn only where no opaque panel
    /// painted after it will cover it; false when nothing covers it and it is to be drawn whole.
    /// </summary>
    private bool FillAroundLaterPanels(RectTransform rt, UiRect r, PColor color)
    {
        var m = rt.LocalToScreen;
        // The pieces are upright screen rectangles, so a rotated or skewed element has to be drawn
        // as a polygon.
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f) return false;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        // The y axis flips on the way to the screen, so the transformed corners have to be sorted
        // again.
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var box = new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y).Intersect(_screen);
        if (box.Width * box.Height < ScreenCover.MinimumArea) return false;
        _holes.Clear();
        foreach (var (order, rect) in _coveredLater)
        {
            var cut = rect.Intersect(box);
            // Panels painted earlier lie under this rectangle and must still be dimmed, so only
            // later ones become holes.
            if (order > _order && cut.Width > 0 && cut.Height > 0) _holes.Add(rect);
        }
        if (_holes.Count == 0) return false;
        ScreenCover.Subtract(box, _holes, _pieces);
        // These triangles do not go through Fill, so the element's alpha is multiplied in here.
        var c = ToRaylib(color.WithAlpha(color.a * rt.Alpha));
        Shading(flat: true, opaque: c.A == 255);
        Rlgl.Begin((int)DrawMode.Triangles);
        foreach (var p in _pieces)
        {
            // Corners run top left, bottom left, bottom right, top right; the two triangles share
            // the diagonal from p0 to p2, so they do not overlap and blend twice.
            var p0 = new Vector2(p.X, p.Y);
            var p1 = new Vector2(p.X, p.Y + p.Height);
            var p2 = new Vector2(p.X + p.Width, p.Y + p.Height);
            var p3 = new Vector2(p.X + p.Width, p.Y);
            Tri(p0, p1, p2, c);
            Tri(p0, p2, p3, c);
        }
        Rlgl.End();
        return true;
    }

    /// <summary>
    /// Horizontal and vertical fills have no effect on a ring, which is then drawn as a full
    /// circle. The zero check is repeated because PaintImage branches here before reaching its own.
    /// </summary>
    private void PaintRing(RectTransform rt, UiRect r, PImage img, PColor color)
    {
        float start = 0, sweep = MathF.PI * 2;
        if (img.Method == FillMethod.Radial360)
        {
            if (img.FillAmount <= 0) return;
            (start, sweep) = UiGeometry.RadialSweep(img);
        }
        Arc(rt, r.Center, r.Size * 0.5f, img.RingThickness, start, sweep, color);
    }

    private void PaintLabel(RectTransform rt, TextLabel label)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        // DrawText uses the colour as given, so the element's alpha has to be in it already.
        var color = label.Color.WithAlpha(label.Color.a * rt.Alpha);
        if (label.Shadow)
        {
            // The drop shadow keeps its size to the text, so text in a scaled frame (the map) is not doubled.
            float d = MathF.Min(2f, label.FontSize * 0.06f);
            // Uses the same text, size and box as the call below, so both break into the same
            // lines. The shadow goes right and down by d: 0.6 at size 10, and 2 from about size 34
            // upwards.
            DrawText(rt, rt.Rect, label.Text, label.FontSize, label.Bold, label.Alignment, label.Wrap, label.LineSpacing,
                new PColor(0, 0, 0, color.a * 0.6f), new Vector2(d, -d));
        }
        DrawText(rt, rt.Rect, label.Text, label.FontSize, label.Bold, label.Alignment, label.Wrap, label.LineSpacing, color, Vector2.Zero);
    }

    private void PaintSlider(RectTransform rt, Slider s)
    {
        var r = rt.Rect;
        bool horizontal = s.Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float thickness = horizontal ? r.Height : r.Width;
        float radius = MathF.Min(s.CornerRadius, thickness * 0.5f);
        var tint = s.CurrentTint;
        UiGeometry.RoundedRect(_poly, r, radius);
        Fill(rt, _poly, Mul(s.Color, tint));

        float t = s.NormalizedValue;
        // At 0.25 on a track from 0 to 200, left to right covers 0 to 50 and right to left 150 to
        // 200. Only the moving edge is used below, for the cut and for the handle.
        var fill = s.Direction switch
        {
            SliderDirection.LeftToRight => new UiRect(r.Min, new Vector2(r.Min.X + r.Width * t, r.Max.Y)),
            SliderDirection.RightToLeft => new UiRect(new Vector2(r.Max.X - r.Width * t, r.Min.Y), r.Max),
            SliderDirection.BottomToTop => new UiRect(r.Min, new Vector2(r.Max.X, r.Min.Y + r.Height * t)),
            _ => new UiRect(new Vector2(r.Min.X, r.Max.Y - r.Height * t), r.Max),
        };
        if (t > 0)
        {
            // The filled part is cut out of the full rounded track instead of being rounded
            // itself, so at small values it still follows the track's end and has a straight
            // moving edge.
            UiGeometry.RoundedRect(_poly, r, radius);
            if (horizontal)
            {
                if (s.Direction == SliderDirection.LeftToRight) UiGeometry.ClipHalfPlane(_poly, new Vector2(1, 0), fill.Max.X, _clip);
                else UiGeometry.ClipHalfPlane(_poly, new Vector2(-1, 0), -fill.Min.X, _clip);
            }
            else if (s.Direction == SliderDirection.BottomToTop) UiGeometry.ClipHalfPlane(_poly, new Vector2(0, 1), fill.Max.Y, _clip);
            else UiGeometry.ClipHalfPlane(_poly, new Vector2(0, -1), -fill.Min.Y, _clip);
            Fill(rt, _poly, Mul(s.AccentColor, tint));
        }

        if (s.HandleColor.a > 0)
        {
            // The handle is centred on the moving edge, which is computed at zero too, so half of
            // it reaches past the track at either end.
            var c = s.Direction switch
            {
                SliderDirection.LeftToRight => new Vector2(fill.Max.X, r.Center.Y),
                SliderDirection.RightToLeft => new Vector2(fill.Min.X, r.Center.Y),
                SliderDirection.BottomToTop => new Vector2(r.Center.X, fill.Max.Y),
                _ => new Vector2(r.Center.X, fill.Min.Y),
            };
            float d = thickness * s.HandleSize;
            var h = new UiRect(c - new Vector2(d * 0.5f), c + new Vector2(d * 0.5f));
            UiGeometry.Ellipse(_poly, new UiRect(h.Min + new Vector2(0, -3), h.Max + new Vector2(0, -3)), 40);
            Fill(rt, _poly, new PColor(0, 0, 0, 0.3f));
            UiGeometry.Ellipse(_poly, h, 40);
            Fill(rt, _poly, Mul(s.HandleColor, tint));
        }
    }

    private void PaintToggle(RectTransform rt, Toggle t)
    {
        var r = rt.Rect;
        // Leaves 4 units of margin around the box: an element of 200 by 40 gets a box of 32,
        // starting 4 from its left edge.
        float side = MathF.Min(r.Height, r.Width) - 8;
        var box = new UiRect(new Vector2(r.Min.X + 4, r.Center.Y - side * 0.5f), new Vector2(r.Min.X + 4 + side, r.Center.Y + side * 0.5f));
        var tint = t.CurrentTint;
        UiGeometry.RoundedRect(_poly, box, MathF.Min(t.CornerRadius, side * 0.25f));
        Fill(rt, _poly, Mul(t.Color, tint));
        if (!t.IsOn) return;
        var inner = new UiRect(box.Min + new Vector2(4), box.Max - new Vector2(4));
        UiGeometry.RoundedRect(_poly, inner, MathF.Min(t.CornerRadius, side * 0.2f));
        Fill(rt, _poly, Mul(t.AccentColor, tint));
        // Check mark: two thick strokes.
        var a = inner.PointAt(new Vector2(0.2f, 0.52f));
        var b = inner.PointAt(new Vector2(0.42f, 0.28f));
        var c = inner.PointAt(new Vector2(0.8f, 0.74f));
        float w = side * 0.11f;
        var ink = new PColor(0.08f, 0.08f, 0.1f, 1f);
        Stroke(rt, a, b, w, ink);
        Stroke(rt, b, c, w, ink);
        // A disc as wide as the strokes closes the notch where they meet at b.
        UiGeometry.Ellipse(_poly, new UiRect(b - new Vector2(w * 0.5f), b + new Vector2(w * 0.5f)), 12);
        Fill(rt, _poly, ink);
    }

    private void PaintDropdownBox(RectTransform rt, Dropdown d)
    {
        var r = rt.Rect;
        PaintBody(rt, d.Color, d.CurrentTint, d.CornerRadius, shadow: false);
        // The right end keeps a square as wide as the box is high, and the arrow is centred in it.
        var textRect = new UiRect(r.Min + new Vector2(18, 0), r.Max - new Vector2(r.Height, 0));
        DrawText(rt, textRect, d.CaptionText, d.FontSize, false, TextAlignment.MiddleLeft, false, 0, d.TextColor.WithAlpha(d.TextColor.a * rt.Alpha), Vector2.Zero);
        float s = r.Height * 0.22f;
        var c = new Vector2(r.Max.X - r.Height * 0.5f, r.Center.Y);
        _poly.Clear();
        // Points up while the list is open and down while it is closed.
        if (d.IsExpanded)
        {
            _poly.Add(c + new Vector2(-s, -s * 0.5f));
            _poly.Add(c + new Vector2(s, -s * 0.5f));
            _poly.Add(c + new Vector2(0, s * 0.6f));
        }
        else
        {
            _poly.Add(c + new Vector2(-s, s * 0.5f));
            _poly.Add(c + new Vector2(0, -s * 0.6f));
            _poly.Add(c + new Vector2(s, s * 0.5f));
        }
        Fill(rt, _poly, Mul(d.AccentColor, d.CurrentTint).WithAlpha(rt.Alpha));
    }

    private void PaintDropdownList(Dropdown d)
    {
        var rt = d.RectTransform;
        // Without options the last index would be -1, and before layout there are no rectangles to
        // draw at.
        if (!rt.LaidOut || d.Options.Count == 0) return;
        var top = d.OptionRect(0);
        var bottom = d.OptionRect(d.Options.Count - 1);
        // Relies on option 0 being the topmost row and the last one the lowest.
        var all = new UiRect(bottom.Min, top.Max);
        UiGeometry.RoundedRect(_poly, new UiRect(all.Min + new Vector2(0, -6), all.Max + new Vector2(0, -6)), d.CornerRadius);
        Fill(rt, _poly, new PColor(0, 0, 0, 0.35f));
        UiGeometry.RoundedRect(_poly, all, d.CornerRadius);
        Fill(rt, _poly, new PColor(0.13f, 0.14f, 0.17f, 0.98f));
        for (int i = 0; i < d.Options.Count; i++)
        {
            var row = d.OptionRect(i);
            // One row can be both hovered and chosen. The highlight goes first, so the mark and
            // the text stay on top of it.
            if (i == d.HoveredOption)
            {
                UiGeometry.RoundedRect(_poly, new UiRect(row.Min + new Vector2(4, 3), row.Max - new Vector2(4, 3)), d.CornerRadius * 0.6f);
                Fill(rt, _poly, new PColor(1, 1, 1, 0.12f));
            }
            if (i == d.Value)
            {
                // A bar 6 wide over the middle half of the row: 20 high in a row of 40.
                var mark = new UiRect(new Vector2(row.Min.X + 6, row.Min.Y + row.Height * 0.25f), new Vector2(row.Min.X + 12, row.Max.Y - row.Height * 0.25f));
                UiGeometry.RoundedRect(_poly, mark, 3);
                Fill(rt, _poly, d.AccentColor);
            }
            var text = new UiRect(row.Min + new Vector2(22, 0), row.Max - new Vector2(12, 0));
            DrawText(rt, text, d.Options[i], d.FontSize, i == d.Value, TextAlignment.MiddleLeft, false, 0, d.TextColor, Vector2.Zero);
        }
    }

    private void PaintInputField(RectTransform rt, InputField f)
    {
        var r = rt.Rect;
        if (f.IsFocused)
        {
            // The focus border is the accent shape with the body drawn 3 units inside it; the
            // radius shrinks by the same 3 so the border keeps its width round the corners, and
            // stops at zero.
            UiGeometry.RoundedRect(_poly, r, f.CornerRadius);
            Fill(rt, _poly, f.AccentColor.WithAlpha(rt.Alpha));
            UiGeometry.RoundedRect(_poly, new UiRect(r.Min + new Vector2(3), r.Max - new Vector2(3)), MathF.Max(0, f.CornerRadius - 3));
            Fill(rt, _poly, f.Color.WithAlpha(f.Color.a * rt.Alpha));
        }
        else PaintBody(rt, f.Color, f.CurrentTint, f.CornerRadius, shadow: false);

        var inner = new UiRect(r.Min + new Vector2(16, 0), r.Max - new Vector2(16, 0));
        bool empty = f.Text.Length == 0;
        string shown = empty ? f.Placeholder : f.ShownText;
        var color = empty ? new PColor(0.6f, 0.62f, 0.66f, 0.8f * rt.Alpha) : f.TextColor.WithAlpha(f.TextColor.a * rt.Alpha);
        // The same font and pixel size DrawText picks, so the measured caret position matches the
        // drawn glyphs.
        var font = FontFor(false, f.FontSize, rt);
        float unit = UnitLength(rt);
        float px = f.FontSize * unit;
        // Keep the caret in view: shift long text left.
        float caretX = empty ? 0 : Measure(font, f.ShownText[..f.CaretPosition], px) / unit;
        // With 200 units of room and the caret at 260 the shift is 64, which puts the caret at 196
        // and leaves space for its 2.5 width. While the caret fits there is no shift.
        float shift = MathF.Max(0, caretX - inner.Width + 4);
        var scissor = rt.Clip;
        var box = rt.ScreenBounds();
        // Shifted text starts left of the field, so it is cut to the field's bounds as well as to
        // the clip it inherits.
        SetScissor(scissor is { } s ? s.Intersect(box) : box);
        // The box may run far past the field because unwrapped, left-aligned text takes only its
        // left edge and vertical centre from it.
        if (shown.Length > 0)
            DrawText(rt, new UiRect(inner.Min - new Vector2(shift, 0), new Vector2(inner.Max.X + 10000, inner.Max.Y)), shown, f.FontSize, false,
                TextAlignment.MiddleLeft, false, 0, color, Vector2.Zero);
        // Shown for 0.6 of every 1.06 time units.
        if (f.IsFocused && (_time % 1.06f) < 0.6f)
        {
            float x = inner.Min.X + caretX - shift;
            float h = f.FontSize * 0.6f;
            var caret = new UiRect(new Vector2(x, r.Center.Y - h), new Vector2(x + 2.5f, r.Center.Y + h));
            UiGeometry.RectPoly(_poly, caret);
            Fill(rt, _poly, f.AccentColor.WithAlpha(rt.Alpha));
        }
        // Puts the element's own clip back, since PaintElement sets it once and later components
        // and the focus ring still rely on it.
        SetScissor(scissor);
    }

    private void PaintScrollView(RectTransform rt, ScrollView v)
    {
        var r = rt.Rect;
        if (v.Color.a > 0)
        {
            UiGeometry.RectPoly(_poly, r);
            Fill(rt, _poly, v.Color.WithAlpha(v.Color.a * rt.Alpha));
        }
        float max = v.MaxOffset;
        // Nothing to scroll means no thumb, and this also keeps the division by max below from
        // meeting zero.
        if (max <= 0 || v.Content == null) return;
        // Scroll bar thumb on the right edge.
        float contentH = v.Content.Rect.Height;
        // A view of 300 over content of 1200 gives a thumb of 75 and a travel of 225; halfway
        // through, its top is 112.5 below the upper edge. Very long content stops at 30, so the
        // thumb stays visible.
        float thumbH = MathF.Max(30, r.Height * r.Height / contentH);
        float travel = r.Height - thumbH;
        float top = r.Max.Y - travel * (v.ScrollOffset / max);
        var thumb = new UiRect(new Vector2(r.Max.X - 10, top - thumbH), new Vector2(r.Max.X - 4, top));
        UiGeometry.RoundedRect(_poly, thumb, 3);
        Fill(rt, _poly, new PColor(1, 1, 1, 0.35f * rt.Alpha));
    }

    private void PaintWheel(RectTransform rt, SteeringWheel w)
    {
        var r = rt.Rect;
        var c = r.Center;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        var tint = w.CurrentTint;
        var rim = Mul(new PColor(0.3f, 0.31f, 0.35f, 0.95f), tint);
        var dark = Mul(w.Color, tint);
        // Clockwise on screen is a negative turn in the element's y-up space.
        float a = -w.WheelAngle * MathF.PI / 180f;
        // Turns an angle fixed to the wheel into a direction in the element. At a wheel angle of
        // 90, a is -π/2, so the marker that rests at the top (π/2) points right.
        Vector2 Dir(float local) => new(MathF.Cos(local + a), MathF.Sin(local + a));

        UiGeometry.Ellipse(_poly, new UiRect(c - new Vector2(radius) + new Vector2(0, -5), c + new Vector2(radius) + new Vector2(0, -5)), 72);
        Fill(rt, _poly, new PColor(0, 0, 0, 0.25f * rt.Alpha));
        float thick = radius * 0.17f;
        Arc(rt, c, new Vector2(radius), thick, 0, MathF.PI * 2, rim);
        // Spokes start inside the hub and end inside the rim's thickness, so no gap shows at
        // either end. The hub is drawn after them and covers their inner ends.
        float hub = radius * 0.26f;
        // Three spokes: left, right and down.
        foreach (float s in new[] { 0f, MathF.PI, -MathF.PI / 2 })
            Stroke(rt, c + Dir(s) * hub * 0.5f, c + Dir(s) * (radius - thick * 0.6f), radius * 0.13f, rim);
        UiGeometry.Ellipse(_poly, new UiRect(c - new Vector2(hub), c + new Vector2(hub)), 40);
        Fill(rt, _poly, dark);
        UiGeometry.Ellipse(_poly, new UiRect(c - new Vector2(hub * 0.55f), c + new Vector2(hub * 0.55f)), 32);
        Fill(rt, _poly, rim);
        // Top-centre marker on the rim shows the turn.
        Arc(rt, c, new Vector2(radius), thick, MathF.PI / 2 + a - 0.12f, 0.24f, Mul(w.AccentColor, tint).WithAlpha(rt.Alpha));
    }
}
