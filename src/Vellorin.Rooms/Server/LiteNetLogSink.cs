using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace Vellorin.Rooms.Server;

/// <summary>
/// LiteNetLib's own diagnostics, into the server log instead of the console: one line per kind of
/// message, then at most one count of the repeats every ten seconds, so that a peer cannot flood the log.
/// </summary>
internal sealed class LiteNetLogSink(ILogger logger) : INetLogger
{
    private const long SummaryIntervalMs = 10_000;
    private readonly Lock gate = new();
    private readonly Dictionary<string, (long LastMs, int Suppressed)> seen = new(StringComparer.Ordinal);

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        // The kind is the text before its first number, so "Invalid FragmentsTotal: 1035" and ": 12000" are one.
        var cut = str.AsSpan().IndexOfAnyInRange('0', '9');
        var kind = cut < 0 ? str : str[..cut];
        var now = Environment.TickCount64;
        int suppressed;
        lock (gate)
        {
            if (seen.TryGetValue(kind, out var entry) && now - entry.LastMs < SummaryIntervalMs)
            {
                seen[kind] = (entry.LastMs, entry.Suppressed + 1);
                return;
            }
            suppressed = entry.Suppressed;
            seen[kind] = (now, 0);
        }
        var logLevel = level switch
        {
            NetLogLevel.Error => LogLevel.Warning,
            NetLogLevel.Warning => LogLevel.Warning,
            NetLogLevel.Info => LogLevel.Information,
            _ => LogLevel.Debug,
        };
        if (suppressed > 0)
        {
            logger.Log(logLevel, "Transport: {Message} (and {Suppressed} like it in the last seconds)", str, suppressed);
        }
        else
        {
            logger.Log(logLevel, "Transport: {Message}", str);
        }
    }
}
