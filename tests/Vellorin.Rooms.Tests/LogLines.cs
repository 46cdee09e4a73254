/*
 * Collects formatted log lines in memory so that tests can count them by substring. One object is
 * both factory and logger, so lines of every category land in the same queue. Entries below
 * Information are dropped, and the queue is concurrent because server threads may log while a test
 * reads.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Vellorin.Rooms.Tests;

/// <summary>A logger factory that keeps every line, for counting what a server wrote.</summary>
internal sealed class LogLines : ILoggerFactory, ILogger
{
    public ConcurrentQueue<string> All { get; } = new();

    public int Count(string part) => All.Count(l => l.Contains(part, StringComparison.Ordinal));

    public ILogger CreateLogger(string categoryName) => this;

    public void AddProvider(ILoggerProvider provider)
    {
    }

    public void Dispose()
    {
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (IsEnabled(logLevel))
        {
            All.Enqueue(logLevel + " " + formatter(state, exception));
        }
    }
}
