/*
 * Drives a solo match through its controller and checks the turn start, the recruiting rules,
 * locked units, surrender, teardown and a power that lasts several turns. Most tests begin with
 * AtFirstRecruitment, which builds an instant match and steps it to the player's first choice.
 * They then act as the interface does, through the static request hooks that the controller fills,
 * or call the controller directly, and compare the board state before and after. The last test
 * puts a recorder in front of the phase queue to see which actions were played.
 */
using System.Collections;
using Vellorin.Game.Client;
using Vellorin.Game.Data;
using Vellorin.Game.Modes;
using Vellorin.Game.Modes.Solo;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Tests.Solo;

[Collection(SoloTestsCollection.Name)]
public class SoloGameControllerTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it, which is why each test wraps it in a
    /// using block. The match is valid only as long as the rig.
    /// </summary>
    private static (SoloRig Rig, SoloMatch Match) AtFirstRecruitment(int seed = 2)
    {
        var rig = new SoloRig(seed);
        SoloMatch match = SoloMatch.Build(rig.Host, rig.Catalog.Board, rig.Hero(0), rig.Hero(1), "Tester", SoloDifficulty.Normal, instant: true);
        rig.RunUntil(() => match.Panel.IsRecruiting);
        return (rig, match);
    }

    /// <summary>
    /// Changes the position of the hand's own unit, not of a copy, so a refused request leaves the
    /// new position on it.
    /// </summary>
    private static UnitLogic HandUnitAt(SoloMatch match, int index, BoardPosition position)
    {
        UnitLogic unit = match.Panel.Hand[index];
        unit.Position = position;
        return unit;
    }

    [Fact]
    public void Turn_one_the_player_attacks_with_a_full_hand_and_no_unit_on_the_board()
    {
        var (rig, match) = AtFirstRecruitment();
        using (rig)
        {
            Assert.Equal(1, match.Controller.turnId);
            Assert.Equal(Factions.Ally, match.Controller.attackingFaction);
            Assert.Null(match.Controller.savedBoardState);
            Assert.Empty(match.Logic.BoardState.GetUnits());
            Assert.Equal(SoloMatch.HandSize, match.Panel.Hand.Count);
            Assert.All(match.Panel.Hand, u => Assert.Equal(Factions.Ally, u.Faction));
        }
    }

    [Fact]
    public void Recruits_through_the_hook_are_checked_and_refusals_change_nothing()
    {
        var (rig, match) = AtFirstRecruitment();
        using (rig)
        {
            var state = match.Logic.BoardState;
            int range = state.GetHero(Factions.Ally).SummonRange;
            Assert.True(UnitPicker.requestSummonUnit!(HandUnitAt(match, 0, new BoardPosition(0, 0))));
            Assert.Single(match.Logic.BoardState.GetUnits());

            // Keeps the state object itself. Applying a stack replaces that object, so Assert.Same
            // below shows that no refused request applied anything.
            var before = match.Logic.BoardState;
            Assert.False(UnitPicker.requestSummonUnit(HandUnitAt(match, 1, new BoardPosition(0, 0))));          // taken
            Assert.False(UnitPicker.requestSummonUnit(HandUnitAt(match, 1, new BoardPosition(1, range))));      // outside the summon rows
            Assert.False(UnitPicker.requestSummonUnit(HandUnitAt(match, 1, new BoardPosition(-1, 0))));         // off the board
            Assert.Same(before, match.Logic.BoardState);

            int recruits = before.GetHero(Factions.Ally).RemainingRecruitsThisTurn;
            // Uses up what the first summon left, along row 0 from column 1, since column 0 is
            // taken. With two recruits left, for example, the units go to (1, 0) and (2, 0).
            for (int i = 1; i <= recruits; i++) Assert.True(UnitPicker.requestSummonUnit(HandUnitAt(match, i, new BoardPosition(i, 0))));
            Assert.False(match.Logic.BoardState.GetHero(Factions.Ally).CanRecruit());
            // No unit has been put on this tile, so the refusal does not come from an occupied
            // place.
            Assert.False(UnitPicker.requestSummonUnit(HandUnitAt(match, 0, new BoardPosition(4, 1))));          // no recruit left
        }
    }

    [Fact]
    public void Before_the_first_recruitment_any_free_tile_is_accepted()
    {
        var (rig, match) = AtFirstRecruitment();
        using (rig)
        {
            // An empty range stands for the time before the first recruitment. The target is in
            // the last row, at the enemy's end, so it is accepted only if an empty range means no
            // limit on rows.
            match.Controller.summonRange.Clear();
            Assert.True(match.Controller.RecruitUnit(HandUnitAt(match, 0, new BoardPosition(2, rig.Catalog.Board.numberOfRows - 1))));
        }
    }

    [Fact]
    public void Withdraw_takes_only_the_players_own_units()
    {
        var (rig, match) = AtFirstRecruitment();
        using (rig)
        {
            UnitLogic mine = HandUnitAt(match, 0, new BoardPosition(0, 0));
            Assert.True(UnitPicker.requestSummonUnit!(mine));
            // An id that matches no unit must be passed over without an exception and without
            // touching the player's own unit.
            UnitInfoHud.requestWithdrawUnit!("no-such-unit");
            Assert.True(match.Logic.BoardState.IsUnit(mine.SummonId));
            UnitInfoHud.requestWithdrawUnit(mine.SummonId);
            Assert.False(match.Logic.BoardState.IsUnit(mine.SummonId));
        }
    }

    [Fact]
    public void A_locked_unit_comes_back_in_its_slot_with_a_freshly_drawn_level()
    {
        var (rig, match) = AtFirstRecruitment();
        using (rig)
        {
            UnitLogic locked = match.Panel.Hand[1];
            locked.IsLocked = true;
            locked.SetLevel(3);
            // This is the slot in which the new hand must hold the unit again, and it matches the
            // index checked in the loop.
            locked.RecruitmentPosition = 1;
            match.Controller.lockedUnit = locked;
            var levels = new HashSet<int>();
            // Each new hand draws the level again on the same unit object, so it is read right
            // after each call. Forty draws give the hero's chances ample room to produce a level
            // 1.
            for (int i = 0; i < 40; i++)
            {
                List<UnitLogic> hand = match.Controller.GenerateAllyHand();
                Assert.Same(locked, hand[1]);
                levels.Add(locked.Level);
            }
            // The hero's chances decide the level: a level 3 lock does not stay level 3 by itself.
            Assert.Contains(1, levels);
        }
    }

    [Fact]
    public void Surrender_cancels_the_turn_loop_and_ends_in_defeat()
    {
        var (rig, match) = AtFirstRecruitment();
        using (rig)
        {
            // Stays null until the event fires. Assert.False also rejects null, so the check fails
            // if the match ends without reporting a result.
            bool? result = null;
            match.Controller.MatchEnded += won => result = won;
            match.Controller.Surrender();
            // A turn loop that was still alive would get frames to move on here. The checks below
            // show that the turn number and the panel stayed put.
            rig.Step(5);
            Assert.False(result);
            Assert.True(match.Controller.IsOver);
            Assert.False(match.Panel.IsRecruiting);
            Assert.Equal(1, match.Controller.turnId);
            // Once the match is over, the controller itself refuses recruits, even for a call that
            // does not pass through the panel.
            Assert.False(match.Controller.RecruitUnit(HandUnitAt(match, 0, new BoardPosition(0, 0))));
        }
    }

    [Fact]
    public void A_destroyed_controller_leaves_every_request_hook()
    {
        var (rig, match) = AtFirstRecruitment();
        using (rig)
        {
            // The hooks are static and outlive the scene. One left behind would let the interface
            // call into a destroyed controller, so destroying it must clear all three.
            Engine.Runtime.SceneObject.DestroyImmediate(match.Controller.SceneObject);
            Assert.Null(UnitPicker.requestSummonUnit);
            Assert.Null(UnitInfoHud.requestWithdrawUnit);
            Assert.Null(FusionInputHandler.requestUnitFusion);
        }
    }
    /// <summary>Passes everything on to the match's queue and keeps each played action.</summary>
    private sealed class RecordingPhases(IPhaseQueue inner) : IPhaseQueue
    {
        public readonly List<Action> played = [];

        public bool IsPlayingActions => inner.IsPlayingActions;

        public void Enqueue(IEnumerator phase) => inner.Enqueue(phase);

        public void CancelAll() => inner.CancelAll();

        public void PlayActions(IReadOnlyList<Action> actions)
        {
            // Actions are noted when they are handed over, before the inner queue gets them, so
            // the list keeps the order of the requests whatever the playback does.
            played.AddRange(actions);
            inner.PlayActions(actions);
        }
    }

    [Fact]
    public void A_power_counting_every_held_turn_fires_in_each_of_its_turns_and_then_leaves()
    {
        // A copy of the data whose round of drinks lasts three turns: once a turn, before every battle (also
        // with no unit to strengthen).
        GameCatalog catalog = SoloRig.LoadShippedCatalog();
        HeroData brewer = catalog.Heroes.allHeroData.First(h => h.name == "Brasseur");
        HeroPower tour = brewer.heroPowers.First(p => p.name == "BrasseurTourneeGenerale");
        // Changes only the catalog loaded above, which is then handed to this test's rig.
        tour.maxNumberOfTurns = 3;
        // The expected turns depend on these flags as well, so a change in the shipped data fails
        // here, with a clear cause, and not further down.
        Assert.True(tour is { countAnyTurns: true, maxNumberOfTimes: 1, triggerBeforeBattleStart: true });
        using var rig = new SoloRig(seed: 2, catalog);
        int golem = rig.Catalog.Heroes.allHeroData.FindIndex(h => h.name == "GolemPacifiste");
        var (match, _) = rig.Start(SoloAutoPlayer.Policy.Passive, SoloDifficulty.Normal, rig.Catalog.Heroes.allHeroData.IndexOf(brewer), golem);
        rig.RunUntil(() => match.Panel.IsRecruiting);
        // The recorder goes in once the match has reached recruitment and before the power is
        // selected, so it sees every trigger of that power.
        var phases = new RecordingPhases(match.Controller.phaseQueue!);
        match.Controller.phaseQueue = phases;
        // The power is selected on the rules board directly, without waiting for an awakening, and
        // the resulting actions are played through the recorder.
        phases.PlayActions(SoloActions.SelectHeroPower(match.Logic, tour.id, Factions.Ally).Actions);

        // Runs beyond the power's three turns, through the whole of turn 4, so a trigger too many
        // would show up as a 4 in the list below.
        rig.RunUntil(() => match.Controller.turnId == 5 && match.Panel.IsRecruiting, maxFrames: 20000);

        // The clean-up runs once the next turn has begun; it must count the turn that ended, not use up the new one.
        int[] fired = [.. phases.played.OfType<TriggerHeroPowerAction>().Where(a => a.heroPowerId == tour.id).Select(a => a.turnId)];
        // Turn 1 counts as the first of the three, because the power was selected before that
        // turn's battle. An early clean-up would lose the 3.
        Assert.Equal([1, 2, 3], fired);
        Assert.DoesNotContain(tour, match.Logic.BoardState.GetHero(Factions.Ally).HeroPowers);
        // The power must leave by exactly one removal action, not just be missing from the hero at
        // the end.
        Assert.Single(phases.played.OfType<RemoveHeroPowerAction>(), a => a.heroPowerId == tour.id);
    }
}
