/*
 * Plays eight battles for every ordered pair of heroes in the shipped data, a hero against itself
 * included, and checks the averages against balance limits. FullArmies.Build fills both sides from
 * the heroes' battalions, a Battler runs the battle on an ActionStack, and the test reads its
 * figures from the actions left on that stack. Seeds and ids are fixed, so a change in the figures
 * points to the data or the rules and not to chance.
 */
using System.Globalization;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Tests.Support;
using Xunit.Abstractions;

namespace Vellorin.Rules.Tests.Battle;

/// <summary>
/// Simulated battles of two full armies drawn from the shipped battalions (mixed levels): a battle must be
/// a few columns of real fighting, not one blow. The figures are printed for tuning.
/// </summary>
public sealed class BattleBalanceTests(ITestOutputHelper output)
{
    [Fact]
    public void Full_armies_fight_over_several_columns()
    {
        // Loads the real game data instead of the test catalogue, so a balancing change in the
        // data files can make this test fail.
        GameCatalog catalog = GameDataLoader.Load(RepoData.Files());
        using SeamScope use = catalog.Use();
        using SeamScope ids = IdSource.Use(IdSource.Sequential(1));

        var columnsFought = new List<int>();
        var heroDamage = new List<int>();
        var exchanges = new List<int>();
        int firstColumnKills = 0;
        int kills = 0;
        var kinds = new Dictionary<string, int>(StringComparer.Ordinal);
        int strikes = 0;
        int battles = 0;
        foreach (HeroData attacker in catalog.Heroes.allHeroData)
        {
            foreach (HeroData defender in catalog.Heroes.allHeroData)
            {
                for (int seed = 0; seed < 8; seed++)
                {
                    // The battle count grows by one each time, so the seeds keep rising and none
                    // comes twice: 0, 32, 64 and so on, then 248 for the first battle of the
                    // second pair.
                    BoardState board = FullArmies.Build(catalog, attacker, defender, seed + (battles * 31));
                    var battler = new Battler();
                    battler.InitNewTurn(1, Factions.Ally);
                    var stack = new ActionStack(board);
                    battler.Run(stack);
                    battles++;

                    // Columns with at least one duel: the columns where the armies really met.
                    int fought = 0, column = -1, duels = 0;
                    // Lets a column count once however many duels it holds: two duels in column 0
                    // and one in column 2 give 3 duels but 2 columns fought.
                    bool duelInColumn = false;
                    // The full name is needed because System.Action would make the short one
                    // ambiguous.
                    foreach (Vellorin.Rules.Actions.Action action in stack.Actions)
                    {
                        // Later actions belong to the column started last, so this must come
                        // before the checks below that read column.
                        if (action is StartBattleInColumnAction start) { column = start.columnIndex; duelInColumn = false; }
                        if (action is UnitDuelAction) { duels++; if (!duelInColumn) { duelInColumn = true; fought++; } }
                        // Counts the death of either hero, while the hero damage below is measured
                        // on the defender alone.
                        if (action is HeroDieAction) kills++;
                        if (action is HeroDieAction && column == 0) firstColumnKills++;
                        if (action is UnitAttacksHeroAction) strikes++;
                        kinds[action.GetType().Name] = kinds.GetValueOrDefault(action.GetType().Name) + 1;
                    }
                    columnsFought.Add(fought);
                    exchanges.Add(duels);
                    heroDamage.Add(defender.defaultHealth - board.EnemyHero!.CurrentHp);
                }
            }
        }

        // The averages throw on an empty list, so a catalogue without heroes fails here and does
        // not pass unnoticed.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{battles} battles: columns with duels avg {columnsFought.Average():0.00} (min {columnsFought.Min()}), exchanges avg {exchanges.Average():0.0}, hero damage avg {heroDamage.Average():0.0} (max {heroDamage.Max()}), heroes killed {kills}, in column 0: {firstColumnKills}, strikes avg {strikes / (double)battles:0.0}"));
        output.WriteLine(string.Join(", ", kinds.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => k.Key + " " + k.Value)));
        // Every ability of the roster finds its moment in real battles.
        string[] effects = ["AttackWithCollateralDamageAction", "BombThrowAction", "BombThrowAtHeroAction", "CopyUnitAction", "CroiseFlammesSkillAction", "DevorameSpellAction", "FracagivreSkillAction", "ModifyAttackAction", "ModifyHealthAction", "MoveUnitAction", "TacticienSkillAction", "WithdrawUnitAction"];
        // The names are compared with the runtime type names gathered above, so renaming an action
        // class means changing its text here.
        Assert.All(effects, e => Assert.True(kinds.ContainsKey(e), e + " never happened"));
        Assert.True(columnsFought.Average() >= 3, "armies meet in too few columns");
        Assert.True(exchanges.Average() >= 15, "battles are decided in a few blows");
        // Integer division rounds the limit down: with 4 heroes there are 128 battles, so at most
        // 6 kills may fall in column 0, and at most 64 in all.
        Assert.True(firstColumnKills <= battles / 20, "the hero falls in the first column too often");
        Assert.True(kills <= battles / 2, "one battle of full armies kills the hero too often");
    }
}

/// <summary>Two full armies (every tile of both summon zones) drawn by weight from the heroes' battalions.</summary>
public static class FullArmies
{
    /// <summary>
    /// One Random serves both armies, Ally tiles first, so changing the order or number of draws
    /// changes every army that follows for the same seed.
    /// </summary>
    public static BoardState Build(GameCatalog catalog, HeroData allyHero, HeroData enemyHero, int seed)
    {
        var random = new Random(seed);
        var board = new BoardState(catalog.Board.numberOfColumns, catalog.Board.numberOfRows);
        board.SetHero(new HeroLogic(Factions.Ally, allyHero, IdSource.NewId(), allyHero.defaultRecruitsPerTurn, allyHero.defaultHealth), Factions.Ally);
        board.SetHero(new HeroLogic(Factions.Enemy, enemyHero, IdSource.NewId(), enemyHero.defaultRecruitsPerTurn, enemyHero.defaultHealth), Factions.Enemy);
        foreach (BoardPosition tile in board.GetFreeTilePositions(Factions.Ally)) Place(board, random, allyHero.battalion, Factions.Ally, tile);
        foreach (BoardPosition tile in board.GetFreeTilePositions(Factions.Enemy)) Place(board, random, enemyHero.battalion, Factions.Enemy, tile);
        return board;
    }

    /// <summary>
    /// Draws a unit by weight, then its level, and places it without modifiers. The battalion must
    /// hold at least one unit, or reading the first entry throws.
    /// </summary>
    private static void Place(BoardState board, Random random, BattalionData battalion, Factions faction, BoardPosition tile)
    {
        // A weight below 1 counts as 1, so every entry can be drawn. The loop must subtract with
        // the same floor, or the shares no longer add up to the total.
        int total = battalion.units.Sum(u => Math.Max(1, u.weight));
        int pick = random.Next(total);
        BattalionUnitData entry = battalion.units[0];
        foreach (BattalionUnitData unit in battalion.units)
        {
            // With weights 3, 0 and 2 the total is 6: picks 0 to 2 take the first unit, 3 the
            // second, 4 and 5 the third.
            pick -= Math.Max(1, unit.weight);
            if (pick < 0) { entry = unit; break; }
        }
        double roll = random.NextDouble();
        // Levels 1 to 4 come up with chances of 50, 30, 15 and 5 percent.
        int level = roll < 0.5 ? 1 : roll < 0.8 ? 2 : roll < 0.95 ? 3 : 4;
        board.SetUnit(new UnitLogic(entry.unitData.unitId, IdSource.NewId(), 1, faction, tile, level, 0, 0));
    }
}
