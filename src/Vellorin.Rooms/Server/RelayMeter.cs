using System.Diagnostics;

namespace Vellorin.Rooms.Server;

/// <summary>
/// Time the server takes to relay a frame (from the frame's arrival to its hand-over to the send loops), kept
/// per second for the last minute so the operator can read p50 and p99 without keeping every sample.
/// </summary>
public sealed class RelayMeter
{
    // Buckets of 10 microseconds up to 100 ms; slower frames land in the last bucket.
    private const int Buckets = 10_000;
    private const double BucketMs = 0.01;
    private const int WindowSeconds = 60;
    private readonly int[][] seconds = new int[WindowSeconds][];
    private readonly long[] secondStamp = new long[WindowSeconds];
    private readonly object gate = new();

    public RelayMeter()
    {
        for (int i = 0; i < WindowSeconds; i++) seconds[i] = new int[Buckets];
    }

    public static long Now() => Stopwatch.GetTimestamp();

    /// <summary>Records one relay that started at <paramref name="startTimestamp"/> (a <see cref="Stopwatch"/> timestamp).</summary>
    /// <remarks>
    /// Called for every frame on every receive thread: a count goes in with an interlocked add, and the lock is
    /// taken only when a new second starts in its slot.
    /// </remarks>
    public void Record(long startTimestamp)
    {
        long now = Stopwatch.GetTimestamp();
        double ms = (now - startTimestamp) * 1000.0 / Stopwatch.Frequency;
        int bucket = (int)Math.Min(Buckets - 1, ms / BucketMs);
        long second = now / Stopwatch.Frequency;
        int slot = (int)(second % WindowSeconds);
        if (Volatile.Read(ref secondStamp[slot]) != second)
        {
            lock (gate)
            {
                if (secondStamp[slot] != second)
                {
                    Array.Clear(seconds[slot]);
                    Volatile.Write(ref secondStamp[slot], second);
                }
            }
        }
        Interlocked.Increment(ref seconds[slot][bucket]);
    }

    /// <summary>Count, p50 and p99 in milliseconds over the last minute (zeros when nothing was relayed).</summary>
    public (long Count, double P50Ms, double P99Ms) LastMinute()
    {
        long nowSecond = Stopwatch.GetTimestamp() / Stopwatch.Frequency;
        var merged = new long[Buckets];
        long count = 0;
        lock (gate)
        {
            for (int s = 0; s < WindowSeconds; s++)
            {
                if (nowSecond - secondStamp[s] >= WindowSeconds) continue;
                int[] b = seconds[s];
                for (int i = 0; i < Buckets; i++)
                {
                    merged[i] += b[i];
                    count += b[i];
                }
            }
        }
        return count == 0 ? (0, 0, 0) : (count, Quantile(merged, count, 0.5), Quantile(merged, count, 0.99));
    }

    private static double Quantile(long[] merged, long count, double q)
    {
        long rank = (long)Math.Ceiling(q * count);
        long seen = 0;
        for (int i = 0; i < merged.Length; i++)
        {
            seen += merged[i];
            if (seen >= rank) return (i + 1) * BucketMs;
        }
        return merged.Length * BucketMs;
    }
}
