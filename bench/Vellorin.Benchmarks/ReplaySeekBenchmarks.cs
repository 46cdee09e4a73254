/*
 * Measures two costs of looking back into a recorded match: rebuilding the board at a late
 * position, and fighting one battle again with a change. Setup does the searching beforehand,
 * finding the last turn mark, the battle with the most actions and the unit to remove. The
 * benchmarks therefore time just StateAt and WhatIf.Run on fixed inputs.
 */
using BenchmarkDotNet.Attributes;
using Vellorin.Game.Presentation.Replay;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Benchmarks;

/// <summary>
/// What a jump in the replay viewer and a what-if cost: rebuilding the board at the recorded match's last turn
/// from its log, and running its biggest battle again beside the original with one unit taken away.
/// </summary>
[MemoryDiagnoser]
public class ReplaySeekBenchmarks
{
    private ReplayFile file = null!;
    private ReplayTimeline timeline = null!;
    private ReplayPosition lastTurn;
    private BoardState battleStart = null!;
    private Factions attacker;
    private int turn;
    private string removed = string.Empty;
    private SeamScope? catalogScope;

    [GlobalSetup]
    public void Setup()
    {
        string root = RepoRootFinder.Find();
        string data = Path.Combine(root, "data");
        var files = Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories)
            .Select(p => new DataFile(Path.GetRelativePath(data, p).Replace('\\', '/'), File.ReadAllText(p)));
        catalogScope = GameDataLoader.Load(files).Use();
        file = ReplayFile.Load(Path.Combine(root, "tests", "Vellorin.Game.Tests", "fixtures", "recorded-match.json"));
        timeline = new ReplayTimeline(file);
        lastTurn = timeline.Marks.Last(m => m.IsTurn).At;
        // Picks the index of the battle step with the most actions; on a tie the earlier one wins.
        // A recording without a battle makes MaxBy throw here.
        int battle = Enumerable.Range(0, file.Steps.Count).Where(i => file.Steps[i].Phase.StartsWith("Battle", StringComparison.Ordinal)).MaxBy(i => file.Steps[i].Actions.Count);
        // Action 0 of the step stands for the board before the battle's first action.
        battleStart = timeline.StateAt(new ReplayPosition(battle, 0));
        attacker = file.Steps[battle].Attacker;
        // The turn is the second word of the phase, so a phase "Battle 7" gives 7.
        turn = int.Parse(file.Steps[battle].Phase.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        removed = battleStart.GetUnits(attacker).First().SummonId;
    }

    [GlobalCleanup]
    public void Cleanup() => catalogScope?.Dispose();

    [Benchmark]
    public BoardState SeekToTheLastTurn() => timeline.StateAt(lastTurn);

    /// <summary>
    /// The same battleStart goes into each run, so the figures are comparable only as long as Run
    /// leaves that board unchanged.
    /// </summary>
    [Benchmark]
    public WhatIf.Result WhatIfWithoutOneUnit() => WhatIf.Run(battleStart, attacker, turn, new WhatIf.Change(WhatIf.ChangeKind.Remove, removed));
}

internal static class RepoRootFinder
{
    public static string Find()
    {
        // Tries the output folder first and then its parents, and throws when the root is passed
        // without finding the solution.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vellorin.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("No folder holding Vellorin.sln above " + AppContext.BaseDirectory);
    }
}
