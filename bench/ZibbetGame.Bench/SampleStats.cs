using System.Diagnostics;

namespace Bench;

/// <summary>
/// One bench figure's samples, sorted, and the order statistics the modes print. Two rank rules stay because the
/// modes' figures were defined with them: <see cref="Percentile"/> takes rank ⌊q·n⌋ (so the median is rank n/2),
/// <see cref="Quantile"/> rank ⌊q·(n−1)⌋.
/// </summary>
public sealed class SampleStats
{
    private readonly double[] _sorted;

    public SampleStats(IEnumerable<double> samples)
    {
        _sorted = samples.ToArray();
        Array.Sort(_sorted);
    }

    public int Count => _sorted.Length;

    public double Median => _sorted[Count / 2];

    public double Max => _sorted[^1];

    public double Mean => _sorted.Average();

    public double Percentile(double q) => _sorted[Math.Min(Count - 1, (int)(Count * q))];

    public double Quantile(double q) => _sorted[Math.Clamp((int)(q * (Count - 1)), 0, Count - 1)];

    /// <summary>Times <paramref name="step"/> once for each index, in milliseconds.</summary>
    public static SampleStats Measure(int count, Action<int> step)
    {
        var samples = new double[count];
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            step(i);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return new SampleStats(samples);
    }

    /// <summary>The one-line summary of a per-frame figure in milliseconds.</summary>
    public static void Report(string what, IEnumerable<double> samples)
    {
        var s = new SampleStats(samples);
        Console.WriteLine($"[Bench]   {what}: mean {s.Mean:0.000} ms, p50 {s.Quantile(0.5):0.000}, p95 {s.Quantile(0.95):0.000}, p99 {s.Quantile(0.99):0.000}, max {s.Max:0.000} ms");
    }
}
