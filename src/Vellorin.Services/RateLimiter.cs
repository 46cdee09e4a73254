using System.Collections.Concurrent;

namespace Vellorin.Services;

/// <summary>Token buckets by key (a user id, an address); thread-safe. Idle buckets are forgotten.</summary>
internal sealed class RateLimiter(int perSecond, int burst, Func<long> nowMs)
{
    private sealed class Bucket
    {
        public double Tokens;
        public long LastMs;
    }

    private readonly ConcurrentDictionary<string, Bucket> buckets = new(StringComparer.Ordinal);
    private long lastSweepMs;

    public bool TryTake(string key)
    {
        long now = nowMs();
        Sweep(now);
        Bucket bucket = buckets.GetOrAdd(key, _ => new Bucket { Tokens = burst, LastMs = now });
        lock (bucket)
        {
            bucket.Tokens = Math.Min(burst, bucket.Tokens + ((now - bucket.LastMs) * perSecond / 1000.0));
            bucket.LastMs = now;
            if (bucket.Tokens < 1) return false;
            bucket.Tokens -= 1;
            return true;
        }
    }

    private void Sweep(long now)
    {
        long last = Interlocked.Read(ref lastSweepMs);
        if (now - last < 60_000 || Interlocked.CompareExchange(ref lastSweepMs, now, last) != last) return;
        // A bucket that has been idle long enough is full again: dropping it changes nothing.
        long idleMs = 1000L * burst / Math.Max(1, perSecond) + 1000;
        foreach (KeyValuePair<string, Bucket> pair in buckets)
        {
            if (now - pair.Value.LastMs > idleMs) buckets.TryRemove(pair);
        }
    }
}
