/*
 * Checks battle abilities on their own, by triggering them on small boards written in one-line
 * notation and reading back what they appended. Use parses the board, wraps it in an ActionStack
 * and calls Trigger for the caster; Trace then turns the stack's actions into tokens to compare
 * with the Cases table. Units are numbered in the order they are written, so the first one is unit
 * 1, the default caster. Where a token gives only the name of an action, separate tests read the
 * board instead. The battle catalogue is in use from before a test until Dispose.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Tests.Support;
using static Vellorin.Rules.Tests.Battle.BattleFixture;

namespace Vellorin.Rules.Tests.Battle;

public sealed class AbilityTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the scope opens before the test body runs and
    /// Dispose closes it afterwards.
    /// </summary>
    private readonly SeamScope catalog = BattleFixture.Use();

    public void Dispose() => catalog.Dispose();

    /// <summary>
    /// Keeps the order of the range, so comparing the text also checks the order and catches
    /// repeated tiles.
    /// </summary>
    private static string Tiles(List<BoardPosition> range) => string.Join(" ", range.Select(p => $"{p.x},{p.y}"));

    private static BoardPosition P(int x, int y) => new(x, y);

    /// <summary>
    /// For an Enemy caster only y is mirrored: the offset (0, 1) from 1,3 gives 1,2, while the
    /// direction (1, 0) still runs towards higher x. In the last row the other ally gives 1,0 and
    /// the enemies 1,3 and 0,3 in the order written; the offset (1, 3) repeats a tile, and the line
    /// upwards adds 0,1 and 0,2 but not 0,3 again.
    /// </summary>
    [Theory]
    // An Enemy caster's forward offset reaches the row below it.
    [InlineData("3x6 | Post1E@1,3", "offset", "1,2")]
    // A direction to the right runs to the board edge, over units.
    [InlineData("4x6 | Post1E@0,3 Post1A@2,3", "right", "1,3 2,3 3,3")]
    // The far half of the caster's column: rows 3..5 for Ally, 2..0 for Enemy on 6 rows; the middle row twice on 7.
    [InlineData("2x6 | Post1A@0,0", "column", "0,3 0,4 0,5")]
    [InlineData("2x6 | Post1E@0,5", "column", "0,2 0,1 0,0")]
    [InlineData("2x7 | Post1A@0,0", "column", "0,3 0,4 0,5 0,6")]
    [InlineData("2x7 | Post1E@0,6", "column", "0,3 0,2 0,1 0,0")]
    // The caster and a (0, 0) offset are one tile, listed once; offsets off the board are dropped.
    [InlineData("2x6 | Post1A@0,0", "self", "0,0")]
    // Allies then enemies in board order, without repeats; a forward line for Ally goes up.
    [InlineData("2x4 | Post1A@0,0 Post1E@1,3 Post1A@1,0 Post1E@0,3", "all", "1,0 1,3 0,3 0,1 0,2")]
    public void Ranges_are_ordered_sets_seen_from_the_caster(string board, string kind, string expected)
    {
        BoardState state = TestBoard.Parse(board);
        // Attribute arguments must be constants, so a row carries only a word and the ability is
        // built from it here. The direction (0, 0) in the last arm must add no tile and must not
        // keep the walk from ending.
        Ability ability = kind switch
        {
            "offset" => new FrontAttackAbility { targetPositions = [P(0, 1)] },
            "right" => new FrontAttackAbility { targetDirections = [P(1, 0)] },
            "column" => new FrontAttackAbility { includeEnemyTilesInColumn = true },
            "self" => new FrontAttackAbility { includeCaster = true, targetPositions = [P(0, 0), P(-1, 0)] },
            _ => new FrontAttackAbility { includeAllOtherAllies = true, includeAllEnemies = true, targetPositions = [P(1, 3)], targetDirections = [P(0, 0), P(0, 1)] },
        };
        Assert.Equal(expected, Tiles(ability.GetRange(Id(1), state)));
        // An id that no unit on the board has gives an empty range, whatever targets the ability
        // is set up with.
        Assert.Empty(ability.GetRange(Id(42), state));
    }

    /// <summary>
    /// Calls Trigger directly, without a Battler, so the stack holds only what this one ability
    /// caused. The caster may be an id that is not on the board.
    /// </summary>
    private static (ActionStack Stack, bool Result) Use(string board, Ability ability, int caster = 1)
    {
        var stack = new ActionStack(TestBoard.Parse(board));
        bool result = ability.Trigger(Id(caster), stack);
        return (stack, result);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_ability_type_appends_its_actions_and_answers(string name, string board, Ability ability, string expected, bool expectedResult)
    {
        (ActionStack stack, bool result) = Use(board, ability);
        // Assert.True takes a message, so a failure names its case. The answer is checked apart
        // from the trace because the two differ: a front attack with nobody ahead appends nothing
        // and still answers true.
        Assert.True(expectedResult == result, name);
        Assert.Equal(expected, Trace(stack.Actions));
    }

    /// <summary>
    /// Expected damage follows from the fixture's stats: a level 2 Footman has attack 2, so with +1
    /// it gives dmg2:3. Targets are hit in range order: the flames of the Enemy at 0,2 reach 0,1
    /// before 0,0, hence dmg3 before dmg2. In the first devour case the Tower in range adds no
    /// blow, as no other enemy shares its kind.
    /// </summary>
    public static TheoryData<string, string, Ability, string, bool> Cases() => new()
    {
        { "move", "1x3 | Footman1A@0,0", new MoveForwardAbility(), "move1>0,1", true },
        { "move blocked", "1x3 | Footman1A@0,0 Post1E@0,1", new MoveForwardAbility(), "", false },
        { "move at the edge", "1x3 | Footman1A@0,2", new MoveForwardAbility(), "", false },
        { "front attack", "1x3 | Footman2A@0,0+1/0 Post1E@0,1", new FrontAttackAbility { targetPositions = [P(0, 1)] }, "dmg2:3", true },
        { "front attack, nobody", "1x3 | Footman2A@0,0", new FrontAttackAbility { targetPositions = [P(0, 1)] }, "", true },
        { "front attack spares allies", "1x3 | Footman2A@0,0 Post1A@0,1", new FrontAttackAbility { targetPositions = [P(0, 1)] }, "", true },
        { "collateral", "3x3 | Footman2A@1,0 Post1E@0,1 Post1E@1,1 Post1A@2,1", new AttackWithCollateralDamageAbility { targetPositions = [P(-1, 1), P(0, 1), P(1, 1)] }, "AttackWithCollateralDamage dmg2:2 dmg3:2", true },
        { "buff attack only", "1x3 | Footman1A@0,0 Post1A@0,1", new ModifyStatsAbility { includeCaster = true, targetPositions = [P(0, 1)], attackModifier = 2 }, "atk1>1,2:2", true },
        { "buff both", "1x3 | Footman1A@0,0", new ModifyStatsAbility { includeCaster = true, attackModifier = 1, healthModifier = 2 }, "atk1>1:1 hp1>1:2", true },
        { "buff, no ally", "1x3 | Footman1A@0,0 Post1E@0,1", new ModifyStatsAbility { targetPositions = [P(0, 1)], attackModifier = 1 }, "", false },
        { "debuff never applies", "1x3 | Footman1A@0,0", new ModifyStatsAbility { includeCaster = true, attackModifier = -1, healthModifier = 0 }, "", true },
        { "die permanently", "1x3 | Footman1A@0,0", new DiePermanentlyAbility(), "withdraw1", true },
        { "die permanently, not on the board", "1x3", new DiePermanentlyAbility(), "withdraw1", true },
        { "bomb, nobody hit", "1x3 | Footman1A@0,0", new BombThrowAbility { damage = 2, targetPositions = [P(0, 2)] }, "BombThrow", true },
        { "bomb", "2x3 | Footman1A@0,0 Post1E@0,2 Post1A@1,2", new BombThrowAbility { damage = 2, targetPositions = [P(0, 2), P(1, 2)] }, "BombThrow dmg2:2", true },
        { "bomb at a hero", "1x3 A:10 E:5 | Footman1A@0,0", new BombThrowAtHeroAbility { damage = 3 }, "BombThrowAtHero dmgheroE:3", true },
        { "bomb kills a hero", "1x3 A:3 E:10 | Footman1E@0,0", new BombThrowAtHeroAbility { damage = 3 }, "BombThrowAtHero dmgheroA:3 herodieA", true },
        { "ice spikes", "1x3 | Footman1A@0,0 Post1E@0,2", new IceSpikesAbility { damage = 2, targetDirections = [P(0, 1)] }, "FracagivreSkill dmg2:2", true },
        { "ice spikes, no enemy", "1x3 | Footman1A@0,0 Post1A@0,2", new IceSpikesAbility { damage = 2, targetDirections = [P(0, 1)] }, "", false },
        { "flames", "1x3 | Footman1E@0,2 Post1A@0,0 Post1A@0,1", new CroiseFlammesSkill { damage = 1, targetDirections = [P(0, 1)] }, "CroiseFlammesSkill dmg3:1 dmg2:1", true },
        { "flames, no enemy", "1x3 | Footman1E@0,2", new CroiseFlammesSkill { damage = 1, targetDirections = [P(0, 1)] }, "", false },
        // Two enemies of kind Post in range and a third elsewhere: the third is struck twice, each in range once.
        { "devour", "3x3 | Footman2A@1,0 Post1E@0,1 Post1E@1,1 Post1E@2,2 Tower1E@2,1", new DevorameSpell { targetPositions = [P(-1, 1), P(0, 1), P(1, 1)] }, "DevorameSpell dmg3:2 dmg4:2 dmg2:2 dmg4:2", true },
        { "devour, nothing of the kind", "2x3 | Footman2A@0,0 Post1E@0,1", new DevorameSpell { targetPositions = [P(0, 1)] }, "DevorameSpell", true },
        // Equal full attack: the swap is refused and not counted.
        { "tactician, equal attack", "1x3 | Footman1A@0,0 Footman1A@0,1", new TacticienSkill { targetPositions = [P(0, 1)] }, "cannot1>2", false },
        { "tactician, ally cannot move", "1x3 | Footman2A@0,0 Tower1A@0,1", new TacticienSkill { targetPositions = [P(0, 1)] }, "cannot1>2", false },
        { "tactician", "1x3 | Footman2A@0,0 Footman1A@0,1", new TacticienSkill { targetPositions = [P(0, 1)] }, "TacticienSkill", true },
        { "tactician that cannot move", "1x3 | Tower3A@0,0 Footman1A@0,1", new TacticienSkill { targetPositions = [P(0, 1)] }, "cannot2>1", false },
        { "tactician, nobody", "1x3 | Footman2A@0,0", new TacticienSkill { targetPositions = [P(0, 1)] }, "", false },
        // Enemies of another level or of the caster's own kind are passed over.
        { "chameleon", "4x3 | Footman1A@0,0 Tower2E@1,1 Footman1E@2,1 Tower1E@3,1", new CameleonAbility { includeAllEnemies = true }, "CopyUnit", true },
        { "chameleon, nothing to copy", "4x3 | Footman1A@0,0 Tower2E@1,1 Footman1E@2,1", new CameleonAbility { includeAllEnemies = true }, "", false },
    };

    /// <summary>
    /// Die permanently is the exception because it answers true and appends its withdrawal even for
    /// a caster that is not on the board, as its row in Cases shows.
    /// </summary>
    [Fact]
    public void Every_type_but_die_permanently_does_nothing_for_a_caster_off_the_board()
    {
        foreach ((string name, Type type) in BattleAbilityTypes.All)
        {
            // Needs a public parameterless constructor on every registered type.
            var ability = (Ability)Activator.CreateInstance(type)!;
            // Gives the ability possible targets, so that an empty result comes from the missing
            // caster and not from an empty set of targets.
            ability.includeAllEnemies = true;
            ability.includeCaster = true;
            (ActionStack stack, bool result) = Use("2x3 A:10 E:10 | Post1A@0,0 Post1E@1,2", ability, caster: 9);
            // Skips only the asserts; the trigger above has already run for this type too, so it
            // must at least not throw.
            if (type == typeof(DiePermanentlyAbility)) continue;
            Assert.False(result, name);
            Assert.Empty(stack.Actions);
        }
    }

    [Fact]
    public void The_chameleon_becomes_a_temporary_copy_and_waits_in_the_graveyard()
    {
        BoardState board = TestBoard.Parse("4x3 | Footman1A@0,0 Tower1E@3,1+2/1");
        // Wounds the Tower first, to show that the copy takes over its present health and not that
        // of a fresh unit.
        board.GetUnit(Id(2)).TakeDamage(2);
        var stack = new ActionStack(board);
        // Ids drawn during the trigger start at 500, away from units 1 and 2 of the board.
        using (IdSource.Use(IdSource.Sequential(500)))
        {
            Assert.True(new CameleonAbility { includeAllEnemies = true }.Trigger(Id(1), stack));
        }

        // The copy is found by the caster's tile, since the caster's own id now belongs to the
        // unit in the graveyard.
        UnitLogic copy = board.GetUnit(new BoardPosition(0, 0));
        Assert.Equal((Tower.unitId, Factions.Ally, true), (copy.UnitId, copy.Faction, copy.IsTemporary));
        // Health is the Tower's base 6 less the 2 damage, and attack is its base 1; the modifiers
        // +2/+1 are copied as separate values and are not added in.
        Assert.Equal((4, 2, 1, 1), (copy.Health, copy.AttackModifier, copy.HealthModifier, copy.Attack));
        Assert.True(board.graveyard.ContainsKey(Id(1)));
        var action = Assert.IsType<CopyUnitAction>(stack.Actions[0]);
        // Agrees with the copied kind: a Tower has no move ability, though the Footman that cast
        // the spell has one.
        Assert.False(action.isMobile);
    }

    /// <summary>
    /// The trace shows only the name of this action, so the swap is checked on the board: attack 2
    /// trades places with attack 1, and each unit keeps its id.
    /// </summary>
    [Fact]
    public void The_tactician_swaps_places_with_the_weaker_ally()
    {
        BoardState board = TestBoard.Parse("1x3 | Footman2A@0,0 Footman1A@0,1");
        new TacticienSkill { targetPositions = [P(0, 1)] }.Trigger(Id(1), new ActionStack(board));
        Assert.Equal((P(0, 1), P(0, 0)), (board.GetUnit(Id(1)).Position, board.GetUnit(Id(2)).Position));
    }

    [Fact]
    public void Every_type_is_registered_for_data_files()
    {
        BattleAbilityTypes.Register();
        // The second call checks that registering again does no harm, as the names are then
        // already known.
        BattleAbilityTypes.Register();
        foreach ((string name, Type type) in BattleAbilityTypes.All)
        {
            Assert.True(Ability.Types.TryGetType(name, out Type found));
            Assert.Equal(type, found);
        }
        // The loop above would also pass on an empty table, so the count is pinned. Adding a type
        // means raising it and giving the type a row in Cases.
        Assert.Equal(12, BattleAbilityTypes.All.Count);
    }
}
