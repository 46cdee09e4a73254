/*
 * Pins how BoardLogic, ActionStack and the actions share boards. Changes are made on a stack's
 * board and reach the logic's own board only through Apply, which takes either a stack or a plain
 * list of actions. Most tests start from WithHeroes, a 5x6 board with a hero on each side, and
 * compare boards through text descriptions or snapshots.
 */
using Action = Vellorin.Rules.Actions.Action;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Tests.Support;

namespace Vellorin.Rules.Tests;

public class BoardLogicTests
{
    /// <summary>
    /// The ally takes its values from the catalog, 10 health and 4 recruits, while the enemy gets 2
    /// recruits and 7 health from the call. Later figures in the tests build on these numbers.
    /// </summary>
    private static BoardLogic WithHeroes()
    {
        TestCatalog.Ensure();
        var logic = new BoardLogic(5, 6);
        ActionStack stack = logic.NewActionStack();
        logic.SummonHero(stack, TestCatalog.Hero, Factions.Ally);
        logic.SummonHero(stack, TestCatalog.ShortHero, Factions.Enemy, 2, 7);
        logic.Apply(stack);
        return logic;
    }

    [Fact]
    public void FirstSliceSummonRemoveDeadAndApply()
    {
        BoardLogic logic = WithHeroes();
        Assert.Equal((10, 4, 3), (logic.BoardState.AllyHero!.CurrentHp, logic.BoardState.AllyHero.recruitsPerTurn, logic.BoardState.AllyHero.SummonRange));
        Assert.Equal((7, 2, 2), (logic.BoardState.EnemyHero!.CurrentHp, logic.BoardState.EnemyHero.recruitsPerTurn, logic.BoardState.EnemyHero.SummonRange));

        ActionStack stack = logic.NewActionStack();
        // Level 7 is asked for and 4 is expected below, so the level is capped at the highest one.
        SummonUnitAction? soldier = logic.SummonUnit(stack, TestCatalog.Soldier, new BoardPosition(0, 0), true, Factions.Ally, 7, 2);
        Assert.NotNull(soldier);
        // The tile is already taken on the stack's board, so the summon returns null and records
        // no action, which is why the stack still holds a single one.
        Assert.Null(logic.SummonUnit(stack, TestCatalog.Archer, new BoardPosition(0, 0), true, Factions.Ally, 1, 2));
        Assert.Single(stack.Actions);
        UnitLogic unit = soldier!.SummonedUnit!;
        Assert.Equal((4, 8, 2, true, true, 0, 0), (unit.Level, unit.Health, unit.SummonTurnId, unit.CanWithdraw, unit.CanFusion, unit.AttackModifier, unit.HealthModifier));
        Assert.False(soldier.isDuringCombat);
        Assert.True(IdSource.IsValidId(soldier.summonId));

        Assert.Empty(logic.BoardState.GetUnits()); // nothing reaches the authoritative board before Apply
        logic.Apply(stack);
        Assert.Equal("5x6 A:10 E:ShortHero:7 | Soldier4A@0,0", TestBoard.Describe(logic.BoardState));
        Assert.False(logic.HasDeadHero());
    }

    [Fact]
    public void ApplyCopiesSoStacksAndBoardsStayIndependent()
    {
        BoardLogic logic = WithHeroes();
        ActionStack stack = logic.NewActionStack();
        logic.SummonUnit(stack, TestCatalog.Soldier, new BoardPosition(1, 1), false, Factions.Ally, 1, 1);
        logic.Apply(stack);
        BoardState first = logic.BoardState;
        // Applying the same stack again must give an equal board in a new object, not a second
        // soldier.
        logic.Apply(stack);
        Assert.NotSame(first, logic.BoardState);
        Assert.Equal(BoardSnapshot.Of(first), BoardSnapshot.Of(logic.BoardState));
        // Changes the stack's board after Apply. The logic must still show 10 health for the hero,
        // not 7, and 2 for the soldier, not 1.
        stack.Append(new DamageHeroAction(Factions.Ally, 3));
        stack.BoardState.GetUnit(1, 1).TakeDamage(1);
        Assert.Equal(10, logic.BoardState.AllyHero!.CurrentHp);
        Assert.Equal(2, logic.BoardState.GetUnit(1, 1).Health);
    }

    [Fact]
    public void AFailingActionStaysInTheStackAndTheBoardIsUntouched()
    {
        BoardLogic logic = WithHeroes();
        string before = BoardSnapshot.Of(logic.BoardState);
        ActionStack stack = logic.NewActionStack();
        stack.Append(new ChargeAction(Factions.Ally));
        var failing = new UnitDieAction("ghost");
        // The action is recorded although it throws, so the stack ends with two entries: the
        // charge and the failed death.
        var e = Assert.Throws<InvalidOperationException>(() => stack.Append(failing));
        Assert.Equal("Can't send unit ghost to graveyard (logic).", e.Message);
        Assert.Same(failing, stack.Actions[^1]);
        Assert.Equal(2, stack.Actions.Count);
        Assert.Equal(before, BoardSnapshot.Of(logic.BoardState));
        // A list applies completely or not at all. The first action alone would make Enemy the
        // attacker, yet the faction stays None because the second one throws.
        Assert.Throws<InvalidOperationException>(() => logic.Apply([new ChargeAction(Factions.Enemy), new UnitDieAction("ghost")]));
        Assert.Equal(Factions.None, logic.BoardState.AttackingFaction);
    }

    [Fact]
    public void ApplyOfAListAndCombine()
    {
        BoardLogic logic = WithHeroes();
        logic.Apply(new List<Action> { new ChargeAction(Factions.Enemy), new DamageHeroAction(Factions.Enemy, 2) });
        Assert.Equal((Factions.Enemy, 5), (logic.BoardState.AttackingFaction, logic.BoardState.EnemyHero!.CurrentHp));

        ActionStack stack = logic.NewActionStack();
        stack.Append(new DamageHeroAction(Factions.Ally, 1));
        // The inner stack starts from a clone of the outer board, which already holds the first
        // damage: 10 - 1 = 9, then 9 - 2 = 7. Combine takes over the inner board and adds its
        // actions, so starting from an older board would lose the outer changes.
        var inner = new ActionStack(stack.BoardState.Clone());
        inner.Append(new DamageHeroAction(Factions.Ally, 2));
        stack.Combine(inner);
        Assert.Same(inner.BoardState, stack.BoardState);
        Assert.Equal(2, stack.Actions.Count);
        Assert.Equal(7, stack.BoardState.AllyHero!.CurrentHp);
    }

    [Fact]
    public void SameSummonActionGivesTheSameIdOnEveryBoard()
    {
        TestCatalog.Ensure();
        // The id is drawn once, when the action is made, and travels with it, so replaying the
        // action on another board gives the same unit id.
        var action = new SummonUnitAction(TestCatalog.Archer, IdSource.NewId(), 1, Factions.Enemy, new BoardPosition(2, 5), false, true, 2, 0, 0, true);
        var a = new BoardState(5, 6);
        var b = new BoardState(5, 6);
        action.Execute(a);
        action.Execute(b);
        Assert.Equal(a.GetUnit(2, 5).SummonId, b.GetUnit(2, 5).SummonId);
        Assert.Equal(action.summonId, a.GetUnit(2, 5).SummonId);
    }

    [Fact]
    public void RemoveDeadUnitsHandlesEachDeadUnitOnceInBoardOrder()
    {
        // The soldier starts dead, as its 2 health is offset by the -2 modifier; the archer and
        // scout are killed by the damage below. The knight stays alive to show that living units
        // are left alone.
        BoardState board = TestBoard.Parse("5x6 A:10 E:10 | Soldier1A@0,0+0/-2 Archer1E@1,5* Knight1A@2,0 Scout1E@3,5");
        board.GetUnit(1, 5).TakeDamage(1);
        board.GetUnit(3, 5).TakeDamage(5);
        var stack = new ActionStack(board);
        new BoardLogic(5, 6).RemoveDeadUnits(stack);
        Assert.Equal(
            ["UnitDieAction:" + TestBoard.SummonId(1), "WithdrawUnitAction:" + TestBoard.SummonId(2), "UnitDieAction:" + TestBoard.SummonId(4)],
            stack.Actions.Select(a => a.GetType().Name + ":" + (a is UnitDieAction d ? d.summonId : ((WithdrawUnitAction)a).summonId)));
        // The starred archer is withdrawn instead of dying, so it leaves the board without
        // entering the graveyard.
        Assert.Equal([TestBoard.SummonId(1), TestBoard.SummonId(4)], board.graveyard.Keys);
        Assert.Equal("5x6 A:10 E:10 | Knight1A@2,0", TestBoard.Describe(board));
    }

    [Fact]
    public void HeroDeathQueries()
    {
        BoardLogic logic = WithHeroes();
        logic.Apply([new HeroDieAction(Factions.None)]);
        Assert.True(logic.IsDead(Factions.Enemy));
        Assert.False(logic.IsDead(Factions.Ally));
        Assert.True(logic.HasDeadHero());
        // Without heroes on the board the question throws instead of answering false, so heroes
        // must be summoned before HasDeadHero is asked.
        Assert.Throws<InvalidOperationException>(() => new BoardLogic(5, 6).HasDeadHero());
    }
}
