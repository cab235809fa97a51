namespace Haulroad.Platform.Render;

/// <summary>Frame times collected over a run, with the median and high percentiles.</summary>
public sealed class FrameStatistics
{
    private readonly List<double> _ms = new();

    public int Count => _ms.Count;

    public void Add(double milliseconds) => _ms.Add(milliseconds);

    /// <summary>The value below which <paramref name="percent"/> % of the frames fall (nearest rank); 0 when empty.</summary>
    public double Percentile(double percent)
    {
        if (_ms.Count == 0) return 0;
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The middle frame time (mean of the two middle ones for an even count).</summary>
    public double Median
    {
        get
        {
            if (_ms.Count == 0) return 0;
            var sorted = _ms.ToArray();
            Array.Sort(sorted);
            int n = sorted.Length;
            return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        }
    }

    public double Mean => _ms.Count == 0 ? 0 : _ms.Average();

    /// <summary>"median 8.12 ms, p99 11.40 ms, 123.2 fps": the fps from the median frame.</summary>
    public string Summary() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"median {Median:0.00} ms, p99 {Percentile(99):0.00} ms, {(Median > 0 ? 1000.0 / Median : 0):0.0} fps");
}
