using System.Globalization;

namespace Vellorin.Fuzz;

/// <summary>
/// dotnet run -c Release --project tools/Vellorin.Fuzz -- [--target NAME[,NAME…]] [--iterations N] [--seconds S] [--seed N]
/// Runs the targets one after the other on one thread and prints, per target, the inputs tried, those
/// refused and every kind of fault found (with the input in hex). Exit code 1 when a fault was found.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string? names = null;
        long iterations = 100_000;
        double? seconds = null;
        int seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            string value = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--target": names = value; i++; break;
                case "--iterations": iterations = long.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--seconds": seconds = double.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--seed": seed = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--list":
                    foreach (FuzzTarget t in Targets.All()) Console.WriteLine(t.Name);
                    return 0;
                default:
                    Console.Error.WriteLine("Usage: Vellorin.Fuzz [--target NAME[,NAME…]] [--iterations N] [--seconds S per target] [--seed N] [--list]");
                    return 2;
            }
        }
        IReadOnlyList<FuzzTarget> targets = Targets.All();
        if (names is not null)
        {
            var wanted = names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet(StringComparer.Ordinal);
            targets = [.. targets.Where(t => wanted.Contains(t.Name))];
            if (targets.Count != wanted.Count)
            {
                Console.Error.WriteLine("Unknown target in " + names + "; --list shows them.");
                return 2;
            }
        }
        // Silence the game's log: refused inputs log a line each.
        Vellorin.Engine.Logging.Log.SetConsole(false);
        Vellorin.Engine.Logging.Log.MinimumLevel = Microsoft.Extensions.Logging.LogLevel.Critical;
        bool failed = false;
        foreach (FuzzTarget target in targets)
        {
            FuzzResult result = FuzzRunner.Run(target, seed, seconds is null ? iterations : long.MaxValue, seconds is double s ? TimeSpan.FromSeconds(s) : null);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{result.Target}: {result.Iterations} inputs in {result.Elapsed.TotalSeconds:F0} s ({result.Iterations / Math.Max(0.001, result.Elapsed.TotalSeconds):F0}/s), {result.Refused} refused, corpus {result.Corpus}, {result.Failures.Count} faults"));
            foreach (FuzzFailure failure in result.Failures) Console.WriteLine("  FAULT " + failure);
            failed |= result.Failures.Count > 0;
        }
        return failed ? 1 : 0;
    }
}
