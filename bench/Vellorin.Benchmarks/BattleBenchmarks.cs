using BenchmarkDotNet.Attributes;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;

namespace Vellorin.Benchmarks;

/// <summary>
/// A whole battle of two full armies (15 units a side, mixed levels, the shipped roster and abilities),
/// from the stack's board copy to the compressed action list.
/// </summary>
[MemoryDiagnoser]
public class BattleBenchmarks
{
    private BoardLogic logic = null!;
    private readonly Battler battler = new();

    /// <summary>Different armies; each seed is one fixed board.</summary>
    [Params(1, 2, 3)]
    public int Seed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameCatalog catalog = GameDataLoader.Load(ReadDataFiles());
        catalog.Install();
        IdSource.SetGlobal(IdSource.Sequential(1));
        List<HeroData> heroes = catalog.Heroes.allHeroData;
        var random = new Random(Seed);
        logic = new BoardLogic(catalog.Board.numberOfColumns, catalog.Board.numberOfRows);
        ActionStack stack = logic.NewActionStack();
        HeroData ally = heroes[random.Next(heroes.Count)], enemy = heroes[random.Next(heroes.Count)];
        logic.SummonHero(stack, ally, Factions.Ally, 4, 30);
        logic.SummonHero(stack, enemy, Factions.Enemy, 4, 30);
        foreach ((Factions side, HeroData hero) in new[] { (Factions.Ally, ally), (Factions.Enemy, enemy) })
        {
            foreach (BoardPosition tile in stack.BoardState.GetFreeTilePositions(side))
            {
                List<BattalionUnitData> pool = hero.battalion.units;
                UnitData unit = pool[random.Next(pool.Count)].unitData;
                double roll = random.NextDouble();
                int level = roll < 0.5 ? 1 : roll < 0.8 ? 2 : roll < 0.95 ? 3 : 4;
                logic.SummonUnit(stack, unit, tile, true, side, level, 1);
            }
        }
        logic.Apply(stack);

        ActionStack probe = logic.NewActionStack();
        BattleOutcome outcome = Battle(battler, probe);
        Console.WriteLine($"// Seed {Seed}: {logic.BoardState.unitsBySummonId.Count} units, {probe.Actions.Count} actions, {outcome.battleActions.Count} after compression");
    }

    [Benchmark]
    public BattleOutcome Run() => Battle(battler, logic.NewActionStack());

    /// <summary>
    /// One battle as a match plays it: the match's battler (the host keeps one for the whole match), turn 1,
    /// the ally attacking, on a fresh stack of the board (the host opens one for each battle).
    /// </summary>
    internal static BattleOutcome Battle(Battler battler, ActionStack stack)
    {
        battler.InitNewTurn(1, Factions.Ally);
        return battler.Run(stack);
    }

    internal static List<DataFile> ReadDataFiles()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string data = Path.Combine(dir.FullName, "data");
            if (File.Exists(Path.Combine(dir.FullName, "Vellorin.sln")))
            {
                return [.. Directory.EnumerateFiles(data, "*.json", SearchOption.AllDirectories)
                    .Select(path => new DataFile(Path.GetRelativePath(data, path).Replace('\\', '/'), File.ReadAllText(path)))];
            }
        }
        throw new DirectoryNotFoundException("No folder holding Vellorin.sln above " + AppContext.BaseDirectory);
    }
}
