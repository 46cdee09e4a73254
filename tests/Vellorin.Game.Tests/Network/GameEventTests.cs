/*
 * Checks how game events travel between two devices and how EventDataExtractor reads them back.
 * MatchDevices holds a host and a guest: a test sends through Network, calls Pump to deliver, then
 * inspects what each side Received. Players travel as ids and positions are mirrored, so one event
 * reads differently on each device. Extractor reads move a cursor through the content, so the
 * order of the Get calls in the assertions matters.
 */
using Vellorin.Game.Network;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using static Vellorin.Game.Tests.Network.WireFixture;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Tests.Network;

public sealed class GameEventTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test, so the data is taken into use before every test
    /// and released after it.
    /// </summary>
    private readonly IDisposable data = UseData();

    public void Dispose() => data.Dispose();

    [Fact]
    public void IsServerEvent_TrueExactlyForTheServerCodes()
    {
        // 33, the end of the resent missed events, and 34, the host's board hash, are named like them but are
        // not recorded nor handled.
        for (int code = 0; code <= 35; code++)
        {
            // The pattern's "and" binds tighter than "or": 12 to 30, plus 32 alone. Code 31 is
            // therefore expected to be false, as are 33 to 35.
            bool expected = code is >= 12 and <= 30 or 32;
            Assert.True(expected == GameEventCodesUtil.IsServerEvent(GameEventCodesUtil.Parse((byte)code)), "code " + code);
        }
        Assert.Equal(35, Enum.GetValues<GameEventCodes>().Length);
        // An undefined code is passed through as a bare enum value instead of throwing, so callers
        // must cope with values that have no name.
        Assert.Equal((GameEventCodes)77, GameEventCodesUtil.Parse(77));
    }

    [Fact]
    public void EveryActionArray_IsPrecededByItsOwnBoardUpdate_InParameterOrder_OnBothDevices()
    {
        var devices = new MatchDevices();
        List<GameAction> hostHand = [new ChargeAction(Factions.Ally)], guestHand = [new ChargeAction(Factions.Enemy)];
        var stack = new ActionStack(new BoardState(5, 6));
        stack.Append(new AwakenHeroAction(2));
        // Three action parameters, two lists and a stack, so three board updates must come before
        // the main event.
        Assert.True(devices.Host.Network.SendToAll(GameEventCodes.ServerRecruitmentStart, hostHand, guestHand, stack));
        devices.Pump();

        foreach (var device in new[] { devices.Host, devices.Guest })
        {
            var received = device.Received;
            Assert.Equal([GameEventCodes.ServerBoardUpdate, GameEventCodes.ServerBoardUpdate, GameEventCodes.ServerBoardUpdate, GameEventCodes.ServerRecruitmentStart], received.Select(r => r.Code));
            Assert.Equal(4, received.Select(r => r.Data.EventId).Distinct().Count());
            Assert.All(received, r => Assert.Equal(1, r.Data.SenderActorNumber));
            // Each update must hold exactly one action. Reading it here uses up that extractor's
            // only action array.
            var updates = received.Take(3).Select(r => Assert.Single(r.Data.GetActions())).ToList();
            var main = received[3].Data;
            // The event id is an entry too: 1 + 3 action arrays = 4.
            Assert.Equal(4, main.numberOfEntries);
            // Three calls in a row return the host hand, the guest hand and the stack, because
            // each call moves the cursor by one entry.
            var lists = new[] { main.GetActions(), main.GetActions(), main.GetActions() };
            Assert.Equal(updates.Select(a => a.GetType()), lists.Select(l => Assert.Single(l).GetType()));
            // Factions travel as player ids: the host's Ally is the guest's Enemy.
            Factions expectedFirst = device == devices.Host ? Factions.Ally : Factions.Enemy;
            Assert.Equal(expectedFirst, ((ChargeAction)lists[0][0]).attackingFaction);
        }
    }

    [Theory]
    [InlineData(GameEventCodes.ServerRecruitmentEnd)]
    [InlineData(GameEventCodes.ServerBattleEnd)]
    [InlineData(GameEventCodes.ServerReplay)]
    public void EventsWithoutParameters_CarryOnlyTheEventId(GameEventCodes code)
    {
        var devices = new MatchDevices();
        devices.Host.Network.SendToAll(code);
        devices.Pump();
        var (received, extractor) = Assert.Single(devices.Guest.Received);
        Assert.Equal(code, received);
        Assert.Equal(1, extractor.numberOfEntries);
        Assert.True(IdSource.IsValidId(extractor.EventId));
        // The id is available through EventId and is not handed out as a parameter, so the first
        // pull already runs past the end.
        Assert.Throws<EventDataException>(() => extractor.PullNextData());
    }

    [Fact]
    public void ClientRequests_CarryUnitsAndPositionsWithoutBoardUpdates_AndANullUnitArrivesAsNull()
    {
        var devices = new MatchDevices();
        // An ally at (1, 0) from the guest's side. The host must see an enemy at (1, 5), since y
        // becomes 5 - y on six rows.
        UnitLogic recruit = NewUnit(S1, Factions.Ally, new BoardPosition(1, 0));
        devices.Guest.Network.SendToAll(GameEventCodes.ClientDoneRecruiting, GuestId, 4, null);
        devices.Guest.Network.SendToAll(GameEventCodes.ClientRecruitUnit, recruit);
        devices.Guest.Network.SendToAll(GameEventCodes.ClientUnitFusion, GuestId, new BoardPosition(0, 0), new BoardPosition(0, 1));
        devices.Pump();

        var host = devices.Host.Received;
        Assert.Equal([GameEventCodes.ClientDoneRecruiting, GameEventCodes.ClientRecruitUnit, GameEventCodes.ClientUnitFusion], host.Select(r => r.Code));
        Assert.All(host, r => Assert.Equal(2, r.Data.SenderActorNumber));
        var done = host[0].Data;
        // Tuple elements are evaluated from left to right, which matches the order sent: the
        // guest's id, read as a faction, then the number.
        Assert.Equal((Factions.Enemy, 4), (done.GetFaction(), done.GetInt()));
        Assert.Null(done.GetUnitLogic());
        UnitLogic arrived = host[1].Data.GetUnitLogic()!;
        Assert.Equal((Factions.Enemy, new BoardPosition(1, 5), S1), (arrived.Faction, arrived.Position, arrived.SummonId));
        var fusion = host[2].Data;
        // The same kind of id can be read raw with GetString or as a faction with GetFaction; the
        // reader picks the meaning, the wire doesn't.
        Assert.Equal(GuestId, fusion.GetString());
        Assert.Equal((new BoardPosition(0, 5), new BoardPosition(0, 4)), (fusion.GetPosition(), fusion.GetPosition()));
        // The sender reads its own echo unchanged.
        Assert.Equal(new BoardPosition(1, 0), devices.Guest.Received[1].Data.GetUnitLogic()!.Position);
    }

    [Fact]
    public void EveryHandlerReadsWithItsOwnCursor_AndAReadingErrorStopsTheDispatchOfThatEvent()
    {
        var devices = new MatchDevices();
        var seen = new List<string>();
        var network = devices.Guest.Network;
        // Both this handler and the next read the first parameter. With a shared cursor the second
        // one would find nothing left.
        network.AddGameEventHandler((code, d) => seen.Add("server " + code + " " + d.GetString()));
        network.AddGameEventHandler((code, d) => seen.Add("client " + code + " " + d.GetFaction()));
        network.AddGameEventHandler((code, d) => seen.Add("social " + code));
        devices.Host.Network.SendToAll(GameEventCodes.ClientPlayerTaunt, HostId);
        // This id is a valid string but belongs to no player, so GetString succeeds in the first
        // handler and GetFaction throws in the second. The third handler is then not called, which
        // leaves four lines in the list.
        devices.Host.Network.SendToAll(GameEventCodes.ClientPlayerTaunt, "not-a-player-of-this-match-000000000");
        var error = Assert.Throws<ArgumentException>(devices.Pump);
        Assert.Equal("Unknown player id not-a-player-of-this-match-000000000.", error.Message);
        Assert.Equal(["server ClientPlayerTaunt " + HostId, "client ClientPlayerTaunt Enemy", "social ClientPlayerTaunt", "server ClientPlayerTaunt not-a-player-of-this-match-000000000"], seen);
    }

    [Fact]
    public void ServiceCodes_NeverReachAGameHandler()
    {
        var devices = new MatchDevices();
        // Raised on the room directly, going round Network's own sending, to show that the filter
        // sits on the receiving side.
        devices.Host.Room.RaiseEvent(200, ["x"], EventTarget.All);
        devices.Host.Room.RaiseEvent(255, null, EventTarget.All);
        devices.Pump();
        Assert.Empty(devices.Guest.Received);
        Assert.Empty(devices.Host.Received);
    }

    [Fact]
    public void HostIsAskedAtEveryUse_AndFollowsTheMasterClient()
    {
        var devices = new MatchDevices();
        Assert.True(devices.Host.Network.IsHost());
        Assert.False(devices.Guest.Network.IsHost());
        // Dropping the host makes the guest the master client. The same Network objects must then
        // answer differently, so the answer can't be cached at the start.
        InProcessRoomHub.DropConnection(devices.Host.Room);
        devices.Pump();
        Assert.True(devices.Guest.Network.IsHost());
        Assert.False(devices.Host.Network.IsConnected());
    }

    /// <summary>
    /// Each row gives the reading to try, the raw content and the error. The first content entry is
    /// the event id. A missing entry gives EventDataException, a value of the wrong type
    /// InvalidCastException, and an unknown or null player id ArgumentException. The last two rows
    /// break the id itself.
    /// </summary>
    public static TheoryData<string, object?[], Type> ReadingErrors => new()
    {
        { "string", ["id"], typeof(EventDataException) },
        { "string", ["id", 3], typeof(InvalidCastException) },
        { "int", ["id", null], typeof(InvalidCastException) },
        { "bool", ["id", 1], typeof(InvalidCastException) },
        { "position", ["id", "(1, 1)"], typeof(InvalidCastException) },
        { "actions", ["id", null], typeof(InvalidCastException) },
        { "unit", ["id", new BoardPosition(0, 0)], typeof(InvalidCastException) },
        { "faction", ["id", "someone-else"], typeof(ArgumentException) },
        { "faction", ["id", null], typeof(ArgumentException) },
        { "string", [], typeof(EventDataException) },
        { "string", [5], typeof(InvalidCastException) },
    };

    [Theory]
    [MemberData(nameof(ReadingErrors))]
    public void Extractor_RaisesTheDefinedErrors(string reading, object?[] content, Type error)
    {
        // An empty array in the table stands for an event with no content at all, so it is turned
        // into null.
        var roomEvent = new RoomEvent(9, content.Length == 0 ? null : content, 2);
        var thrown = Record.Exception(() =>
        {
            // Built inside the recorded delegate, so an error raised by the constructor counts as
            // well as one raised by the reading.
            var extractor = new EventDataExtractor(roomEvent, Host);
            object? _ = reading switch
            {
                "string" => extractor.GetString(),
                "int" => extractor.GetInt(),
                "bool" => extractor.GetBool(),
                "position" => extractor.GetPosition(),
                "actions" => extractor.GetActions(),
                "unit" => extractor.GetUnitLogic(),
                _ => extractor.GetFaction(),
            };
        });
        // IsType wants the exact type: a subclass such as ArgumentNullException would fail the
        // rows that expect ArgumentException.
        Assert.IsType(error, thrown);
    }

    [Fact]
    public void FormatEventParams_TurnsListsAndStacksIntoActionArrays_AndLeavesTheRestAlone()
    {
        var stack = new ActionStack(new BoardState(5, 6));
        stack.Append(new StartBattleInColumnAction(1));
        // A list of a derived action type must still come out as an array of exactly GameAction,
        // holding the same instances.
        var damage = new List<DamageUnitAction> { new(Factions.Ally, S1, 1) };
        var position = new BoardPosition(1, 1);
        object?[] formatted = NetUtil.FormatEventParams(["s", 1, true, null, position, stack, damage]);
        Assert.Equal(["s", 1, true, null, position], formatted[..5]);
        Assert.IsType<StartBattleInColumnAction>(Assert.Single(Assert.IsType<GameAction[]>(formatted[5])));
        Assert.Same(damage[0], Assert.Single(Assert.IsType<GameAction[]>(formatted[6])));
        // Only lists of actions can be converted; a list of anything else throws instead of being
        // passed on.
        Assert.Throws<InvalidCastException>(() => NetUtil.FormatEventParams([new List<int> { 1 }]));
    }
}
