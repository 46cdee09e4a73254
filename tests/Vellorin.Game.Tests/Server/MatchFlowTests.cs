/*
 * Plays matches up to a chosen point, breaks their normal course there and checks how they go on.
 * Each test builds its own MatchRig and steps it until a turn or an event is reached, then a
 * player surrenders, leaves the room or loses the connection. Where a host has to go at the end of
 * a battle, a game event handler does it, so that it happens while that event is being delivered
 * and not a frame later. Results are read from the scripted clients, the received events, the game
 * records, the recovery histories and the board signatures.
 */
using Vellorin.Engine.Logging;
using Vellorin.Game.Network;
using Vellorin.Game.Server;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Server;

/// <summary>Surrender and rematch, a host that leaves or drops mid-match, and a device that misses events and recovers them.</summary>
[Collection(ServerTestsCollection.Name)]
public sealed class MatchFlowTests
{
    /// <summary>
    /// Both players surrender in both ways: the other one is expected to win, and the replay flag
    /// is the opposite of andLeave.
    /// </summary>
    [Theory]
    [InlineData("B", false, "A", true)]
    [InlineData("B", true, "A", false)]
    [InlineData("A", false, "B", true)]
    [InlineData("A", true, "B", false)]
    public void Surrender_TheOtherPlayerWins_WithTheReplayFlagOfTheSurrenderKind(string surrenderer, bool andLeave, string expectedWinner, bool expectedReplay)
    {
        using var rig = new MatchRig(seed: 3);
        Assert.True(rig.RunUntil(() => rig.ClientA.TurnId == 2 && rig.ClientB.Hand.Count > 0));
        (surrenderer == "A" ? rig.ClientA : rig.ClientB).Surrender(andLeave);
        // Delivers the surrender and the answer to it without moving a clock or running a frame,
        // so the game over has to come from event handling alone.
        rig.Pump();

        string winner = expectedWinner == "A" ? MatchRig.IdA : MatchRig.IdB;
        object?[] gameOver = Assert.Single(rig.B.ReceivedOf(GameEventCodes.ServerImmediateGameOver)).Items;
        Assert.Equal([winner, expectedReplay], gameOver);
        Assert.Equal(winner, rig.ClientA.Winner);
        Assert.Equal(winner, rig.A.Record.Winner);
        // A is the first host, so its record is the one that is saved, once, even when A is the
        // player who surrenders.
        Assert.Equal(1, rig.A.Record.SaveCount);
        Assert.Equal(0, rig.B.Record.SaveCount);
    }

    [Fact]
    public void Rematch_AfterAGameOver_BothWishesMakeOneReplay()
    {
        using var rig = new MatchRig(seed: 5);
        rig.ClientA.WantsReplay = true;
        rig.ClientB.WantsReplay = true;
        Assert.True(rig.RunUntil(() => rig.ClientA.Rematch && rig.ClientB.Rematch, 20_000));
        // Two further steps give a second replay event time to arrive, which the single-event
        // check below would then catch.
        rig.Step();
        rig.Step();
        Assert.Single(rig.B.ReceivedOf(GameEventCodes.ServerReplay));
        Assert.True(rig.ClientA.GameOver);
    }

    [Fact]
    public void HostLeaves_AfterTheTurnEnd_TheOtherDeviceContinuesAsHost_WithoutARespawn()
    {
        using var rig = new MatchRig(seed: 11);
        rig.A.Network.AddGameEventHandler((code, data) =>
        {
            // The handler is added after the device's own, so A has handled the battle end and
            // noted its board before it leaves. It stays registered, and the room check keeps it
            // from leaving a room that A is no longer in.
            if (code == GameEventCodes.ServerBattleEnd && rig.A.Get<ServerTurnStart>().TurnId == 2 && rig.A.Room.CurrentRoom is not null) rig.A.Room.LeaveRoom();
        });
        // Actor 2 is B, so this waits for a recruitment start that B raised itself, as host of the
        // turn after A left.
        Assert.True(rig.RunUntil(() => MatchRig.Raised(rig.B, GameEventCodes.ServerRecruitmentStart, senderActor: 2).Count > 0));

        Assert.True(rig.B.Network.IsHost());
        Assert.NotEmpty(rig.B.Board.Graveyard);
        var turnStart = (Vellorin.Rules.Actions.Action[])Assert.Single(MatchRig.Raised(rig.B, GameEventCodes.ServerTurnStart, senderActor: 2))[0]!;
        // The graveyard was found not empty above, so a missing respawn cannot be explained by
        // there being no dead units.
        Assert.DoesNotContain(turnStart, a => a is RespawnUnitsAction);
        Assert.Equal(3, rig.B.Get<ServerTurnStart>().TurnId);
        Assert.NotEmpty(rig.B.Get<ServerRecruitment>().GetHand(Factions.Ally));
        rig.AssertBoardsAgreeAfterEveryEvent();
    }

    [Fact]
    public void HostDrops_TheOtherDeviceHostsOn_AndTheOldHostRejoinsRecoversAndTheMatchEnds()
    {
        using TestLogSink log = Log.Capture();
        using var rig = new MatchRig(seed: 13);
        var rejoin = new RejoinAndRecover(rig.A.Get<ServerRecovery>());
        bool dropped = false;
        rig.A.Network.AddGameEventHandler((code, data) =>
        {
            if (!dropped && code == GameEventCodes.ServerBattleEnd && rig.A.Get<ServerTurnStart>().TurnId == 2)
            {
                // Set before the drop and not cleared again, so a battle end that reaches A after
                // it rejoins cannot cut the connection a second time.
                dropped = true;
                InProcessRoomHub.DropConnection(rig.A.Room);
            }
        });
        Assert.True(rig.RunUntil(() => dropped));
        Assert.True(rig.RunUntil(() => rig.ClientB.TurnId == 3 && rig.ClientB.Recruits > 0 && rig.B.Network.IsHost()));
        for (int i = 0; i < 12; i++) rig.Step();
        // Twelve more steps of 0.25 seconds have let B play on for three seconds; A's client still
        // stands at the turn of the drop, since the events of turn 3 did not reach it.
        Assert.Equal(2, rig.ClientA.TurnId);

        // Registered before the reconnect, so that it is in place when the room reports the
        // rejoin.
        rig.A.Network.Register(rejoin);
        Assert.True(rig.A.Room.ReconnectAndRejoin());
        Assert.True(rig.RunUntil(() => rig.ClientA.GameOver && rig.ClientB.GameOver, 20_000));

        Assert.Equal(1, rejoin.Rejoins);
        Assert.Equal(rig.ClientA.Winner, rig.ClientB.Winner);
        Assert.Equal(rig.A.Signature(), rig.B.Signature());
        rig.AssertBoardsAgreeAfterEveryEvent();
        // Equal id lists in equal order show that A's gap was closed with no event missing,
        // doubled or out of place.
        Assert.Equal(rig.B.Get<ServerRecovery>().eventsHistory.Select(e => e.id), rig.A.Get<ServerRecovery>().eventsHistory.Select(e => e.id));
        // The new host did not open the record, so it does not save it.
        Assert.Equal(0, rig.B.Record.SaveCount);
        Assert.Equal(0, log.Count("Dropped event"));
        // The hand-over reaches the other device behind the old host's last events: it took them as a
        // non-host and, once master, carried on with the step they called for, once.
        Assert.Equal(1, log.Count("Host: carrying on with"));
        // Units that sat out the skipped respawn are not on the next saved board: the turn goes on without them.
        Assert.True(log.Count("are not on the saved board and stay in the graveyard") > 0);
    }

    [Fact]
    public void GuestDrops_DuringRecruitment_RecoversExactlyWhatItMissed_AndTheMatchEnds()
    {
        using var rig = new MatchRig(seed: 17);
        var rejoin = new RejoinAndRecover(rig.B.Get<ServerRecovery>());
        Assert.True(rig.RunUntil(() => rig.ClientB.TurnId == 2 && rig.ClientB.Hand.Count > 0));
        InProcessRoomHub.DropConnection(rig.B.Room);
        rig.Pump();
        // The histories of both devices match up to the drop, so this count is also the index in
        // A's history of the first event that B misses.
        int recordedBefore = rig.B.Get<ServerRecovery>().eventsHistory.Count;
        for (int i = 0; i < 8; i++) rig.Step();
        List<string> missed = [.. rig.A.Get<ServerRecovery>().eventsHistory.Skip(recordedBefore).Select(e => e.id)];
        Assert.NotEmpty(missed);

        // Taken before the reconnect, so the check below covers what A receives during the
        // recovery and nothing earlier.
        int receivedBefore = rig.A.Received.Count;
        rig.B.Network.Register(rejoin);
        Assert.True(rig.B.Room.ReconnectAndRejoin());
        rig.Pump();
        List<string> resent = [.. rig.B.Get<ServerRecovery>().eventsHistory.Skip(recordedBefore).Select(e => e.id)];
        // Only the first part is compared, because B's history may already hold events that came
        // after the missed list was taken.
        Assert.Equal(missed, resent.Take(missed.Count));
        // The resend went to the recovering device only.
        Assert.All(rig.A.Received.Skip(receivedBefore), e => Assert.Equal(GameEventCodes.ClientRecoverMissedEvents, e.Code));

        Assert.True(rig.RunUntil(() => rig.ClientA.GameOver && rig.ClientB.GameOver, 20_000));
        Assert.Equal(rig.A.Signature(), rig.B.Signature());
        rig.AssertBoardsAgreeAfterEveryEvent();
        Assert.Equal(rig.A.Get<ServerRecovery>().eventsHistory.Select(e => e.id), rig.B.Get<ServerRecovery>().eventsHistory.Select(e => e.id));
    }
}
