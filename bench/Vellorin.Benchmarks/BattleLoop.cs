using System.Diagnostics;
using System.Globalization;

namespace Vellorin.Benchmarks;

/// <summary>
/// The full-board battles of <see cref="BattleBenchmarks"/> and <see cref="PoweredBattleBenchmarks"/> run in
/// a plain loop, for a profiler or an instruction counter to watch, printing time and bytes per battle.
/// dotnet run -c Release --project bench/Vellorin.Benchmarks -- battle-loop [battles] [plain|powered]
/// (ATTACKER=<hero> picks the powered benchmark's case; GolemPacifiste when unset.)
/// </summary>
internal static class BattleLoop
{
    public static void Run(int battles, string kind)
    {
        Func<object> battle;
        if (kind == "powered")
        {
            var bench = new PoweredBattleBenchmarks { Attacker = Environment.GetEnvironmentVariable("ATTACKER") ?? "GolemPacifiste" };
            bench.Setup();
            battle = bench.Run;
        }
        else
        {
            var bench = new BattleBenchmarks { Seed = 1 };
            bench.Setup();
            battle = bench.Run;
        }
        for (int i = 0; i < Math.Min(battles, 200); i++) battle();
        using var listener = Environment.GetEnvironmentVariable("ALLOC") is null ? null : new AllocListener();
        if (listener is not null) listener.On = true;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        TimeSpan paused = GC.GetTotalPauseDuration();
        // Rounds of a fifth each; the fastest round is the figure least disturbed by other work on the machine.
        double best = double.MaxValue;
        long start = Stopwatch.GetTimestamp();
        for (int round = 0; round < 5; round++)
        {
            long roundStart = Stopwatch.GetTimestamp();
            for (int i = 0; i < battles / 5; i++) battle();
            best = Math.Min(best, Stopwatch.GetElapsedTime(roundStart).TotalMicroseconds / (battles / 5));
        }
        TimeSpan elapsed = Stopwatch.GetElapsedTime(start);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (listener is not null)
        {
            listener.On = false;
            long all = listener.Counts.Values.Sum();
            foreach (var e in listener.Counts.OrderByDescending(e => e.Value).Take(30)) Console.WriteLine($"{100.0 * e.Value / all,5:F1}% {e.Key}");
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{battles} battles: {elapsed.TotalMicroseconds / battles:F1} us (best round {best:F1} us) and {bytes / 1024.0 / battles:F1} KB per battle; {GC.CollectionCount(0) - collections} collections, {(GC.GetTotalPauseDuration() - paused).TotalMicroseconds / battles:F1} us per battle paused"));
    }
}
