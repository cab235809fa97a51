using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform.UI;

public class UiGeometryTests
{
    [Theory]
    // anchor, screen x and y of a 100 × 50 box placed 10 px in from that point, or on it along a middle
    [InlineData(UiAnchor.BottomLeft, 10, 1020)]
    [InlineData(UiAnchor.Bottom, 910, 1020)]
    [InlineData(UiAnchor.BottomRight, 1810, 1020)]
    [InlineData(UiAnchor.Left, 10, 515)]
    [InlineData(UiAnchor.Center, 910, 515)]
    [InlineData(UiAnchor.Right, 1810, 515)]
    [InlineData(UiAnchor.TopLeft, 10, 10)]
    [InlineData(UiAnchor.Top, 910, 10)]
    [InlineData(UiAnchor.TopRight, 1810, 10)]
    public void A_named_anchor_places_the_box_against_that_point_of_its_parent(UiAnchor anchor, float x, float y)
    {
        var f = new UiFixture(1920, 1080);
        var p = anchor.Point();
        // Inward from the point: right of a left edge, left of a right edge, and none along a middle.
        float dx = p.X == 0 ? 10 : p.X == 1 ? -10 : 0;
        float dy = p.Y == 0 ? 10 : p.Y == 1 ? -10 : 0;
        var box = Ui.CreateElement(f.Root, "Box").Place(new UiBox(anchor, dx, dy, 100, 50));
        var bar = Ui.CreateElement(f.Root, "Bar").Band(UiAnchor.Top, 120);
        f.Frame();

        var b = box.ScreenBounds();
        Assert.Equal(x, b.X, 2);
        Assert.Equal(y, b.Y, 2);
        Assert.Equal((100, 50), (b.Width, b.Height));
        var top = bar.ScreenBounds();
        Assert.Equal((0, 0, 1920, 120), (top.X, top.Y, top.Width, top.Height));
    }

    [Theory]
    // text, width (one unit a character), lines
    [InlineData("one two three", 7, "one two|three")]
    [InlineData("unbreakable word", 5, "unbreakable|word")]
    [InlineData("a\nb c\r\n", 10, "a|b c|")]
    [InlineData("no width limit at all", float.PositiveInfinity, "no width limit at all")]
    [InlineData("", 4, "")]
    public void Text_breaks_at_spaces_to_fit_and_keeps_its_own_line_breaks(string text, float width, string lines)
    {
        Assert.Equal(lines.Split('|'), UiGeometry.BreakLines(text, width, s => s.Length));
    }

    [Fact]
    public void Partial_fills_cut_the_outline_along_a_line_and_inside_a_wedge()
    {
        var square = new UiRect(Vector2.Zero, new Vector2(10, 10));
        var pts = new List<Vector2>();
        var scratch = new List<Vector2>();

        UiGeometry.RectPoly(pts, square);
        UiGeometry.ClipHalfPlane(pts, Vector2.UnitX, 4, scratch);
        Assert.Equal(4, pts.Count);
        Assert.All(pts, q => Assert.InRange(q.X, 0, 4));
        Assert.Contains(pts, q => q.X == 4);

        // The quarter from 0 to 90 degrees about the centre is the upper-right quadrant.
        UiGeometry.RectPoly(pts, square);
        UiGeometry.ClipWedge(pts, square.Center, 0, MathF.PI / 2, scratch);
        Assert.All(pts, q => Assert.True(q.X >= 5 - 1e-4f && q.Y >= 5 - 1e-4f, $"{q} is outside the quadrant"));
        Assert.Contains(pts, q => Vector2.Distance(q, new Vector2(10, 10)) < 1e-4f);

        UiGeometry.RoundedRect(pts, square, 50);
        Assert.All(pts, q => Assert.True(q.X is >= 0 and <= 10 && q.Y is >= 0 and <= 10));
        Assert.DoesNotContain(pts, q => q == Vector2.Zero);
    }
}
