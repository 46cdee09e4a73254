using BenchmarkDotNet.Running;

namespace Vellorin.Benchmarks;

internal static class Program
{
    // dotnet run -c Release --project bench/Vellorin.Benchmarks -- --filter '*'
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
