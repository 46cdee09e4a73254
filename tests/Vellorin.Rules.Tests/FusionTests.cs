/*
 * Checks unit fusion from the rule that two units are compatible, through the merge itself, to the
 * actions that record it. BoardLogic.MakeUnitFusion looks up the units on two tiles of the stack's
 * board and appends a UnitFusionAction, which executes the merge and keeps copies of both units as
 * they were before. The unit on the target tile survives one level higher, and the other leaves
 * the board and is kept in the survivor's list of absorbed units.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Tests.Support;

namespace Vellorin.Rules.Tests;

public class FusionTests
{
    private static string S(int n) => TestBoard.SummonId(n);

    [Fact]
    public void TwoLevelOneUnitsFuseIntoALevelTwoUnitOnTheTarget()
    {
        BoardState board = TestBoard.Parse("5x6 A:10 E:10 | Soldier1A@0,0+2/2 Soldier1A@1,0+-5/-5");
        board.GetUnit(1, 0).TakeDamage(1);
        var stack = new ActionStack(board);
        // The first tile holds the unit to be absorbed and the second the one that stays, so unit
        // 2 is the main unit.
        new BoardLogic(5, 6).MakeUnitFusion(stack, new BoardPosition(0, 0), new BoardPosition(1, 0));
        Assert.Single(stack.Actions); // the result is alive: nothing to remove
        var fusion = (UnitFusionAction)stack.Actions[0];
        Assert.Equal((Factions.Ally, S(2), S(1)), (fusion.faction, fusion.mainUnitSummonId, fusion.absorbedUnitSummonId));
        // Attack modifiers are added, 2 + -5 = -3, whereas the health modifier ends at 0 and not
        // at the sum of -3.
        Assert.Equal((2, 4, 0, 2, -3), (fusion.FinalUnitLevel, fusion.FinalUnitHealth, fusion.FinalUnitHealthModifier, fusion.FinalUnitAttack, fusion.FinalUnitAttackModifier));
        // MainUnit shows the state before the merge: level 1, health 1 after the damage, modifier
        // -5. The unit on the board is already at level 2 by now, so this has to be a copy.
        Assert.Equal((1, 1, -5), (fusion.MainUnit!.Level, fusion.MainUnit.Health, fusion.MainUnit.HealthModifier));
        Assert.Equal(2, fusion.AbsorbedUnit!.HealthModifier);
        Assert.Equal("5x6 A:10 E:10 | Soldier2A@1,0+-3/0", TestBoard.Describe(board));
        // An absorbed unit isn't dead: it is missing from the graveyard and can be found through
        // the survivor.
        Assert.Empty(board.graveyard);
        Assert.Equal([S(1)], board.GetUnit(1, 0).AbsorbedUnits.Select(u => u.SummonId));
    }

    /// <summary>
    /// None accepts a pair of either faction, but never one of each. The failing rows each break
    /// one condition: wrong side, level 4 as the top level, a diagonal, a gap, another kind of
    /// unit, another level, mixed factions.
    /// </summary>
    [Theory]
    [InlineData("Soldier1A@0,0 Soldier1A@1,0", Factions.Ally, true)]
    [InlineData("Soldier1A@0,0 Soldier1A@0,1", Factions.None, true)]
    [InlineData("Soldier1E@0,0 Soldier1E@1,0", Factions.None, true)]
    [InlineData("Soldier1E@0,0 Soldier1E@1,0", Factions.Ally, false)]
    [InlineData("Soldier4A@0,0 Soldier4A@1,0", Factions.Ally, false)]
    [InlineData("Soldier1A@0,0 Soldier1A@1,1", Factions.Ally, false)]
    [InlineData("Soldier1A@0,0 Soldier1A@2,0", Factions.Ally, false)]
    [InlineData("Soldier1A@0,0 Archer1A@1,0", Factions.Ally, false)]
    [InlineData("Soldier1A@0,0 Soldier2A@1,0", Factions.Ally, false)]
    [InlineData("Soldier1A@0,0 Soldier1E@1,0", Factions.None, false)]
    public void CompatibilityOfNeighbours(string units, Factions faction, bool fuses)
    {
        BoardState board = TestBoard.Parse("5x6 | " + units);
        List<UnitLogic> list = board.GetUnits();
        Assert.Equal(fuses, BoardLogic.IsUnitFusion(board, list[0].Position, list[1].Position, faction));
        // An empty tile answers false here, whereas MakeUnitFusion throws for it.
        Assert.False(BoardLogic.IsUnitFusion(board, list[0].Position, new BoardPosition(4, 4), faction));
    }

    [Fact]
    public void UnitsThatMayNotFuseDoNot()
    {
        BoardState board = TestBoard.Parse("5x6 | Soldier1A@0,0 Soldier1A@1,0");
        // One unit that may not fuse blocks the pair in both orders.
        board.GetUnit(1, 0).CanFusion = false;
        Assert.False(BoardLogic.AreUnitsCompatible(Factions.Ally, board.GetUnit(0, 0), board.GetUnit(1, 0)));
        Assert.False(BoardLogic.AreUnitsCompatible(Factions.Ally, board.GetUnit(1, 0), board.GetUnit(0, 0)));
        UnitLogic main = board.GetUnit(1, 0);
        // Called directly, the merge checks compatibility itself and quietly does nothing: the
        // level stays 1 and nothing is absorbed.
        main.MakeFusionWith(board.GetUnit(0, 0));
        Assert.Equal((1, 0), (main.Level, main.absorbedUnits.Count));
    }

    [Fact]
    public void SpellsOfTheAbsorbedUnitAreAddedUnlessAlreadyHeldAsOften()
    {
        BoardState board = TestBoard.Parse("5x6 | Scout1A@0,0 Scout1A@1,0");
        UnitLogic main = board.GetUnit(1, 0), other = board.GetUnit(0, 0);
        // Spells are compared by count within each level. At level 1 the main unit has one SpellA
        // and the other has two plus SpellC, so one SpellA and the SpellC are added. At level 2 it
        // has one SpellB against two and gains one.
        main.SpellsByLevel[2].Add(TestCatalog.SpellB);
        other.SpellsByLevel[1].AddRange([TestCatalog.SpellA, TestCatalog.SpellC]);
        other.SpellsByLevel[2].AddRange([TestCatalog.SpellB, TestCatalog.SpellB]);
        main.MakeFusionWith(other);
        Assert.Equal(["SpellA", "SpellA", "SpellC"], main.SpellsByLevel[1].Select(a => a.name));
        Assert.Equal(["SpellB", "SpellB"], main.SpellsByLevel[2].Select(a => a.name));
        // The absorbed unit's own list is read, not emptied.
        Assert.Equal(3, other.SpellsByLevel[1].Count);

        // Swapping level 3 for 7 keeps the number of levels equal but not the keys. Both units
        // must have the same level keys, or the merge throws.
        other.SpellsByLevel.Remove(3);
        other.SpellsByLevel[7] = [TestCatalog.SpellA];
        Assert.Throws<KeyNotFoundException>(() => main.MakeFusionWith(other));
    }

    [Fact]
    public void AbsorbedUnitsCarryTheirOwnAbsorptions()
    {
        BoardState board = TestBoard.Parse("5x6 | Soldier1A@0,0 Soldier1A@1,0 Soldier1A@0,1 Soldier1A@1,1");
        var stack = new ActionStack(board);
        new BoardLogic(5, 6).MakeUnitFusion(stack, new BoardPosition(0, 0), new BoardPosition(1, 0)); // 2 absorbs 1
        new BoardLogic(5, 6).MakeUnitFusion(stack, new BoardPosition(0, 1), new BoardPosition(1, 1)); // 4 absorbs 3
        new BoardLogic(5, 6).MakeUnitFusion(stack, new BoardPosition(1, 0), new BoardPosition(1, 1)); // 4 absorbs 2
        UnitLogic top = board.GetUnit(1, 1);
        Assert.Equal(3, top.Level);
        // The survivor's own earlier absorption comes first, then unit 2, then what unit 2 had
        // absorbed. The list is flat, so unit 1 is found without walking through unit 2.
        Assert.Equal([S(3), S(2), S(1)], top.AbsorbedUnits.Select(u => u.SummonId));
        Assert.Equal("5x6 | Soldier3A@1,1", TestBoard.Describe(board));
    }

    [Fact]
    public void FusionErrorsAndSearch()
    {
        BoardState board = TestBoard.Parse("5x6 | Soldier1A@0,0");
        var stack = new ActionStack(board);
        Assert.Equal("Unit with position (1, 0) not found in current board state.", Assert.Throws<InvalidOperationException>(() => new BoardLogic(5, 6).MakeUnitFusion(stack, new(0, 0), new(1, 0))).Message);
        var action = new UnitFusionAction(Factions.Ally, S(1), "ghost");
        Assert.Throws<InvalidOperationException>(() => action.Execute(board));
        // The main unit is captured before the absorbed one is looked up, so it is set even though
        // the action failed; the board itself is untouched.
        Assert.NotNull(action.MainUnit);
        Assert.Equal("5x6 | Soldier1A@0,0", TestBoard.Describe(board));

        var logic = new BoardLogic(5, 6);
        logic.Apply([new SummonUnitAction(TestCatalog.Soldier, S(1), 1, Factions.Ally, new(0, 0), true, true, 1, 0, 0, false)]);
        // A lone unit has no partner; the second one, placed on the adjacent tile (0, 1), makes
        // the search succeed. These calls use the logic's own board, which Apply fills.
        Assert.False(logic.CanAnyUnitsMakeFusion(Factions.Ally));
        logic.Apply([new SummonUnitAction(TestCatalog.Soldier, S(2), 1, Factions.Ally, new(0, 1), true, true, 1, 0, 0, false)]);
        Assert.True(logic.CanAnyUnitsMakeFusion(Factions.Ally));
        Assert.True(logic.IsUnitFusion(new(0, 1), new(0, 0), Factions.Ally));
        Assert.False(logic.CanAnyUnitsMakeFusion(Factions.Enemy));
    }

    [Fact]
    public void PlannedFusionsBecomeActions()
    {
        BoardState board = TestBoard.Parse("5x6 | Soldier1E@0,5 Soldier1E@1,5");
        List<UnitFusionAction> actions = BoardUnitFusion.ToFusionActions([new BoardUnitFusion(new(0, 5), new(1, 5))], board);
        // In a planned fusion the first tile is the main unit's, the reverse of the argument order
        // of MakeUnitFusion. The faction is taken from the units.
        Assert.Equal((Factions.Enemy, S(1), S(2)), (actions[0].faction, actions[0].mainUnitSummonId, actions[0].absorbedUnitSummonId));
        // The conversion just builds the actions; both units stay on the board until they are
        // executed.
        Assert.Equal(2, board.unitsBySummonId.Count);
    }
}
