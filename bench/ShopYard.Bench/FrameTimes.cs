namespace ShopYard.Bench;

/// <summary>Single-frame times in milliseconds and their percentiles (not percentiles of iteration means, which hide the slow frames).</summary>
public sealed class FrameTimes
{
    readonly List<double> _ms = new();

    public int Count => _ms.Count;

    public void Add(double milliseconds) => _ms.Add(milliseconds);

    public void AddRange(FrameTimes other) => _ms.AddRange(other._ms);

    /// <summary>The nearest-rank percentile, <paramref name="p"/> from 0 to 100.</summary>
    public double Percentile(double p)
    {
        if (_ms.Count == 0) return double.NaN;
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public double Mean => _ms.Count == 0 ? double.NaN : _ms.Average();

    public string Summary() => $"p50 {Percentile(50),6:F2} ms, p95 {Percentile(95),6:F2} ms, p99 {Percentile(99),6:F2} ms, max {Percentile(100),6:F2} ms ({Count} frames)";
}
