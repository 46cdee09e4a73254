using Microsoft.Extensions.Logging;

namespace Vellorin.Engine.Logging;

/// <summary>
/// The one log of the program. Messages go to every sink (console by default; the game adds the log file;
/// tests add a capturing sink). <see cref="Logger"/> exposes the same log as an <see cref="ILogger"/>.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogger[] s_sinks = { new ConsoleLogSink() };

    /// <summary>The log as a Microsoft.Extensions.Logging logger, for code written against that interface.</summary>
    public static ILogger Logger { get; } = new FanOutLogger();

    /// <summary>Messages below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Information;

    public static void Info(string message) => Write(LogLevel.Information, message, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Error(string message) => Write(LogLevel.Error, message, null);
    public static void Exception(Exception ex, string message) => Write(LogLevel.Error, message, ex);

    /// <summary>Adds a sink; disposing the result removes it again.</summary>
    public static IDisposable AddSink(ILogger sink)
    {
        lock (Gate) s_sinks = [.. s_sinks, sink];
        return new Removal(sink);
    }

    public static void RemoveSink(ILogger sink)
    {
        lock (Gate) s_sinks = s_sinks.Where(s => s != sink).ToArray();
        (sink as IDisposable)?.Dispose();
    }

    /// <summary>Turns the console sink on or off (the game keeps it; the headless benchmark silences it).</summary>
    public static void SetConsole(bool enabled)
    {
        lock (Gate)
        {
            var others = s_sinks.Where(s => s is not ConsoleLogSink).ToArray();
            s_sinks = enabled ? [new ConsoleLogSink(), .. others] : others;
        }
    }

    /// <summary>Adds the log file in the user's data folder; returns its path, or null if it cannot be opened.</summary>
    public static string? AddDefaultFile()
    {
        var path = Path.Combine(UserFolders.DataFolder(), "vellorin.log");
        try
        {
            AddSink(new FileLogSink(path));
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warning($"Cannot open the log file {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Starts collecting messages (for tests); dispose to stop.</summary>
    public static TestLogSink Capture()
    {
        var sink = new TestLogSink();
        AddSink(sink);
        return sink;
    }

    internal static void Write(LogLevel level, string message, Exception? ex)
    {
        if (level < MinimumLevel) return;
        var sinks = s_sinks;
        foreach (var s in sinks)
        {
            try
            {
                s.Log(level, default, message, ex, static (m, _) => m);
            }
            catch (Exception)
            {
                // A failing sink (full disk, closed console) must not take the program down.
            }
        }
    }

    private sealed class Removal(ILogger sink) : IDisposable
    {
        public void Dispose() => RemoveSink(sink);
    }

    private sealed class FanOutLogger : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= MinimumLevel;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Write(logLevel, formatter(state, exception), exception);
    }
}
