using System.Globalization;
using BenchmarkDotNet.Running;

namespace Vellorin.Benchmarks;

internal static class Program
{
    // dotnet run -c Release --project bench/Vellorin.Benchmarks -- --filter '*'
    // dotnet run -c Release --project bench/Vellorin.Benchmarks -- save-latency [saves]
    // dotnet run -c Release --project bench/Vellorin.Benchmarks -- battle-loop [battles] [plain|powered]
    private static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "save-latency")
        {
            SaveLatency.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000);
            return;
        }
        if (args.Length > 0 && args[0] == "battle-loop")
        {
            BattleLoop.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20000, args.Length > 2 ? args[2] : "plain");
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
