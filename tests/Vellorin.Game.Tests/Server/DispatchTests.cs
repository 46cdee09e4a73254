/*
 * Sends events that must be refused into a two-device match and checks that nothing moves. Device
 * A is actor 1 and the first host, device B is actor 2. The tests follow one pattern: bring the
 * match to a known point, record the board signature and, where needed, event counts, raise the
 * bad event, let the rig deliver it, then compare. Some go on to show that a proper request or the
 * next turn still works, so a refusal cannot come from a match that has stalled. The captured log
 * takes lines from both devices, which is why several counts are two.
 */
using Vellorin.Engine.Logging;
using Vellorin.Game.Network;
using Vellorin.Game.Server;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Tests.Server;

/// <summary>Who may ask what, and events that cannot be read: nothing changes, nothing crashes.</summary>
[Collection(ServerTestsCollection.Name)]
public sealed class DispatchTests
{
    private const string EventId = "e0000000-0000-4000-8000-000000000001";

    /// <summary>
    /// Authoritative events the device has received. If this count rises after a request, the host
    /// has acted on it.
    /// </summary>
    private static int ServerEventCount(MatchDevice device) => device.Received.Count(e => GameEventCodesUtil.IsServerEvent(e.Code));

    public static TheoryData<GameEventCodes> RequestCodes =>
    [
        GameEventCodes.ClientReadyToStartGame, GameEventCodes.ClientPickHeroPowerRequest, GameEventCodes.ClientRecruitUnit,
        GameEventCodes.ClientWithdrawUnit, GameEventCodes.ClientUnitFusion, GameEventCodes.ClientDoneRecruiting,
        GameEventCodes.ClientNotDoneRecruiting, GameEventCodes.ClientPlayerSurrendered, GameEventCodes.ClientPlayerSurrenderedAndLeft,
        GameEventCodes.ClientPlayerReplay,
    ];

    /// <summary>
    /// B sends requests whose content belongs to player A. The content is kept plausible for A, so
    /// that the mismatch between sender and named player is the reason left for refusing it.
    /// </summary>
    [Theory]
    [MemberData(nameof(RequestCodes))]
    public void Request_NamingAnotherPlayerThanItsSender_IsIgnored(GameEventCodes code)
    {
        using TestLogSink log = Log.Capture();
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        rig.FinishTurn();
        rig.FinishTurn();
        // Turn 3: an awakening, so that a pick would be accepted from its own player.
        MatchDevice host = rig.A;
        // Cloned so that setting a position does not alter the unit held in the hand. The
        // recruited unit gives the withdraw request a real target.
        UnitLogic hostUnit = host.Get<ServerRecruitment>().GetHand(Factions.Ally)[0].Clone();
        hostUnit.Position = new BoardPosition(0, 0);
        host.Send(GameEventCodes.ClientRecruitUnit, hostUnit);
        rig.Pump();
        // Seen from B, player A is the Enemy, so A's units and hand are read under that side.
        UnitLogic onBoard = rig.B.Board.Logic.BoardState.GetUnits(Factions.Enemy)[0];
        UnitLogic handOfA = rig.B.Get<ServerRecruitment>().GetHand(Factions.Enemy)[1].Clone();
        handOfA.Position = new BoardPosition(1, 5);
        // A recruit request carries no player id; it names its player through the unit, here one
        // from A's hand. Rows are in B's view, where A's first row 0 is row 5.
        object?[] parameters = code switch
        {
            GameEventCodes.ClientPickHeroPowerRequest => [MatchRig.IdA, MatchCatalog.Sharpen.id],
            GameEventCodes.ClientRecruitUnit => [handOfA],
            GameEventCodes.ClientWithdrawUnit => [MatchRig.IdA, onBoard.SummonId],
            GameEventCodes.ClientUnitFusion => [MatchRig.IdA, new BoardPosition(0, 5), new BoardPosition(1, 5)],
            GameEventCodes.ClientDoneRecruiting => [MatchRig.IdA, 3, null],
            GameEventCodes.ClientNotDoneRecruiting => [MatchRig.IdA, 3],
            _ => [MatchRig.IdA],
        };
        // Taking back "done" has an effect only after "done" was given. Without this step, a
        // wrongly accepted request would leave the flag as it was and go unnoticed.
        if (code == GameEventCodes.ClientNotDoneRecruiting)
        {
            host.Send(GameEventCodes.ClientDoneRecruiting, MatchRig.IdA, 3, null);
            rig.Pump();
        }
        string board = host.Signature();
        int before = ServerEventCount(rig.B);

        rig.B.Send(code, parameters);
        rig.Pump();

        Assert.Equal(before, ServerEventCount(rig.B));
        Assert.Equal(board, host.Signature());
        Assert.Equal(board, rig.B.Signature());
        // Two lines, because both devices receive the request and each logs its refusal.
        Assert.Equal(2, log.Count("Ignored " + code + " naming player " + MatchRig.IdA + " sent by actor 2."));
        // The host's flag must keep its earlier value: still set for ClientNotDoneRecruiting,
        // where it was set above, and clear for the other codes.
        Assert.Equal(code != GameEventCodes.ClientNotDoneRecruiting, !host.Get<ServerRecruitment>().isAllyPlayerDoneRecruiting);
        Assert.True(host.Get<ServerHeroPowers>().canAllySelectHeroPower);
        // The same request from its own player is handled.
        if (code == GameEventCodes.ClientPickHeroPowerRequest)
        {
            host.Send(code, parameters);
            rig.Pump();
            Assert.Single(rig.B.ReceivedOf(GameEventCodes.ServerAddHeroPowers));
        }
    }

    /// <summary>
    /// B is in the room but is not the host, so events that only a host may raise must be dropped
    /// by both devices, B itself included.
    /// </summary>
    [Theory]
    [InlineData(GameEventCodes.ServerBoardUpdate)]
    [InlineData(GameEventCodes.ServerNewTurn)]
    [InlineData(GameEventCodes.ServerRecruitmentEnd)]
    public void AuthoritativeEvent_FromADeviceThatIsNotTheHost_IsIgnoredAndNotRecorded(GameEventCodes code)
    {
        using TestLogSink log = Log.Capture();
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        string board = rig.A.Signature();
        int historyA = rig.A.Get<ServerRecovery>().eventsHistory.Count;
        object?[] parameters = code switch
        {
            GameEventCodes.ServerBoardUpdate => [new List<GameAction> { new DamageHeroAction(Factions.Enemy, 30) }],
            GameEventCodes.ServerNewTurn => [7, 0],
            _ => [],
        };
        // The sending path raises a board update ahead of a list parameter; raise the event itself only.
        rig.B.Room.RaiseEvent((byte)code, [NetUtil.NewEventId(), .. NetUtil.FormatEventParams(parameters)], EventTarget.All);
        rig.Pump();

        Assert.Equal(board, rig.A.Signature());
        Assert.Equal(board, rig.B.Signature());
        // The forged new turn asks for turn 7; the match must stay in turn 1.
        Assert.Equal(1, rig.A.Get<ServerTurnStart>().TurnId);
        Assert.Empty(rig.A.ReceivedOf(GameEventCodes.ServerBattle));
        Assert.Equal(historyA, rig.A.Get<ServerRecovery>().eventsHistory.Count);
        Assert.Equal(2, log.Count("Ignored " + code + " from actor 2: only the host raises it."));
    }

    /// <summary>
    /// The host drops, the other device takes over and the old host comes back: what the old host raises
    /// from then on is a forgery, not a host event.
    /// </summary>
    [Theory]
    [InlineData(GameEventCodes.ServerBoardUpdate)]
    [InlineData(GameEventCodes.ServerTurnStart)]
    public void AuthoritativeEvent_FromTheOldHostAfterAHandover_IsIgnored(GameEventCodes code)
    {
        using TestLogSink log = Log.Capture();
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        // Registered before the drop so that it is in place when A rejoins and has to recover the
        // events it missed.
        rig.A.Network.Register(new RejoinAndRecover(rig.A.Get<ServerRecovery>()));
        InProcessRoomHub.DropConnection(rig.A.Room);
        rig.Pump();
        Assert.True(rig.B.Network.IsHost());
        Assert.True(rig.A.Room.ReconnectAndRejoin());
        // Lets the rejoin and the recovery finish before the baselines are taken; otherwise their
        // own events would be counted as effects of the forgery.
        for (int i = 0; i < 4; i++) rig.Step();
        Assert.False(rig.A.Network.IsHost());
        string board = rig.B.Signature();
        int recruitmentStarts = rig.B.ReceivedOf(GameEventCodes.ServerRecruitmentStart).Count();
        int history = rig.B.Get<ServerRecovery>().eventsHistory.Count;

        // The sending path raises the board update ahead of the turn start: B's hero nearly dead.
        rig.A.Send(code, new List<GameAction> { new DamageHeroAction(Factions.Enemy, 39) });
        for (int i = 0; i < 4; i++) rig.Step();

        Assert.Equal(board, rig.B.Signature());
        Assert.Equal(recruitmentStarts, rig.B.ReceivedOf(GameEventCodes.ServerRecruitmentStart).Count());
        Assert.Equal(history, rig.B.Get<ServerRecovery>().eventsHistory.Count);
        // A minimum rather than an exact count, since one send can raise a board update as well as
        // the event itself.
        Assert.True(log.Count("from actor 1: only the host raises it.") >= 1);
    }

    /// <summary>
    /// Each row is a label, a code and the raw content. Apart from the rows about the id itself or
    /// missing content, the content starts with a valid event id, so the later defect is what gets
    /// it dropped. In the row with a missing unit, the first action could be applied and the second
    /// names a unit that does not exist: the unchanged board proves that an update is not applied
    /// in part.
    /// </summary>
    public static TheoryData<string, GameEventCodes, object?[]?> MalformedEvents => new()
    {
        { "too few items", GameEventCodes.ClientWithdrawUnit, [EventId, MatchRig.IdB] },
        { "wrong item type", GameEventCodes.ClientDoneRecruiting, [EventId, MatchRig.IdB, "1", null] },
        { "null player id", GameEventCodes.ClientNotDoneRecruiting, [EventId, null, 1] },
        { "unknown player id", GameEventCodes.ClientNotDoneRecruiting, [EventId, "c0c0c0c0-0000-4000-8000-00000000000c", 1] },
        { "player id of the wrong length", GameEventCodes.ClientPlayerReplay, [EventId, MatchRig.IdB[..35]] },
        { "unknown hero power", GameEventCodes.ClientPickHeroPowerRequest, [EventId, MatchRig.IdB, "not a power"] },
        { "no unit", GameEventCodes.ClientRecruitUnit, [EventId, null] },
        { "no content", GameEventCodes.ClientDoneRecruiting, null },
        { "no event id", GameEventCodes.ClientDoneRecruiting, [null, MatchRig.IdB, 1, null] },
        { "event id not a string", GameEventCodes.ServerBoardUpdate, [5, Array.Empty<GameAction>()] },
        { "board update without actions", GameEventCodes.ServerBoardUpdate, [EventId, "actions"] },
        { "board update of a missing unit", GameEventCodes.ServerBoardUpdate, [EventId, new GameAction[] { new DamageHeroAction(Factions.Enemy, 3), new MoveUnitAction(MatchRig.IdA, new BoardPosition(0, 1)) }] },
        { "new turn without its id", GameEventCodes.ServerNewTurn, [EventId] },
    };

    [Theory]
    [MemberData(nameof(MalformedEvents))]
    public void MalformedEvent_IsDroppedWithOneLogLine_AndChangesNothing(string name, GameEventCodes code, object?[]? content)
    {
        using TestLogSink log = Log.Capture();
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        string board = rig.A.Signature();
        // The sender is the one allowed to raise the code, host for server events and B for
        // requests, so the event is not refused for its sender before its content is read.
        int sender = GameEventCodesUtil.IsServerEvent(code) ? 1 : 2;

        // Handed straight to A's network, past the room. B never sees it, hence exactly one log
        // line.
        rig.A.Network.OnEvent(new RoomEvent((byte)code, content, sender));
        rig.Pump();

        Assert.True(1 == log.Count("Dropped event " + code), name);
        Assert.Equal(board, rig.A.Signature());
        Assert.False(rig.A.Get<ServerRecruitment>().isEnemyPlayerDoneRecruiting);
        // The match goes on as before.
        rig.FinishTurn();
        Assert.Equal(2, rig.A.Get<ServerTurnStart>().TurnId);
        rig.AssertBoardsAgreeAfterEveryEvent();
    }

    /// <summary>
    /// Here the host itself sends bytes that cannot be turned back into an action, so the failure
    /// arises while the room decodes the event, before any game code could check it.
    /// </summary>
    [Theory]
    [InlineData("short block")]
    [InlineData("unknown action type")]
    public void UnreadableActionBytes_FromTheHost_AreDroppedOnEveryDevice_AndTheBoardsStayAlike(string name)
    {
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        string board = rig.B.Signature();
        ActionNetSerialization actions = rig.A.Serializers.actionSerialization;
        byte[] valid = actions.Serialize(new DamageHeroAction(Factions.Enemy, 5));
        byte[] forged = name == "short block" ? valid[..3] : [.. valid];
        if (name == "unknown action type")
        {
            // The type name is written first: change one of its letters.
            int at = Array.IndexOf(forged, (byte)'D');
            // One changed letter leaves the length and the remaining bytes as they were, so the
            // type name alone is at fault.
            forged[at] = (byte)'Q';
        }
        // Replaces A's serializer with one that ignores the action given and returns the forged
        // bytes. The reading side stays the real one.
        rig.A.Room.RegisterCustomType(typeof(GameAction), ActionNetSerialization.TypeCode, _ => forged, actions.Deserialize);
        // The list parameter makes the sending path raise a board update first, which carries the
        // forged bytes.
        rig.A.Send(GameEventCodes.ServerTurnStart, new List<GameAction> { new DamageHeroAction(Factions.Enemy, 5) });
        rig.Pump();

        Assert.NotEmpty(rig.B.RoomWarnings);
        Assert.Equal(board, rig.B.Signature());
        Assert.Equal(board, rig.A.Signature());
    }
}
