using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vellorin.Game.Profile;

namespace Vellorin.Benchmarks;

/// <summary>
/// One save of a played profile (32 puzzle levels, every hero), as the game does after a match: encode,
/// write, flush to the disk, keep the backup. On the real disk, next to the build, not in a memory folder.
/// One save per iteration, so the figures are the spread players feel; <see cref="SaveLatency"/> prints p99.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 20, iterationCount: 300)]
[MedianColumn, MaxColumn]
public class SaveBenchmarks
{
    private string folder = null!;
    private SaveFileStore store = null!;
    private PlayerData profile = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = SaveLatency.NewFolder();
        store = new SaveFileStore(Path.Combine(folder, "save.murn"));
        profile = SaveLatency.PlayedProfile();
        store.Save(profile);
    }

    [Benchmark]
    public void Save()
    {
        profile.numberOfGamesPlayed++;
        store.Save(profile);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.WaitForFolderFlush();
        Directory.Delete(folder, recursive: true);
    }
}
