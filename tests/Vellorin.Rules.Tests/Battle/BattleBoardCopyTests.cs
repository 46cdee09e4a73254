/*
 * Checks which objects a battle copies and which it shares, by comparing board snapshots for
 * content and references for identity. Owner builds a BoardLogic that holds a board,
 * NewActionStack hands out a stack to battle on, and Battler.Run returns an outcome with the board
 * as it was before the battle. Further tests cover a stack made straight from a board, spell lists
 * shared between unit clones, and spell counts kept by battlers that follow one another on a
 * thread.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Tests.Support;
using static Vellorin.Rules.Tests.Battle.BattleFixture;

namespace Vellorin.Rules.Tests.Battle;

/// <summary>
/// The battle copies the board once: the board before the battle is the owner's board itself when the
/// stack's board is an untouched copy of it, else a copy of the stack's board; unit copies share spell lists
/// until one of them is changed.
/// </summary>
public sealed class BattleBoardCopyTests : IDisposable
{
    /// <summary>
    /// Units 1 to 4 in the order written: two allies in columns 0 and 1, each with an enemy Footman
    /// in its column, so the battle is sure to change something.
    /// </summary>
    private const string Board = "2x4 A:20 E:20 | Footman2A@0,0 Tower1A@1,1+1/0 Footman1E@0,3 Footman3E@1,2";

    private readonly SeamScope catalog = BattleFixture.Use();

    public void Dispose() => catalog.Dispose();

    public static TheoryData<string> Touches => ["none", "faction", "health", "hero", "action"];

    /// <summary>
    /// Each touch changes a different part of the stack's board, and any one of them must be
    /// noticed; "none" matches no case and leaves the board as it was handed out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Touches))]
    public void The_board_before_the_battle_is_the_board_as_the_battle_found_it(string touch)
    {
        BoardLogic logic = Owner(Board);
        string owner = BoardSnapshot.Of(logic.BoardState);
        ActionStack stack = logic.NewActionStack();
        switch (touch)
        {
            case "faction": stack.BoardState.AttackingFaction = Factions.Enemy; break;
            case "health": stack.BoardState.GetUnit(Id(2)).Health = 1; break;
            case "hero": stack.BoardState.GetHero(Factions.Enemy).CurrentHp = 3; break;
            case "action": stack.Append(new DamageUnitAction(Factions.Ally, Id(1), 1)); break;
        }
        // Taken after the touch and before the battle, as this is the state that the outcome has
        // to show.
        string found = BoardSnapshot.Of(stack.BoardState);

        var battler = new Battler();
        battler.InitNewTurn(1, Factions.Ally);
        BattleOutcome outcome = battler.Run(stack);

        Assert.Equal(found, BoardSnapshot.Of(outcome.boardStateBeforeBattle));
        // Sharing the owner's board is right only while nothing was touched; after a touch it
        // would show the wrong state.
        Assert.Equal(touch == "none", ReferenceEquals(outcome.boardStateBeforeBattle, logic.BoardState));
        // Proves that the battle did change its own board; without that, the other comparisons
        // would hold even if nothing had been copied.
        Assert.NotEqual(found, BoardSnapshot.Of(stack.BoardState));
        Assert.Equal(owner, BoardSnapshot.Of(logic.BoardState));
    }

    /// <summary>
    /// Unit 1 and the enemy hero are changed, so these two need their own objects, while units 2 to
    /// 4 and the ally hero stay the owner's very instances.
    /// </summary>
    [Fact]
    public void After_a_change_before_the_battle_only_what_changed_is_copied_from_the_owners_board()
    {
        BoardLogic logic = Owner(Board);
        ActionStack stack = logic.NewActionStack();
        stack.Append(new DamageUnitAction(Factions.Ally, Id(1), 1));
        stack.BoardState.GetHero(Factions.Enemy).CurrentHp = 3;
        string found = BoardSnapshot.Of(stack.BoardState);

        var battler = new Battler();
        battler.InitNewTurn(1, Factions.Ally);
        BoardState before = battler.Run(stack).boardStateBeforeBattle;

        Assert.Equal(found, BoardSnapshot.Of(before));
        BoardState owner = logic.BoardState;
        Assert.NotSame(owner.GetUnit(Id(1)), before.GetUnit(Id(1)));
        foreach (int untouched in (int[])[2, 3, 4]) Assert.Same(owner.GetUnit(Id(untouched)), before.GetUnit(Id(untouched)));
        // The board finds a unit by id and by tile, and both ways must lead to the same new copy,
        // not one of them to the owner's unit.
        Assert.Same(before.GetUnit(Id(1)), before.GetUnit(owner.GetUnit(Id(1)).Position));
        Assert.Same(owner.AllyHero, before.AllyHero);
        Assert.NotSame(owner.EnemyHero, before.EnemyHero);
        Assert.Equal(3, before.EnemyHero!.CurrentHp);
    }

    /// <summary>
    /// Here the stack stands on the caller's board with no BoardLogic behind it, so there is no
    /// untouched owner's board to share.
    /// </summary>
    [Fact]
    public void A_board_of_the_callers_own_is_copied_before_the_battle_changes_it()
    {
        BoardState board = TestBoard.Parse(Board);
        string found = BoardSnapshot.Of(board);
        var battler = new Battler();
        battler.InitNewTurn(1, Factions.Ally);
        BattleOutcome outcome = battler.Run(new ActionStack(board));
        Assert.NotSame(board, outcome.boardStateBeforeBattle);
        Assert.Equal(found, BoardSnapshot.Of(outcome.boardStateBeforeBattle));
    }

    [Fact]
    public void A_unit_copy_and_its_original_change_their_spells_apart()
    {
        BoardState board = TestBoard.Parse(Board);
        UnitLogic original = board.GetUnit(Id(1));
        original.GetCurrentSpells().Add(Strike);
        UnitLogic copy = original.Clone();
        // Cloned before any change, so the list is shared across three units, and a change to one
        // must leave both others alone.
        UnitLogic copyOfCopy = copy.Clone();

        original.GetCurrentSpells().Add(Miss);
        // Changes a list other than the current one of this level 2 unit, to show that each
        // level's list separates as well.
        copy.SpellsByLevel[3].Add(Move);

        Assert.Equal([Strike, Miss], original.GetCurrentSpells());
        Assert.Empty(original.SpellsByLevel[3]);
        Assert.Equal([Strike], copy.GetCurrentSpells());
        Assert.Equal([Move], copy.SpellsByLevel[3]);
        Assert.Equal([Strike], copyOfCopy.GetCurrentSpells());
        Assert.Empty(copyOfCopy.SpellsByLevel[3]);
    }

    [Fact]
    public void Battlers_taking_turns_on_one_thread_count_spell_uses_apart()
    {
        // The second battler takes over the working set the first one gave back after its battle: it must
        // start with empty books, and the first one may not see the second one's uses.
        var first = new Battler();
        first.InitNewTurn(1, Factions.Ally);
        first.Run(new ActionStack(TestBoard.Parse(Board)));
        // Counted after the battle has ended, so the first battler still has its own books until
        // another one takes over.
        first.IncrementAbilityUsage(Id(1), Strike.id, 0);
        Assert.Equal(1, first.GetSpellUsage(Id(1), Strike.id, 0));

        var second = new Battler();
        Assert.Equal(0, second.GetSpellUsage(Id(1), Strike.id, 0));
        second.IncrementAbilityUsage(Id(1), Strike.id, 0);
        second.IncrementAbilityUsage(Id(1), Strike.id, 0);
        // The first battler's earlier use is gone as well: its count falls from 1 to 0 and does
        // not show the second one's 2.
        Assert.Equal(0, first.GetSpellUsage(Id(1), Strike.id, 0));
        Assert.Equal(2, second.GetSpellUsage(Id(1), Strike.id, 0));
    }

    /// <summary>
    /// Applying a stack without actions is how the parsed board gets into the logic, whose size
    /// must match that of the board.
    /// </summary>
    private static BoardLogic Owner(string text)
    {
        BoardState board = TestBoard.Parse(text);
        var logic = new BoardLogic(board.numberOfColumns, board.numberOfRows);
        logic.Apply(new ActionStack(board));
        return logic;
    }
}
