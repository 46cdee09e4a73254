/*
 * Plays whole solo matches headless, an automated player on the ally side against the computer,
 * and checks how they end. Each test builds a SoloRig with a fixed seed, starts a match and runs
 * frames until the controller reports it over; the winner, the heroes and the boards are read only
 * after that. Two tests also compare the displayed board with the rules' board, and one plays the
 * same seed twice to compare the outcomes.
 */
using Vellorin.Game.Modes.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Solo;

[Collection(SoloTestsCollection.Name)]
public class SoloMatchTests
{
    [Fact]
    public void A_passive_player_loses_the_whole_match_to_the_computer()
    {
        using var rig = new SoloRig(seed: 7);
        var (match, _) = rig.Start(SoloAutoPlayer.Policy.Passive, SoloDifficulty.Normal);
        rig.RunToEnd(match);

        Assert.False(match.Controller.PlayerWon);
        Assert.True(match.Logic.IsDead(Factions.Ally));
        Assert.False(match.Logic.IsDead(Factions.Enemy));
        Assert.True(match.Controller.turnId > 1);
    }

    [Fact]
    public void A_greedy_player_plays_a_whole_match_against_the_normal_computer_through_the_request_hooks()
    {
        using var rig = new SoloRig(seed: 3);
        var (match, player) = rig.Start(SoloAutoPlayer.Policy.Greedy, SoloDifficulty.Normal);
        rig.RunToEnd(match);

        // Who wins is the deal's business; the result must be the dead hero's.
        Assert.NotNull(match.Controller.PlayerWon);
        // PlayerWon is nullable, hence the comparison with true: after a win the enemy hero must
        // be the dead one, after a loss the ally hero.
        Assert.True(match.Logic.IsDead(match.Controller.PlayerWon == true ? Factions.Enemy : Factions.Ally));
        Assert.True(player.Recruits > 0);
        // The match lasted past the first awakening, which the player answered through the power view.
        Assert.True(player.PowerPicks > 0);
        Assert.NotEmpty(match.Logic.BoardState.GetHero(Factions.Ally).HeroPowers);
        Assert.NotEmpty(match.Logic.BoardState.GetHero(Factions.Enemy).HeroPowers);
        AssertDisplayFollowsTheRules(match);
    }

    [Fact]
    public void The_hard_computer_plays_a_whole_match_too()
    {
        using var rig = new SoloRig(seed: 3);
        var (match, _) = rig.Start(SoloAutoPlayer.Policy.Greedy, SoloDifficulty.Hard);
        rig.RunToEnd(match);
        Assert.NotNull(match.Controller.PlayerWon);
        AssertDisplayFollowsTheRules(match);
    }

    [Fact]
    public void The_hard_computer_planning_off_the_frame_thread_plays_the_same_match_and_says_it_is_thinking_meanwhile()
    {
        (string Log, int Turns) Play(bool offThread, List<bool>? thinking)
        {
            using var rig = new SoloRig(seed: 8);
            var (match, _) = rig.Start(SoloAutoPlayer.Policy.Greedy, SoloDifficulty.Hard);
            match.Opponent.planOffThread = offThread;
            if (thinking is not null) match.Opponent.showThinking = thinking.Add;
            // RunToEnd counts frames, not time spent planning, and frames can go by while a plan
            // is made on another thread, so the limit is three times the default 20000.
            rig.RunToEnd(match, maxFrames: 60000);
            var log = match.Logic.BoardState.GetHero(Factions.Ally).CurrentHp + "/" + match.Logic.BoardState.GetHero(Factions.Enemy).CurrentHp;
            return (log, match.Controller.turnId);
        }
        var shown = new List<bool>();
        // The arguments run one after the other, and each call disposes its rig before returning,
        // so the two matches never overlap. Both heroes' final health and the turn count must
        // agree.
        Assert.Equal(Play(offThread: false, null), Play(offThread: true, shown));
        // On, then off, once per opponent turn.
        Assert.NotEmpty(shown);
        Assert.Equal(Enumerable.Range(0, shown.Count).Select(i => i % 2 == 0), shown);
    }

    /// <summary>The displayed board, moved on action by action by the phase queue, ends where the rules' board is.</summary>
    private static void AssertDisplayFollowsTheRules(SoloMatch match)
    {
        BoardState rules = match.Logic.BoardState, shown = match.Board.Logic.BoardState;
        // The sequences are compared in order, so the units must match in number and in listing
        // order as well as in id, position and full health.
        Assert.Equal(rules.GetUnits().Select(u => (u.SummonId, u.Position, u.FullHealth)), shown.GetUnits().Select(u => (u.SummonId, u.Position, u.FullHealth)));
        Assert.Equal(rules.AllyHero!.CurrentHp, shown.AllyHero!.CurrentHp);
        Assert.Equal(rules.EnemyHero!.CurrentHp, shown.EnemyHero!.CurrentHp);
    }
}
