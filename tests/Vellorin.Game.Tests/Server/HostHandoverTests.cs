using Vellorin.Engine.Logging;
using Vellorin.Game.Network;
using Vellorin.Game.Server;

namespace Vellorin.Game.Tests.Server;

/// <summary>
/// The host drops right after it raised an event of the cycle, and the room names the other device
/// master only later, once that device has handled the event as a non-host. The new host carries on
/// with the step the event called for, once, and the match runs to its end: the old host comes back
/// later, or at once while the new host raises what follows.
/// </summary>
[Collection(ServerTestsCollection.Name)]
public sealed class HostHandoverTests
{
    private const string CarryOn = "Host: carrying on with ";

    /// <summary>Moment of the drop: the event just raised, the host's turn when it raised it, and the step left to the next host.</summary>
    private static readonly (string Moment, GameEventCodes Code, int Turn, string? Step)[] Moments =
    [
        ("both players ready", GameEventCodes.ClientReadyToStartGame, 0, "the start of the match"),
        ("hero summons", GameEventCodes.ServerSummonHeroes, 0, "the announcement of the match start"),
        ("game started", GameEventCodes.ServerGameStarted, 0, "the new turn"),
        ("new turn", GameEventCodes.ServerNewTurn, 1, "the start of the turn"),
        ("turn start", GameEventCodes.ServerTurnStart, 2, "the recruitment start"),
        ("recruitment start", GameEventCodes.ServerRecruitmentStart, 2, null),
        ("both players done", GameEventCodes.ClientDoneRecruiting, 2, "the recruitment end"),
        ("recruitment end", GameEventCodes.ServerRecruitmentEnd, 2, "the battle"),
        ("battle", GameEventCodes.ServerBattle, 2, "the battle end"),
        ("battle end", GameEventCodes.ServerBattleEnd, 2, "the turn end"),
        ("turn end", GameEventCodes.ServerTurnEnd, 2, "the new turn"),
        // Between a board update and the event that carries it: the update alone must change no board.
        ("turn start's board update", GameEventCodes.ServerBoardUpdate, 2, "the start of the turn"),
    ];

    public static TheoryData<string, bool> Cases()
    {
        var cases = new TheoryData<string, bool>();
        foreach ((string moment, _, _, _) in Moments)
        {
            cases.Add(moment, false);
            cases.Add(moment, true);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void HostDropsRightAfterAnEvent_TheLaterMasterCarriesOnOnce_AndTheMatchEndsAfterTheOldHostRejoins(string moment, bool rejoinAtOnce)
    {
        (_, GameEventCodes code, int turn, string? step) = Moments.Single(m => m.Moment == moment);
        using TestLogSink log = Log.Capture();
        bool dropped = false;
        using var rig = new MatchRig(seed: 23, beforeFirstFrame: r => DropTheHostAt(r, code, turn, () => dropped = true));
        ServerRecovery historyB = rig.B.Get<ServerRecovery>();

        Assert.True(rig.RunUntil(() => dropped), "The host never raised " + code + " at turn " + turn + ".");
        // What the old host raised reaches the other device while nobody is master: the match stands still.
        rig.Step();
        int recorded = historyB.eventsHistory.Count;
        for (int i = 0; i < 12; i++) rig.Step();
        Assert.False(rig.B.Network.IsHost());
        Assert.Equal(recorded, historyB.eventsHistory.Count);
        Assert.Equal(step, rig.B.Get<ServerHostHandover>().Pending?.Name);

        rig.Hub.CompleteMasterSwitches();
        var rejoin = new RejoinAndRecover(rig.A.Get<ServerRecovery>());
        rig.A.Network.Register(rejoin);
        // At once: the old host is back while the new one carries on, and gets its events live before the resent ones.
        if (rejoinAtOnce) Assert.True(rig.A.Room.ReconnectAndRejoin());
        rig.Pump();
        Assert.True(rig.B.Network.IsHost());
        Assert.Null(rig.B.Get<ServerHostHandover>().Pending);
        Assert.Equal(step is null ? 0 : 1, log.Count(CarryOn));
        if (step is not null) Assert.Equal(1, log.Count(CarryOn + step + " "));

        if (!rejoinAtOnce)
        {
            // Without the other player the match goes on up to the next recruitment, and waits there; a match
            // dropped in the recruitment of turn 2 waits in it.
            for (int i = 0; i < 40; i++) rig.Step();
            Assert.Equal(step is null ? 0 : 1, MatchRig.Raised(rig.B, GameEventCodes.ServerRecruitmentStart, senderActor: 2).Count);
            AssertEachStepRanOnce(rig.B, finished: false);

            // The old host comes back, recovers what it missed, and the match runs to its end.
            Assert.True(rig.A.Room.ReconnectAndRejoin());
        }
        Assert.True(rig.RunUntil(() => rig.ClientA.GameOver && rig.ClientB.GameOver, 20_000), "No game over.");
        Assert.Equal(1, rejoin.Rejoins);
        Assert.False(rig.A.Network.IsHost());
        Assert.Equal(rig.ClientA.Winner, rig.ClientB.Winner);
        Assert.Equal(rig.A.Signature(), rig.B.Signature());
        Assert.Equal(historyB.eventsHistory.Select(e => e.id), rig.A.Get<ServerRecovery>().eventsHistory.Select(e => e.id));
        rig.AssertBoardsAgreeAfterEveryEvent();
        // What each player sees is the authoritative board.
        Assert.Equal(rig.A.Signature(), BoardSignature.Of(rig.ClientA.Board.BoardState, rig.A.Identity, rig.A.ReferencePlayerId));
        Assert.Equal(rig.B.Signature(), BoardSignature.Of(rig.ClientB.Board.BoardState, rig.B.Identity, rig.B.ReferencePlayerId));
        AssertEachStepRanOnce(rig.B, finished: true);
        AssertEachStepRanOnce(rig.A, finished: true);
        // The new host carried on once; nothing ran a second time.
        Assert.Equal(step is null ? 0 : 1, log.Count(CarryOn));
        Assert.Equal(0, log.Count("Dropped event"));
    }

    /// <summary>
    /// Drops the host once, right after the event of the code was raised at the turn: by the host for an
    /// authoritative event, by either player for the readiness or the done notification that completes the pair.
    /// </summary>
    private static void DropTheHostAt(MatchRig rig, GameEventCodes code, int turn, Action dropped)
    {
        rig.Hub.DeferMasterSwitch = true;
        var players = new HashSet<string>(StringComparer.Ordinal);
        bool done = false;
        foreach (MatchDevice device in rig.Devices)
        {
            bool isHost = device == rig.A;
            device.Room.EventRaised += (raised, content) =>
            {
                if (done || (GameEventCodes)raised != code || rig.A.Get<ServerTurnStart>().TurnId != turn) return;
                if (!GameEventCodesUtil.IsServerEvent(code))
                {
                    // Both players' notification has gone out: the host would now start the match or end the recruitment.
                    if (code == GameEventCodes.ClientDoneRecruiting && (int)content![2]! != turn) return;
                    players.Add((string)content![1]!);
                    if (players.Count < 2) return;
                }
                else if (!isHost)
                {
                    return;
                }
                done = true;
                InProcessRoomHub.DropConnection(rig.A.Room);
                dropped();
            };
        }
    }

    /// <summary>Each step of the cycle ran once per turn, as this device received them.</summary>
    private static void AssertEachStepRanOnce(MatchDevice device, bool finished)
    {
        // By event id: a device may get an event twice (it arrived as the device dropped, and came back with the recovery).
        IEnumerable<(GameEventCodes Code, string Id, object?[] Items, int Sender)> Distinct(GameEventCodes code) => device.ReceivedOf(code).DistinctBy(e => e.Id);
        int Count(GameEventCodes code) => Distinct(code).Count();
        List<int> newTurns = [.. Distinct(GameEventCodes.ServerNewTurn).Select(e => (int)e.Items[0]!)];
        int turns = newTurns.Count;
        Assert.Equal(Enumerable.Range(1, turns), newTurns);
        Assert.Equal(1, Count(GameEventCodes.ServerSummonHeroes));
        Assert.Equal(1, Count(GameEventCodes.ServerGameStarted));
        Assert.Equal(turns, Count(GameEventCodes.ServerTurnStart));
        Assert.Equal(turns, Count(GameEventCodes.ServerRecruitmentStart));
        // An unfinished match waits in the recruitment of its last turn.
        int battles = finished ? turns : turns - 1;
        Assert.Equal(battles, Count(GameEventCodes.ServerRecruitmentEnd));
        Assert.Equal(battles, Count(GameEventCodes.ServerBattle));
        Assert.Equal(battles, Count(GameEventCodes.ServerBattleEnd));
        Assert.Equal(finished ? turns - 1 : battles, Count(GameEventCodes.ServerTurnEnd));
        Assert.Equal(finished ? 1 : 0, Count(GameEventCodes.ServerGameOver));
    }
}
