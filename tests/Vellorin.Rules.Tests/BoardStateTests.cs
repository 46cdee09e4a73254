/*
 * Checks the board model: positions and their integer keys, faction rules, tile queries, unit
 * lookups, the graveyard and cloning. Most tests build a board from a short text, in which units
 * get the ids TestBoard.SummonId(1), SummonId(2) and so on in the order written, change it through
 * BoardState and then read it back. The state at stake is a pair of maps, unitsByPosition and
 * unitsBySummonId, which must hold the same unit objects, plus the graveyard for units taken off
 * the board. Several tests also pin the order in which the maps are walked, because unit lists,
 * board descriptions and clones depend on it.
 */
using Vellorin.Rules.Model;
using Vellorin.Rules.Tests.Support;

namespace Vellorin.Rules.Tests;

public class BoardStateTests
{
    [Fact]
    public void PositionsTextKeysAndDirections()
    {
        Assert.Equal("(2, 3)", new BoardPosition(2, 3).ToString());
        Assert.Equal("(-1, -1)", BoardPosition.UndefinedPosition.ToString());
        Assert.Equal(new BoardPosition(3, 4), new BoardPosition(2, 3) + BoardPosition.One);
        // The key is x * 100 + y, so (2, 3) gives 203; the keys compared further down, such as 404
        // for (4, 4), follow the same rule.
        Assert.Equal(203, BoardState.toIntPosition(new BoardPosition(2, 3)));
        Assert.Equal(BoardState.toIntPosition(2, 3), BoardState.toIntPosition(new BoardPosition(2, 3)));
        Assert.Equal(BoardPosition.Up, FactionHelper.GetAssaultDirection(Factions.Ally));
        Assert.Equal(BoardPosition.Down, FactionHelper.GetAssaultDirection(Factions.Enemy));
        // None is handled like Enemy here: it attacks downwards and its opponent is Ally.
        Assert.Equal(BoardPosition.Down, FactionHelper.GetAssaultDirection(Factions.None));
        Assert.Equal(Factions.Ally, FactionHelper.GetOpposingFaction(Factions.None));
        Assert.Equal(Factions.Enemy, FactionHelper.GetOpposingFaction(Factions.Ally));
    }

    /// <summary>
    /// On a board of 5 columns and 6 rows the column stays and the row becomes 5 - y, so (4, 5)
    /// turns into (4, 0). The undefined position (-1, -1) must come back unchanged; the plain
    /// formula would give it row 6.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 2, 5)]
    [InlineData(4, 5, 4, 0)]
    [InlineData(-1, -1, -1, -1)]
    public void ReversedPositionSeesTheTileFromTheOtherSide(int x, int y, int rx, int ry) =>
        Assert.Equal(new BoardPosition(rx, ry), MathPlus.GetReversedBoardPosition(new BoardPosition(5, 6), new BoardPosition(x, y)));

    [Fact]
    public void TargetPositionTurnsRowsOnlyForTheEnemy()
    {
        BoardState board = TestBoard.Parse("5x6 | Soldier1A@0,0 Soldier1E@0,5");
        Assert.Equal(new BoardPosition(-1, 2), MathPlus.GetTargetPosition(board.GetUnit(0, 0), new BoardPosition(-1, 2)));
        // For an enemy unit the row offset changes sign while the column offset is kept, so (-1,
        // 2) becomes (-1, -2).
        Assert.Equal(new BoardPosition(-1, -2), MathPlus.GetTargetPosition(board.GetUnit(0, 5), new BoardPosition(-1, 2)));
        Assert.True(FactionHelper.AreEnemies(board.GetUnit(0, 0), board.GetUnit(0, 5)));
        // A missing unit is a legal argument and counts as no ally.
        Assert.False(FactionHelper.AreAllies(board.GetUnit(0, 0), null));
    }

    [Fact]
    public void HeroesByFactionAndSummonId()
    {
        BoardState board = TestBoard.Parse("5x6 A:10 E:7");
        // A lookup by None falls through to the enemy hero, but storing a hero under None, as done
        // below, replaces neither side.
        Assert.Same(board.EnemyHero, board.GetHero(Factions.None));
        Assert.Same(board.AllyHero, board.GetHero(board.AllyHero!.SummonId));
        HeroLogic before = board.EnemyHero!;
        board.SetHero(new HeroLogic(Factions.None, TestCatalog.Hero, "x", 1, 1), Factions.None);
        Assert.Same(before, board.EnemyHero);
        Assert.False(board.IsDeadHero);
        // One dead hero is enough for IsDeadHero; the ally hero is still alive here.
        board.EnemyHero!.MarkAsDead();
        Assert.True(board.IsDeadHero);
        var e = Assert.Throws<InvalidOperationException>(() => board.GetHero("nobody"));
        Assert.Equal("No hero logic for summon id nobody.", e.Message);
    }

    [Fact]
    public void FreeTilesRunColumnByColumnFromEachSidesEdge()
    {
        BoardState board = TestBoard.Parse("3x6 A:ShortHero:10 E:ShortHero:10");
        // Each side gets its two nearest rows, walked one column at a time from its own edge
        // inwards: rows 0 and 1 for the ally, rows 5 and 4 for the enemy. The order is part of the
        // contract, so the test compares the joined text and not a set.
        Assert.Equal("(0, 0) (0, 1) (1, 0) (1, 1) (2, 0) (2, 1)", string.Join(' ', board.GetFreeTilePositions(Factions.Ally)));
        Assert.Equal("(0, 5) (0, 4) (1, 5) (1, 4) (2, 5) (2, 4)", string.Join(' ', board.GetFreeTilePositions(Factions.Enemy)));
        board.SetUnit(TestBoard.ParseUnit("Soldier1A@1,1", TestBoard.SummonId(9)));
        Assert.DoesNotContain(new BoardPosition(1, 1), board.GetFreeTilePositions(Factions.Ally));
    }

    [Fact]
    public void AdjacentUnitsComeLeftUpDownRight()
    {
        BoardState board = TestBoard.Parse("5x6 | Soldier1A@1,0 Archer1E@0,1");
        // From the corner (0, 0) the left and lower neighbours lie off the board and are skipped,
        // which leaves the unit above at (0, 1) and then the one to the right at (1, 0).
        Assert.Equal(["Archer", "Soldier"], board.GetAdjacentUnits(new BoardPosition(0, 0)).Select(u => u.UnitData.name));
        board = TestBoard.Parse("5x6 | Soldier1A@2,1 Archer1A@1,1 Knight1E@0,1 Scout1A@1,2 Soldier1E@1,0");
        // Around (1, 1) the walk is left (0, 1), up (1, 2), down (1, 0), right (2, 1). Units of
        // both factions are returned, and the Archer standing on the centre tile is not.
        Assert.Equal(["Knight", "Scout", "Soldier", "Soldier"], board.GetAdjacentUnits(new BoardPosition(1, 1)).Select(u => u.UnitData.name));
    }

    [Fact]
    public void UnitQueriesFollowTheSummonIdMap()
    {
        BoardState board = TestBoard.Parse("5x6 | Soldier1A@0,0 Archer1E@1,5 Knight1A@2,0");
        // The unit found by position is the same object that the summon-id map holds, so a turn
        // set through one lookup is seen by GetUnits(3), which filters on that turn.
        board.GetUnit(2, 0).SummonTurnId = 3;
        Assert.Equal(["Soldier", "Archer", "Knight"], board.GetUnits().Select(u => u.UnitData.name));
        Assert.Equal(["Soldier", "Knight"], board.GetUnits(Factions.Ally).Select(u => u.UnitData.name));
        Assert.Equal(["Knight"], board.GetUnits(3).Select(u => u.UnitData.name));
        Assert.True(board.IsUnit(TestBoard.SummonId(2)) && board.IsUnit(1, 5) && board.IsUnit(new BoardPosition(1, 5)));
        Assert.True(board.IsValidTilePosition(new BoardPosition(4, 5)));
        // Columns run from 0 to 4 and rows from 0 to 5, so x = 5 is just past the edge and y = -1
        // just before it.
        Assert.False(board.IsValidTilePosition(new BoardPosition(5, 0)) || board.IsValidTilePosition(new BoardPosition(0, -1)));
    }

    /// <summary>
    /// Pairs each expected message with the call that raises it. The calls rely on the board of the
    /// test below: units 1 and 2 stand on it and unit 3 lies in the graveyard. That is why taking
    /// unit 1 from the graveyard fails, and so does removing unit 3 from the board. When both ids
    /// of a swap are unknown, the first one is reported.
    /// </summary>
    public static TheoryData<string, Action<BoardState>> FailingCalls => new()
    {
        { "Unit with id zz not found in current board state.", b => b.GetUnit("zz") },
        { "Unit with position (3, 3) not found in current board state.", b => b.GetUnit(new BoardPosition(3, 3)) },
        { "Unit with position (3, 4) not found in current board state.", b => b.GetUnit(3, 4) },
        { "Can't move unit. Unit with id zz not found.", b => b.MoveUnit("zz", new BoardPosition(4, 4)) },
        { "Can't swap units. Unit with id zz not found.", b => b.SwapUnits(TestBoard.SummonId(1), new BoardPosition(1, 0), "zz", new BoardPosition(0, 0)) },
        { "Can't swap units. Unit with id yy not found.", b => b.SwapUnits("yy", new BoardPosition(1, 0), "zz", new BoardPosition(0, 0)) },
        { "Can't send unit zz to graveyard (logic).", b => b.SendToGraveyard("zz") },
        { "Can't retrieve unit 00000000-0000-0000-0000-000000000001 from graveyard.", b => b.RemoveFromGraveyard(TestBoard.SummonId(1)) },
        { "Can't remove unit 00000000-0000-0000-0000-000000000003 permanently.", b => b.RemoveUnitPermanently(TestBoard.SummonId(3)) },
    };

    [Theory]
    [MemberData(nameof(FailingCalls))]
    public void AFailingCallRaisesItsMessageAndLeavesTheBoardUnchanged(string message, Action<BoardState> call)
    {
        BoardState board = TestBoard.Parse("5x6 A:10 E:10 | Soldier1A@0,0 Archer1E@1,5 Knight1A@2,0");
        board.SendToGraveyard(TestBoard.SummonId(3));
        // The snapshot is taken after unit 3 is buried, so the comparison at the end covers just
        // the failing call. A call that changed one map before finding the missing id would be
        // caught here, for instance a swap that lifts unit 1 before looking for zz.
        string before = BoardSnapshot.Of(board);
        var e = Assert.Throws<InvalidOperationException>(() => call(board));
        Assert.Equal(message, e.Message);
        Assert.Equal(before, BoardSnapshot.Of(board));
    }

    [Fact]
    public void GraveyardKeepsThePositionAndFreesTheTile()
    {
        BoardState board = TestBoard.Parse("5x6 | Soldier1A@2,1 Archer1A@0,0");
        board.SendToGraveyard(TestBoard.SummonId(1));
        Assert.False(board.IsUnit(2, 1));
        Assert.False(board.IsUnit(TestBoard.SummonId(1)));
        // Taking a unit out of the graveyard hands it back without putting it on a tile; its
        // Position still names the tile where it stood, (2, 1).
        UnitLogic dead = board.RemoveFromGraveyard(TestBoard.SummonId(1));
        Assert.Equal(new BoardPosition(2, 1), dead.Position);
        Assert.Empty(board.graveyard);
        // Permanent removal bypasses the graveyard, so both collections end up empty.
        board.RemoveUnitPermanently(TestBoard.SummonId(2));
        Assert.Empty(board.unitsByPosition);
        Assert.Empty(board.graveyard);
    }

    [Fact]
    public void SetUnitOfARegisteredUnitDropsItsOldPositionEntry()
    {
        BoardState board = TestBoard.Parse("5x6 | Soldier1A@0,0 Archer1A@1,0");
        // The clone keeps the summon id, so SetUnit meets an id that is already registered at
        // another tile. It has to drop the old key 0 and replace the object in both maps;
        // otherwise one id would occupy (0, 0) and (3, 3) at once.
        UnitLogic moved = board.GetUnit(0, 0).Clone();
        moved.Position = new BoardPosition(3, 3);
        board.SetUnit(moved);
        Assert.False(board.IsUnit(0, 0));
        Assert.Same(moved, board.GetUnit(3, 3));
        Assert.Same(moved, board.GetUnit(TestBoard.SummonId(1)));
        Assert.Equal(2, board.unitsBySummonId.Count);
    }

    [Fact]
    public void SwapExchangesTheTiles()
    {
        BoardState board = TestBoard.Parse("5x6 | Soldier1A@0,0 Archer1E@0,1");
        // Each id is followed by the tile it moves to, not the one it stands on.
        board.SwapUnits(TestBoard.SummonId(1), new BoardPosition(0, 1), TestBoard.SummonId(2), new BoardPosition(0, 0));
        Assert.Equal("5x6 | Soldier1A@0,1 Archer1E@0,0", TestBoard.Describe(board));
        Assert.Same(board.GetUnit(TestBoard.SummonId(1)), board.GetUnit(0, 1));
        Assert.Same(board.GetUnit(TestBoard.SummonId(2)), board.GetUnit(0, 0));
    }

    [Fact]
    public void AMovedUnitTakesTheSlotFreedByItsOwnRemoval()
    {
        BoardState board = TestBoard.Parse("5x6 | Soldier1A@0,0 Archer1A@1,0 Knight1A@2,0");
        // Removing unit 2 frees the middle slot of the position map, and a Dictionary reuses the
        // slot freed last. The move must therefore remove key 0 before adding key 1: unit 1 then
        // gets its own first slot back and the Scout fills the middle, giving 1, 404, 200. Adding
        // first would give 404, 1, 200.
        board.RemoveUnitPermanently(TestBoard.SummonId(2));
        board.MoveUnit(TestBoard.SummonId(1), new BoardPosition(0, 1));
        board.SetUnit(TestBoard.ParseUnit("Scout1A@4,4", TestBoard.SummonId(7)));
        Assert.Equal([1, 404, 200], board.unitsByPosition.Keys);
        Assert.Equal("5x6 | Soldier1A@0,1 Scout1A@4,4 Knight1A@2,0", TestBoard.Describe(board.Clone()));
    }

    [Fact]
    public void CloneOrdersTheSummonIdMapByTheSourcePositionMap()
    {
        // A swap stores unit 1 in the slot freed last (unit 2's), so the position map now walks Archer first
        // while the summon-id map still walks Soldier first. The clone follows the position map.
        BoardState board = TestBoard.Parse("5x6 | Soldier1A@0,0 Archer1E@0,1 Knight1A@2,0");
        board.SwapUnits(TestBoard.SummonId(1), new BoardPosition(0, 1), TestBoard.SummonId(2), new BoardPosition(0, 0));
        Assert.Equal("5x6 | Soldier1A@0,1 Archer1E@0,0 Knight1A@2,0", TestBoard.Describe(board));
        Assert.Equal(["Archer", "Soldier", "Knight"], board.unitsByPosition.Values.Select(u => u.UnitData.name));

        BoardState copy = board.Clone();
        // Describe walks the summon-id map, so Archer now comes first although its id is 2.
        Assert.Equal("5x6 | Archer1E@0,0 Soldier1A@0,1 Knight1A@2,0", TestBoard.Describe(copy));
        Assert.Equal(board.unitsByPosition.Keys, copy.unitsByPosition.Keys);
    }

    [Fact]
    public void CloneIsDeepForUnitsAndHeroesAndSharesData()
    {
        BoardState board = TestBoard.Parse("5x6 A:10 E:9 | Scout1A@0,0+1/2 Archer2E@1,5");
        board.AttackingFaction = Factions.Enemy;
        board.SendToGraveyard(TestBoard.SummonId(2));
        // The recruitment position is not carried over: the clone has -1. The snapshots are still
        // equal, so a snapshot comparison doesn't cover this field and it needs its own assertion.
        board.GetUnit(0, 0).RecruitmentPosition = 4;
        BoardState copy = board.Clone();
        Assert.Equal(BoardSnapshot.Of(board), BoardSnapshot.Of(copy));

        UnitLogic original = board.GetUnit(0, 0), cloned = copy.GetUnit(0, 0);
        Assert.NotSame(original, cloned);
        Assert.Equal(-1, cloned.RecruitmentPosition);
        // The spell list is new for each clone, so granting a spell to one unit can't reach the
        // other, while the spell objects and the move ability are shared data.
        Assert.NotSame(original.SpellsByLevel[1], cloned.SpellsByLevel[1]);
        Assert.Same(original.SpellsByLevel[1][0], cloned.SpellsByLevel[1][0]);
        Assert.Same(original.MoveAbility, cloned.MoveAbility);
        Assert.NotSame(board.graveyard[TestBoard.SummonId(2)], copy.graveyard[TestBoard.SummonId(2)]);
        Assert.NotSame(board.AllyHero, copy.AllyHero);

        // Changes to the copy's unit, hero and position must leave the source as it was; a shared
        // object or map would show up in the three checks on the source.
        cloned.TakeDamage(5);
        copy.EnemyHero!.TakeDamage(3);
        copy.MoveUnit(cloned.SummonId, new BoardPosition(3, 3));
        Assert.Equal(1, original.Health);
        Assert.Equal(9, board.EnemyHero!.CurrentHp);
        Assert.True(board.IsUnit(0, 0));
        // A board without heroes can be cloned, and the missing hero stays null.
        Assert.Null(new BoardState(3, 3).Clone().AllyHero);
    }
}
