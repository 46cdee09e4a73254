using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Vellorin.Engine.Logging;

/// <summary>Appends time-stamped lines to a file, flushing each line so a crash loses nothing.</summary>
public sealed class FileLogSink : LogSinkBase, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public string Path { get; }

    protected override void Write(LogLevel level, string message, Exception? exception)
    {
        // The log's own time stamp is the one place the wall clock is read outside the backend.
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var line = exception is null ? $"{stamp} [{Label(level)}] {message}" : $"{stamp} [{Label(level)}] {message}: {exception}";
        lock (_gate) _writer.WriteLine(line);
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
