using System.Globalization;
using BenchmarkDotNet.Running;

namespace Vellorin.Benchmarks;

internal static class Program
{
    // dotnet run -c Release --project bench/Vellorin.Benchmarks -- --filter '*'
    // dotnet run -c Release --project bench/Vellorin.Benchmarks -- save-latency [saves]
    private static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "save-latency")
        {
            SaveLatency.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
