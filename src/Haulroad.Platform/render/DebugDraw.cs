using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>
/// Lines and boxes to draw over the world for a while. Shapes with no duration show for the next drawn
/// frame only. The host draws <see cref="Lines"/> and <see cref="Boxes"/>, then calls <see cref="EndFrame"/>.
/// </summary>
public sealed class DebugDraw
{
    private readonly List<DebugLine> _lines = new();
    private readonly List<DebugBox> _boxes = new();
    private readonly Func<double> _clock;

    public DebugDraw(Func<double> clock) => _clock = clock;

    /// <summary>Off hides and drops everything that is added.</summary>
    public bool Enabled { get; set; } = true;

    public IReadOnlyList<DebugLine> Lines => _lines;

    public IReadOnlyList<DebugBox> Boxes => _boxes;

    public void Line(Vector3 from, Vector3 to, Color color, float durationSeconds = 0)
    {
        if (Enabled) _lines.Add(new DebugLine(from, to, color, Expiry(durationSeconds)));
    }

    public void Ray(Vector3 origin, Vector3 direction, Color color, float durationSeconds = 0) =>
        Line(origin, origin + direction, color, durationSeconds);

    public void Box(Vector3 center, Vector3 size, Color color, float durationSeconds = 0) =>
        Box(center, size, Quaternion.Identity, color, durationSeconds);

    public void Box(Vector3 center, Vector3 size, Quaternion rotation, Color color, float durationSeconds = 0)
    {
        if (Enabled) _boxes.Add(new DebugBox(center, size, rotation, color, Expiry(durationSeconds)));
    }

    /// <summary>Removes shapes whose time is up, and every shape that had no duration.</summary>
    public void EndFrame()
    {
        double now = _clock();
        _lines.RemoveAll(l => l.ExpiresAt <= now);
        _boxes.RemoveAll(b => b.ExpiresAt <= now);
    }

    public void Clear()
    {
        _lines.Clear();
        _boxes.Clear();
    }

    /// <summary>The twelve edges of a box as line segments.</summary>
    public static IEnumerable<(Vector3 a, Vector3 b)> Edges(DebugBox box)
    {
        var h = box.Size * 0.5f;
        Vector3 C(int i) => box.Center + Vector3.Transform(new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), box.Rotation);
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) yield return (C(i), C(i | bit));
    }

    private double Expiry(float duration) => duration <= 0 ? double.NegativeInfinity : _clock() + duration;
}
