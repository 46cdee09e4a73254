/*
 * Tests the steps around a battle rather than the fight itself: clearing the board, bringing units
 * back, removing used-up hero powers and withdrawing a unit. Each test parses a board from text,
 * lets Battler append actions to an ActionStack, and compares either the short text that Trace
 * makes of those actions or the board that results. A stack built directly on a board changes that
 * board as actions are appended, so assertions can read the board without a further step.
 * InitNewTurn is called before the instance methods that depend on the turn, while ClearBoard and
 * RespawnUnits are static and need no turn.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Tests.Support;
using static Vellorin.Rules.Tests.Battle.BattleFixture;

namespace Vellorin.Rules.Tests.Battle;

public sealed class BattleHousekeepingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fixture's catalog is in use before
    /// the test body runs and is released by Dispose afterwards.
    /// </summary>
    private readonly SeamScope catalog = BattleFixture.Use();

    public void Dispose() => catalog.Dispose();

    [Fact]
    public void After_the_turn_every_unit_comes_back_to_its_pre_battle_tile_with_base_health_and_its_buffs()
    {
        // Unit 1 walks and strikes the hero, unit 2 dies in a duel, unit 3 wins it; unit 4 is temporary and
        // strikes the hero at once, so it waits in the graveyard, where the clearing must not forget it.
        var logic = new BoardLogic(2, 3);
        ActionStack setup = logic.NewActionStack();
        setup.BoardState.AllyHero = TestBoard.Parse("1x1 A:20").AllyHero;
        setup.BoardState.EnemyHero = TestBoard.Parse("1x1 E:20").EnemyHero;
        foreach (UnitLogic unit in TestBoard.Parse("2x3 | Footman1A@0,0+2/0 Footman1A@1,0 Tower2E@1,1 Post1A@0,2*").GetUnits()) setup.BoardState.SetUnit(unit);
        logic.Apply(setup);

        var battler = new Battler();
        battler.InitNewTurn(1, Factions.Ally);
        BattleOutcome outcome = battler.Run(logic.NewActionStack());
        logic.Apply(outcome.battleActions);

        ActionStack end = logic.NewActionStack();
        battler.RemoveConsumedHeroPowers(end);
        Battler.ClearBoard(end);
        logic.Apply(end);
        Assert.Empty(logic.BoardState.unitsBySummonId);
        // Units 1, 2 and 3 are left; the temporary unit 4 has been dropped, otherwise the count
        // would be 4.
        Assert.Equal(3, logic.BoardState.graveyard.Count);

        battler.InitNewTurn(2, Factions.Enemy);
        ActionStack start = logic.NewActionStack();
        // Tiles come from the board saved before the battle, because by now the live board is
        // empty and unit 1 has walked away from its start.
        Battler.RespawnUnits(start, outcome.boardStateBeforeBattle);
        logic.Apply(start);

        // Units are restored but hero damage is not: the enemy hero stays at 17 of 20, while unit
        // 1 is back on 0,0 with its +2 attack.
        Assert.Equal("2x3 A:20 E:17 | Footman1A@0,0+2/0 Footman1A@1,0 Tower2E@1,1", TestBoard.Describe(logic.BoardState));
        Assert.Equal([3, 3, 8], logic.BoardState.GetUnits().Select(u => u.Health));
    }

    [Fact]
    public void Clearing_sends_ordinary_units_to_the_graveyard_and_temporary_ones_away()
    {
        BoardState board = TestBoard.Parse("2x2 | Post1A@0,0* Post1A@1,0 Post1E@0,1");
        var stack = new ActionStack(board);
        Battler.ClearBoard(stack);
        // Units before the slash go to the graveyard, the one after it leaves for good: here 2 and
        // 3, then the temporary unit 1.
        Assert.Equal("remove2,3/1", Trace(stack.Actions));
        Assert.Equal([Id(2), Id(3)], board.graveyard.Keys);

        var empty = new ActionStack(TestBoard.Parse("2x2"));
        Battler.ClearBoard(empty);
        Battler.RespawnUnits(empty, TestBoard.Parse("2x2"));
        // Both calls append their action even when there is nothing to clear or to bring back.
        Assert.Equal("remove/ RespawnUnits", Trace(empty.Actions));
    }

    [Theory]
    // maxNumberOfTurns 2, fired in turns 3 and 5: kept after turn 3, removed at the end of turn 5.
    [InlineData(false, "3,5", "3:keep 5:remove")]
    // countAnyTurns: every held turn counts, fired or not, where the turn-end board itself is kept.
    [InlineData(true, "", "3:keep 4:remove")]
    public void Used_up_hero_powers_are_removed_at_turn_end(bool countAnyTurns, string firedIn, string expected)
    {
        BoardState board = TestBoard.Parse("1x2 A:10 E:10");
        var power = new ProbePower("p") { maxNumberOfTurns = 2, countAnyTurns = countAnyTurns };
        board.AllyHero!.AddHeroPower(power);
        var fired = firedIn.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(t => int.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();
        var battler = new Battler();
        var results = new List<string>();
        foreach (int turn in countAnyTurns ? [3, 4] : new[] { 3, 5 })
        {
            battler.InitNewTurn(turn, turn % 2 == 1 ? Factions.Ally : Factions.Enemy);
            if (fired.Contains(turn)) board.AllyHero.IncrementHeroPowerUsage("p", turn);
            var stack = new ActionStack(board);
            battler.RemoveConsumedHeroPowers(stack);
            results.Add(turn + ":" + (stack.Actions.OfType<Vellorin.Rules.Powers.RemoveHeroPowerAction>().Any() ? "remove" : "keep"));
        }
        Assert.Equal(expected, string.Join(" ", results));
        Assert.Empty(board.AllyHero.HeroPowers);
        // Removal takes the usage record along with the power, yet the number of picks stays at 1.
        Assert.False(board.AllyHero.HeroPowerUsage.ContainsKey("p"));
        Assert.Equal(1, board.AllyHero.GetHeroPowerPicks("p"));
    }

    [Fact]
    public void Withdrawing_tells_the_hero_powers_and_a_missing_unit_only_logs()
    {
        var log = new List<(RulesLogLevel Level, string Message)>();
        using SeamScope capture = RulesLog.Capture(log);
        BoardState board = TestBoard.Parse("1x2 A:10 E:10 | Post1A@0,0");
        var watcher = new ProbePower("watch") { triggerOnWithdrawUnit = true };
        board.AllyHero!.AddHeroPower(watcher);
        var battler = new Battler();
        battler.InitNewTurn(1, Factions.Ally);

        var stack = new ActionStack(board);
        battler.WithdrawUnit(stack, Id(1));
        // There is no unit 7, so this call adds no action and does not throw; the trace below
        // holds the first withdrawal alone.
        battler.WithdrawUnit(stack, Id(7));

        Assert.Equal("withdraw1 power:watch watch", Trace(stack.Actions));
        var seen = Assert.IsType<WithdrawUnitAction>(Assert.Single(watcher.seenArgs)[0]);
        Assert.Equal(new BoardPosition(0, 0), seen.WithdrawnUnitPosition);
        Assert.Contains((RulesLogLevel.Error, "Can't withdraw unit. Unit with summon id " + Id(7) + " not found."), log);
    }

    [Fact]
    public void A_graveyard_unit_missing_from_the_saved_board_is_an_error()
    {
        BoardState board = TestBoard.Parse("1x2 | Post1A@0,0");
        board.SendToGraveyard(Id(1));
        // The graveyard holds unit 1 but the saved board is empty, so there is no tile to return
        // it to.
        var error = Assert.Throws<InvalidOperationException>(() => Battler.RespawnUnits(new ActionStack(board), TestBoard.Parse("1x2")));
        Assert.Equal("Unit with id " + Id(1) + " not found in current board state.", error.Message);
    }
}
