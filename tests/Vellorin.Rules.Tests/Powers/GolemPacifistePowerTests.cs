/*
 * Checks four hero powers: one replaces units of a kind, one grants a movement ability, one
 * strengthens the turn's recruits and one raises the chances of higher-level recruits. Each test
 * sets up a board, calls Trigger or OnReceivePower and compares the appended actions with the
 * resulting units or hero. The argument depends on the power: none, a SummonUnitAction or the turn
 * id as an int. For the last two powers, the picks set through Give and the hero's
 * RemainingRecruitsThisTurn must be in place before Trigger, which reads both.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using static Vellorin.Rules.Tests.Powers.PowerTestBoard;

namespace Vellorin.Rules.Tests.Powers;

public class GolemPacifistePowerTests
{
    [Fact]
    public void Anger_replaces_the_casters_units_of_the_kind_and_caps_the_level()
    {
        using var board = new PowerTestBoard();
        // Level 4 plus the modifier of 1 must stay at 4, and the summon turn of 2 must carry over
        // to the replacement.
        UnitLogic top = board.Place(Rock, Factions.Ally, 0, 1, level: 4, turn: 2);
        UnitLogic bottom = board.Place(Rock, Factions.Ally, 3, 0, level: 2);
        // Modifiers are set directly on the unit so the test can tell whether the replacement
        // inherits them, negative ones included.
        bottom.AttackModifier = 2;
        bottom.HealthModifier = -1;
        UnitLogic enemyRock = board.Place(Rock, Factions.Enemy, 0, 5);
        board.Place(Soldier, Factions.Ally, 1, 0);
        var power = new GolemPacifisteColereHeroPower { id = Id(1), targetUnit = Rock, unitToReplaceWith = Ghost, levelModifier = 1 };

        power.Trigger(board.Stack, board.Ally, []);

        Assert.Equal(["GolemPacifisteColereHeroPowerAction", "ReplaceUnitAction", "ReplaceUnitAction"], board.Names());
        // Units are taken row by row, so (3, 0) comes before (0, 1) although it was placed later.
        Assert.Equal([bottom.SummonId, top.SummonId], board.Of<GolemPacifisteColereHeroPowerAction>()[0].unitsIds);
        // The replacement has a new summon id, so it has to be found by position; the old id is no
        // longer on the board.
        UnitLogic newBottom = board.At(3, 0);
        Assert.Equal((Ghost.unitId, 3, 2, -1), (newBottom.UnitId, newBottom.Level, newBottom.AttackModifier, newBottom.HealthModifier));
        Assert.Equal((4, 2), (board.At(0, 1).Level, board.At(0, 1).SummonTurnId));
        Assert.False(board.Board.IsUnit(bottom.SummonId));
        Assert.Equal(Rock.unitId, board.Board.GetUnit(enemyRock.SummonId).UnitId);
    }

    [Fact]
    public void Anger_without_a_unit_of_the_kind_appends_nothing()
    {
        using var board = new PowerTestBoard();
        board.Place(Soldier, Factions.Ally, 0, 0);
        board.Place(Rock, Factions.Enemy, 0, 5);
        // Neither call announces anything: the first finds Rock on the enemy side alone, and the
        // second has a null targetUnit, which matches no unit and does not throw.
        new GolemPacifisteColereHeroPower { id = Id(1), targetUnit = Rock, unitToReplaceWith = Ghost }.Trigger(board.Stack, board.Ally, []);
        new GolemPacifisteColereHeroPower { id = Id(2), targetUnit = null, unitToReplaceWith = Ghost }.Trigger(board.Stack, board.Ally, []);
        Assert.Empty(board.Actions);
    }

    [Fact]
    public void Uprooting_grants_movement_loudly_when_received_and_silently_to_recruits()
    {
        using var board = new PowerTestBoard();
        UnitLogic rock = board.Place(Rock, Factions.Ally, 0, 0);
        board.Place(Soldier, Factions.Ally, 1, 0);
        board.Place(Rock, Factions.Enemy, 0, 5);
        var power = new GolemPacifisteDeracinementHeroPower { id = Id(1), movementAbilityToGrant = Walk, targetUnits = [Rock] };

        // On receipt the power scans the board for the caster's units of the listed kinds and
        // announces them in one action, with playSilently false.
        power.OnReceivePower(board.Stack, board.Ally);
        var received = board.Of<GolemPacifisteDeracinementHeroPowerAction>().Single();
        Assert.Equal([rock.SummonId], received.summonIds);
        Assert.Equal((Walk.id, false), (received.abilityId, received.playSilently));
        Assert.Same(Walk, rock.MoveAbility);

        SummonUnitAction recruit = board.Recruit(Rock, Factions.Ally, 2, 0);
        SummonUnitAction wrongKind = board.Recruit(Soldier, Factions.Ally, 3, 0);
        SummonUnitAction enemy = board.Recruit(Rock, Factions.Enemy, 1, 5);
        // WillTrigger rejects a recruit for its kind or for its side; both must match.
        Assert.False(power.WillTrigger(board.Stack, board.Ally, [wrongKind]));
        Assert.False(power.WillTrigger(board.Stack, board.Ally, [enemy]));
        Assert.True(power.WillTrigger(board.Stack, board.Ally, [recruit]));
        power.Trigger(board.Stack, board.Ally, [recruit]);

        // Index 0 is the announcement made on receipt, so the one for the recruit is at index 1.
        var silent = board.Of<GolemPacifisteDeracinementHeroPowerAction>()[1];
        Assert.Equal([recruit.summonId], silent.summonIds);
        Assert.True(silent.playSilently);
        Assert.Same(Walk, board.Board.GetUnit(recruit.summonId).MoveAbility);
    }

    [Fact]
    public void Uprooting_is_announced_with_no_unit_and_fails_on_a_unit_that_left()
    {
        using var board = new PowerTestBoard();
        var power = new GolemPacifisteDeracinementHeroPower { id = Id(1), movementAbilityToGrant = Walk };
        // An empty board still gets the announcement, with an empty id list, unlike Anger, which
        // appends nothing when it finds no unit.
        power.OnReceivePower(board.Stack, board.Ally);
        Assert.Empty(board.Of<GolemPacifisteDeracinementHeroPowerAction>().Single().summonIds);

        // The action is given ids and no board, so the missing unit comes to light when Append
        // executes it against the board.
        var error = Assert.Throws<InvalidOperationException>(() =>
            board.Stack.Append(new GolemPacifisteDeracinementHeroPowerAction("ally-hero", power.id, ["gone"], Walk.id, true)));
        Assert.Equal("Can't grant movement ability Walk to unit with id gone, as it does not exist on the board.", error.Message);
    }

    [Fact]
    public void Snack_counts_every_recruit_of_the_turn_inside_a_fused_unit()
    {
        using var board = new PowerTestBoard();
        var power = board.Give(new GolemPacifisteEncasHeroPower { id = Id(1), attackModifier = 1 });
        UnitLogic main = board.Place(Soldier, Factions.Ally, 0, 0, turn: 5);
        board.Place(Soldier, Factions.Ally, 1, 0, turn: 5);
        UnitLogic older = board.Place(Rock, Factions.Ally, 3, 0, turn: 4);
        UnitLogic enemy = board.Place(Rock, Factions.Enemy, 3, 5, turn: 5);
        // The unit at (1, 0) is merged into the one at (0, 0), which keeps its summon id and now
        // stands for two recruits of turn 5.
        BoardLogic.MakeUnitFusion(board.Stack, new BoardPosition(1, 0), new BoardPosition(0, 0));
        board.Ally.RemainingRecruitsThisTurn = 2;
        // A new stack keeps the actions of the fusion out of the list checked below.
        board.NewStack();

        power.Trigger(board.Stack, board.Ally, [5]);

        Assert.Equal(["GolemPacifisteEncasHeroPowerAction", "ModifyAttackAction"], board.Names());
        // The fused unit is listed once per recruit of the turn inside it, so the duplicate id is
        // intended and must not be removed.
        Assert.Equal([main.SummonId, main.SummonId], board.Of<GolemPacifisteEncasHeroPowerAction>()[0].unitSummonIds);
        // 1 attack x 2 recruits left x 2 recruits inside the unit = 4.
        Assert.Equal(4, board.Board.GetUnit(main.SummonId).AttackModifier);
        Assert.Equal(0, board.Board.GetUnit(older.SummonId).AttackModifier);
        Assert.Equal(0, board.Board.GetUnit(enemy.SummonId).AttackModifier);
    }

    /// <summary>
    /// The bonus is multiplied by the recruits left, so with none left no stat action follows the
    /// announcement, even though a recruit of the turn is on the board.
    /// </summary>
    [Fact]
    public void Snack_with_no_recruit_left_is_only_announced()
    {
        using var board = new PowerTestBoard();
        var power = board.Give(new GolemPacifisteEncasHeroPower { id = Id(1), attackModifier = 1, healthModifier = 1 });
        board.Place(Soldier, Factions.Ally, 0, 0, turn: 5);
        power.Trigger(board.Stack, board.Ally, [5]);
        Assert.Equal(["GolemPacifisteEncasHeroPowerAction"], board.Names());

        // The turn id is checked by type and not parsed, so the string "5" is refused.
        var error = Assert.Throws<ArgumentException>(() => power.Trigger(board.Stack, board.Ally, ["5"]));
        Assert.Equal("GolemPacifisteEncasHeroPower hero power expects an int (turn id) as optional parameter.", error.Message);
    }

    /// <summary>
    /// Each list holds the boosts for levels 2, 3 and 4 in that order. The three lists share no
    /// values at the same position except by design of the numbers, so a result shows which list
    /// was read.
    /// </summary>
    private static GolemPacifisteMeditationHeroPower Meditation() => new()
    {
        id = Id(1),
        handlesMultiPicks = true,
        chancesBoostOnFirstPick = [1, 0, 0],
        chancesBoostOnSecondPick = [5, 2, 1],
        chancesBoostOnThirdPick = [9, 9, 9],
    };

    /// <summary>
    /// Each chance grows by boost x recruits left, using the list of the current pick alone. Two
    /// picks with 3 left give 10 + 5 x 3 = 25, 4 + 2 x 3 = 10 and 1 + 1 x 3 = 4. Picks beyond the
    /// third keep using the third list.
    /// </summary>
    [Theory]
    // picks, recruits left → chances for levels 2, 3, 4 from (10, 4, 1)
    [InlineData(2, 3, 25f, 10f, 4f)]
    [InlineData(1, 3, 13f, 4f, 1f)]
    [InlineData(4, 1, 19f, 13f, 10f)]
    [InlineData(2, 0, 10f, 4f, 1f)]
    public void Meditation_raises_the_chances_by_the_boosts_of_the_pick_per_recruit_left(int picks, int left, float level2, float level3, float level4)
    {
        using var board = new PowerTestBoard();
        var power = board.Give(Meditation(), times: picks);
        board.Ally.RecruitsLevelChances = new RecruitsLevelChances { chancesToGetLevel2 = 10, chancesToGetLevel3 = 4, chancesToGetLevel4 = 1 };
        board.Ally.RemainingRecruitsThisTurn = left;

        power.Trigger(board.Stack, board.Ally, []);

        var meditation = board.Of<GolemPacifisteMeditationHeroPowerAction>().Single();
        // With no recruit left the power is still announced, but hasImproved is false and the
        // chances stay as they were.
        Assert.Equal(left > 0, meditation.hasImproved);
        RecruitsLevelChances chances = board.Ally.RecruitsLevelChances;
        Assert.Equal((level2, level3, level4), (chances.chancesToGetLevel2, chances.chancesToGetLevel3, chances.chancesToGetLevel4));
        Assert.Equal(0f, board.Enemy.RecruitsLevelChances.chancesToGetLevel2);
    }

    [Fact]
    public void Meditation_needs_three_boosts_in_every_list()
    {
        using var board = new PowerTestBoard();
        var power = board.Give(Meditation());
        // The hero has one pick, which would read the first list, yet the short third list fails:
        // all three are validated before use.
        power.chancesBoostOnThirdPick = [1, 2];
        var error = Assert.Throws<InvalidOperationException>(() => power.Trigger(board.Stack, board.Ally, []));
        Assert.Equal("You must provide three values for chances boost. (for levels 2, 3 and 4).", error.Message);
    }
}
