/*
 * Lays out a dial by copying template widgets around an ellipse, and can also paint a matching
 * background texture. Regenerate removes the previous container, builds a new one of the gauge's
 * size, then places red zone marks, main marks, secondary marks and labels by angle. Values map
 * linearly to angles between startAngle and endAngle, and the line and text helpers turn each
 * angle into a position. CreateFaceTexture uses the same angles and red zone limits but does not
 * need Regenerate to have run.
 */
using System.Globalization;
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Instruments;

/// <summary>
/// Builds a dial face (main and secondary marks, numeric labels, an optional red zone) from template
/// widgets, as children of one container "_Gauge Elements". Angles run from the bottom of the dial,
/// clockwise on screen (0 bottom, 90 left, 180 top, 270 right).
/// </summary>
public sealed class Gauge : UiBehaviour
{
    public const string ContainerName = "_Gauge Elements";
    /// <summary>
    /// Tolerance for the comparisons in Regenerate, so rounding in the angle arithmetic does not
    /// drop a mark that falls exactly on a limit.
    /// </summary>
    private const float Epsilon = 0.0001f;

    public float startAngle = 45;
    public float endAngle = 315;
    public float originX = 0.5f;
    public float originY = 0.5f;
    public float radiusX = 0.5f;
    public float radiusY = 0.5f;
    public float fullRange = 200;
    public float mainIntervals = 20;
    public int secondaryMarksPerInterval = 1;
    public float mainMarksLen = 8;
    /// <summary>
    /// Margins are subtracted from the radius, so a positive one moves a mark towards the centre
    /// and -1 puts it one unit outside the ellipse.
    /// </summary>
    public float mainMarksMargin = -1;
    public float secondaryMarksLen = 8;
    public float secondaryMarksMargin = -1;
    public float labelMargin = 10;
    public float labelValueDivisor = 1;
    public bool drawRedZone;
    public float redZoneStart = 160;
    public float redZoneEnd = 200;
    public int redZoneMarksPerInterval = 9;
    public float redMarksLen = 8;
    public float redMarksMargin = -1;
    public Image? mainMark;
    public Image? secondaryMark;
    public TextLabel? markText;
    public Image? redZoneMark;

    public void ClearGeneratedObjects()
    {
        // Iterates over a snapshot because destroying a child can change the child list. It stops
        // at the first container, as Regenerate clears the old one before adding another.
        foreach (var child in Transform.Children.ToArray())
            if (child.SceneObject.Name == ContainerName)
            {
                Scene!.Destroy(child.SceneObject);
                return;
            }
    }

    public void Regenerate()
    {
        ClearGeneratedObjects();
        var scene = Scene ?? throw new InvalidOperationException("The gauge is not in a scene.");
        var containerObj = scene.CreateObject(ContainerName, Transform);
        containerObj.Transform.SetSiblingIndex(0);
        containerObj.Transform.LocalScale = Vector3.One;
        var container = containerObj.AddComponent<RectTransform>();
        container.Pivot = Vector2.Zero;
        container.AnchorMin = container.AnchorMax = Vector2.Zero;
        var size = GaugeSize();
        container.SizeDelta = size;
        container.AnchoredPosition = Vector2.Zero;

        // A scale without whole main steps in the right direction has no marks to lay out.
        if (mainIntervals == 0 || !(fullRange / mainIntervals >= 0) || endAngle == startAngle) return;

        float w = size.X, h = size.Y;
        float cx = w * originX, cy = h * originY, rx = w * radiusX, ry = h * radiusY;
        // With the defaults n is 200 / 20 = 10, which gives 11 main marks 27 degrees apart. A
        // range of 210 gives n = 10.5: there are still 11 main marks, but 25.7 degrees apart, so
        // the last sits at about 302 and the rest of the scale has no main mark.
        float n = fullRange / mainIntervals;
        int count = (int)n;
        float angleStep = (endAngle - startAngle) / n;
        float AngleAt(int k) => startAngle + angleStep * k;
        // Inverse of the angle mapping: with the defaults, 180 degrees gives 200 * 135 / 270 =
        // 100.
        float ValueAt(float a) => fullRange * (a - startAngle) / (endAngle - startAngle);
        static bool AtLeast(float a, float b) => a - b > -Epsilon;
        static bool AtMost(float a, float b) => a - b < Epsilon;
        bool InRedZone(float v) => AtLeast(v, redZoneStart) && AtMost(v, redZoneEnd);
        var parent = containerObj.Transform;

        if (drawRedZone && redZoneMark != null)
            for (int i = 0; i <= count; i++)
                for (int g = 1; g <= redZoneMarksPerInterval; g++)
                {
                    // Nine marks per interval divide a 27 degree step into ten parts of 2.7
                    // degrees. Counting from 1 leaves the main mark's own angle free. The last
                    // pass runs beyond the last main mark, where the zone test discards values
                    // above redZoneEnd.
                    float a = AngleAt(i) + angleStep / (redZoneMarksPerInterval + 1) * g;
                    if (!InRedZone(ValueAt(a))) continue;
                    var mark = InstantiateLine(parent, redZoneMark, cx, cy, rx, ry, a, redMarksLen, redMarksMargin);
                    mark.SceneObject.Name = "_Gauge RZ " + Two(i) + " " + Two(g);
                }

        for (int k = 0; k <= count; k++)
        {
            float a0 = AngleAt(k);
            if (mainMark != null)
            {
                var mark = InstantiateLine(parent, mainMark, cx, cy, rx, ry, a0, mainMarksLen, mainMarksMargin);
                mark.SceneObject.Name = "_Gauge MM " + Two(k) + " " + (mainIntervals * k).ToString("0.0", CultureInfo.InvariantCulture);
            }
            if (secondaryMark != null)
                for (int j = 1; j <= secondaryMarksPerInterval; j++)
                {
                    float a = a0 + angleStep / (secondaryMarksPerInterval + 1) * j;
                    // The last main mark also gets secondary marks, which fill a fractional last
                    // step. On a whole scale they fall past the end, as 315 + 13.5 = 328.5 does
                    // with the defaults, and are dropped here.
                    if (!AtMost(a, endAngle)) continue;
                    // Inside a drawn red zone the secondary marks give way to the red ones.
                    if (drawRedZone && InRedZone(ValueAt(a))) continue;
                    var mark = InstantiateLine(parent, secondaryMark, cx, cy, rx, ry, a, secondaryMarksLen, secondaryMarksMargin);
                    mark.SceneObject.Name = "_Gauge SM " + Two(k) + "-" + j.ToString(CultureInfo.InvariantCulture);
                }
            if (markText != null)
            {
                var label = InstantiateText(parent, markText, cx, cy, rx, ry, a0);
                // Shows the value in larger units: 3000 with a divisor of 1000 reads "3". Halves
                // round away from zero, so 2.5 becomes 3 and not the even 2.
                label.Text = MathF.Round(mainIntervals * k / labelValueDivisor, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture);
                label.SceneObject.Name = "_Gauge LB " + Two(k) + " " + label.Text;
            }
        }
    }

    public Image InstantiateLine(Transform parent, Image template, float centerX, float centerY, float radiusX, float radiusY,
        float angle, float length, float margin)
    {
        // The factor is pi / 180, degrees to radians.
        float rad = angle * 0.017453292f;
        float s = MathF.Sin(rad), c = MathF.Cos(rad);
        var copy = Copy(parent, template.SceneObject);
        var rt = copy.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        // Subtracting sine from x and cosine from y puts angle 0 below the centre and 90 to its
        // left, which gives the clockwise dial angles.
        copy.Transform.LocalPosition = new Vector3(centerX - s * (radiusX - margin), centerY - c * (radiusY - margin), 0);
        copy.Transform.LocalRotation = MathEx.Euler(0, 0, -angle);
        // Only the length is replaced; the line keeps the template's width.
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, length);
        return copy.GetComponent<Image>()!;
    }

    public TextLabel InstantiateText(Transform parent, TextLabel template, float centerX, float centerY, float radiusX, float radiusY, float angle)
    {
        float rad = angle * 0.017453292f;
        float s = MathF.Sin(rad), c = MathF.Cos(rad);
        // Label positions are rounded to whole units, unlike those of the marks.
        float x = MathF.Round(centerX - s * (radiusX - labelMargin));
        float y = MathF.Round(centerY - c * (radiusY - labelMargin));
        var copy = Copy(parent, template.SceneObject);
        var rt = copy.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        // The pivot is the point of the label nearest the rim, so the text extends inwards
        // whatever its width. At 0 degrees it is (0.5, 0), the bottom edge; at 90 it is (0, 0.5),
        // the left edge.
        rt.Pivot = new Vector2((1 - s) * 0.5f, (1 - c) * 0.5f);
        copy.Transform.LocalPosition = new Vector3(x, y, 0);
        return copy.GetComponent<TextLabel>()!;
    }

    /// <summary>
    /// Paints the dial's backing disc: a shaded face, a rim, the scale arc from start to end angle and,
    /// when the red zone is drawn, a red band over its values near the rim. Outside the disc is clear.
    /// </summary>
    public Texture2D CreateFaceTexture(int size, Color face, Color rim, Color red)
    {
        var tex = new Texture2D(size, size, "GaugeFace") { Repeat = false };
        // The centre lies between pixels for an even size: 256 gives a centre of 127.5 and a
        // radius of 128.
        float c = (size - 1) * 0.5f, r = size * 0.5f;
        float span = endAngle - startAngle;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dyUp = c - y;
                float d = MathF.Sqrt(dx * dx + dyUp * dyUp) / r;
                if (d > 1) { tex.SetPixel(x, y, Color.Clear); continue; }
                // Dial angle: 0 at the bottom, growing clockwise on screen through the left.
                float a = MathF.Atan2(-dx, -dyUp) * 180f / MathF.PI;
                // Atan2 gives negative angles for the right half, so -90 becomes 270.
                if (a < 0) a += 360;
                // A zero span would divide by zero, so -1 stands in for the value.
                float value = span == 0 ? -1 : fullRange * (a - startAngle) / span;
                // Taking the minimum and maximum accepts a scale whose end angle is below its
                // start angle.
                bool onScale = a >= MathF.Min(startAngle, endAngle) && a <= MathF.Max(startAngle, endAngle);
                var col = Color.Lerp(face, Color.Black, d * 0.5f);
                // The order of the tests sets which paint wins: the rim beyond 0.95 of the radius,
                // then red from 0.8, then the half-blended scale arc from 0.93.
                if (d > 0.95f) col = rim;
                else if (drawRedZone && onScale && d > 0.8f && value >= redZoneStart && value <= redZoneEnd) col = red;
                else if (onScale && d > 0.93f) col = Color.Lerp(col, rim, 0.5f);
                tex.SetPixel(x, y, col);
            }
        tex.MarkChanged();
        return tex;
    }

    private Vector2 GaugeSize()
    {
        var rt = RectTransform;
        if (rt.LaidOut) return rt.Rect.Size;
        // Not laid out yet: a fixed box has its size delta as its size.
        return rt.AnchorMin == rt.AnchorMax ? rt.SizeDelta : rt.Rect.Size;
    }

    private SceneObject Copy(Transform parent, SceneObject template)
    {
        var copy = Scene!.Instantiate(template, parent);
        // Templates may be kept inactive in the scene; the copy is switched on so that it shows.
        if (!copy.ActiveSelf) copy.SetActive(true);
        return copy;
    }

    private static string Two(int v) => v.ToString("00", CultureInfo.InvariantCulture);
}
