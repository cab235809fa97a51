/*
 * Checks the dial generator by building a gauge, calling Regenerate and inspecting the objects it
 * puts into a container under the gauge. The names carry the kind of object, its index and often
 * its value, so most tests compare names instead of positions. One test checks the geometry of
 * marks and labels, and the last samples pixels of the face texture, which is made by a separate
 * call.
 */
using System.Numerics;
using Haulroad.Game.Instruments;
using Haulroad.Platform;
using Xunit;

namespace Haulroad.Tests.Game.Instruments;

public class GaugeTests
{
    /// <summary>
    /// The configure callback runs after the templates are set and before Regenerate, so a test can
    /// change the scale or remove a template and still get a finished dial. The templates hang
    /// beside the gauge and not under it, which keeps the container its first child.
    /// </summary>
    private static Gauge Create(Action<Gauge>? configure = null)
    {
        var (_, scene) = TestEngine.Create();
        var canvas = Ui.CreateCanvas(scene);
        var g = Ui.CreateElement(canvas.Transform, "Dial").SceneObject.AddComponent<Gauge>();
        g.RectTransform.SizeDelta = new Vector2(400, 400);
        var templates = Ui.CreateElement(canvas.Transform, "Templates");
        g.mainMark = Ui.CreateImage(templates.Transform, "main", Color.White);
        g.secondaryMark = Ui.CreateImage(templates.Transform, "sec", Color.White);
        g.redZoneMark = Ui.CreateImage(templates.Transform, "red", Color.Red);
        g.markText = Ui.CreateText(templates.Transform, "label", "");
        configure?.Invoke(g);
        g.Regenerate();
        return g;
    }

    /// <summary>
    /// Lists the generated names in child order, so callers can also check the sequence. It relies
    /// on the container being child 0 of the gauge.
    /// </summary>
    private static List<string> Names(Gauge g, string prefix) =>
        g.Transform.GetChild(0).Children.Select(c => c.SceneObject.Name).Where(n => n.StartsWith(prefix)).ToList();

    /// <summary>
    /// The default scale runs from 0 to 200 in steps of 20, which gives 200 / 20 + 1 = 11 main
    /// marks and one secondary in each of the 10 gaps. Mark 03 therefore stands at 3 × 20 = 60.
    /// </summary>
    [Fact]
    public void Defaults_give_eleven_main_marks_labels_and_ten_secondaries()
    {
        var g = Create();
        Assert.Equal(Gauge.ContainerName, g.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal(11, Names(g, "_Gauge MM").Count);
        Assert.Contains("_Gauge MM 03 60.0", Names(g, "_Gauge MM"));
        Assert.Equal(10, Names(g, "_Gauge SM").Count);
        Assert.Contains("_Gauge SM 03-1", Names(g, "_Gauge SM"));
        Assert.Equal(Enumerable.Range(0, 11).Select(i => $"_Gauge LB {i:00} {i * 20}"), Names(g, "_Gauge LB"));
        Assert.Empty(Names(g, "_Gauge RZ"));
    }

    [Fact]
    public void Marks_sit_on_the_rim_and_point_at_the_centre()
    {
        // mainIntervals is the step in value, not a count: a range of 4 in steps of 1 over 360°
        // puts the marks 90° apart.
        var g = Create(x => { x.startAngle = 0; x.endAngle = 360; x.fullRange = 4; x.mainIntervals = 1; x.secondaryMark = null; });
        var marks = g.Transform.GetChild(0).Children.Where(c => c.SceneObject.Name.StartsWith("_Gauge MM")).ToList();
        // Radius 200 with margin −1: 201 from the centre (200, 200); angle 0 is the bottom, 90 the left.
        Assert.Equal(new Vector3(200, -1, 0), marks[0].LocalPosition, new Vec3Tolerance(0.01f));
        Assert.Equal(new Vector3(-1, 200, 0), marks[1].LocalPosition, new Vec3Tolerance(0.01f));
        Assert.Equal(-90f, MathEx.Wrap180(MathEx.ToEuler(marks[1].LocalRotation).Z), 2);
        Assert.Equal(8f, marks[0].SceneObject.GetComponent<RectTransform>()!.SizeDelta.Y);
        var labels = g.Transform.GetChild(0).Children.Where(c => c.SceneObject.Name.StartsWith("_Gauge LB")).ToList();
        // The bottom label has its pivot on its lower edge, at height 10, so its text extends
        // inward from the rim.
        Assert.Equal(new Vector2(0.5f, 0), labels[0].SceneObject.GetComponent<RectTransform>()!.Pivot, new Vec2Tolerance(0.001f));
        Assert.Equal(new Vector3(200, 10, 0), labels[0].LocalPosition);
    }

    /// <summary>
    /// The zone covers the gaps after marks 08 (160) and 09 (180). Each gets nine red marks,
    /// numbered 01 to 09, so there are 2 × 9 = 18. Secondaries in those gaps disappear, main marks
    /// stay, and a red mark comes first in the container.
    /// </summary>
    [Fact]
    public void Red_zone_replaces_secondaries_between_main_marks()
    {
        var g = Create(x => x.drawRedZone = true);
        var rz = Names(g, "_Gauge RZ");
        Assert.Equal(18, rz.Count);
        Assert.Equal("_Gauge RZ 08 01", rz[0]);
        Assert.Equal("_Gauge RZ 09 09", rz[^1]);
        Assert.DoesNotContain("_Gauge SM 08-1", Names(g, "_Gauge SM"));
        Assert.DoesNotContain("_Gauge SM 09-1", Names(g, "_Gauge SM"));
        Assert.Contains("_Gauge MM 10 200.0", Names(g, "_Gauge MM"));
        Assert.StartsWith("_Gauge RZ", g.Transform.GetChild(0).GetChild(0).SceneObject.Name);
    }

    /// <summary>
    /// 210 is not a multiple of 20, so the marks end at the last full step, 200. The divisor
    /// changes only what the labels say: 8000 in steps of 1000 gives labels 0 to 8.
    /// </summary>
    [Fact]
    public void Uneven_range_and_divisor()
    {
        var g = Create(x => x.fullRange = 210);
        var last = g.Transform.GetChild(0).Children.Last(c => c.SceneObject.Name.StartsWith("_Gauge MM"));
        Assert.Equal("_Gauge MM 10 200.0", last.SceneObject.Name);
        var rpm = Create(x => { x.fullRange = 8000; x.mainIntervals = 1000; x.labelValueDivisor = 1000; });
        Assert.Equal(Enumerable.Range(0, 9).Select(i => $"_Gauge LB {i:00} {i}"), Names(rpm, "_Gauge LB"));
    }

    /// <summary>
    /// A second call must replace the container instead of adding another. With a step of 0 the
    /// container remains but stays empty.
    /// </summary>
    [Fact]
    public void Regenerate_keeps_one_container_and_bad_scale_makes_no_marks()
    {
        var g = Create();
        g.Regenerate();
        Assert.Single(g.Transform.Children, c => c.SceneObject.Name == Gauge.ContainerName);
        g.mainIntervals = 0;
        g.Regenerate();
        Assert.Empty(g.Transform.GetChild(0).Children);
    }

    [Fact]
    public void Face_texture_has_red_zone_near_the_rim_only()
    {
        var g = Create(x => x.drawRedZone = true);
        var tex = g.CreateFaceTexture(128, new Color(0.1f, 0.1f, 0.1f), Color.White, Color.Red);
        // Value 180 lies at 45 + 243 = 288° (right of the top); near the rim it is red, at the centre it is not.
        float a = 288 * MathF.PI / 180;
        // Samples at 58 of the 64 pixel radius, just inside the edge. At 288° the sine is about
        // -0.95 and the cosine 0.31, which gives pixel (119, 81).
        int x = (int)(64 - MathF.Sin(a) * 58), y = (int)(64 + MathF.Cos(a) * 58);
        var rim = tex.GetPixel(x, y);
        Assert.True(rim.r > 0.8f && rim.g < 0.3f, rim.ToString());
        Assert.True(tex.GetPixel(64, 64).r < 0.5f);
        // The corner is about 90 pixels from the centre, outside the round face, so it must be
        // fully transparent.
        Assert.Equal(0f, tex.GetPixel(0, 0).a);
    }
}
