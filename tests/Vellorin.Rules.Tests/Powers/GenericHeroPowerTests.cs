/*
 * Checks two hero powers that are configured by data alone: one grants spells to units, the other
 * changes attack, health or level. The granting power has two ways in: OnReceivePower handles
 * units already on the board, while WillTrigger and Trigger handle a single recruit passed as a
 * SummonUnitAction. The stat power takes no argument and looks for its targets on the board when
 * triggered. Both append actions to the board's stack, and the tests count, order and read these
 * back together with the units they changed.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using static Vellorin.Rules.Tests.Powers.PowerTestBoard;

namespace Vellorin.Rules.Tests.Powers;

public class GenericHeroPowerTests
{
    /// <summary>
    /// Covers no argument, a value that is not an action, and an action of the wrong type.
    /// TheoryData wraps each array in a row of its own, so the test receives the whole array as its
    /// single args parameter.
    /// </summary>
    public static TheoryData<object[]> WrongArguments => new()
    {
        Array.Empty<object>(),
        new object[] { 3 },
        new object[] { new WithdrawUnitAction("x") },
    };

    /// <summary>
    /// Two spells at different levels mean two grants per unit reached, the factor behind the
    /// counts in the tests. Leaving kinds out gives an empty targetUnits, which accepts units of
    /// any kind.
    /// </summary>
    private static HeroPower_GrantSpellsToUnits Granting(bool allies, bool enemies, bool existing = false, params UnitData[] kinds) => new()
    {
        id = Id(1),
        name = "Grant",
        spellsToGrant = [new SpellToGrant { spell = SpellA, level = 1 }, new SpellToGrant { spell = SpellB, level = 2 }],
        targetAllies = allies,
        targetEnemies = enemies,
        includeExistingUnits = existing,
        targetUnits = [.. kinds],
    };

    [Theory]
    [MemberData(nameof(WrongArguments))]
    public void Grant_spells_rejects_anything_but_one_summon_action(object[] args)
    {
        using var board = new PowerTestBoard();
        HeroPower_GrantSpellsToUnits power = Granting(true, false);
        var error = Assert.Throws<ArgumentException>(() => power.WillTrigger(board.Stack, board.Ally, args));
        Assert.Equal("GrantSpellsToUnits hero power expects a SummonUnitAction as optional parameter.", error.Message);
        // Trigger validates its arguments too, with the same message, so calling it without
        // WillTrigger does not skip the check.
        error = Assert.Throws<ArgumentException>(() => power.Trigger(board.Stack, board.Ally, args));
        Assert.Equal("GrantSpellsToUnits hero power expects a SummonUnitAction as optional parameter.", error.Message);
    }

    [Theory]
    // allies, enemies, kind filter (0 none, 1 soldier, 2 rock), recruit faction, recruit kind soldier → fires
    [InlineData(true, false, 0, Factions.Ally, true, true)]
    [InlineData(true, false, 0, Factions.Enemy, true, false)]
    [InlineData(false, true, 0, Factions.Enemy, true, true)]
    [InlineData(true, true, 1, Factions.Ally, true, true)]
    [InlineData(true, true, 1, Factions.Ally, false, false)]
    [InlineData(true, true, 2, Factions.Enemy, false, true)]
    public void Grant_spells_fires_on_valid_recruits_only(bool allies, bool enemies, int filter, Factions recruitFaction, bool soldier, bool fires)
    {
        using var board = new PowerTestBoard();
        UnitData[] kinds = filter switch { 1 => [Soldier], 2 => [Rock], _ => [] };
        HeroPower_GrantSpellsToUnits power = Granting(allies, enemies, false, kinds);
        SummonUnitAction recruit = board.Recruit(soldier ? Soldier : Rock, recruitFaction, 1, recruitFaction == Factions.Ally ? 0 : 5);
        // Counted after the recruit is summoned, so the difference below holds nothing but what
        // the power appended.
        int before = board.Actions.Count;

        Assert.Equal(fires, power.WillTrigger(board.Stack, board.Ally, [recruit]));
        power.Trigger(board.Stack, board.Ally, [recruit]);

        List<GrantSpellToUnitAction> grants = board.Of<GrantSpellToUnitAction>();
        // One recruit times two spells gives 2; a rejected recruit must add no action at all, not
        // even an announcement.
        Assert.Equal(fires ? 2 : 0, board.Actions.Count - before);
        if (fires)
        {
            Assert.Equal([(SpellA.id, 1), (SpellB.id, 2)], grants.Select(g => (g.abilityId, g.level)));
            // A granted spell goes to the end of the unit's list for that level, after the spells
            // already there.
            Assert.Equal(SpellA, board.Board.GetUnit(recruit.summonId).SpellsByLevel[1][^1]);
        }
    }

    /// <summary>
    /// Two of the three units are allies, so asking for existing units gives 2 x 2 = 4 grants, and
    /// not asking gives none.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void Grant_spells_reaches_existing_units_when_received_only_if_asked(bool includeExisting, int expectedUnits)
    {
        using var board = new PowerTestBoard();
        board.Place(Soldier, Factions.Ally, 0, 0);
        board.Place(Soldier, Factions.Enemy, 0, 5);
        board.Place(Rock, Factions.Ally, 2, 1);
        HeroPower_GrantSpellsToUnits power = Granting(true, false, includeExisting);

        power.OnReceivePower(board.Stack, board.Ally);

        List<GrantSpellToUnitAction> grants = board.Of<GrantSpellToUnitAction>();
        Assert.Equal(expectedUnits * 2, grants.Count);
        // This passes trivially when there are no grants, so in that case the count above is what
        // carries the test.
        Assert.All(grants, g => Assert.Equal(Factions.Ally, board.Board.GetUnit(g.summonId).Faction));
    }

    [Fact]
    public void Modify_stats_with_no_valid_target_still_appends_its_actions()
    {
        using var board = new PowerTestBoard();
        board.Place(Soldier, Factions.Enemy, 0, 5);
        var power = new HeroPower_ModifyUnitStats { id = Id(1), attackModifier = 2, healthModifier = -1, targetAllies = true };

        // WillTrigger does not look for targets, so it answers true although the one unit on the
        // board is an enemy.
        Assert.True(power.WillTrigger(board.Stack, board.Ally, []));
        power.Trigger(board.Stack, board.Ally, []);

        // There is one action per modifier that is set, even with an empty target list. Steel
        // mind, by contrast, appends no stat action when its line is empty.
        Assert.Equal(["ModifyAttackAction", "ModifyHealthAction"], board.Names());
        Assert.Empty(board.Of<ModifyAttackAction>()[0].targetSummonIds);
        Assert.Empty(board.Of<ModifyHealthAction>()[0].targetSummonIds);
    }

    [Fact]
    public void Modify_stats_scans_rows_then_columns_and_raises_levels_from_the_current_level()
    {
        using var board = new PowerTestBoard();
        // Names follow the expected scan order, not the placement order: row 0 gives (3, 0), row 1
        // gives (1, 1) and row 2 gives (0, 2).
        UnitLogic late = board.Place(Soldier, Factions.Ally, 0, 2, level: 4);
        UnitLogic early = board.Place(Soldier, Factions.Ally, 3, 0, level: 2);
        UnitLogic middle = board.Place(Rock, Factions.Ally, 1, 1);
        board.Place(Soldier, Factions.Enemy, 2, 5);
        // This Ghost stands in the first row scanned and on the right side, so validUnits is the
        // one thing that keeps it out.
        board.Place(Ghost, Factions.Ally, 2, 0);
        var power = new HeroPower_ModifyUnitStats { id = Id(1), attackModifier = 1, levelModifier = 1, targetAllies = true, validUnits = [Soldier, Rock] };

        power.Trigger(board.Stack, board.Ally, []);

        // Attack is changed by a single action listing all targets, while levels take one action
        // per unit, since each new level depends on the unit's current one.
        Assert.Equal(["ModifyAttackAction", "SetUnitLevelAction", "SetUnitLevelAction", "SetUnitLevelAction"], board.Names());
        Assert.Equal([early.SummonId, middle.SummonId, late.SummonId], board.Of<ModifyAttackAction>()[0].targetSummonIds);
        // Levels 2, 1 and 4 become 3, 2 and 4: the last is already at the cap, yet it still gets
        // its action.
        Assert.Equal([3, 2, 4], board.Of<SetUnitLevelAction>().Select(a => board.Board.GetUnit(a.summonId).Level));
        Assert.Equal(1, early.AttackModifier);
    }
}
