/*
 * Sorts the caller's list in place, then picks nearest-rank percentiles; an empty list gives NaN.
 */
namespace Vellorin.LoadTool;

/// <summary>Percentiles of a set of latencies in microseconds, reported in milliseconds.</summary>
internal sealed record LatencySummary(int Count, double MedianMs, double P90Ms, double P99Ms, double MaxMs)
{
    public static LatencySummary Of(List<int> samplesUs)
    {
        if (samplesUs.Count == 0)
        {
            return new LatencySummary(0, double.NaN, double.NaN, double.NaN, double.NaN);
        }
        samplesUs.Sort();
        // With 5 samples, At(0.5) gives ceil(2.5) - 1 = index 2, the middle one, and At(0.99)
        // index 4, the largest.
        double At(double q) => samplesUs[Math.Min(samplesUs.Count - 1, (int)Math.Ceiling(q * samplesUs.Count) - 1)] / 1000.0;
        return new LatencySummary(samplesUs.Count, At(0.5), At(0.9), At(0.99), samplesUs[^1] / 1000.0);
    }
}
