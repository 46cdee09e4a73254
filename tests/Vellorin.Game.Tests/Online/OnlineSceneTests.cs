/*
 * Drives one player's online match screen, device A, frame by frame against a scripted player,
 * device B, joined through an in-process room hub, and compares the screen with the match state on
 * both sides. Apart from the banner test at the end, each test builds a rig with its own seed,
 * runs it until a named condition holds, and then disturbs the match with a lost link, a
 * surrender, a refused request or a rematch. Where B must stand still, the test advances the
 * backend, the host and room A by hand. The link's clock is replaced where the time to live
 * matters, so a test decides when it runs out.
 */
using Vellorin.Game.Modes.Online;
using Vellorin.Game.Network;
using Vellorin.Game.Server;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Xunit.Abstractions;

namespace Vellorin.Game.Tests.Online;

/// <summary>The online match scene on one device against a scripted device: the client side, the screen and the connection.</summary>
/// <remarks>The screen answers the board input's process-wide request hooks, as the solo screen does: they do not run side by side.</remarks>
[Collection(Solo.SoloTestsCollection.Name)]
public sealed class OnlineSceneTests(ITestOutputHelper output)
{
    [Fact]
    public void A_whole_match_on_the_screen_keeps_the_enemy_recruits_hidden_until_the_battle_and_ends_alike_on_both_devices()
    {
        using var rig = new OnlineSceneRig(seed: 3);
        var recruitment = rig.A<ClientRecruitment>();
        // Counts the checks made inside the handler, so that a match in which the enemy summons
        // nothing cannot pass as one that hid its summons.
        int hiddenChecks = 0;
        // At each battle, the enemy's recruits of the turn were held back: none of them was on the screen's board.
        rig.Network.AddGameEventHandler((code, _) =>
        {
            // At the end of recruitment the enemy's actions of the turn are known to the client,
            // but the board must not have applied them yet.
            if (code != GameEventCodes.ServerRecruitmentEnd) return;
            foreach (SummonUnitAction summon in recruitment.EnemyRecruitment.OfType<SummonUnitAction>())
            {
                Assert.False(rig.Online.Logic.BoardState.IsUnit(summon.summonId), "An enemy recruit was shown before the battle.");
                hiddenChecks++;
            }
        });
        // The turn number belongs to the client and the panel to the screen, so both are awaited
        // before the taunt is sent.
        rig.RunUntil(() => rig.A<ClientTurnStart>().TurnId == 2 && rig.Online.Panel.IsRecruiting, "the recruitment of turn 2");
        // The count is taken before the request, so the wait asks for exactly one more, whatever
        // was played earlier.
        int taunts = rig.A<SocialEventsManager>().TauntsPlayed;
        HeroTauntOnClickRequest();
        rig.RunUntil(() => rig.A<SocialEventsManager>().TauntsPlayed == taunts + 1, "the taunt on this device");
        // Each device reaches the end on its own, so the winner here and the end on B are both
        // awaited before they are compared.
        rig.RunUntil(() => rig.A<ClientGameEnd>().Winner is not null && rig.B.Client!.GameOver, "the end of the match");

        string winner = rig.A<ClientGameEnd>().Winner!;
        Assert.Equal(rig.B.Client!.Winner, winner);
        Assert.True(hiddenChecks > 0, "The scripted enemy recruited nothing to hold back.");
        // The screen's board, this device's authoritative board and the other device's agree.
        BoardState shown = rig.Online.Logic.BoardState;
        // Each board is hashed with the identity of the device that holds it: A's for the shown
        // and the authoritative board, B's for the other device.
        Assert.Equal(BoardHash.Of(rig.A<ServerBoard>().Logic.BoardState, rig.Online.Identity), BoardHash.Of(shown, rig.Online.Identity));
        Assert.Equal(BoardHash.Of(rig.B.Board.Logic.BoardState, rig.B.Identity), BoardHash.Of(shown, rig.Online.Identity));
        EndOfGameBanner banner = rig.Online.Banner!;
        Assert.True(banner.IsShown);
        // With both players still in the room, the end banner offers the replay and has no
        // disconnection text.
        Assert.True(banner.IsReplayEnabled);
        Assert.Equal("", banner.DisconnectionText);
        Assert.False(rig.A<PvpGameController>().IsGameRunning);
        output.WriteLine($"winner {winner}, {rig.A<ClientTurnStart>().TurnId} turns, {rig.Frames} frames, {hiddenChecks} enemy recruits held back");

        // With no handler attached this does nothing, and the wait for the extra taunt would then
        // not be met.
        static void HeroTauntOnClickRequest() => Game.Client.HeroTauntOnClick.requestTaunt?.Invoke();
    }

    [Fact]
    public void A_lost_link_shows_the_banner_rejoins_at_once_recovers_the_missed_events_and_the_match_ends_alike()
    {
        using var rig = new OnlineSceneRig(seed: 5);
        var link = rig.A<GameDisconnectsAndReconnects>();
        // The link reads its time from this variable, which stays at 100 throughout, so the time
        // to live cannot run out by the link's clock however many frames pass.
        float clock = 100f;
        link.clock = () => clock;
        rig.RunUntil(() => rig.A<ClientTurnStart>().TurnId == 2 && rig.Online.Panel.IsRecruiting, "the recruitment of turn 2");
        // Compared after the match: a larger count shows that this device's history kept growing
        // after the link was lost.
        int recordedBefore = rig.A<ServerRecovery>().eventsHistory.Count;

        // Room A is pumped without stepping the rig, so the state and the banner can be read
        // before a frame gives the link its chance to rejoin.
        InProcessRoomHub.DropConnection(rig.RoomA);
        InProcessRoomHub.Pump(rig.RoomA);
        // The banner is up at once; no rejoin is asked for in the frame that sees the peer down.
        Assert.Equal(ConnectionState.Disconnecting, link.connectionState);
        Assert.True(rig.Online.ConnectionBanner!.isShowing);
        Assert.StartsWith("Connection lost. Reconnecting", rig.Online.ConnectionBanner.Message, StringComparison.Ordinal);
        // While A is away the other device goes on (it is host now) for a while.
        for (int i = 0; i < 40; i++)
        {
            // Only B is stepped and only its room is pumped, so A misses what happens here. The
            // hub's time moves 40 frames in all, which must stay within A's time to live or the
            // rejoin would be refused.
            rig.B.Step(OnlineSceneRig.Frame);
            rig.Hub.AdvanceTime(OnlineSceneRig.Frame);
            InProcessRoomHub.Pump(rig.B.Room);
        }
        rig.RunUntil(() => link.connectionState == ConnectionState.Connected, "the rejoin");
        Assert.False(rig.Online.ConnectionBanner.isShowing);
        // One request reaches B, so the missed events are asked for once and not again in later
        // frames.
        Assert.Single(rig.B.ReceivedOf(GameEventCodes.ClientRecoverMissedEvents));
        rig.RunUntil(() => rig.A<ClientGameEnd>().Winner is not null && rig.B.Client!.GameOver, "the end of the match");
        Assert.True(rig.A<ServerRecovery>().eventsHistory.Count > recordedBefore);
        Assert.Equal(rig.B.Client!.Winner, rig.A<ClientGameEnd>().Winner);
        Assert.Equal(BoardHash.Of(rig.B.Board.Logic.BoardState, rig.B.Identity), BoardHash.Of(rig.Online.Logic.BoardState, rig.Online.Identity));
    }

    [Fact]
    public void No_rejoin_within_the_time_to_live_kicks_out_on_the_first_frame_after_it_as_a_defeat_without_an_event()
    {
        using var rig = new OnlineSceneRig(seed: 7);
        var link = rig.A<GameDisconnectsAndReconnects>();
        float clock = 100f;
        link.clock = () => clock;
        rig.RunUntil(() => rig.A<ClientTurnStart>().TurnId == 2, "turn 2");
        InProcessRoomHub.DropConnection(rig.RoomA);
        InProcessRoomHub.Pump(rig.RoomA);
        // The room gives the place away before A tries: every rejoin is refused.
        rig.Hub.AdvanceTime(rig.Params.playerTimeToLive + 1);
        InProcessRoomHub.Pump(rig.B.Room);
        // The link was lost at 100, so exactly the time to live has passed now, and that still
        // counts as in time. Adding 0.01 further down crosses the limit, and the next frame kicks
        // out.
        clock = 100f + rig.Params.playerTimeToLive;
        // No rejoin is asked for in the frame that sees the peer down, so a second frame is needed
        // to reach the connecting state.
        rig.Step();
        rig.Step();
        Assert.Equal(ConnectionState.Connecting, link.connectionState);
        Assert.True(rig.Online.ConnectionBanner!.isShowing);
        clock += 0.01f;
        rig.Step();
        Assert.Equal(ConnectionState.KickedOut, link.connectionState);
        Assert.False(rig.Online.ConnectionBanner.isShowing);
        // The kick-out and the winner are separate states, so the winner is awaited instead of
        // being read in the same frame.
        rig.RunUntil(() => rig.A<ClientGameEnd>().Winner is not null, "the defeat");
        Assert.Equal(OnlineSceneRig.IdB, rig.A<ClientGameEnd>().Winner);
        Assert.Equal("Defeat", rig.Online.Banner!.title!.Value);
    }

    /// <summary>
    /// The rows differ in whether the hub's time passes B's time to live. With (true, false) B's
    /// place is still held and the winner stays null; with (false, true) the place has run out and
    /// A wins.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_other_player_dropping_only_marks_the_status_while_leaving_for_good_is_a_victory(bool inactive, bool victory)
    {
        using var rig = new OnlineSceneRig(seed: 11);
        rig.RunUntil(() => rig.A<ClientTurnStart>().TurnId == 2, "turn 2");
        InProcessRoomHub.DropConnection(rig.B.Room);
        // Leaving for good: the place in the room runs out.
        if (!inactive) rig.Hub.AdvanceTime(rig.Params.playerTimeToLive + 1);
        // Ten frames are given for the mark to appear. It is the same in both rows, as a player
        // who left for good also shows as a lost connection.
        for (int i = 0; i < 10; i++)
        {
            rig.Backend.Advance(OnlineSceneRig.Frame);
            rig.Host.RunFrame();
            InProcessRoomHub.Pump(rig.RoomA);
        }
        Assert.Equal(EnemyStatusDisplay.Mark.ConnectionLost, rig.Online.Status!.Shown);
        // A winner ends the loop early. In the row without a victory all 200 frames run, which is
        // what gives the null winner its meaning.
        for (int i = 0; i < 200 && rig.A<ClientGameEnd>().Winner is null; i++)
        {
            rig.Backend.Advance(OnlineSceneRig.Frame);
            rig.Host.RunFrame();
            InProcessRoomHub.Pump(rig.RoomA);
        }
        Assert.Equal(victory ? OnlineSceneRig.IdA : null, rig.A<ClientGameEnd>().Winner);
        if (!victory) return;
        // Nobody is left to play again with.
        Assert.Equal("Bruno has left the game.", rig.Online.Banner!.DisconnectionText);
        Assert.False(rig.Online.Banner.IsReplayEnabled);
    }

    [Fact]
    public void The_other_player_leaving_while_the_announced_end_still_plays_changes_no_result_only_the_rematch()
    {
        using var rig = new OnlineSceneRig(seed: 11);
        rig.RunUntil(() => rig.A<ClientTurnStart>().TurnId == 2 && rig.Online.Panel.IsRecruiting, "the recruitment of turn 2");
        // A closed panel with actions still playing means the battle is on display, so the result
        // handed in next arrives ahead of the show.
        rig.RunUntil(() => !rig.Online.Panel.IsRecruiting && rig.Online.Phases.IsPlayingActions, "the battle of turn 2 on the screen");
        // The result comes in while this device's show is behind, and the other player quits on seeing its own end.
        rig.A<ClientGameEnd>().OnGameOver(OnlineSceneRig.IdB);
        // By itself this departure would make A the winner, as in the test above. B has already
        // been announced, so only the disconnection text and the rematch may change.
        InProcessRoomHub.DropConnection(rig.B.Room);
        rig.Hub.AdvanceTime(rig.Params.playerTimeToLive + 1);
        // The bound is much wider than in the test above, because the rest of the show has to play
        // before the winner is set.
        for (int i = 0; i < 5000 && rig.A<ClientGameEnd>().Winner is null; i++)
        {
            rig.Backend.Advance(OnlineSceneRig.Frame);
            rig.Host.RunFrame();
            InProcessRoomHub.Pump(rig.RoomA);
        }
        Assert.Equal(OnlineSceneRig.IdB, rig.A<ClientGameEnd>().Winner);
        Assert.Equal("Defeat", rig.Online.Banner!.title!.Value);
        Assert.Equal("Bruno has left the game.", rig.Online.Banner.DisconnectionText);
        Assert.False(rig.Online.Banner.IsReplayEnabled);
    }

    [Fact]
    public void A_link_lost_after_the_end_banner_tries_no_rejoin_and_turns_the_rematch_off()
    {
        using var rig = new OnlineSceneRig(seed: 13);
        rig.RunUntil(() => rig.A<ClientTurnStart>().TurnId == 1 && rig.Online.Panel.IsRecruiting, "the first recruitment");
        // B gives up but stays in the room, so the rematch is on offer before the drop and there
        // is something to turn off.
        rig.B.Client!.Surrender(andLeave: false);
        rig.RunUntil(() => rig.A<ClientGameEnd>().Winner is not null, "the end of the match");
        Assert.Equal(OnlineSceneRig.IdA, rig.A<ClientGameEnd>().Winner);
        Assert.Equal("Your opponent surrendered.", rig.Online.Banner!.Description);
        Assert.True(rig.Online.Banner.IsReplayEnabled);

        InProcessRoomHub.DropConnection(rig.RoomA);
        // The match is over, so the link has to stop instead of retrying. A hundred frames give an
        // unwanted rejoin time to show up as a connected peer.
        for (int i = 0; i < 100; i++) rig.Step();
        // No rejoin was tried: the link stays down.
        var link = rig.A<GameDisconnectsAndReconnects>();
        Assert.True(link.IsStopped);
        Assert.False(rig.Online.ConnectionBanner!.isShowing);
        Assert.False(rig.Online.Banner.IsReplayEnabled);
        Assert.Equal("You are disconnected.", rig.Online.Banner.DisconnectionText);
        Assert.NotEqual(PeerState.Connected, rig.RoomA.PeerState);
    }

    [Fact]
    public void A_surrender_while_disconnected_ends_the_match_here_as_a_defeat_without_any_event()
    {
        using var rig = new OnlineSceneRig(seed: 17);
        rig.RunUntil(() => rig.A<ClientTurnStart>().TurnId == 1 && rig.Online.Panel.IsRecruiting, "the first recruitment");
        var link = rig.A<GameDisconnectsAndReconnects>();
        // A clock standing still keeps the time to live from running out, so the defeat comes from
        // the surrender and not from a kick-out.
        link.clock = () => 1f;
        InProcessRoomHub.DropConnection(rig.RoomA);
        rig.A<PvpGameController>().AllySurrender();
        for (int i = 0; i < 40; i++)
        {
            rig.Backend.Advance(OnlineSceneRig.Frame);
            rig.Host.RunFrame();
        }
        Assert.Equal(OnlineSceneRig.IdB, rig.A<ClientGameEnd>().Winner);
        Assert.Equal("You surrendered.", rig.Online.Banner!.Description);
        Assert.False(rig.Online.ConnectionBanner!.isShowing);
        // Looks from B's side: no surrender event arrived there, so the result was reached on this
        // device alone.
        Assert.Empty(rig.B.ReceivedOf(GameEventCodes.ClientPlayerSurrendered));
    }

    [Fact]
    public void Both_players_asking_for_a_rematch_reload_the_scene_in_the_same_room()
    {
        using var rig = new OnlineSceneRig(seed: 19);
        // Set before the surrender, so the wish is in place when the match ends. A waits to hear
        // of it before asking for its own replay, which then completes the agreement.
        rig.B.Client!.WantsReplay = true;
        rig.RunUntil(() => rig.A<ClientTurnStart>().TurnId == 1 && rig.Online.Panel.IsRecruiting, "the first recruitment");
        rig.B.Client.Surrender(andLeave: false);
        rig.RunUntil(() => rig.A<ClientGameEnd>().Winner is not null, "the end of the match");
        rig.RunUntil(() => rig.A<ClientGameEnd>().otherPlayerWantsToReplay, "the other player's wish");
        string room = rig.RoomA.CurrentRoom!.Name;
        rig.Online.Banner!.Replay();
        rig.RunUntil(() => rig.A<ClientGameEnd>().IsRematch, "the rematch");
        Assert.Equal("New game against Bruno…", rig.Online.Banner.Description);
        // The old controller has IsRematch set, so looking the tagged object up afresh and asking
        // for false accepts only the one of the new scene. While no controller exists the pattern
        // fails on null and the wait goes on.
        rig.RunUntil(() => Vellorin.Engine.Runtime.SceneObject.FindWithTag("GameController")?.GetComponent<ClientGameEnd>() is { IsRematch: false }, "the new match scene");
        rig.FindController();
        Assert.Equal(room, rig.RoomA.CurrentRoom?.Name);
        Assert.Equal(PeerState.Connected, rig.RoomA.PeerState);
    }

    [Fact]
    public void A_refused_request_only_logs_the_reason_with_the_side_and_changes_no_board()
    {
        // A does not play by itself here, so no move of its own changes the board between the two
        // hashes.
        using var rig = new OnlineSceneRig(seed: 23, autoPlayA: false);
        rig.RunUntil(() => rig.A<ClientTurnStart>().TurnId == 1 && rig.Online.Panel.IsRecruiting, "the first recruitment");
        using Vellorin.Engine.Logging.TestLogSink log = Vellorin.Engine.Logging.Log.Capture();
        string before = BoardHash.Of(rig.Online.Logic.BoardState, rig.Online.Identity);
        // A hand unit sent to the enemy's last row: the host refuses it.
        UnitLogic unit = rig.Online.Panel.Hand[0].Clone();
        // The clone is moved, not the unit shown in the hand. Rows count from 0, so the last one
        // is numberOfRows - 1.
        unit.Position = new BoardPosition(0, rig.Online.Logic.numberOfRows - 1);
        // True means only that the request was accepted for sending; the refusal comes later and
        // is seen in the log, hence the wait.
        Assert.True(rig.A<PlayerControllerPvP>().RequestRecruitUnit(unit));
        rig.RunUntil(() => log.Count("Ally can't recruit unit: Can't summon at this position.") == 1, "the refusal");
        Assert.Equal(before, BoardHash.Of(rig.Online.Logic.BoardState, rig.Online.Identity));
        Assert.True(rig.Online.Panel.IsRecruiting);
    }

    [Fact]
    public void The_connection_banner_cycles_through_no_dot_to_three_dots_one_step_per_interval()
    {
        var backend = new Vellorin.Engine.Backends.Headless.HeadlessBackend();
        // Exceptions thrown inside components are passed on, so they fail the test instead of
        // being swallowed by the host.
        using var host = new Vellorin.Engine.Runtime.EngineHost(backend) { RethrowComponentExceptions = true };
        var banner = new Vellorin.Engine.Runtime.SceneObject("Banner", host).AddComponent(new ConnectionIssueBanner { bannerMessage = "Lost", dotsAnimationInterval = 0.5f });
        banner.messageText = new Vellorin.Engine.Runtime.SceneObject("Text", host).AddComponent<Vellorin.Engine.Ui.Text>();
        host.RunFrame();
        banner.Show();
        var seen = new List<string> { banner.Message };
        // Each pass moves 0.1 s against an interval of 0.5 s, so a new message is due about every
        // fifth pass and the five changes fit well within 40. Only changes are recorded, and six
        // entries reach past the wrap from three dots back to none.
        for (int i = 0; i < 40 && seen.Count < 6; i++)
        {
            backend.Advance(0.1);
            host.RunFrame();
            if (banner.Message != seen[^1]) seen.Add(banner.Message);
        }
        Assert.Equal(["Lost", "Lost.", "Lost..", "Lost...", "Lost", "Lost."], seen);
        banner.Hide();
        Assert.False(banner.isShowing);
    }
}
