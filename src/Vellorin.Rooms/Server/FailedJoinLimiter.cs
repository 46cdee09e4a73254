namespace Vellorin.Rooms.Server;

/// <summary>
/// Counts failed joins by room name per key (a connection, an address) over a sliding window, so that
/// private rooms, whose names are short codes, cannot be found by trying every code.
/// </summary>
internal sealed class FailedJoinLimiter(int maxFailures, long windowMs)
{
    private readonly Dictionary<string, Queue<long>> failures = new(StringComparer.Ordinal);

    /// <summary>Milliseconds until the key may try again; 0 when it may now.</summary>
    public long RetryAfterMs(string key, long nowMs)
    {
        if (!failures.TryGetValue(key, out var times)) return 0;
        Expire(times, nowMs);
        if (times.Count == 0)
        {
            failures.Remove(key);
            return 0;
        }
        return times.Count < maxFailures ? 0 : Math.Max(1, times.Peek() + windowMs - nowMs);
    }

    public void RecordFailure(string key, long nowMs)
    {
        if (!failures.TryGetValue(key, out var times))
        {
            times = new Queue<long>();
            failures[key] = times;
        }
        Expire(times, nowMs);
        times.Enqueue(nowMs);
    }

    public void Forget(string key) => failures.Remove(key);

    /// <summary>Drops keys with no failure left in the window (called from the server's timer).</summary>
    public void Sweep(long nowMs)
    {
        foreach (var key in failures.Where(kv => { Expire(kv.Value, nowMs); return kv.Value.Count == 0; }).Select(kv => kv.Key).ToList())
        {
            failures.Remove(key);
        }
    }

    private void Expire(Queue<long> times, long nowMs)
    {
        while (times.Count > 0 && times.Peek() + windowMs <= nowMs) times.Dequeue();
    }
}
