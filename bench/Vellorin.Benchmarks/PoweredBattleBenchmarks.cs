/*
 * Measures a full battle between two heroes who have taken all their powers. Setup summons the
 * heroes, selects the powers one by one, fills the free tiles with units from each hero's
 * battalion and applies the result to the board logic. Run then fights on a new stack and never
 * applies it, so the board stays the same for the next run. The battle itself goes through
 * BattleBenchmarks.Battle, which resets the turn on the shared battler.
 */
using BenchmarkDotNet.Attributes;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Benchmarks;

/// <summary>
/// A full-board battle (15 units a side, the shipped roster) of two heroes holding all their powers, as in
/// the late turns of a match: the battle players wait for, hero-power moments included.
/// </summary>
[MemoryDiagnoser]
public class PoweredBattleBenchmarks
{
    /// <summary>
    /// The order of this list picks the defender and the random seed, so reordering it changes the
    /// measured boards. The names must also match those in Params.
    /// </summary>
    private static readonly string[] Heroes = ["Brasseur", "Coryphee", "CroiseFlammes", "GolemPacifiste", "GrosseFrappe"];

    private BoardLogic logic = null!;
    private readonly Battler battler = new();

    /// <summary>The attacking hero; the defender is the next one in the list.</summary>
    [Params("Brasseur", "Coryphee", "CroiseFlammes", "GolemPacifiste", "GrosseFrappe")]
    public string Attacker { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        GameCatalog catalog = GameDataLoader.Load(BattleBenchmarks.ReadDataFiles());
        catalog.Install();
        IdSource.SetGlobal(IdSource.Sequential(1));
        HeroData ally = catalog.Heroes.allHeroData.Single(h => h.name == Attacker);
        // The modulo wraps the last hero round to the first: GrosseFrappe at index 4 gives (4 + 1)
        // % 5 = 0, so Brasseur defends.
        HeroData enemy = catalog.Heroes.allHeroData.Single(h => h.name == Heroes[(Array.IndexOf(Heroes, Attacker) + 1) % Heroes.Length]);
        var random = new Random(Array.IndexOf(Heroes, Attacker) + 1);
        logic = new BoardLogic(catalog.Board.numberOfColumns, catalog.Board.numberOfRows);
        ActionStack stack = logic.NewActionStack();
        logic.SummonHero(stack, ally, Factions.Ally, 4, 60);
        logic.SummonHero(stack, enemy, Factions.Enemy, 4, 60);
        logic.Apply(stack);
        int powers = 0;
        foreach ((Factions side, HeroData hero) in new[] { (Factions.Ally, ally), (Factions.Enemy, enemy) })
        {
            foreach (HeroPower power in hero.heroPowers)
            {
                // Each power gets its own stack, applied at once, so the next one is selected on a
                // board that already has it.
                stack = logic.NewActionStack();
                HeroPowerSelection.SelectHeroPower(stack, side, power.id);
                logic.Apply(stack);
                powers++;
            }
        }
        stack = logic.NewActionStack();
        foreach ((Factions side, HeroData hero) in new[] { (Factions.Ally, ally), (Factions.Enemy, enemy) })
        {
            foreach (BoardPosition tile in stack.BoardState.GetFreeTilePositions(side))
            {
                List<BattalionUnitData> pool = hero.battalion.units;
                // The roll gives levels 1 to 4 with chances of 50, 30, 15 and 5 percent; 0.83
                // gives level 3. It is drawn before the unit, and swapping the two draws would
                // change the armies for a given seed.
                double roll = random.NextDouble();
                int level = roll < 0.5 ? 1 : roll < 0.8 ? 2 : roll < 0.95 ? 3 : 4;
                logic.SummonUnit(stack, pool[random.Next(pool.Count)].unitData, tile, true, side, level, 1);
            }
        }
        logic.Apply(stack);

        ActionStack probe = logic.NewActionStack();
        BattleOutcome outcome = BattleBenchmarks.Battle(battler, probe);
        Console.WriteLine($"// {Attacker} vs {enemy.name}: {powers} powers, {logic.BoardState.unitsBySummonId.Count} units, {probe.Actions.Count} actions, {outcome.battleActions.Count} after compression");
    }

    [Benchmark]
    public BattleOutcome Run() => BattleBenchmarks.Battle(battler, logic.NewActionStack());
}
