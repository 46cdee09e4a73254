using BenchmarkDotNet.Attributes;
using Vellorin.Game.Data;
using Vellorin.Game.Modes.Solo;
using Vellorin.Game.Server;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Benchmarks;

/// <summary>
/// The computer opponent's planning of one turn (recruitment and fusions) on a full board: the player's
/// rows full, the opponent's rows full but for four tiles, a hand of five from the whole roster. Normal is
/// the weighted draw; Hard tries its fixed number of candidate turns against the player's units, exactly as
/// in a match (the figure is the cost of one real decision).
/// </summary>
[MemoryDiagnoser]
[MedianColumn, MaxColumn]
public class SoloOpponentBenchmarks
{
    private BoardState board = null!;
    private FreeplayData opponent = null!;
    private Battalion pool = null!;

    [Params(1, 2)]
    public int Seed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (!DataFolder.TryLoadCatalog(FindDataFolder(), Console.Error, out GameCatalog? catalog)) throw new InvalidOperationException("No game data.");
        RandomSource.SetSeed(Seed);
        var random = new Random(Seed);
        List<HeroData> heroes = catalog.Heroes.allHeroData;
        var logic = new BoardLogic(catalog.Board.numberOfColumns, catalog.Board.numberOfRows);
        ActionStack stack = logic.NewActionStack();
        logic.SummonHero(stack, heroes[random.Next(heroes.Count)], Factions.Ally);
        logic.SummonHero(stack, heroes[random.Next(heroes.Count)], Factions.Enemy);
        opponent = new FreeplayData { enemyOptions = SoloMatch.DefaultEnemyOptions(), weightOfNonFusionTile = SoloMatch.WeightOfNonFusionTile, weightOfFusionTile = SoloMatch.WeightOfFusionTile, probabilityOfFusion = SoloMatch.ProbabilityOfFusion };
        opponent.BuildBattalion();
        pool = opponent.enemyBattalion;
        foreach (Factions side in (Factions[])[Factions.Ally, Factions.Enemy])
        {
            List<BoardPosition> free = stack.BoardState.GetFreeTilePositions(side);
            int keepFree = side == Factions.Enemy ? 4 : 0;
            foreach (BoardPosition tile in free.OrderBy(_ => random.Next()).Skip(keepFree))
            {
                UnitData unit = pool.units[random.Next(pool.units.Count)].UnitData;
                logic.SummonUnit(stack, unit, tile, true, side, 1 + random.Next(3), 1);
            }
        }
        stack.Append(new ResetRecruitsAction(Factions.Enemy));
        logic.Apply(stack);
        board = logic.BoardState;
        Console.WriteLine($"// Seed {Seed}: {board.GetUnits().Count} units on the board");
    }

    /// <summary>The repository's data folder (the benchmark runs from a generated build folder).</summary>
    private static string FindDataFolder()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vellorin.sln"))) return Path.Combine(dir.FullName, "data");
        }
        return DataFolder.DefaultPath;
    }

    [Benchmark(Baseline = true)]
    public int NormalTurn()
    {
        List<UnitLogic> hand = HandManager.GetRandomHand(pool, 5, null, 0);
        List<BoardUnitPreset> presets = opponent.GenerateEnemyRecruitment(board, hand, 2);
        return presets.Count + opponent.GenerateEnemyFusions(board).Count;
    }

    /// <summary>One Hard decision at the game's own amount of search (no awakening).</summary>
    [Benchmark]
    public int HardTurn() => HardDecision(awakeningTier: 0);

    /// <summary>One Hard decision on an awakening turn: the power pick is searched with the rest.</summary>
    [Benchmark]
    public int HardTurnWithPowerPick() => HardDecision(awakeningTier: 2);

    private int HardDecision(int awakeningTier)
    {
        List<UnitLogic> hand = HandManager.GetRandomHand(pool, 5, null, 0);
        var planner = new HardOpponentPlanner();
        var request = new HardOpponentPlanner.Request(board.Clone(), hand, 5, Factions.Enemy, awakeningTier, Seed);
        return planner.MakePlan(request, opponent).candidatesTried;
    }
}
