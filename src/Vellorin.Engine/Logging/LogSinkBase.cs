/*
 * Reduces the ILogger interface to one hook: Log renders the state with the caller's formatter,
 * then passes the text and the exception, still separate, to the subclass's Write.
 */
using Microsoft.Extensions.Logging;

namespace Vellorin.Engine.Logging;

/// <summary>A sink that receives whole lines; subclasses decide where they go.</summary>
public abstract class LogSinkBase : ILogger
{
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    /// <summary>
    /// Refuses None alone; the minimum level is applied earlier, in the static Log.Write, so a sink
    /// called directly also takes trace and debug messages.
    /// </summary>
    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        Write(logLevel, formatter(state, exception), exception);
    }

    protected abstract void Write(LogLevel level, string message, Exception? exception);

    protected static string Label(LogLevel level) => level switch
    {
        LogLevel.Trace => "trace",
        LogLevel.Debug => "debug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        LogLevel.Critical => "fatal",
        _ => "",
    };
}
