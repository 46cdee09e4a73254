/*
 * Checks how a power's limits on turns and on firings per turn play out when turns run through
 * Battler. Setup builds a board whose ally hero already holds the power, and Match wraps that
 * board with one Battler. A test calls StartTurn, then Fire as often as it likes, then EndTurn;
 * StartTurn has to come first because it sets the turn that uses are counted under. Each of these
 * steps fills a fresh stack and applies it to board.Logic, so the next step starts from its
 * result. The Kamikaze test does without Match and works directly on the board's own stack.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using static Vellorin.Rules.Tests.Powers.PowerTestBoard;

namespace Vellorin.Rules.Tests.Powers;

/// <summary>Limits of powers across the turns of a match: firing, counting and removal at turn end.</summary>
public class HeroPowerLimitsTests
{
    /// <summary>Announces itself each time it fires, at the start of a battle.</summary>
    private sealed class AnnouncingPower : HeroPower
    {
        /// <summary>
        /// The appended action is the marker that Match.Fire counts, so one HeroPowerAction in a
        /// stack stands for one firing.
        /// </summary>
        public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs) =>
            actionStack.Append(new HeroPowerAction(caster.SummonId, id));
    }

    /// <summary>Runs turns the way every match controller does, with the ally hero holding the power.</summary>
    private sealed class Match(PowerTestBoard board)
    {
        private readonly Battler battler = new();
        /// <summary>
        /// Kept only so that UsesThisTurn can look up the current turn; the battler gets its own
        /// value through InitNewTurn.
        /// </summary>
        private int turn;

        public Factions Attacking { get; private set; } = Factions.Ally;

        public void StartTurn(int turnId, Factions attacking)
        {
            turn = turnId;
            Attacking = attacking;
            battler.InitNewTurn(turnId, attacking);
            ActionStack stack = board.Logic.NewActionStack();
            stack.Append(new ChargeAction(attacking));
            board.Logic.Apply(stack);
        }

        /// <summary>Consults the powers at the battle start moment; answers how many fired.</summary>
        public int Fire()
        {
            // A new stack per call keeps the count below to this call alone. Applying it carries
            // the recorded use over to the next call, which is how repeated calls come to reach
            // the limit per turn.
            ActionStack stack = board.Logic.NewActionStack();
            battler.TriggerHeroPowers(stack, HeroPowerMoments.OnBattleStart, []);
            board.Logic.Apply(stack);
            return stack.Actions.OfType<HeroPowerAction>().Count();
        }

        /// <summary>Turn end as applied by a controller: the stack's own board becomes authoritative.</summary>
        public List<RemoveHeroPowerAction> EndTurn()
        {
            ActionStack stack = board.Logic.NewActionStack();
            battler.RemoveConsumedHeroPowers(stack);
            Battler.ClearBoard(stack);
            board.Logic.Apply(stack);
            return [.. stack.Actions.OfType<RemoveHeroPowerAction>()];
        }

        /// <summary>
        /// Looked up anew on each access: applying a stack changes which board is authoritative, so
        /// a HeroLogic kept from before could show old values.
        /// </summary>
        public HeroLogic Hero => board.Logic.BoardState.GetHero(Factions.Ally);

        /// <summary>
        /// Usage is nested, power id first and then turn id. Either key may be missing, when the
        /// power has no record or did not fire in this turn, and both cases read as 0.
        /// </summary>
        public int UsesThisTurn(string id) => Hero.HeroPowerUsage.TryGetValue(id, out var usage) && usage.TryGetValue(turn, out int n) ? n : 0;
    }

    /// <summary>
    /// Gives the ally hero the power before any turn starts; a limit of -1 means no limit. The
    /// returned power is the very object the hero holds, so a test can still change its flags
    /// afterwards.
    /// </summary>
    private static (PowerTestBoard Board, Match Match, AnnouncingPower Power) Setup(int maxTurns, int maxTimes, bool countAnyTurns = false, int picks = 1, bool multiPick = false)
    {
        var power = new AnnouncingPower
        {
            id = Id(1),
            triggerOnBattleStart = true,
            maxNumberOfTurns = maxTurns,
            maxNumberOfTimes = maxTimes,
            countAnyTurns = countAnyTurns,
            handlesMultiPicks = multiPick,
        };
        var board = new PowerTestBoard(powers: power);
        var stack = board.Logic.NewActionStack();
        // Two picks make two list entries when handlesMultiPicks is false, but a single entry when
        // it is true.
        for (int i = 0; i < picks; i++) stack.Append(new AddHeroPowerAction(Factions.Ally, power.id));
        board.Logic.Apply(stack);
        return (board, new Match(board), power);
    }

    /// <summary>
    /// In the first row, three tries in turn 5 fire twice because the third exceeds the two allowed
    /// per turn. That one recorded turn also uses up the turn limit of 1, so the power is removed
    /// and turn 6 fires nothing. In the third row only one of two turns is used, so the power stays
    /// and fires once more.
    /// </summary>
    [Theory]
    // max turns, max times, firings tried in each of two turns → fired in turn 5, fired in turn 6, removed at end of turn 5
    [InlineData(1, 2, 3, 2, 0, true)]
    [InlineData(1, -1, 3, 3, 0, true)]
    [InlineData(2, 1, 2, 1, 1, false)]
    [InlineData(-1, 1, 2, 1, 1, false)]
    public void Turn_and_time_limits_hold_across_turns(int maxTurns, int maxTimes, int tries, int firedFirst, int firedSecond, bool removedAfterFirst)
    {
        (PowerTestBoard board, Match match, AnnouncingPower power) = Setup(maxTurns, maxTimes);
        using (board)
        {
            match.StartTurn(5, Factions.Ally);
            Assert.Equal(firedFirst, Enumerable.Range(0, tries).Sum(_ => match.Fire()));
            Assert.Equal(firedFirst, match.UsesThisTurn(power.id));
            Assert.Equal(removedAfterFirst, match.EndTurn().Count == 1);
            Assert.Equal(removedAfterFirst, match.Hero.HeroPowers.Count == 0);
            // Removal takes the power off the hero's list but leaves the pick count, so a limit on
            // picks still holds for a power that is used up.
            Assert.Equal(1, match.Hero.GetHeroPowerPicks(power.id));

            // The ally hero now defends. Setup does not set triggerOnDefense, so the rows that
            // expect a firing here rely on its default letting a defender's power fire.
            match.StartTurn(6, Factions.Enemy);
            Assert.Equal(firedSecond, Enumerable.Range(0, tries).Sum(_ => match.Fire()));
        }
    }

    [Fact]
    public void A_single_pick_power_held_twice_is_counted_twice_and_removed_twice()
    {
        (PowerTestBoard board, Match match, AnnouncingPower power) = Setup(maxTurns: 1, maxTimes: 1, picks: 2);
        using (board)
        {
            Assert.Equal(2, match.Hero.HeroPowers.Count);
            match.StartTurn(3, Factions.Ally);

            // The first entry fires and counts for both; the second is then over its limit.
            Assert.Equal(1, match.Fire());
            // Uses are stored per power id, not per entry, so both entries read the same number.
            // At 2 it is above the limit of 1.
            Assert.Equal(2, match.UsesThisTurn(power.id));

            Assert.Equal(2, match.EndTurn().Count);
            Assert.Empty(match.Hero.HeroPowers);
            // The usage record goes with the removed entries, while the two picks remain counted.
            Assert.False(match.Hero.HeroPowerUsage.ContainsKey(power.id));
            Assert.Equal(2, match.Hero.GetHeroPowerPicks(power.id));
        }
    }

    /// <summary>
    /// Both limits are off, so only the single shared entry keeps the two picks from firing twice.
    /// </summary>
    [Fact]
    public void A_multi_pick_power_held_twice_fires_once_per_moment()
    {
        (PowerTestBoard board, Match match, AnnouncingPower power) = Setup(maxTurns: -1, maxTimes: -1, picks: 2, multiPick: true);
        using (board)
        {
            match.StartTurn(3, Factions.Ally);
            Assert.Equal(1, match.Fire());
            Assert.Equal(1, match.UsesThisTurn(power.id));
        }
    }

    [Fact]
    public void Counting_any_turn_removes_the_power_after_its_turns_whether_it_fired_or_not()
    {
        (PowerTestBoard board, Match match, AnnouncingPower power) = Setup(maxTurns: 2, maxTimes: 1, countAnyTurns: true);
        using (board)
        {
            power.triggerOnBattleStart = false; // never fires
            match.StartTurn(1, Factions.Ally);
            Assert.Empty(match.EndTurn());
            // Count is the number of turns on record, not of firings. With countAnyTurns the
            // silent turn 1 is recorded too, giving 1 of 2; turn 2 brings it to 2 and the power is
            // removed.
            Assert.Equal(1, match.Hero.HeroPowerUsage[power.id].Count);

            match.StartTurn(2, Factions.Enemy);
            Assert.Single(match.EndTurn());
            Assert.Empty(match.Hero.HeroPowers);
        }
    }

    [Theory]
    [InlineData(Factions.Ally, false, true)]
    [InlineData(Factions.Enemy, false, false)]
    [InlineData(Factions.Enemy, true, true)]
    public void Attack_and_defense_flags_gate_the_power_without_counting(Factions attacking, bool onDefense, bool fires)
    {
        (PowerTestBoard board, Match match, AnnouncingPower power) = Setup(maxTurns: -1, maxTimes: -1);
        using (board)
        {
            power.triggerOnDefense = onDefense;
            match.StartTurn(4, attacking);
            Assert.Equal(fires ? 1 : 0, match.Fire());
            // A firing held back by the flags leaves no turn on record, so it does not use up any
            // of the power's turns.
            Assert.Equal(fires ? 1 : 0, match.Hero.HeroPowerUsage[power.id].Count);
        }
    }

    [Fact]
    public void Kamikaze_that_does_not_fire_counts_no_use()
    {
        var power = new CroiseFlammesKamikazeHeroPower { id = Id(1), diePermanentlyAbility = Doom, attackModifier = 1, triggerOnRecruitUnit = true };
        using var board = new PowerTestBoard(powers: power);
        var battler = new Battler();
        battler.InitNewTurn(2, Factions.Ally);
        board.Give(power);
        // The first recruit comes with two recruits remaining and the power stays silent. The
        // RecruitAction further down spends one, and the recruit after it makes the power fire.
        board.Ally.RemainingRecruitsThisTurn = 2;

        SummonUnitAction recruit = board.Recruit(Soldier, Factions.Ally, 0, 0, turn: 2);
        battler.TriggerHeroPowers(board.Stack, HeroPowerMoments.OnRecruitUnit, [recruit]);
        // The indexer needs the power's record to exist, so this asserts a record that is present
        // but holds no turns.
        Assert.Empty(board.Ally.HeroPowerUsage[power.id]);

        board.Stack.Append(new RecruitAction(Factions.Ally));
        recruit = board.Recruit(Soldier, Factions.Ally, 1, 0, turn: 2);
        battler.TriggerHeroPowers(board.Stack, HeroPowerMoments.OnRecruitUnit, [recruit]);
        Assert.Equal(1, board.Ally.HeroPowerUsage[power.id][2]);
        Assert.Single(board.Of<CroiseFlammesKamikazeHeroPowerAction>());
    }
}
