using System.Globalization;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;

namespace Haulroad.Host;

/// <summary>
/// Where the time of measured frames goes, part by part (milliseconds), reported for the frames around
/// the median so that one slow or fast frame does not colour it.
/// </summary>
internal sealed class FrameBreakdown
{
    /// <summary>The parts in report order: game update, physics, scene walk and culling, world draw submission, interface and stretch, GPU and swap wait.</summary>
    public static readonly string[] Parts = { "update", "physics", "walk+cull", "draw submit", "ui+stretch", "gpu/swap wait" };

    private readonly List<(double total, double[] parts)> _frames = new();

    public int Count => _frames.Count;

    public void Add(double total, double[] parts) => _frames.Add((total, (double[])parts.Clone()));

    /// <summary>Mean of each part over the middle tenth of frames by total time (at least one frame).</summary>
    public double[] AroundMedian()
    {
        var result = new double[Parts.Length];
        if (_frames.Count == 0) return result;
        var sorted = _frames.OrderBy(f => f.total).ToList();
        int half = Math.Max(0, sorted.Count / 20);
        int mid = sorted.Count / 2;
        int from = Math.Max(0, mid - half), to = Math.Min(sorted.Count - 1, mid + half);
        for (int i = from; i <= to; i++)
            for (int k = 0; k < result.Length; k++) result[k] += sorted[i].parts[k];
        for (int k = 0; k < result.Length; k++) result[k] /= to - from + 1;
        return result;
    }

    /// <summary>"update 1.20 ms, physics 2.10 ms, ...".</summary>
    public string Report()
    {
        var parts = AroundMedian();
        return string.Join(", ", Parts.Select((name, i) => string.Create(CultureInfo.InvariantCulture, $"{name} {parts[i]:0.00} ms")));
    }
}
