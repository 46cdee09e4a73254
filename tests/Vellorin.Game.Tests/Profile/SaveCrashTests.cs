/*
 * Runs several workers side by side, each with its own temporary folder and save path. A worker
 * repeatedly starts the helper process on that path, kills it after a short random delay, loads
 * what is left and checks it against the numbers the child printed. The number found in one round
 * is carried into the next, where the new child must announce it as its starting point. Problems
 * come back as text, so the test can report them together with the seed.
 */
using System.Diagnostics;
using System.Globalization;
using Vellorin.Game.Profile;
using Vellorin.SaveCrashHelper;

namespace Vellorin.Game.Tests.Profile;

/// <summary>
/// A child process saves numbered profiles in a tight loop and is killed at random moments; the file it leaves
/// must always hold the last profile it reported saved, or the one it was writing, and nothing else.
/// </summary>
public class SaveCrashTests
{
    private const int Workers = 4;
    /// <summary>
    /// With four workers this makes 4 x 50 = 200 kills in a run.
    /// </summary>
    private const int KillsPerWorker = 50;

    [Fact]
    [Trait("Category", "Slow")]
    public async Task KillDuringSavesLeavesTheOldOrTheNewProfile()
    {
        // Each worker adds its index to the seed. The reported seed brings back the same delays,
        // though not the same moment within a save.
        int seed = Environment.TickCount;
        var failures = await Task.WhenAll(Enumerable.Range(0, Workers).Select(w => Task.Run(() => Worker(seed + w))));
        Assert.True(failures.All(f => f is null), $"seed {seed}: " + string.Join(" | ", failures.Where(f => f is not null)));
    }

    /// <summary>Runs one folder through its kills; returns what went wrong, or null.</summary>
    private static string? Worker(int seed)
    {
        var random = new Random(seed);
        using var folder = new TempFolder();
        string path = folder.File("save.murn");
        int onDisk = 0;
        // Turns true once a profile was loaded from the main file. Until then a kill may come
        // before the first save, so a new profile is acceptable; afterwards any other source is a
        // failure.
        bool exists = false;
        int killsThatFoundNewSaves = 0;
        for (int kill = 0; kill < KillsPerWorker; kill++)
        {
            // The delay is drawn in ticks from 0 up to just under 20 ms, so kills can land between
            // whole milliseconds.
            var (ready, lastReported, errors) = RunAndKill(path, TimeSpan.FromTicks(random.Next(0, 20 * (int)TimeSpan.TicksPerMillisecond)));
            if (errors.Length > 0) return $"kill {kill}: the child wrote to its error output: {errors}";
            if (ready != onDisk) return $"kill {kill}: the child started from profile {ready}, expected {onDisk}";

            var warnings = new List<string>();
            var store = new SaveFileStore(path, warnings.Add);
            PlayerData loaded = store.Load();
            int n = loaded.numberOfGamesPlayed;
            if (warnings.Count > 0) return $"kill {kill}: loading warned: {string.Join("; ", warnings)}";
            if (exists && store.LastLoadSource != SaveFileSource.File) return $"kill {kill}: the profile came from {store.LastLoadSource}";
            // The child can be killed after its file is in place but before its report arrives. If
            // it last reported 7, both 7 and 8 are right; 6 would be a lost save.
            if (n != lastReported && n != lastReported + 1) return $"kill {kill}: found profile {n}, the child last reported {lastReported}";
            // The assertion's exception becomes a returned text, so the message names the kill and
            // the other workers' results are still reported.
            try
            {
                ProfileAssert.Equal(Expected(n), loaded);
            }
            catch (Xunit.Sdk.XunitException e)
            {
                return $"kill {kill}: profile {n} differs from the one saved: {e.Message}";
            }
            // Decode throws on a damaged backup, and nothing here catches it, so the exception
            // itself fails the test.
            if (File.Exists(store.BackupPath)) SaveFile.Decode(File.ReadAllBytes(store.BackupPath));
            if (n > onDisk) killsThatFoundNewSaves++;
            exists |= store.LastLoadSource == SaveFileSource.File;
            onDisk = n;
        }
        // Without this check the test would pass even if each child died before saving anything.
        return killsThatFoundNewSaves == 0 ? "no kill came after a save: the child never got to save" : null;
    }

    /// <summary>
    /// Rebuilds profile n from its number alone, then prepares it so that its lists can be compared
    /// with those of a loaded profile.
    /// </summary>
    private static PlayerData Expected(int n)
    {
        var data = CrashProfile.For(n);
        data.PrepareSerialization();
        return data;
    }

    /// <summary>
    /// Returns the number the child announced as ready, the last number it reported and its error
    /// text. For the lines "ready 12", "13", "14" the result is 12 and 14.
    /// </summary>
    private static (int Ready, int LastReported, string Errors) RunAndKill(string path, TimeSpan delay)
    {
        string helper = Path.Combine(AppContext.BaseDirectory, "Vellorin.SaveCrashHelper.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(helper);
        start.ArgumentList.Add(path);

        var lines = new List<string>();
        var errors = new System.Text.StringBuilder();
        using var readySignal = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            // The output handlers run on other threads than the caller, hence the lock.
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("ready ", StringComparison.Ordinal)) readySignal.Set();
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (errors) errors.AppendLine(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!readySignal.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException("The save crash helper did not start: " + errors);
        }
        // Spins instead of sleeping, because a sleep is too coarse for delays of a few
        // milliseconds or less.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < delay) Thread.SpinWait(50);
        process.Kill();
        process.WaitForExit(); // also drains the output read so far

        int ready = int.Parse(lines[0]["ready ".Length..], CultureInfo.InvariantCulture);
        // A child killed before its first report leaves just the ready line, so its starting
        // profile counts as the last one saved.
        int last = lines.Count > 1 ? int.Parse(lines[^1], CultureInfo.InvariantCulture) : ready;
        return (ready, last, errors.ToString());
    }
}
