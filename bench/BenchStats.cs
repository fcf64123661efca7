using System.Diagnostics;

namespace Rollaway.Bench;

/// <summary>Collects per-iteration timings and reports their median.</summary>
internal sealed class BenchStats
{
    private readonly List<double> _micros;

    /// <summary>Reserves room up front so recording never allocates inside a measured block.</summary>
    public BenchStats(int capacity) => _micros = new List<double>(capacity);

    public int Count => _micros.Count;

    public void Add(long startTicks, long endTicks) => _micros.Add((endTicks - startTicks) * 1_000_000.0 / Stopwatch.Frequency);

    public double Median => Percentile(0.5);

    public double Percentile(double p)
    {
        if (_micros.Count == 0) return double.NaN;
        var sorted = new List<double>(_micros);
        sorted.Sort();
        int index = (int)Math.Clamp(Math.Round(p * (sorted.Count - 1)), 0, sorted.Count - 1);
        return sorted[index];
    }
}
