/*
 * Checks four hero powers that depend on where units stand: next to a withdrawn unit, on the
 * caster's middle line, or in the caster's half of the board. Each test places units, triggers the
 * power for a hero and compares the appended actions and the units' final state. Powers that react
 * to an event receive its action, which must already have been executed on the stack. Several
 * tests use 4 columns by 6 rows, where the ally's half is rows 0 to 2 and the enemy's is rows 3 to
 * 5.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using static Vellorin.Rules.Tests.Powers.PowerTestBoard;

namespace Vellorin.Rules.Tests.Powers;

public class GrosseFrappePowerTests
{
    [Theory]
    // withdrawn level, min level → fires
    [InlineData(2, 2, true)]
    [InlineData(1, 2, false)]
    public void Law_of_the_strongest_buffs_the_neighbours_of_a_strong_withdrawn_unit(int level, int minLevel, bool fires)
    {
        using var board = new PowerTestBoard();
        var power = board.Give(new GrosseFrappeHeroPower2 { id = Id(1), attackModifier = 1, healthModifier = 2, minUnitLevel = minLevel, handlesMultiPicks = true }, times: 2);
        UnitLogic strong = board.Place(Soldier, Factions.Ally, 1, 1, level: level);
        UnitLogic right = board.Place(Soldier, Factions.Ally, 2, 1);
        UnitLogic left = board.Place(Rock, Factions.Ally, 0, 1);
        UnitLogic down = board.Place(Rock, Factions.Ally, 1, 0);
        // This enemy touches the withdrawn unit and the Rock at (3, 3) is an ally that does not,
        // so each fails one of the two conditions.
        board.Place(Rock, Factions.Enemy, 1, 2);
        board.Place(Rock, Factions.Ally, 3, 3);
        var withdraw = new WithdrawUnitAction(strong.SummonId);
        // The withdrawal is executed before the power is asked, so the unit has already left the
        // board when its level and neighbours are judged.
        board.Stack.Append(withdraw);

        Assert.Equal(fires, power.WillTrigger(board.Stack, board.Ally, [withdraw]));
        power.Trigger(board.Stack, board.Ally, [withdraw]);

        if (!fires)
        {
            Assert.Equal(["WithdrawUnitAction"], board.Names());
            return;
        }
        Assert.Equal(["WithdrawUnitAction", "GrosseFrappeLoiDuPlusFortHeroPowerAction", "ModifyAttackAction", "ModifyHealthAction"], board.Names());
        // Neighbours are listed by column first: (0, 1), then (1, 0), then (2, 1).
        Assert.Equal([left.SummonId, down.SummonId, right.SummonId], board.Of<ModifyAttackAction>()[0].targetSummonIds);
        // Two picks double both modifiers: 1 x 2 = 2 attack and 2 x 2 = 4 health.
        Assert.Equal((2, 4), (right.AttackModifier, right.HealthModifier));
    }

    [Fact]
    public void Law_of_the_strongest_ignores_withdrawals_of_the_other_side()
    {
        using var board = new PowerTestBoard();
        var power = board.Give(new GrosseFrappeHeroPower2 { id = Id(1), attackModifier = 1 });
        var withdraw = new WithdrawUnitAction(board.Place(Soldier, Factions.Enemy, 1, 5, level: 3).SummonId);
        board.Stack.Append(withdraw);
        Assert.False(power.WillTrigger(board.Stack, board.Ally, [withdraw]));
        // A withdrawal that was not executed, with an id unknown to the board, gives false instead
        // of an exception.
        Assert.False(power.WillTrigger(board.Stack, board.Ally, [new WithdrawUnitAction("never-executed")]));
    }

    [Theory]
    [InlineData(Factions.Ally, 2)]
    [InlineData(Factions.Enemy, 3)]
    public void Steel_mind_buffs_both_sides_on_the_casters_middle_line_ignoring_picks(Factions caster, int row)
    {
        using var board = new PowerTestBoard(columns: 4, rows: 6);
        var power = board.Give(new GrosseFrappeMentalDAcierHeroPower { id = Id(1), attackModifier = -1, healthModifier = 2, handlesMultiPicks = true }, caster, times: 3);
        UnitLogic right = board.Place(Soldier, Factions.Enemy, 3, row);
        UnitLogic leftUnit = board.Place(Soldier, Factions.Ally, 0, row);
        // 5 - row is the other side's middle line: row 3 when the ally casts, row 2 when the enemy
        // does. A unit there must stay unchanged.
        UnitLogic away = board.Place(Soldier, Factions.Ally, 0, 5 - row);

        power.Trigger(board.Stack, board.HeroOf(caster), []);

        // The attackModifier of -1 leads to no ModifyAttackAction with this power, while Call of
        // air does apply a negative one.
        Assert.Equal(["GrosseFrappeMentalDAcierHeroPowerAction", "ModifyHealthAction"], board.Names());
        Assert.Equal([leftUnit.SummonId, right.SummonId], board.Of<ModifyHealthAction>()[0].targetSummonIds);
        // Health rises by 2 and not by 6, since the three picks are ignored even though
        // handlesMultiPicks is set.
        Assert.Equal((0, 2), (right.AttackModifier, right.HealthModifier));
        Assert.Equal(0, away.HealthModifier);
    }

    [Fact]
    public void Steel_mind_with_an_empty_line_is_only_announced()
    {
        using var board = new PowerTestBoard();
        new GrosseFrappeMentalDAcierHeroPower { id = Id(1), attackModifier = 1, healthModifier = 1 }.Trigger(board.Stack, board.Ally, []);
        // The announcement is made with an empty target list, and no stat action follows it.
        Assert.Empty(Assert.Single(board.Of<GrosseFrappeMentalDAcierHeroPowerAction>()).targetSummonIds);
        Assert.Single(board.Actions);
    }

    [Theory]
    // caster, recruit row → fires (6 rows: ally middle line 2, enemy middle line 3)
    [InlineData(Factions.Ally, 2, true)]
    [InlineData(Factions.Ally, 1, false)]
    [InlineData(Factions.Enemy, 3, true)]
    [InlineData(Factions.Enemy, 2, false)]
    public void Iron_mind_strengthens_recruits_on_the_middle_line(Factions caster, int row, bool fires)
    {
        using var board = new PowerTestBoard(columns: 4, rows: 6);
        var power = board.Give(new GrosseFrappeMentalDeFerHeroPower { id = Id(1), healthModifier = 2, handlesMultiPicks = true }, caster, times: 2);
        SummonUnitAction recruit = board.Recruit(Soldier, caster, 1, row);

        Assert.Equal(fires, power.WillTrigger(board.Stack, board.HeroOf(caster), [recruit]));
        power.Trigger(board.Stack, board.HeroOf(caster), [recruit]);

        // Unlike Steel mind, this power multiplies by picks: 2 x 2 = 4. Off the line, Trigger must
        // leave the recruit unchanged.
        Assert.Equal(fires ? 4 : 0, board.Board.GetUnit(recruit.summonId).HealthModifier);
        if (fires)
        {
            Assert.Equal(recruit.summonId, board.Of<GrosseFrappeMentalDeFerHeroPowerAction>().Single().targetId);
        }
    }

    [Fact]
    public void Iron_mind_ignores_recruits_of_the_other_side()
    {
        using var board = new PowerTestBoard();
        var power = board.Give(new GrosseFrappeMentalDeFerHeroPower { id = Id(1), healthModifier = 2 });
        Assert.False(power.WillTrigger(board.Stack, board.Ally, [board.Recruit(Soldier, Factions.Enemy, 1, 2)]));
    }

    /// <summary>
    /// Units close up to the left in column order. In "1S 3S" the first goes to 0 and the second
    /// can then reach 1; in "1R 3S" the immobile unit stays at 1 and blocks the other at 2. The
    /// last two rows lie in the other side's half, so nothing moves.
    /// </summary>
    [Theory]
    // caster, row, units (column:kind, S mobile, R immobile) → columns after the move, in row order
    [InlineData(Factions.Ally, 2, "1S 3S", "0 1")]
    [InlineData(Factions.Ally, 0, "1R 3S", "1 2")]
    [InlineData(Factions.Ally, 1, "0S 2S", "0 1")]
    [InlineData(Factions.Enemy, 5, "2S", "0")]
    [InlineData(Factions.Enemy, 2, "2S", "2")]
    [InlineData(Factions.Ally, 3, "2S", "2")]
    public void Cheating_slides_the_casters_half_to_the_left(Factions caster, int row, string units, string expected)
    {
        using var board = new PowerTestBoard(columns: 4, rows: 6);
        var placed = new List<UnitLogic>();
        foreach (string unit in units.Split(' '))
        {
            int column = unit[0] - '0';
            // Even columns get enemies and odd ones allies, whoever casts, so the cases also show
            // that the slide moves units of both sides.
            placed.Add(board.Place(unit[1] == 'S' ? Soldier : Rock, column % 2 == 0 ? Factions.Enemy : Factions.Ally, column, row));
        }

        new GrosseFrappeTricherieHeroPower { id = Id(1) }.Trigger(board.Stack, board.HeroOf(caster), []);

        Assert.Equal("GrosseFrappeTricherieHeroPowerAction", board.Names()[0]);
        // Units are looked up again by id and joined in placement order, which is left to right in
        // the cases, so the text also proves that no unit passed another.
        Assert.Equal(expected, string.Join(" ", placed.Select(u => board.Board.GetUnit(u.SummonId).Position.x)));
        // Whatever follows the announcement must be a MoveUnitAction; when nothing moves, both
        // sides are 0.
        Assert.Equal(board.Actions.Count - 1, board.Of<MoveUnitAction>().Count);
    }
}
