/*
 * Checks the Brasseur hero powers on a PowerTestBoard. Each test places units, runs a power
 * through OnReceivePower or Trigger, and then reads the actions that reached the stack or the
 * state they left behind. The order of action names matters, because it shows whether a power
 * announces itself before or after its effects. NewStack separates two phases of a test, so that
 * the second one sees only its own actions.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using static Vellorin.Rules.Tests.Powers.PowerTestBoard;

namespace Vellorin.Rules.Tests.Powers;

public class BrasseurPowerTests
{
    [Fact]
    public void Elixir_is_announced_when_received_but_not_on_recruits()
    {
        using var board = new PowerTestBoard();
        board.Place(Soldier, Factions.Ally, 0, 0);
        var power = new BrasseurElixirDeVieHeroPower
        {
            id = Id(1),
            spellsToGrant = [new SpellToGrant { spell = SpellB, level = 1 }],
            targetAllies = true,
            includeExistingUnits = true,
        };

        // The soldier already stands on the board and includeExistingUnits is set, so it gets the
        // spell at once, followed by the power's own action.
        power.OnReceivePower(board.Stack, board.Ally);
        Assert.Equal(["GrantSpellToUnitAction", "BrasseurElixirDeVieHeroPowerAction"], board.Names());

        board.NewStack();
        SummonUnitAction recruit = board.Recruit(Rock, Factions.Ally, 1, 0);
        // The recruit is passed as a parameter and receives the spell, but this time the power's
        // own action must be absent.
        power.Trigger(board.Stack, board.Ally, [recruit]);
        Assert.Equal(["SummonUnitAction", "GrantSpellToUnitAction"], board.Names());
    }

    [Theory]
    // picks, recruits left before the pick → recruits left after, and after the next turn's reset
    [InlineData(1, 1, 5)]
    [InlineData(2, 0, 6)]
    public void Open_bar_refills_the_current_turn_and_every_later_one(int picks, int left, int expected)
    {
        using var board = new PowerTestBoard();
        var power = new BrasseurOpenBarHeroPower { id = Id(1), recruitsPerTurnModifier = 1 };
        // Starts below the full number, so the test can tell a refill from a plain +1: with one
        // pick, 1 left becomes 4 + 1 = 5 and not 2.
        board.Ally.RemainingRecruitsThisTurn = left;
        for (int i = 0; i < picks; i++)
        {
            // The power is given before it is received on each pass, so the second pick works with
            // two copies held: 4 + 2 = 6.
            board.Give(power);
            power.OnReceivePower(board.Stack, board.Ally);
        }

        Assert.Equal(expected, board.Ally.RemainingRecruitsThisTurn);
        // Uses up one recruit so that the reset has something to restore, which shows that the
        // raised number lasts.
        board.Stack.Append(new RecruitAction(Factions.Ally));
        board.Stack.Append(new ResetRecruitsAction(Factions.Ally));
        Assert.Equal(expected, board.Ally.RemainingRecruitsThisTurn);
        Assert.Equal(4, board.Enemy.RecruitsPerTurn);
        Assert.Equal("BrasseurOpenBarHeroPowerAction", board.Names()[0]);
    }

    [Fact]
    public void Potion_grants_each_missing_ally_spell_once()
    {
        using var board = new PowerTestBoard();
        UnitLogic target = board.Place(Rock, Factions.Ally, 1, 1);
        UnitLogic first = board.Place(Soldier, Factions.Ally, 0, 0);
        UnitLogic second = board.Place(Soldier, Factions.Ally, 3, 0);
        // An enemy's spell must not be copied. If it were, Doom would turn up at level 1, while
        // the ally below carries it at level 3.
        board.Place(Ghost, Factions.Enemy, 2, 5).SpellsByLevel[1].Add(Doom);
        second.SpellsByLevel[3].Add(Doom);
        target.SpellsByLevel[1].Add(SpellA);
        var power = new BrasseurPotionMagiqueHeroPower { id = Id(1), targetPosition = new BoardPosition(1, 1) };

        power.Trigger(board.Stack, board.Ally, []);

        Assert.Equal(target.SummonId, board.Of<BrasseurPotionMagiqueHeroPowerAction>().Single().targetSummonId);
        // The target already has SpellA, so that is skipped, and SpellB is granted once although
        // both soldiers carry it.
        Assert.Equal([(SpellB.id, 2), (Doom.id, 3)], board.Of<GrantSpellToUnitAction>().Select(g => (g.abilityId, g.level)));
        Assert.All(board.Of<GrantSpellToUnitAction>(), g => Assert.Equal(target.SummonId, g.summonId));
        Assert.Equal("BrasseurPotionMagiqueHeroPowerAction", board.Names()[0]);
        _ = first;
    }

    [Fact]
    public void Potion_of_an_enemy_caster_aims_at_the_mirrored_tile_and_an_empty_tile_only_logs()
    {
        using var board = new PowerTestBoard();
        // The power aims at (1, 1). For an enemy caster the row is mirrored, 5 - 1 = 4, and the
        // column stays 1.
        UnitLogic enemyTarget = board.Place(Rock, Factions.Enemy, 1, 4);
        board.Place(Soldier, Factions.Enemy, 0, 5);
        var power = new BrasseurPotionMagiqueHeroPower { id = Id(1), targetPosition = new BoardPosition(1, 1) };

        power.Trigger(board.Stack, board.Enemy, []);
        Assert.Equal(enemyTarget.SummonId, board.Of<BrasseurPotionMagiqueHeroPowerAction>().Single().targetSummonId);

        board.NewStack();
        var lines = new List<(RulesLogLevel Level, string Message)>();
        using (RulesLog.Capture(lines))
        {
            // No ally stands on (1, 1), so the same power finds no target and must log one line
            // without adding an action.
            power.Trigger(board.Stack, board.Ally, []);
        }
        Assert.Empty(board.Actions);
        Assert.Equal("MagicPower hero power triggered, but no unit at position (1, 1).", Assert.Single(lines).Message);
    }

    [Fact]
    public void Pick_me_up_only_changes_level_one_units()
    {
        using var board = new PowerTestBoard();
        // Only this unit qualifies: the next is an ally of level 2, and the last has level 1 but
        // belongs to the enemy.
        UnitLogic low = board.Place(Soldier, Factions.Ally, 0, 0);
        board.Place(Soldier, Factions.Ally, 1, 0, level: 2);
        board.Place(Soldier, Factions.Enemy, 2, 5);
        var power = new BrasseurRemontantHeroPower { id = Id(1), healthModifier = 2, targetAllies = true };

        power.Trigger(board.Stack, board.Ally, []);

        Assert.Equal(["BrasseurRemontantHeroPowerAction", "ModifyHealthAction"], board.Names());
        Assert.Equal([low.SummonId], board.Of<ModifyHealthAction>()[0].targetSummonIds);
    }
}
