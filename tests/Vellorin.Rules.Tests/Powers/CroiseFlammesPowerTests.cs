/*
 * Checks four hero powers by running them on a test board, then reading back the actions they
 * append and the state of the units. Each test places units, builds a power and calls Trigger with
 * the casting hero and an array that holds the event, or is empty where the power needs none.
 * Powers that scale with picks first go through Give, whose times argument sets the pick count
 * Trigger works from. The action lists are compared in order, so the announcing action must come
 * before its effects.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using static Vellorin.Rules.Tests.Powers.PowerTestBoard;

namespace Vellorin.Rules.Tests.Powers;

public class CroiseFlammesPowerTests
{
    [Fact]
    public void Call_of_air_announces_then_changes_stats()
    {
        using var board = new PowerTestBoard();
        UnitLogic enemy = board.Place(Soldier, Factions.Enemy, 0, 5);
        board.Place(Soldier, Factions.Ally, 0, 0);
        // With healthModifier left unset, the expected list has no ModifyHealthAction; the
        // negative attackModifier does produce an action here.
        var power = new CroiseFlammesAppelDAirHeroPower { id = Id(1), attackModifier = -1, targetEnemies = true };

        power.Trigger(board.Stack, board.Ally, []);

        Assert.Equal(["CroiseFlammesAppelDAirHeroPowerAction", "ModifyAttackAction"], board.Names());
        Assert.Equal(-1, enemy.AttackModifier);
    }

    private static CroiseFlammesKamikazeHeroPower Kamikaze() => new() { id = Id(1), diePermanentlyAbility = Doom, attackModifier = 2, healthModifier = 1, handlesMultiPicks = true };

    [Theory]
    // recruits left (the recruit being spent not yet taken off), recruit faction → fires
    [InlineData(1, Factions.Ally, true)]
    [InlineData(2, Factions.Ally, false)]
    [InlineData(1, Factions.Enemy, false)]
    public void Kamikaze_takes_the_last_recruit_of_its_side_only(int left, Factions recruitFaction, bool fires)
    {
        using var board = new PowerTestBoard();
        CroiseFlammesKamikazeHeroPower power = board.Give(Kamikaze(), times: 2);
        board.Ally.RemainingRecruitsThisTurn = left;
        SummonUnitAction recruit = board.Recruit(Soldier, recruitFaction, 0, recruitFaction == Factions.Ally ? 0 : 5);

        Assert.Equal(fires, power.WillTrigger(board.Stack, board.Ally, [recruit]));
        // Trigger is called even when WillTrigger answered false, because it must repeat the check
        // itself and append nothing, leaving just the summon on the stack.
        power.Trigger(board.Stack, board.Ally, [recruit]);

        if (!fires)
        {
            Assert.Equal(["SummonUnitAction"], board.Names());
            return;
        }
        Assert.Equal(
            ["SummonUnitAction", "CroiseFlammesKamikazeHeroPowerAction", "ModifyAttackAction", "ModifyHealthAction",
             "GrantSpellToUnitAction", "GrantSpellToUnitAction", "GrantSpellToUnitAction", "GrantSpellToUnitAction"],
            board.Names());
        UnitLogic unit = board.Board.GetUnit(recruit.summonId);
        // Both modifiers are multiplied by the two picks: 2 x 2 = 4 attack and 1 x 2 = 2 health.
        Assert.Equal((4, 2), (unit.AttackModifier, unit.HealthModifier));
        // The ability is granted once for each level from 1 to 4, which accounts for the four
        // grants in the list above; picks do not multiply them.
        Assert.Equal([1, 2, 3, 4], board.Of<GrantSpellToUnitAction>().Select(g => g.level));
        Assert.All(board.Of<GrantSpellToUnitAction>(), g => Assert.Equal(Doom.id, g.abilityId));
    }

    [Fact]
    public void Wall_of_flames_burns_an_attacker_of_the_caster_by_pick_count()
    {
        using var board = new PowerTestBoard();
        // The pick count selects the entry at index picks - 1, so two picks read the 3 and do not
        // add the 1 to it.
        var power = board.Give(new CroiseFlammesMurDeFlammesHeroPower { id = Id(1), damageByPickCount = [1, 3], handlesMultiPicks = true }, Factions.Ally, times: 2);
        UnitLogic attacker = board.Place(Soldier, Factions.Enemy, 0, 0, level: 2);
        // The strikes are passed as arguments and not appended, so no attack shows in the action
        // list and the health lost comes from the burn alone. Their second argument is the side of
        // the hero being hit, which decides whether the power fires.
        var strike = new UnitAttacksHeroAction(attacker.SummonId, Factions.Ally, attacker.FullAttack);
        var strikeOnOther = new UnitAttacksHeroAction(attacker.SummonId, Factions.Enemy, attacker.FullAttack);

        Assert.False(power.WillTrigger(board.Stack, board.Ally, [strikeOnOther]));
        Assert.True(power.WillTrigger(board.Stack, board.Ally, [strike]));
        power.Trigger(board.Stack, board.Ally, [strike]);

        Assert.Equal(["CroiseFlammesMurDeFlammesHeroPowerAction", "DamageUnitAction"], board.Names());
        DamageUnitAction burn = board.Of<DamageUnitAction>()[0];
        // The damage carries the burnt unit's own faction, whereas Roasting records the caster's
        // faction on its damage.
        Assert.Equal((Factions.Enemy, attacker.SummonId, 3), (burn.faction, burn.summonId, burn.damage));
        // A level 2 Soldier starts with 5 health, and 5 - 3 leaves 2.
        Assert.Equal(2, attacker.Health);
    }

    [Fact]
    public void Wall_of_flames_needs_one_damage_entry_per_pick()
    {
        using var board = new PowerTestBoard();
        // Two picks ask for index 1 of a one-entry list. The power does not fall back to the last
        // entry, so the data must cover each reachable pick count.
        var power = board.Give(new CroiseFlammesMurDeFlammesHeroPower { id = Id(1), damageByPickCount = [1], handlesMultiPicks = true }, times: 2);
        UnitLogic attacker = board.Place(Soldier, Factions.Enemy, 0, 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => power.Trigger(board.Stack, board.Ally, [new UnitAttacksHeroAction(attacker.SummonId, Factions.Ally, 1)]));
    }

    /// <summary>
    /// Damage is initialDamage + picks - 1, so the first row gives 2 + 3 - 1 = 4 and a single pick
    /// deals just the initial damage.
    /// </summary>
    [Theory]
    // sides, initial damage, picks → damage dealt to each targeted unit
    [InlineData(false, true, 2, 3, 4)]
    [InlineData(true, true, 1, 1, 1)]
    [InlineData(true, false, 2, 2, 3)]
    public void Roasting_burns_the_chosen_sides_one_more_per_extra_pick(bool allies, bool enemies, int initialDamage, int picks, int damage)
    {
        using var board = new PowerTestBoard();
        var power = board.Give(new CroiseFlammesRotissageHeroPower { id = Id(1), initialDamage = initialDamage, targetAllies = allies, targetEnemies = enemies, handlesMultiPicks = true }, times: picks);
        // Units are placed out of scan order, so the order checked below cannot come from the
        // order of placement.
        UnitLogic enemyBack = board.Place(Ghost, Factions.Enemy, 1, 5);
        UnitLogic ally = board.Place(Soldier, Factions.Ally, 1, 0, level: 4);
        UnitLogic enemyFront = board.Place(Soldier, Factions.Enemy, 0, 4, level: 4);

        power.Trigger(board.Stack, board.Ally, []);

        Assert.Equal("CroiseFlammesRotissageHeroPowerAction", board.Names()[0]);
        // A level 4 Soldier has 9 health, enough to survive the largest damage used here (4) and
        // still be read afterwards. A side that is not targeted must keep all 9.
        Assert.Equal(9 - (allies ? damage : 0), ally.Health);
        Assert.Equal(9 - (enemies ? damage : 0), enemyFront.Health);
        // Columns first: (0, 4), then (1, 0), then (1, 5).
        var expectedOrder = new List<string>();
        if (enemies) expectedOrder.Add(enemyFront.SummonId);
        if (allies) expectedOrder.Add(ally.SummonId);
        if (enemies) expectedOrder.Add(enemyBack.SummonId);
        Assert.Equal(expectedOrder, board.Of<DamageUnitAction>().Select(d => d.summonId));
        Assert.All(board.Of<DamageUnitAction>(), d => Assert.Equal(Factions.Ally, d.faction));
    }
}
