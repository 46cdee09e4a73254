using Microsoft.Extensions.Logging;

namespace Vellorin.Engine.Logging;

/// <summary>Writes to standard error, so standard output stays free for the program's own output.</summary>
public sealed class ConsoleLogSink : LogSinkBase
{
    protected override void Write(LogLevel level, string message, Exception? exception)
    {
        var line = exception is null ? $"[{Label(level)}] {message}" : $"[{Label(level)}] {message}: {exception}";
        Console.Error.WriteLine(line);
    }
}
