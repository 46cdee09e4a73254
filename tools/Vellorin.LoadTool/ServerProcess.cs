using System.Diagnostics;
using System.Globalization;

namespace Vellorin.LoadTool;

/// <summary>A room server started as a child process, and its CPU time and peak memory read from /proc.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly bool owned = true;

    /// <summary>Watches a server this tool did not start; it is left running.</summary>
    public ServerProcess(int pid)
    {
        process = Process.GetProcessById(pid);
        owned = false;
    }

    public ServerProcess(string exe, int port, int receiveSockets, int maxSeconds, bool? nativeSockets = null)
    {
        var start = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Settings go through the environment, which a server ignores where it lacks one, so that
        // older builds of the server can be loaded the same way for a before-and-after.
        var settings = new Dictionary<string, string>
        {
            ["Port"] = port.ToString(CultureInfo.InvariantCulture),
            ["BindAddress"] = "127.0.0.1",
            // The load peers send far faster than a player; the tool measures the relay, not the limits.
            ["MaxFramesPerSecond"] = "100000",
            ["FrameBurst"] = "100000",
            ["MaxPendingConnections"] = "5000",
            ["MaxRoomsPerAddress"] = "1000000",
            ["StatusIntervalSeconds"] = "5",
            ["ReceiveSockets"] = receiveSockets.ToString(CultureInfo.InvariantCulture),
            // The relay alone: no HTTP services beside it.
            ["HttpPort"] = "-1",
            // Stops by itself even if this tool dies.
            ["DurationSeconds"] = maxSeconds.ToString(CultureInfo.InvariantCulture),
        };
        if (nativeSockets is { } native)
        {
            settings["UseNativeSockets"] = native ? "true" : "false";
        }
        foreach (var (name, value) in settings)
        {
            start.Environment["VELLORIN_ROOMS_" + name.ToUpperInvariant()] = value;
        }
        process = Process.Start(start) ?? throw new InvalidOperationException("The server could not be started.");
        process.OutputDataReceived += (_, e) => { if (e.Data != null) { Log.Enqueue(e.Data); } };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) { Log.Enqueue(e.Data); } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var waited = Stopwatch.StartNew();
        while (!Log.ToArray().Any(l => l.Contains("Room server listening", StringComparison.Ordinal)))
        {
            if (process.HasExited || waited.Elapsed.TotalSeconds > 30)
            {
                throw new InvalidOperationException($"The room server did not start: {string.Join(" / ", Log.ToArray().TakeLast(3))}");
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>The room server built in the same configuration as this tool, when there is one.</summary>
    public static string? BuiltBesideThisTool()
    {
        // .../tools/Vellorin.LoadTool/bin/<configuration>/<framework>/
        var framework = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = framework.Parent;
        for (var dir = framework; dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vellorin.sln")) && configuration != null)
            {
                var server = Path.Combine(dir.FullName, "src", "Vellorin.RoomServer", "bin", configuration.Name, framework.Name, "Vellorin.RoomServer");
                return File.Exists(server) ? server : File.Exists(server + ".exe") ? server + ".exe" : null;
            }
        }
        return null;
    }

    public int Pid => process.Id;
    /// <summary>The server's output lines (added to from its output threads: read a copy).</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Log { get; } = new();

    /// <summary>User plus system CPU seconds of the server so far.</summary>
    public double CpuSeconds()
    {
        var stat = File.ReadAllText($"/proc/{Pid}/stat");
        // Fields after the command name, which is in parentheses and may hold spaces.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    /// <summary>Peak resident memory in MiB (VmHWM).</summary>
    public double PeakMemoryMiB()
    {
        foreach (var line in File.ReadLines($"/proc/{Pid}/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                var kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                return kb / 1024.0;
            }
        }
        return double.NaN;
    }

    public void Dispose()
    {
        if (owned && !process.HasExited)
        {
            // SIGTERM asks for the graceful shutdown.
            Process.Start("kill", ["-TERM", Pid.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
            }
        }
        process.Dispose();
    }
}
