/*
 * Checks how BattleCompressor turns the single actions of a battle into group actions. Compressed
 * appends the actions to a stack, which plays them on a parsed board, and returns the compressed
 * list; Group writes each result as short text that shows its members in order. The cases cover
 * where a group ends, repeated moves of one unit, and single or ungrouped actions.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Tests.Support;
using static Vellorin.Rules.Tests.Battle.BattleFixture;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Rules.Tests.Battle;

public sealed class BattleCompressorTests : IDisposable
{
    private readonly SeamScope catalog = BattleFixture.Use();

    public void Dispose() => catalog.Dispose();

    /// <summary>
    /// A damage, death, summon or move that was left ungrouped falls through to Token and reads
    /// differently, such as dmg1:5 instead of damage(1), so a missing wrapper shows up.
    /// </summary>
    private static string Group(Action action) => action switch
    {
        DamageUnitsAction a => "damage(" + string.Join(",", a.actions.Select(d => Short(d.summonId))) + ")",
        UnitsDieAction a => "die(" + string.Join(",", a.unitDieActions.Select(d => Short(d.summonId))) + ")",
        SummonUnitsAction a => "summon(" + a.actions.Count + ")",
        MoveUnitsAction a => "move(" + string.Join(",", a.summonIds.Select((id, i) => $"{Short(id)}>{a.targetPositions[i].x},{a.targetPositions[i].y}")) + ")",
        _ => Token(action),
    };

    // Executes each action on the board as it is appended, so moves record their direction.
    private static List<Action> Compressed(string board, params Action[] actions)
    {
        var stack = new ActionStack(TestBoard.Parse(board));
        stack.Append(actions);
        return new BattleCompressor().Compress(stack);
    }

    /// <summary>
    /// Units 4, 5 and 3 all step one row up and share a group; unit 2 steps sideways from 1,0 to
    /// 0,0, so its move opens a new one. The moves of unit 3 after the column start stay apart
    /// because damage lies between them.
    /// </summary>
    [Fact]
    public void Runs_of_one_kind_become_one_group_and_never_reach_across_another_kind()
    {
        List<Action> result = Compressed(
            "3x4 | Footman1A@0,0 Footman1A@1,0 Footman1A@2,0 Footman1A@0,2 Footman1A@1,2",
            new DamageUnitAction(Factions.Ally, Id(1), 5),
            new DamageUnitAction(Factions.Ally, Id(2), 1),
            new UnitDieAction(Id(1)),
            new MoveUnitAction(Id(4), P(0, 3)),
            new MoveUnitAction(Id(5), P(1, 3)),
            new MoveUnitAction(Id(3), P(2, 1)),
            new MoveUnitAction(Id(2), P(0, 0)),
            new StartBattleInColumnAction(0),
            new MoveUnitAction(Id(3), P(2, 2)),
            new DamageUnitAction(Factions.Ally, Id(2), 1),
            new MoveUnitAction(Id(3), P(2, 3)));

        Assert.Equal(
            "damage(1,2) die(1) move(4>0,3,5>1,3,3>2,1) move(2>0,0) start0 move(3>2,2) damage(2) move(3>2,3)",
            string.Join(" ", result.Select(Group)));
    }

    /// <summary>
    /// The steps to 0,1 and 0,2 go the same way, so only the final tile is kept and the unit is
    /// listed once.
    /// </summary>
    [Fact]
    public void A_unit_moving_twice_in_one_run_moves_once_to_its_last_target()
    {
        List<Action> result = Compressed("1x4 | Footman1A@0,0", new MoveUnitAction(Id(1), P(0, 1)), new MoveUnitAction(Id(1), P(0, 2)));
        Assert.Equal("move(1>0,2)", Group(Assert.Single(result)));
    }

    [Fact]
    public void Lone_actions_are_wrapped_and_others_pass_unchanged()
    {
        var start = new StartBattleInColumnAction(0);
        // The same instance must come back, not a copy, for an action that has no group form.
        Assert.Same(start, Assert.Single(Compressed("1x4", start)));
        Assert.Empty(Compressed("1x4"));
        var stack = new ActionStack(TestBoard.Parse("1x4"));
        stack.Append(new SummonUnitAction(Footman, Id(1), 1, Factions.Ally, P(0, 0), false, true, 1, 0, 0, true));
        Assert.Equal("summon(1)", Group(Assert.Single(new BattleCompressor().Compress(stack))));
        // The stack still holds its single action after compressing, as the result is a list of
        // its own.
        Assert.Single(stack.Actions);
    }

    private static BoardPosition P(int x, int y) => new(x, y);
}
