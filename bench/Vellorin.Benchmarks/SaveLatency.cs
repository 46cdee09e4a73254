using System.Diagnostics;
using System.Globalization;
using Vellorin.Game.Profile;

namespace Vellorin.Benchmarks;

/// <summary>
/// Saves one after another, timed one by one, printing median, p99 and max: the slow saves are the ones
/// a player notices, and BenchmarkDotNet's table stops at p95. A second line times each save until its
/// folder flush, which runs off the caller's thread, is done as well.
/// dotnet run -c Release --project bench/Vellorin.Benchmarks -- save-latency [saves]
/// </summary>
internal static class SaveLatency
{
    public static void Run(int saves)
    {
        string folder = NewFolder();
        try
        {
            var store = new SaveFileStore(Path.Combine(folder, "save.murn"));
            PlayerData profile = PlayedProfile();
            for (int i = 0; i < 20; i++) store.Save(profile);
            var times = new double[saves];
            var flushed = new double[saves];
            for (int i = 0; i < saves; i++)
            {
                profile.numberOfGamesPlayed++;
                long start = Stopwatch.GetTimestamp();
                store.Save(profile);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // Until the new name is on the disk too (the folder flush runs behind the save); waiting here
                // also spaces the saves as a game does, each one finding no flush still running.
                store.WaitForFolderFlush();
                flushed[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            long size = new FileInfo(store.FilePath).Length;
            Print($"save: {saves} saves of {size} bytes", times);
            Print("save and folder flush", flushed);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Print(string what, double[] times)
    {
        Array.Sort(times);
        int n = times.Length;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: median {1:F3} ms, p99 {2:F3} ms, max {3:F3} ms",
            what, times[n / 2], times[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)], times[^1]));
    }

    /// <summary>A folder on the disk the build is on (the temporary folder may live in memory).</summary>
    public static string NewFolder()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "save-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        return folder;
    }

    public static PlayerData PlayedProfile()
    {
        var data = new PlayerData { numberOfGamesPlayed = 120, gamesWon = 70, gamesLost = 50, surrenders = 4, timeSpentInGame = TimeSpan.FromHours(31) };
        data.Init();
        for (int i = 0; i < 32; i++) data.puzzlePlayerData.MarkPuzzleLevelAsCompleted(Guid.NewGuid().ToString());
        for (int i = 0; i < 12; i++) data.heroesPlayerData.MarkHeroAsUnlocked(Guid.NewGuid().ToString());
        return data;
    }
}
