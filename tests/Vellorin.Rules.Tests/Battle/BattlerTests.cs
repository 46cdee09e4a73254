/*
 * Pins down the order in which a battle unfolds: moves, duels, strikes on heroes, spells and hero
 * powers, column by column. Most tests parse a board from text, attach probe spells or powers that
 * leave their name in the action list, run the battle through the fixture's Run helper and compare
 * the text from Trace. A probe's place in that text shows when its trigger fired, and its absence
 * shows that a limit or condition held it back. Others call Battler directly for the limits of
 * hero powers, the order of units and the usage key. Run changes the given board in place, so hero
 * health and the graveyard are read from it afterwards.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Tests.Support;
using static Vellorin.Rules.Tests.Battle.BattleFixture;

namespace Vellorin.Rules.Tests.Battle;

public sealed class BattlerTests : IDisposable
{
    private readonly SeamScope catalog = BattleFixture.Use();

    public void Dispose() => catalog.Dispose();

    /// <summary>
    /// In a trace, move1&gt;0,2 is unit 1 stepping to column 0, row 2; hit1&gt;E:1 is its strike of
    /// 1 on the enemy hero; dmg2:2 is 2 damage to unit 2. Unit numbers follow the order in the
    /// board text.
    /// </summary>
    [Theory]
    // Nobody on the board: each column only starts and ends.
    [InlineData("3x4 A:10 E:10", "start0 end0 start1 end1 start2 end2")]
    // A lone walker reaches the far edge in three rounds, strikes the hero, leaves; the next round appends nothing.
    [InlineData("1x4 A:10 E:10 | Footman1A@0,0", "start0 move1>0,1 move1>0,2 move1>0,3 hit1>E:1 remove1/ end0")]
    // A file of two walkers advances together, front-most first.
    [InlineData("1x5 A:10 E:10 | Footman1A@0,0 Footman1A@0,1", "start0 move2>0,2 move1>0,1 move2>0,3 move1>0,2 move2>0,4 move1>0,3 hit2>E:1 remove2/ move1>0,4 hit1>E:1 remove1/ end0")]
    // Both blows of an exchange land: the opponent strikes back although the attacker's blow killed it.
    [InlineData("1x2 A:10 E:10 | Footman2A@0,0 Footman1E@0,1", "start0 duel1v2 dmg2:2 dmg1:1 duel1v2 dmg2:2 dmg1:1 die2 move1>0,1 hit1>E:2 remove1/ end0")]
    // Base attacks of 0 on both sides: no duel, whatever the modifiers say.
    [InlineData("1x2 A:10 E:10 | Blank1A@0,0+3/0 Blank1E@0,1+3/0", "start0 end0")]
    // Enemy attacks downward; the Ally hero is struck.
    [InlineData("1x3 A:10 E:10 | Footman3E@0,1", "start0 move1>0,0 hit1>A:3 remove1/ end0")]
    // Every column fights in turn, left to right.
    [InlineData("2x2 A:10 E:10 | Footman1A@1,1 Footman1A@0,1", "start0 hit2>E:1 remove2/ end0 start1 hit1>E:1 remove1/ end1")]
    public void Battles_replay_in_the_expected_order(string board, string expected)
    {
        BoardState state = TestBoard.Parse(board);
        // The enemy attacks when the text holds E units and no A units; an empty or mixed board
        // has the Ally attacking. The hero entries do not interfere, since they read E: and not
        // E@.
        Factions attacking = board.Contains("E@", StringComparison.Ordinal) && !board.Contains("A@", StringComparison.Ordinal) ? Factions.Enemy : Factions.Ally;

        (_, ActionStack stack, _) = Run(state, attacking);

        Assert.Equal(expected, Trace(stack.Actions));
    }

    [Fact]
    public void A_walker_that_strikes_the_hero_waits_in_the_graveyard()
    {
        BoardState board = TestBoard.Parse("1x4 A:10 E:10 | Footman2A@0,0");
        Run(board);
        // The level 2 footman strikes for 2, so 10 falls to 8.
        Assert.Equal(8, board.EnemyHero!.CurrentHp);
        Assert.Empty(board.unitsBySummonId);
        Assert.True(board.graveyard.ContainsKey(Id(1)));
    }

    [Fact]
    public void Begin_and_end_spells_run_attackers_then_defenders_then_the_graveyard()
    {
        // Unit 4 starts dead: it is removed after the battle-start powers and speaks from the graveyard.
        BoardState board = TestBoard.Parse("2x4 A:10 E:10 | Post1A@0,0 Post1A@0,1 Post1E@1,3 Post1A@1,0+0/-2");
        // Each unit gets all six probes, so the trace shows the triggers alone choosing who
        // speaks: charge for attackers, guard for defenders, graveyard for the dead.
        ProbeSpell[] probes =
        [
            new("cb") { withCaster = true, triggerOnCharge = true, triggerOnBeginFight = true },
            new("gb") { withCaster = true, triggerOnGuard = true, triggerOnBeginFight = true },
            new("yb") { withCaster = true, triggerInGraveyard = true, triggerOnBeginFight = true },
            new("ce") { withCaster = true, triggerOnCharge = true, triggerOnEndFight = true },
            new("ge") { withCaster = true, triggerOnGuard = true, triggerOnEndFight = true },
            new("ye") { withCaster = true, triggerInGraveyard = true, triggerOnEndFight = true },
        ];
        for (int n = 1; n <= 4; n++) Give(board, n, probes);

        (_, ActionStack stack, _) = Run(board);

        // Unit 2 speaks before unit 1 because it stands further forward in the same column. The
        // end-of-battle spells keep the same order as the opening ones.
        Assert.Equal("die4 cb@2 cb@1 gb@3 yb@4 start0 end0 start1 end1 ce@2 ce@1 ge@3 ye@4", Trace(stack.Actions));
    }

    [Fact]
    public void A_hero_dying_in_the_first_column_ends_the_battle_but_the_graveyard_still_speaks()
    {
        // Unit 3 has 3 health less 3 and so starts dead. Unit 1 already stands on the far row of a
        // two-row board and strikes in the first round.
        BoardState board = TestBoard.Parse("3x2 A:10 E:1 | Footman1A@0,1 Footman1A@1,1 Footman1A@2,0+0/-3 Post1E@2,1");
        Give(board, 2, new ProbeSpell("endA") { triggerOnCharge = true, triggerOnEndFight = true });
        Give(board, 4, new ProbeSpell("endE") { triggerOnGuard = true, triggerOnEndFight = true });
        Give(board, 3, new ProbeSpell("graveEnd") { triggerInGraveyard = true, triggerOnEndFight = true });

        (_, ActionStack stack, _) = Run(board);

        // The 1 damage kills the hero, after which there is no end0, no later column, and neither
        // endA nor endE; the graveyard spell is the one thing left to run.
        Assert.Equal("die3 start0 hit1>E:1 herodieE graveEnd", Trace(stack.Actions));
        Assert.True(board.EnemyHero!.IsDead);
    }

    [Fact]
    public void Usage_limits_hold_across_rounds_and_refused_uses_are_tried_again()
    {
        BoardState board = TestBoard.Parse("1x6 A:10 E:10 | Footman1A@0,0");
        // The two probes differ in their result alone: a result of false means the use is not
        // counted, so the limit of 1 is not reached.
        Give(board, 1,
            new ProbeSpell("once") { triggerOnCharge = true, triggerOnFightInColumn = true, maxUsagePerTurn = 1 },
            new ProbeSpell("refused") { triggerOnCharge = true, triggerOnFightInColumn = true, maxUsagePerTurn = 1, result = false });

        (_, ActionStack stack, _) = Run(board);

        string[] tokens = Trace(stack.Actions).Split(' ');
        Assert.Single(tokens, t => t == "once");
        // Six rounds see the unit on the board: five steps and the strike.
        Assert.Equal(6, tokens.Count(t => t == "refused"));
    }

    [Fact]
    public void Start_position_spells_stop_after_the_first_move_phase_even_when_blocked()
    {
        // The footman is stuck behind an immobile ally, yet it has had its move phase.
        BoardState board = TestBoard.Parse("1x4 A:10 E:10 | Footman1A@0,0 Tower1A@0,1");
        // The probe has no usage limit, so its single appearance below comes from the
        // start-position rule.
        Give(board, 1, new ProbeSpell("opening") { triggerOnCharge = true, triggerOnFightInColumn = true, triggerInStartPositionOnly = true });

        (Battler battler, ActionStack stack, _) = Run(board);

        Assert.Equal("start0 opening end0", Trace(stack.Actions));
        // The unit is recorded as having moved although it never left its tile; this record, not
        // its position, is what ends the start-position spells.
        Assert.Contains(Id(1), battler.unitsWhoHaveMoved);
    }

    [Fact]
    public void Range_hits_fire_for_new_or_moved_attackers_and_on_the_first_unit_in_range()
    {
        // The defender's line reaches down its column and hits the attacker each time it has moved.
        var arrows = new FrontAttackAbility { id = TestCatalog.Id(0xc0, 1), name = "Arrows", triggerOnGuard = true, triggerOnEnterRange = true, targetDirections = [new BoardPosition(0, 1)] };
        BoardState board = TestBoard.Parse("1x4 A:10 E:10 | Footman1A@0,0 Tower1E@0,3");
        Give(board, 2, arrows);

        (_, ActionStack stack, _) = Run(board);

        // The first arrow lands before any step because the attacker is new, then one follows each
        // move. Three hits of 1 use up the footman's 3 health, so it dies on row 2 without a duel.
        Assert.Equal("start0 dmg1:1 move1>0,1 dmg1:1 move1>0,2 dmg1:1 die1 end0", Trace(stack.Actions));

        // The attacker's own look-out fires once something stands two tiles ahead.
        BoardState second = TestBoard.Parse("1x5 A:10 E:10 | Footman1A@0,0 Post1E@0,4");
        // From row 2 the tile two ahead is row 4, where the post stands, so the probe should fire
        // after the second move and not before.
        Give(second, 1, new ProbeSpell("spotted") { triggerOnCharge = true, triggerOnEnterRange = true, targetPositions = [new BoardPosition(0, 2)], maxUsagePerTurn = 1 });
        (_, ActionStack stack2, _) = Run(second);
        // The text is compared up to the start of the duel; how the duel ends does not matter
        // here.
        Assert.StartsWith("start0 move1>0,1 move1>0,2 spotted move1>0,3 duel1v2", Trace(stack2.Actions), StringComparison.Ordinal);
    }

    [Fact]
    public void Duel_spells_fire_before_the_duel_and_after_every_exchange()
    {
        // Unit 2 has 3 health and takes 2 per exchange, so it survives the first (1 left) and dies
        // in the second. That gives one after-exchange pass with both alive and one with the
        // defender dead.
        BoardState board = TestBoard.Parse("1x2 A:10 E:10 | Footman2A@0,0 Footman1E@0,1");
        Give(board, 1, new ProbeSpell("charge") { triggerOnCharge = true, triggerOnDuel = true }, new ProbeSpell("hitA") { triggerOnCharge = true, triggerOnDuelHit = true });
        Give(board, 2, new ProbeSpell("hitE") { triggerOnGuard = true, triggerOnDuelHit = true });

        (_, ActionStack stack, _) = Run(board);

        // The dead defender is still on the board when the after-exchange spells run: only alive units use them.
        Assert.StartsWith("start0 charge duel1v2 dmg2:2 dmg1:1 hitA hitE duel1v2 dmg2:2 dmg1:1 hitA die2", Trace(stack.Actions), StringComparison.Ordinal);
    }

    [Fact]
    public void A_duel_that_changes_no_health_ends_with_a_warning()
    {
        var log = new List<(RulesLogLevel Level, string Message)>();
        using SeamScope capture = RulesLog.Capture(log);
        BoardState board = TestBoard.Parse("1x2 A:10 E:10 | Ghost1A@0,0 Ghost1E@0,1");

        (_, ActionStack stack, _) = Run(board);

        // One exchange without damage is enough to stop; repeating it would give the same result
        // for ever. The column still ends in the normal way.
        Assert.Equal("start0 duel1v2 end0", Trace(stack.Actions));
        Assert.Contains(log, l => l.Level == RulesLogLevel.Warning && l.Message.Contains("changed no health", StringComparison.Ordinal));
    }

    [Fact]
    public void A_column_that_never_settles_stops_after_the_round_limit_and_the_battle_goes_on()
    {
        var log = new List<(RulesLogLevel Level, string Message)>();
        using SeamScope capture = RulesLog.Capture(log);
        BoardState board = TestBoard.Parse("2x2 A:10 E:10 | Post1A@0,0");
        // With no usage limit the probe adds an action in every round, and a column goes on for as
        // long as its rounds add something.
        Give(board, 1, new ProbeSpell("again") { triggerOnCharge = true, triggerOnFightInColumn = true });

        (_, ActionStack stack, _) = Run(board);

        string trace = Trace(stack.Actions);
        // One use per round makes the count of "again" equal to the number of rounds played.
        Assert.Equal(Battler.AbnormalBehaviorThreshold, trace.Split(' ').Count(t => t == "again"));
        // The column is cut short without its end-of-column spells, but it still ends.
        Assert.EndsWith("again end0 start1 end1", trace, StringComparison.Ordinal);
        Assert.Contains((RulesLogLevel.Error, "Infinite battle in column 0"), log);
    }

    [Fact]
    public void A_hero_power_that_kills_the_striker_first_prevents_the_strike()
    {
        BoardState board = TestBoard.Parse("1x2 A:10 E:10 | Footman1A@0,1");
        // The power receives the coming strike as its first argument, before it is carried out,
        // and deals 5 damage to the striker, more than a level 1 footman's 3 health.
        var shield = new ProbePower("shield")
        {
            triggerBeforeGettingHit = true,
            effect = (stack, _, args) =>
            {
                var strike = (UnitAttacksHeroAction)args[0];
                stack.Append(new DamageUnitAction(Factions.Ally, strike.summonId, 5));
            },
        };
        board.EnemyHero!.AddHeroPower(shield);

        (_, ActionStack stack, _) = Run(board);

        // Each firing leaves two tokens, the trigger (power:shield) and then the probe's own mark.
        // No hit1>E follows, because the striker is dead when its turn to strike comes.
        Assert.Equal("start0 power:shield shield dmg1:5 die1 end0", Trace(stack.Actions));
        Assert.Equal(10, board.EnemyHero.CurrentHp);
        // The power saw the damage the strike would have done, although the strike never happened.
        Assert.Equal(1, Assert.IsType<UnitAttacksHeroAction>(shield.seenArgs[0][0]).damage);
    }

    [Theory]
    [InlineData(Factions.Ally, "power:a a start0 power:a a power:d d end0")]
    [InlineData(Factions.Enemy, "power:a a start0 power:d d power:a a end0")]
    public void Hero_powers_fire_at_their_moments_attacker_first(Factions attacking, string expected)
    {
        // There are no units, so the single column holds nothing but the hero powers. Power a has
        // two moments and d has one, which makes the swap visible at the column start.
        BoardState board = TestBoard.Parse("1x2 A:10 E:10");
        var ally = new ProbePower("a") { triggerBeforeBattleStart = true, triggerOnBattleStartInColumn = true };
        var enemy = new ProbePower("d") { triggerOnBattleStartInColumn = true };
        board.AllyHero!.AddHeroPower(ally);
        board.EnemyHero!.AddHeroPower(enemy);

        (_, ActionStack stack, _) = Run(board, attacking, turnId: 7);

        Assert.Equal(expected, Trace(stack.Actions));
        // What a power is told depends on the moment: the turn id before the battle, the column's
        // start action inside a column.
        Assert.Equal([7], ally.seenArgs[0]);
        Assert.Equal(0, Assert.IsType<StartBattleInColumnAction>(ally.seenArgs[1][0]).columnIndex);
    }

    /// <summary>
    /// Usage is written as turn:count pairs and the power is asked about turn 5. A limit of -1
    /// means no limit. The turn limit counts the different turns used, the times limit counts uses
    /// within the current turn: in the last row five turns are used, but turn 5 has 2 of 3 uses, so
    /// the power may still fire.
    /// </summary>
    [Theory]
    // attacking hero? onAttack onDefense maxTurns maxTimes usedTurns usesThisTurn -> may fire
    [InlineData(true, true, false, -1, -1, "", true)]
    [InlineData(true, false, true, -1, -1, "", false)]
    [InlineData(false, true, false, -1, -1, "", false)]
    [InlineData(false, true, true, -1, -1, "", true)]
    [InlineData(true, true, true, 1, 1, "4:1", false)]      // its one turn was turn 4
    [InlineData(true, true, true, 1, 2, "5:1", true)]       // still inside its turn, one more time allowed
    [InlineData(true, true, true, 1, 1, "5:1", false)]      // once per turn, already fired
    [InlineData(true, true, true, 2, 1, "4:1", true)]       // a second turn may start
    [InlineData(true, true, true, -1, 3, "1:1,2:1,3:1,4:1,5:2", true)]
    public void Hero_power_limits(bool heroAttacks, bool onAttack, bool onDefense, int maxTurns, int maxTimes, string usage, bool expected)
    {
        var battler = new Battler();
        // The hero is always Ally, so the side that attacks this turn decides whether it counts as
        // attacking or defending.
        battler.InitNewTurn(5, heroAttacks ? Factions.Ally : Factions.Enemy);
        var hero = new HeroLogic(Factions.Ally, TestCatalog.Hero, Id(99), 4, 10);
        var power = new ProbePower("p") { triggerOnAttack = onAttack, triggerOnDefense = onDefense, maxNumberOfTurns = maxTurns, maxNumberOfTimes = maxTimes };
        hero.AddHeroPower(power);
        foreach (string entry in usage.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = entry.Split(':');
            // A pair such as 5:2 records two uses under turn 5; an empty usage string skips the
            // loop entirely.
            for (int i = 0; i < int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture); i++) hero.IncrementHeroPowerUsage("p", int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(expected, battler.CanTriggerHeroPower(hero, power, 5));
    }

    [Fact]
    public void A_power_held_twice_counts_two_uses_when_its_first_entry_fires()
    {
        BoardState board = TestBoard.Parse("1x2 A:10 E:10");
        var power = new ProbePower("twice") { triggerOnBattleStart = true, maxNumberOfTimes = 1 };
        board.AllyHero!.AddHeroPower(power);
        // The same id is now held twice, and usage is kept by id, so both entries share one
        // record.
        board.AllyHero.AddHeroPower(power);

        (_, ActionStack stack, _) = Run(board, turnId: 3);

        // The first entry's firing records 2 uses against a limit of 1, so the second entry is
        // refused and the power appears once.
        Assert.Equal("power:twice twice start0 end0", Trace(stack.Actions));
        Assert.Equal(2, board.AllyHero.HeroPowerUsage["twice"][3]);
    }

    [Fact]
    public void At_any_moment_spells_run_before_every_spell_check_within_their_limit()
    {
        BoardState board = TestBoard.Parse("1x2 A:10 E:10 | Post1A@0,0 Post1E@0,1");
        // The probe belongs to the defender, yet it also fires ahead of the attacker's spell
        // check.
        Give(board, 2, new ProbeSpell("any") { triggerAtAnyMoment = true, maxUsagePerTurn = 2, withCaster = true });

        (_, ActionStack stack, _) = Run(board);

        // The first two spell checks of the battle (the attacker's and the defender's begin-fight spells).
        Assert.Equal("any@2 any@2 start0 end0", Trace(stack.Actions));
    }

    [Fact]
    public void A_spell_granted_while_a_unit_uses_its_spells_is_used_in_the_same_pass()
    {
        // The granted spell listens to the same moment as the giver. Had the pass worked from a
        // list fixed at its start, it would be missing from the trace.
        var granted = new ProbeSpell("granted") { triggerOnCharge = true, triggerOnBeginFight = true };
        var giver = new ProbeSpell("giver")
        {
            triggerOnCharge = true,
            triggerOnBeginFight = true,
            effect = (caster, stack) => stack.Append(new GrantSpellToUnitAction(caster, granted.id, 1)),
        };
        using SeamScope abilities = AbilitiesData.Use(new AbilitiesData([granted]));
        // The grant names the spell by id, so AbilitiesData has to hold it before the battle runs.
        BoardState board = TestBoard.Parse("1x2 A:10 E:10 | Post1A@0,0");
        Give(board, 1, giver);

        (_, ActionStack stack, _) = Run(board);

        // The granted spell comes right after the grant and before start0, which places it in the
        // begin-fight pass.
        Assert.Equal("giver GrantSpellToUnit granted start0 end0", Trace(stack.Actions));
    }

    [Fact]
    public void Units_act_column_by_column_front_most_first_on_any_board_shape()
    {
        // One Battler serves both boards below, so an order remembered from the first would show
        // up in the second.
        var battler = new Battler();
        BoardState board = TestBoard.Parse("2x3 | Post1A@0,0 Post1A@0,1 Post1A@1,2 Post1E@1,0 Post1E@0,2");
        // Columns go from left to right, and an Ally unit is further forward the higher its row:
        // unit 2 on 0,1, unit 1 on 0,0, then unit 3 in column 1.
        Assert.Equal("2 1 3", string.Join(" ", battler.GetOrderedUnits(board, Factions.Ally).Select(u => Short(u.SummonId))));
        Assert.Equal("5 4", string.Join(" ", battler.GetOrderedUnits(board, Factions.Enemy).Select(u => Short(u.SummonId))));
        Assert.Equal("3", string.Join(" ", battler.GetOrderedUnitsInColumn(board, Factions.Ally, 1).Select(u => Short(u.SummonId))));

        // Same number of tiles, other shape: the order follows the board it is asked about.
        BoardState wide = TestBoard.Parse("3x2 | Post1A@2,0 Post1A@0,1 Post1A@0,0");
        // Both boards have 6 tiles, so an order looked up by tile count alone would be wrong here.
        // Column 0 gives units 2 and 3, the empty column 1 adds nothing, and column 2 gives unit
        // 1.
        Assert.Equal("2 3 1", string.Join(" ", battler.GetOrderedUnits(wide, Factions.Ally).Select(u => Short(u.SummonId))));
    }

    [Fact]
    public void Spell_usage_key_joins_unit_ability_and_slot()
    {
        // The slot is part of the key, so the same ability held in two slots of one unit has two
        // separate usage counts.
        Assert.Equal("S_F_2", Battler.GetUnitAbilityId("S", "F", 2));
    }
}
