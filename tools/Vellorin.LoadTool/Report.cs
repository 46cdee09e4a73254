/*
 * Turns the merged counters and samples of one load run into a block of text on standard output.
 * Print computes the rates and the CPU cost per event, and takes the percentiles from
 * LatencySummary. Windows splits the same samples by send time for the line that shows whether
 * latency grows during the run. Numbers are formatted with the invariant culture, so the output
 * reads the same on any machine.
 */
using System.Globalization;

namespace Vellorin.LoadTool;

/// <summary>The figures of a run, as the tool prints them.</summary>
internal static class Report
{
    private const int WindowSeconds = 5;

    public static void Print(LoadOptions o, RunResult r, string server, double idleCpuPercent, double peakMiB)
    {
        var seconds = o.Seconds;
        // The spread passes a new collection, so LatenciesUs keeps its order whatever Of does;
        // Windows still has to pair it with SentOffsetsUs by index.
        var summary = LatencySummary.Of([.. r.LatenciesUs]);
        // CPU seconds per event, times 1e6 for microseconds: 3 s over 1,500,000 events gives 2 µs.
        // Max avoids a division by zero when nothing was sent.
        var cpuPerIn = r.CpuSeconds / Math.Max(1, r.Sent) * 1e6;
        var cpuPerOut = r.CpuSeconds / Math.Max(1, r.Received) * 1e6;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"""
            rooms={o.Rooms} rate={o.Rate}/s size={o.Size}B seconds={seconds} client processes={r.Processes}
            relay latency of own events ({(o.Warmup > 0 ? $"after {o.Warmup} s of warm-up" : "from the first event")}): median {summary.MedianMs:F2} ms, p90 {summary.P90Ms:F2} ms, p99 {summary.P99Ms:F2} ms, max {summary.MaxMs:F2} ms ({summary.Count} samples)
            events in (sent by clients): {r.Sent / (double)seconds:F0}/s; events out (delivered): {r.Received / (double)seconds:F0}/s
            p99 by {WindowSeconds} s window (a server that keeps up stays flat): {Windows(r, seconds)}
            lost: {r.Lost}; out of order: {r.OutOfOrder}; malformed: {r.Malformed}
            load threads: {r.Passes / (double)seconds / Math.Max(1, r.PassThreads):F0} passes/s each; sends more than 1 ms late: {r.LateSends} of {r.Sends}, latest {r.MaxLatenessUs / 1000.0:F2} ms
            garbage collections in the clients: {r.Gen0} (gen 2: {r.Gen2}), paused {r.PauseMs:F0} ms in all
            server {server}: CPU {r.CpuSeconds:F1} s over {seconds} s ({r.CpuSeconds / seconds * 100:F0}% of a core), {cpuPerIn:F2} µs per event in, {cpuPerOut:F2} µs per event out; idle {(double.IsNaN(idleCpuPercent) ? "not measured" : $"{idleCpuPercent:F1}% of a core")} with {o.Rooms} rooms open and nothing sent; peak memory {peakMiB:F0} MiB
            """));
    }

    /// <summary>The 99th percentile of the latencies of each window of the run, by send time: a queue that grows shows as a rising series.</summary>
    private static string Windows(RunResult r, int seconds)
    {
        // Rounds up so that a last, shorter window counts: 12 s gives (12 + 4) / 5 = 3 windows.
        var count = Math.Max(1, (seconds + WindowSeconds - 1) / WindowSeconds);
        var byWindow = Enumerable.Range(0, count).Select(_ => new List<int>()).ToArray();
        for (var i = 0; i < r.LatenciesUs.Count; i++)
        {
            var w = r.SentOffsetsUs[i] / (WindowSeconds * 1_000_000);
            // An event sent at or after the end joins the last window: in a 15 s run, an offset of
            // 15,200,000 µs gives 3, clamped to 2.
            byWindow[Math.Clamp(w, 0, count - 1)].Add(r.LatenciesUs[i]);
        }
        return string.Join(" ", byWindow.Select(l => l.Count == 0 ? "-" : LatencySummary.Of(l).P99Ms.ToString("F2", CultureInfo.InvariantCulture)));
    }
}
