using Vellorin.Engine.Logging;
using Vellorin.Game.Network;
using Vellorin.Game.Server;

namespace Vellorin.Game.Tests.Server;

/// <summary>
/// A device back in the room gets live events from the host before the host answers its recovery
/// request. It holds them until the host's end-of-resend marker, then takes the resent block first and
/// the live ones after it, each once; without a marker in time it takes them as they arrived.
/// </summary>
[Collection(ServerTestsCollection.Name)]
public sealed class RejoinHoldTests
{
    private const string NoMarker = "Client: no end of the missed events from the host";

    /// <summary>Moment of the drop: the event the host just raised, at the turn; the host goes on raising events right after.</summary>
    private static readonly (string Moment, GameEventCodes Code, int Turn)[] Moments =
    [
        ("game started", GameEventCodes.ServerGameStarted, 0),
        ("recruitment start", GameEventCodes.ServerRecruitmentStart, 1),
        ("recruitment end", GameEventCodes.ServerRecruitmentEnd, 1),
        ("battle", GameEventCodes.ServerBattle, 2),
        ("turn end", GameEventCodes.ServerTurnEnd, 2),
    ];

    public static TheoryData<string> Cases() => [.. Moments.Select(m => m.Moment)];

    [Theory]
    [MemberData(nameof(Cases))]
    public void DeviceDropsAndRejoinsAtOnce_WhileTheHostRaisesEvents_TheMatchEndsWithEqualBoardsAndHistories(string moment)
    {
        (_, GameEventCodes code, int turn) = Moments.Single(m => m.Moment == moment);
        using TestLogSink log = Log.Capture();
        MatchDevice? dropped = null;
        using var rig = new MatchRig(seed: 29, beforeFirstFrame: r =>
        {
            var rejoin = new RejoinAtOnce(r.B);
            r.B.Network.Register(rejoin);
            r.A.Room.EventRaised += (raised, _) =>
            {
                if (dropped is not null || (GameEventCodes)raised != code || r.A.Get<ServerTurnStart>().TurnId != turn) return;
                dropped = r.B;
                InProcessRoomHub.DropConnection(r.B.Room);
            };
        });
        ServerRecovery recoveryB = rig.B.Get<ServerRecovery>();

        Assert.True(rig.RunUntil(() => rig.ClientA.GameOver && rig.ClientB.GameOver, 20_000), "No game over.");
        Assert.NotNull(dropped);
        // Back once, answered once.
        Assert.Single(rig.B.ReceivedOf(GameEventCodes.ServerMissedEventsResent));
        Assert.False(recoveryB.IsHolding);
        Assert.True(rig.A.Network.IsHost());
        Assert.Equal(rig.ClientA.Winner, rig.ClientB.Winner);
        Assert.Equal(rig.A.Signature(), rig.B.Signature());
        Assert.Equal(rig.A.Get<ServerRecovery>().eventsHistory.Select(e => e.id), recoveryB.eventsHistory.Select(e => e.id));
        Assert.True(rig.AssertBoardsAgreeAfterEveryEvent() > 0);
        Assert.Equal(0, log.Count(NoMarker));
        Assert.Equal(0, log.Count("Dropped event"));
    }

    /// <summary>
    /// B misses a turn's end while away; back in the room, before it asks, the next turn's end arrives live.
    /// Its request then brings both ends and the marker: B takes the missed events first, the live ones once.
    /// </summary>
    [Fact]
    public void Marker_TakesTheResentBlockFirst_ThenTheLiveEventsNotInIt()
    {
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        ServerRecovery recoveryB = rig.B.Get<ServerRecovery>();
        MissATurnEnd(rig);
        int recordedBeforeRejoin = recoveryB.eventsHistory.Count;
        string boardBeforeRejoin = rig.B.Signature();

        Assert.True(rig.B.Room.ReconnectAndRejoin());
        rig.Pump();
        Assert.True(recoveryB.IsHolding);
        rig.FinishTurn();
        int live = recoveryB.HeldEvents.Count;
        Assert.True(live > 0);
        // Held, neither recorded nor applied; the client events of the device went out all the same.
        Assert.Equal(recordedBeforeRejoin, recoveryB.eventsHistory.Count);
        Assert.Equal(boardBeforeRejoin, rig.B.Signature());
        Assert.Equal(3, rig.A.Get<ServerTurnStart>().TurnId);

        recoveryB.RecoverMissedEvents();
        rig.Pump();

        Assert.False(recoveryB.IsHolding);
        Assert.Empty(recoveryB.HeldEvents);
        List<string> historyA = [.. rig.A.Get<ServerRecovery>().eventsHistory.Select(e => e.id)];
        Assert.Equal(historyA, recoveryB.eventsHistory.Select(e => e.id));
        Assert.Equal(3, rig.B.Get<ServerTurnStart>().TurnId);
        Assert.Equal(rig.A.Signature(), rig.B.Signature());
        // The marker is neither recorded nor anyone's history entry.
        string marker = rig.B.ReceivedOf(GameEventCodes.ServerMissedEventsResent).Single().Id;
        Assert.DoesNotContain(marker, historyA);
        Assert.Equal([historyA.Count - recordedBeforeRejoin], rig.B.ReceivedOf(GameEventCodes.ServerMissedEventsResent).Single().Items);
    }

    /// <summary>
    /// B is back and holds live events, and the host is slow to answer: its resend comes only after B's
    /// wait. B must not take the held live events then, before the older ones still on their way (that left
    /// a unit named by a later event missing from B's board); it asks again, and the two answers that come
    /// take the events in once each, in order.
    /// </summary>
    [Fact]
    public void SlowHost_TheWaitRunsOutWithLiveEventsHeld_TheDeviceAsksAgainAndTakesEveryEventOnceInOrder()
    {
        using TestLogSink log = Log.Capture();
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        ServerRecovery recoveryB = rig.B.Get<ServerRecovery>();
        MissATurnEnd(rig);
        Assert.True(rig.B.Room.ReconnectAndRejoin());
        rig.Pump();
        // The first request is slow: it is sent, and the host takes it only after B's wait has run out.
        var requests = new List<RoomEvent>();
        rig.A.Room.HoldIncoming = e =>
        {
            if (e.Code != (byte)GameEventCodes.ClientRecoverMissedEvents || requests.Count > 0) return false;
            requests.Add(e);
            return true;
        };
        recoveryB.RecoverMissedEvents();
        rig.Pump();
        rig.FinishTurn();
        Assert.True(recoveryB.HeldEvents.Count > 0);
        float waited = 0;
        while (waited <= recoveryB.MarkerWaitSeconds + MatchRig.FrameSeconds)
        {
            rig.Step();
            waited += (float)MatchRig.FrameSeconds;
        }
        // Asked again, answered, in order; then the first answer comes too and changes nothing.
        Assert.Equal(1, log.Count("asking again"));
        Assert.False(recoveryB.IsHolding);
        rig.A.Room.HoldIncoming = null;
        foreach (RoomEvent request in requests) rig.A.Room.Deliver(request);
        rig.Pump();
        rig.Step();

        Assert.Equal(2, rig.B.ReceivedOf(GameEventCodes.ServerMissedEventsResent).Count());
        Assert.Equal(rig.A.Get<ServerRecovery>().eventsHistory.Select(e => e.id), recoveryB.eventsHistory.Select(e => e.id));
        Assert.Equal(rig.A.Get<ServerTurnStart>().TurnId, rig.B.Get<ServerTurnStart>().TurnId);
        Assert.Equal(rig.A.Signature(), rig.B.Signature());
        Assert.Equal(0, log.Count(NoMarker + " within " + recoveryB.MarkerWaitSeconds + " s; handling"));
    }

    /// <summary>
    /// B is back and holds the resent events, but the host vanishes before its marker: after the wait (or at
    /// once when B becomes master) B takes them as they arrived, a duplicate once, with one warning.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HostVanishesBeforeTheMarker_TheHeldEventsGoInAsTheyArrived(bool becomesMaster)
    {
        using TestLogSink log = Log.Capture();
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        ServerRecovery recoveryA = rig.A.Get<ServerRecovery>(), recoveryB = rig.B.Get<ServerRecovery>();
        MissATurnEnd(rig);
        int recorded = recoveryB.eventsHistory.Count;
        Assert.True(rig.B.Room.ReconnectAndRejoin());
        rig.Pump();
        Assert.True(recoveryB.IsHolding);

        // What the host would resend, one event twice, then it is gone before the marker.
        List<ServerRecovery.RaisedEvent> missed = [.. recoveryA.eventsHistory.Skip(recorded)];
        foreach (ServerRecovery.RaisedEvent e in missed.Take(2)) recoveryA.ResendMissedEvent(MatchRig.IdB, e);
        foreach (ServerRecovery.RaisedEvent e in missed.Skip(1)) recoveryA.ResendMissedEvent(MatchRig.IdB, e);
        rig.Hub.DeferMasterSwitch = true;
        InProcessRoomHub.DropConnection(rig.A.Room);
        rig.Pump();
        Assert.Equal(missed.Count + 1, recoveryB.HeldEvents.Count);
        if (becomesMaster)
        {
            rig.Hub.CompleteMasterSwitches();
            rig.Pump();
            Assert.True(rig.B.Network.IsHost());
        }
        else
        {
            float waited = 0;
            while (waited + MatchRig.FrameSeconds < recoveryB.MarkerWaitSeconds)
            {
                rig.Step();
                waited += (float)MatchRig.FrameSeconds;
            }
            Assert.True(recoveryB.IsHolding);
            rig.Step();
            rig.Step();
        }

        Assert.False(recoveryB.IsHolding);
        Assert.Equal(recoveryA.eventsHistory.Select(e => e.id), recoveryB.eventsHistory.Select(e => e.id));
        Assert.Equal(rig.A.Get<ServerTurnStart>().TurnId, rig.B.Get<ServerTurnStart>().TurnId);
        Assert.Equal(rig.A.Signature(), rig.B.Signature());
        Assert.Equal(becomesMaster ? 0 : 1, log.Count(NoMarker));
        Assert.Equal(becomesMaster ? 1 : 0, log.Count("Client: became host before the missed events came"));
    }

    /// <summary>
    /// B says it is done and drops; A's done ends the turn while B is away, up to the next recruitment. B is
    /// then disconnected and has recorded none of that.
    /// </summary>
    private static void MissATurnEnd(MatchRig rig)
    {
        int turn = rig.A.Get<ServerTurnStart>().TurnId;
        rig.B.Send(GameEventCodes.ClientDoneRecruiting, MatchRig.IdB, turn, null);
        rig.Pump();
        InProcessRoomHub.DropConnection(rig.B.Room);
        rig.Pump();
        rig.A.Send(GameEventCodes.ClientDoneRecruiting, MatchRig.IdA, turn, null);
        rig.Pump();
        Assert.Equal(turn + 1, rig.A.Get<ServerTurnStart>().TurnId);
        Assert.Equal(turn, rig.B.Get<ServerTurnStart>().TurnId);
    }

    /// <summary>The reconnection flow at its quickest: rejoin as soon as the link is lost, ask as soon as back.</summary>
    private sealed class RejoinAtOnce(MatchDevice device) : IRoomCallbacks
    {
        public void OnDisconnected(DisconnectCause cause) => Assert.True(device.Room.ReconnectAndRejoin());

        public void OnJoinedRoom() => device.Get<ServerRecovery>().RecoverMissedEvents();
    }
}
