using System.Diagnostics;
using System.Globalization;
using Vellorin.Game.Profile;

namespace Vellorin.Benchmarks;

/// <summary>
/// Saves one after another, timed one by one, printing median, p99 and max: the slow saves are the ones
/// a player notices, and BenchmarkDotNet's table stops at p95.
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
            for (int i = 0; i < saves; i++)
            {
                profile.numberOfGamesPlayed++;
                long start = Stopwatch.GetTimestamp();
                store.Save(profile);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Array.Sort(times);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "save: {0} saves of {1} bytes, median {2:F3} ms, p99 {3:F3} ms, max {4:F3} ms",
                saves, new FileInfo(store.FilePath).Length, times[saves / 2], times[Math.Min(saves - 1, (int)Math.Ceiling(saves * 0.99) - 1)], times[^1]));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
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
