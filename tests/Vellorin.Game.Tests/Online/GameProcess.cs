/*
 * Starts a .NET assembly as a child process and gathers its standard output and error into one
 * list of lines, each with its time of arrival. The constructor starts the process and the
 * reading; the stream callbacks then append through Add on other threads while the test searches
 * the list. That is why access to the two lists goes through a lock, and why the searches work on
 * a snapshot or inside the lock.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Vellorin.Game.Tests.Online;

/// <summary>
/// A child process of the tests (the game or the room server) from the tests' output folder, its output
/// kept line by line, ended with its whole tree when disposed.
/// </summary>
internal sealed partial class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];
    /// <summary>
    /// Runs parallel to lines: times[i] belongs to lines[i]. Both are guarded by the lock on lines.
    /// </summary>
    private readonly List<DateTime> times = [];

    public GameProcess(string name, string assembly, IEnumerable<string> arguments, IDictionary<string, string>? environment = null)
    {
        Name = name;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        // These entries are added to the environment inherited from the test process and replace a
        // variable of the same name.
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Name { get; }

    public bool HasExited => process.HasExited;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines) return [.. lines];
        }
    }

    /// <summary>The first match of the pattern in the output, waiting for it up to the deadline; null past it.</summary>
    public Match? WaitFor(Regex pattern, DateTime deadline)
    {
        // The deadline is compared in UTC. One that has already passed gives null without a look
        // at the output.
        while (DateTime.UtcNow < deadline)
        {
            foreach (string line in Lines)
            {
                Match match = pattern.Match(line);
                if (match.Success) return match;
            }
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>When the first line with the text came out; null when none did.</summary>
    public DateTime? TimeOf(string text)
    {
        lock (lines)
        {
            int index = lines.FindIndex(l => l.Contains(text, StringComparison.Ordinal));
            return index < 0 ? null : times[index];
        }
    }

    public bool Has(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public string Tail(int count = 40)
    {
        var text = new StringBuilder();
        // The filter comes before TakeLast, so the count applies to the lines that remain.
        foreach (string line in Lines.Where(l => !l.StartsWith("ALSA", StringComparison.Ordinal) && !l.StartsWith("INFO:", StringComparison.Ordinal)).TakeLast(count)) text.Append("  ").AppendLine(line);
        return Name + ":\n" + text;
    }

    public void Dispose()
    {
        try
        {
            // The process can end between the check and Kill; the InvalidOperationException this
            // may raise is ignored, since the goal is reached.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    private void Add(string? line)
    {
        // A null line marks the end of a redirected stream and is not output.
        if (line is null) return;
        lock (lines)
        {
            lines.Add(line);
            times.Add(DateTime.UtcNow);
        }
    }

    /// <summary>
    /// Group 1 is the winner's id, group 2 the hash of 16 hex digits.
    /// </summary>
    [GeneratedRegex(@"Match over\. Winner: ([0-9a-f-]{36})\. Final board hash: ([0-9a-f]{16})\.")]
    public static partial Regex MatchOver();

    [GeneratedRegex(@"listening on [^:]+:(\d+)")]
    public static partial Regex Listening();

    [GeneratedRegex(@"Private code: (\d+)")]
    public static partial Regex PrivateCode();

    [GeneratedRegex(@"Recruitment of turn (\d+) starts\.")]
    public static partial Regex RecruitmentStarts();
}
