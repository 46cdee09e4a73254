/*
 * Collects log messages in a list under a lock, so one thread can log while another queries, and
 * takes itself off the log when disposed.
 */
using Microsoft.Extensions.Logging;

namespace Vellorin.Engine.Logging;

/// <summary>Keeps messages in memory for tests. Dispose to detach it from the log.</summary>
public sealed class TestLogSink : LogSinkBase, IDisposable
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = new();
    private bool _detached;

    public IReadOnlyList<LogEntry> Entries
    {
        // Returns a copy, so enumerating it stays valid while messages arrive; later ones need a
        // fresh read.
        get { lock (_gate) return _entries.ToArray(); }
    }

    public bool Contains(LogLevel level, string fragment) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public int Count(string fragment) => Entries.Count(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    protected override void Write(LogLevel level, string message, Exception? exception)
    {
        lock (_gate) _entries.Add(new LogEntry(level, message, exception));
    }

    public void Dispose()
    {
        // RemoveSink disposes the sink it removes, so the call below re-enters this method; the
        // flag, set beforehand, ends that second pass instead of recursing forever.
        if (_detached) return;
        _detached = true;
        Logging.Log.RemoveSink(this);
    }
}

public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception);
