/*
 * Runs one load test through several child copies of this tool and reports it as a single result.
 * Run starts the children, counts their ready lines as they arrive on redirected output, reads the
 * server's idle CPU, then writes the same start time to each child's standard input. Every child
 * leaves its figures in a file of its own in a temporary folder, read only after all children have
 * exited. The finally block clears up children and folder on every path.
 */
using System.Diagnostics;
using System.Globalization;

namespace Vellorin.LoadTool;

/// <summary>
/// Several client processes against one server: the rooms are split between them, each sets its
/// rooms up and says so, all start sending at one wall-clock instant, and their figures are merged
/// here. The server's CPU is read here, over the run of all of them.
/// </summary>
internal static class ClientProcesses
{
    /// <summary>
    /// Program.RunChild writes this line once its rooms are set up, then blocks until it reads a
    /// line starting with GoPrefix, followed by the start in Unix milliseconds.
    /// </summary>
    public const string ReadyLine = "@ready";
    public const string GoPrefix = "@go ";

    public static int Run(LoadOptions o, ServerProcess server)
    {
        var folder = Directory.CreateTempSubdirectory("vellorin-load-");
        var children = new List<(Process Process, string Results)>();
        var ready = new CountdownEvent(o.Processes);
        try
        {
            var firstRoom = 0;
            for (var k = 0; k < o.Processes; k++)
            {
                // The first processes take one room more when the rooms do not split evenly.
                var rooms = (o.Rooms / o.Processes) + (k < o.Rooms % o.Processes ? 1 : 0);
                // With 10 rooms and 3 processes the children get 4, 3 and 3 rooms, so firstRoom is
                // 0, 4, 7 and the first client numbers are 0, 8, 14 (two clients per room). Client
                // ids and room names derive from these numbers, so the ranges must not overlap.
                var results = Path.Combine(folder.FullName, $"client-{k}.bin");
                var start = SelfStart();
                foreach (var arg in o.Shared.Concat(
                [
                    "--rooms", rooms.ToString(CultureInfo.InvariantCulture),
                    "--first-client", (o.FirstClient + (2 * firstRoom)).ToString(CultureInfo.InvariantCulture),
                    "--server-pid", server.Pid.ToString(CultureInfo.InvariantCulture),
                    "--idle", "0",
                    "--child-results", results,
                ]))
                {
                    start.ArgumentList.Add(arg);
                }
                firstRoom += rooms;
                var process = Process.Start(start) ?? throw new InvalidOperationException("A client process could not be started.");
                // The handlers run later and would all see the loop's one shared k; the copy keeps
                // each child's own number.
                var index = k;
                process.OutputDataReceived += (_, e) =>
                {
                    if (e.Data == ReadyLine)
                    {
                        ready.Signal();
                    }
                    else if (e.Data != null)
                    {
                        Console.WriteLine($"[{index}] {e.Data}");
                    }
                };
                process.ErrorDataReceived += (_, e) => { if (e.Data != null) { Console.Error.WriteLine($"[{index}] {e.Data}"); } };
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
                children.Add((process, results));
            }

            // A child that dies during setup never signals, so the wait wakes every 200 ms to look
            // for one.
            while (!ready.Wait(200))
            {
                if (children.Any(c => c.Process.HasExited))
                {
                    Console.Error.WriteLine("A client process ended before its rooms were ready.");
                    return 1;
                }
            }
            // The children are still blocked on their input here, so the rooms are open but
            // silent.
            var idle = Program.MeasureIdle(server.CpuSeconds, o.IdleSeconds);
            var cpuBefore = server.CpuSeconds();
            // The 300 ms lead gives each child time to read the line and convert the instant to
            // its own clock.
            var startUnixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 300;
            foreach (var (process, _) in children)
            {
                process.StandardInput.WriteLine(GoPrefix + startUnixMs.ToString(CultureInfo.InvariantCulture));
                process.StandardInput.Flush();
            }
            foreach (var (process, _) in children)
            {
                process.WaitForExit();
            }
            var merged = new RunResult { Processes = 0, CpuSeconds = server.CpuSeconds() - cpuBefore };
            foreach (var (process, results) in children)
            {
                // A child whose setup failed exits with 1 and writes no file; one such child voids
                // the whole run.
                if (process.ExitCode != 0 || !File.Exists(results))
                {
                    Console.Error.WriteLine($"A client process failed (exit code {process.ExitCode}).");
                    return 1;
                }
                merged.Add(results);
            }
            Report.Print(o, merged, $"pid {server.Pid}", idle, server.PeakMemoryMiB());
            foreach (var line in server.Log.TakeLast(3))
            {
                Console.WriteLine("  server: " + line);
            }
            return merged.Clean ? 0 : 3;
        }
        finally
        {
            // After an early return, children may still be waiting for their start line.
            foreach (var (process, _) in children)
            {
                if (!process.HasExited)
                {
                    process.Kill();
                }
                process.Dispose();
            }
            ready.Dispose();
            folder.Delete(recursive: true);
        }
    }

    /// <summary>This tool again, through its own executable or through dotnet and its assembly.</summary>
    private static ProcessStartInfo SelfStart()
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(exe)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Under the dotnet host the assembly path must come first, before the options Run appends.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
        {
            start.ArgumentList.Add(typeof(ClientProcesses).Assembly.Location);
        }
        return start;
    }
}
