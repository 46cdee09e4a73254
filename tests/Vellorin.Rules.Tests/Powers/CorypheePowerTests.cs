/*
 * Checks the Coryphee hero powers on a PowerTestBoard: summoning a group, doubling spells, buffing
 * the weakest units, and swapping attack with health. Each test sets up units, triggers a power,
 * and compares the recorded actions and the resulting unit values. Much of the checking is about
 * order and choice of targets, so units are often placed in another order than the one expected.
 * Enemy units are added where a power must leave them alone.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using static Vellorin.Rules.Tests.Powers.PowerTestBoard;

namespace Vellorin.Rules.Tests.Powers;

public class CorypheePowerTests
{
    /// <summary>
    /// With a summon range of 2, the ally rows are 0 and 1, and row 1 is the front. Each column is
    /// filled from the front before the next one, giving (0, 1), (0, 0), (1, 1). The enemy's rows
    /// are mirrored, so 1 becomes 4 and 0 becomes 5. A maximum of 0 still summons one unit.
    /// </summary>
    [Theory]
    [InlineData(Factions.Ally, 3, "(0, 1) (0, 0) (1, 1)")]
    [InlineData(Factions.Enemy, 3, "(0, 4) (0, 5) (1, 4)")]
    [InlineData(Factions.Ally, 0, "(0, 1)")]
    public void Chorale_summons_front_rows_first_column_by_column(Factions caster, int maxSummonCount, string expected)
    {
        using var board = new PowerTestBoard(columns: 4, rows: 6);
        board.HeroOf(caster).SummonRange = 2;
        var power = new CorypheeChoraleHeroPower { id = Id(1), unitToSummon = Ghost, maxSummonCount = maxSummonCount };

        // The 7 is the turn id, which must reach each summon.
        power.Trigger(board.Stack, board.HeroOf(caster), [7]);

        CorypheeChoraleHeroPowerAction chorus = Assert.Single(board.Of<CorypheeChoraleHeroPowerAction>());
        Assert.Equal(expected, string.Join(" ", chorus.summonUnitActions.Select(s => s.position)));
        Assert.All(chorus.summonUnitActions, s =>
        {
            Assert.True(s.isDuringCombat);
            Assert.Equal(7, s.turnId);
            Assert.Equal(caster, board.Board.GetUnit(s.summonId).Faction);
        });
        // The summons are held inside the chorus action and do not appear on the stack as actions
        // of their own.
        Assert.Single(board.Actions);
    }

    [Fact]
    public void Chorale_skips_taken_tiles_and_rejects_a_missing_turn_id()
    {
        using var board = new PowerTestBoard(columns: 2, rows: 6);
        board.Ally.SummonRange = 2;
        // Takes the tile that would be filled first, so the two summons move on to (0, 0) and then
        // (1, 1).
        board.Place(Rock, Factions.Ally, 0, 1);
        var power = new CorypheeChoraleHeroPower { id = Id(1), unitToSummon = Ghost, maxSummonCount = 2 };

        power.Trigger(board.Stack, board.Ally, [1]);
        Assert.Equal("(0, 0) (1, 1)", string.Join(" ", board.Of<CorypheeChoraleHeroPowerAction>()[0].summonUnitActions.Select(s => s.position)));

        // The turn id is required, and an empty parameter list must throw instead of summoning
        // with a made-up turn.
        var error = Assert.Throws<ArgumentException>(() => power.Trigger(board.Stack, board.Ally, []));
        Assert.Equal("CorypheeHeroPower3 hero power expects an int (turn id) as optional parameter.", error.Message);
    }

    [Fact]
    public void Echoes_doubles_the_native_spells_of_a_recruit()
    {
        using var board = new PowerTestBoard();
        // Doom is set as a spell to grant but must not reach the unit, which gets second copies of
        // its own spells only.
        var power = new CorypheeEchoesHeroPower { id = Id(1), targetAllies = true, spellsToGrant = [new SpellToGrant { spell = Doom, level = 1 }] };
        SummonUnitAction recruit = board.Recruit(Soldier, Factions.Ally, 0, 0);

        Assert.True(power.WillTrigger(board.Stack, board.Ally, [recruit]));
        power.Trigger(board.Stack, board.Ally, [recruit]);

        Assert.Equal(["SummonUnitAction", "CorypheeEchoesHeroPowerAction", "GrantSpellToUnitAction", "GrantSpellToUnitAction"], board.Names());
        UnitLogic unit = board.Board.GetUnit(recruit.summonId);
        // The soldier starts with SpellA at level 1 and SpellB at level 2, and each is doubled at
        // its own level.
        Assert.Equal([SpellA, SpellA], unit.SpellsByLevel[1]);
        Assert.Equal([SpellB, SpellB], unit.SpellsByLevel[2]);

        SummonUnitAction enemyRecruit = board.Recruit(Soldier, Factions.Enemy, 0, 5);
        // Counted after the enemy recruit, because recruiting adds an action itself. Any further
        // action would come from the power, which targets allies only.
        int before = board.Actions.Count;
        power.Trigger(board.Stack, board.Ally, [enemyRecruit]);
        Assert.Equal(before, board.Actions.Count);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void Encouragements_buff_the_weakest_units_per_pick(int picks, int expectedBuff)
    {
        using var board = new PowerTestBoard();
        UnitLogic strong = board.Place(Soldier, Factions.Ally, 0, 0, level: 2);
        UnitLogic weakFront = board.Place(Soldier, Factions.Ally, 1, 1);
        UnitLogic weakBack = board.Place(Rock, Factions.Ally, 2, 0);
        // With -5 this would be the weakest unit of all if enemies were considered.
        board.Place(Rock, Factions.Enemy, 0, 5).AttackModifier = -5;
        var power = new CorypheeEncouragementsHeroPower { id = Id(1), attackModifier = 1, handlesMultiPicks = true };
        // The buff grows with the picks held: attackModifier 1 times 3 picks gives 3.
        board.Give(power, times: picks);

        power.Trigger(board.Stack, board.Ally, []);

        Assert.Equal(["CorypheeEncouragementsHeroPowerAction", "ModifyAttackAction"], board.Names());
        // Both weak units are chosen, and the one on row 0 comes before the one on row 1 although
        // its column is higher.
        Assert.Equal([weakBack.SummonId, weakFront.SummonId], board.Of<ModifyAttackAction>()[0].targetSummonIds);
        Assert.Equal(expectedBuff, weakFront.AttackModifier);
        Assert.Equal(0, strong.AttackModifier);
    }

    /// <summary>
    /// With nobody to buff, the action is still added, with an empty target list, so code reading
    /// the stack must accept that.
    /// </summary>
    [Fact]
    public void Encouragements_without_units_appends_an_empty_buff()
    {
        using var board = new PowerTestBoard();
        var power = board.Give(new CorypheeEncouragementsHeroPower { id = Id(1), attackModifier = 1 });
        power.Trigger(board.Stack, board.Ally, []);
        Assert.Empty(board.Of<ModifyAttackAction>().Single().targetSummonIds);
    }

    [Fact]
    public void Transposition_exchanges_full_attack_and_full_health_column_by_column()
    {
        using var board = new PowerTestBoard();
        UnitLogic second = board.Place(Soldier, Factions.Ally, 1, 0);
        // Placed second but in column 0, so it must be swapped before the unit in column 1.
        UnitLogic first = board.Place(Soldier, Factions.Ally, 0, 2, level: 2);
        // Damage and modifiers move this unit away from its base values, so the swap is tested on
        // changed numbers too.
        first.TakeDamage(1);
        first.AttackModifier = 3;
        first.HealthModifier = -1;
        UnitLogic enemy = board.Place(Soldier, Factions.Enemy, 0, 5);
        var power = new CorypheeTranspositionHeroPower { id = Id(1) };
        (int attack, int health) before = (first.FullAttack, first.FullHealth);

        power.Trigger(board.Stack, board.Ally, []);

        Assert.Equal(["CorypheeTranspositionHeroPowerAction", "SwapAttackAndHealthAction", "SwapAttackAndHealthAction"], board.Names());
        Assert.Equal([first.SummonId, second.SummonId], board.Of<SwapAttackAndHealthAction>().Select(s => s.summonId));
        Assert.Equal((before.health, before.attack), (first.FullAttack, first.FullHealth));
        // An untouched soldier of level 1 has attack 1 and health 3, as the enemy below still
        // does, so the swap gives 3 and 1.
        Assert.Equal((3, 1), (second.FullAttack, second.FullHealth));
        Assert.Equal((1, 3), (enemy.FullAttack, enemy.FullHealth));
    }
}
