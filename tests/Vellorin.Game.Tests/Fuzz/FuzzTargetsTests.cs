using Vellorin.Fuzz;
using Vellorin.Game.Tests.Profile;

namespace Vellorin.Game.Tests.Fuzz;

/// <summary>
/// A short seeded run of every fuzz target: each decoder refuses what it cannot read with its own error and
/// nothing else. The long runs are in the README; a fault found there is replayed here by its seed.
/// </summary>
[Collection(ProfileStaticsCollection.Name)] // the settings target uses the process-wide stored settings
public sealed class FuzzTargetsTests
{
    private static readonly string[] Names =
    [
        "server-frames", "server-hello", "client-frames", "disconnect-reason", "event-content", "game-actions",
        "save-file", "save-file-body", "settings-file", "data-files", "replay-file", "network-params", "match-settings",
    ];

    public static TheoryData<string> TargetNames => [.. Names];

    [Fact]
    public void EveryTargetIsRunHere()
    {
        using var scope = Targets.Catalog.Use();
        Assert.Equal(Names.Order(StringComparer.Ordinal), Targets.All(install: false).Select(t => t.Name).Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(TargetNames))]
    public void ShortSeededRun_FindsNoFault(string name)
    {
        using var scope = Targets.Catalog.Use();
        FuzzTarget target = Targets.All(install: false).Single(t => t.Name == name);
        // The loaders of whole data folders and replays are slower: fewer inputs keep the run to seconds.
        long iterations = name is "data-files" or "replay-file" ? 400 : 4000;
        FuzzResult result = FuzzRunner.Run(target, seed: 20261225, iterations);
        Assert.True(result.Failures.Count == 0, string.Join("\n", result.Failures));
        Assert.Equal(iterations, result.Iterations);
    }
}
