/*
 * Tests the in-process room service: matchmaking, event delivery, custom types, master changes and
 * rejoining. One InProcessRoomHub creates the clients, and requests and events only take effect
 * for a client's callbacks when Pump runs, so each test alternates actions with pumps. Time moves
 * only through AdvanceTime, which makes the time-to-live tests exact. Device pairs a client with a
 * Recorder that keeps its callbacks as text, and Room builds a filled room for the tests that
 * start after matchmaking.
 */
using Vellorin.Game.Network;

namespace Vellorin.Game.Tests.Network;

public class InProcessRoomServiceTests
{
    private const string Lobby = "Vellorin";

    /// <summary>Records every callback as one line, and the events themselves.</summary>
    private sealed class Recorder : IRoomCallbacks
    {
        /// <summary>
        /// The exact order of the lines is asserted, so a callback that is extra, missing or out of
        /// place fails a test.
        /// </summary>
        public List<string> Lines { get; } = [];
        public List<RoomEvent> Events { get; } = [];
        public void OnConnectedToMaster() => Lines.Add("connected");
        public void OnDisconnected(DisconnectCause cause) => Lines.Add("disconnected " + cause);
        public void OnCreatedRoom() => Lines.Add("created");
        public void OnCreateRoomFailed(int code, string message) => Lines.Add("create failed " + code);
        public void OnJoinedRoom() => Lines.Add("joined");
        public void OnJoinRoomFailed(int code, string message) => Lines.Add("join failed " + code);
        public void OnJoinRandomFailed(int code, string message) => Lines.Add("random failed " + code);
        public void OnPlayerEnteredRoom(RoomPlayer player) => Lines.Add("entered " + player.ActorNumber);
        /// <summary>
        /// The suffix tells a dropped member, who may still come back, from one who is gone for
        /// good.
        /// </summary>
        public void OnPlayerLeftRoom(RoomPlayer player) => Lines.Add("left " + player.ActorNumber + (player.IsInactive ? " inactive" : ""));
        public void OnMasterClientSwitched(RoomPlayer newMaster) => Lines.Add("master " + newMaster.ActorNumber);
        public void OnEvent(RoomEvent roomEvent) => Events.Add(roomEvent);
    }

    private sealed class Device
    {
        public Device(InProcessRoomHub hub, string name)
        {
            Service = hub.CreateClient();
            Service.NickName = name;
            Service.UserId = name + "-id";
            Service.GameVersion = "1.0";
            // The Recorder property is already set here, because property initializers run before
            // the constructor's body.
            Service.AddCallbackTarget(Recorder);
        }

        public InProcessRoomService Service { get; }
        public Recorder Recorder { get; } = new();
    }

    /// <summary>
    /// Thirty seconds for a dropped player to come back and five for a room with nobody active in
    /// it; the tests on lifetimes rely on both.
    /// </summary>
    private static readonly RoomOptions TwoPlayers = new() { MaxPlayers = 2, PublishUserId = true, PlayerTtlMilliseconds = 30_000, EmptyRoomTtlMilliseconds = 5_000 };

    /// <summary>
    /// Returns a room that all the devices have joined. Device i of the array has actor number i +
    /// 1, so d[0] is actor 1 and the master.
    /// </summary>
    private static (InProcessRoomHub Hub, Device[] Devices) Room(int players, RoomOptions? options = null)
    {
        var hub = new InProcessRoomHub();
        var devices = Enumerable.Range(0, players).Select(i => new Device(hub, "p" + i)).ToArray();
        var all = devices.Select(d => d.Service).ToArray();
        foreach (var d in devices) d.Service.Connect();
        InProcessRoomHub.Pump(all);
        devices[0].Service.CreateRoom("r", options ?? new RoomOptions { MaxPlayers = players, PublishUserId = true, PlayerTtlMilliseconds = 30_000 }, Lobby);
        InProcessRoomHub.Pump(all);
        // Joins are pumped one at a time, so that the actor numbers follow the array order.
        foreach (var d in devices.Skip(1))
        {
            d.Service.JoinRoom("r");
            InProcessRoomHub.Pump(all);
        }
        // Drops the lines from connecting and joining, so that tests compare only what happens
        // afterwards.
        foreach (var d in devices) d.Recorder.Lines.Clear();
        return (hub, devices);
    }

    [Fact]
    public void Matchmaking_RandomJoinFailsThenCreateThenSecondPlayerJoins()
    {
        var hub = new InProcessRoomHub();
        var a = new Device(hub, "a");
        var b = new Device(hub, "b");
        a.Service.SetLocalCustomProperty("heroId", "hero-a");
        a.Service.Connect();
        // Connect only starts the connection; the state changes at the pump.
        Assert.Equal(PeerState.Connecting, a.Service.PeerState);
        InProcessRoomHub.Pump(a.Service);
        Assert.Equal(PeerState.Connected, a.Service.PeerState);

        a.Service.JoinRandomRoom(Lobby, 2);
        InProcessRoomHub.Pump(a.Service);
        // No name is given, so the test later reads the room's name from CurrentRoom.
        a.Service.CreateRoom(null, TwoPlayers, Lobby);
        InProcessRoomHub.Pump(a.Service);
        // The creator gets both "created" and "joined", in that order, with no join request of its
        // own.
        Assert.Equal(["connected", $"random failed {RoomErrorCodes.NoRandomMatchFound}", "created", "joined"], a.Recorder.Lines);
        Assert.True(a.Service.IsMasterClient);
        Assert.Empty(a.Service.OtherPlayers);

        b.Service.Connect();
        InProcessRoomHub.Pump(a.Service, b.Service);
        b.Service.JoinRandomRoom(Lobby, 2);
        InProcessRoomHub.Pump(a.Service, b.Service);
        Assert.Equal(["connected", "joined"], b.Recorder.Lines);
        Assert.Equal("entered 2", a.Recorder.Lines[^1]);
        var host = Assert.Single(b.Service.OtherPlayers);
        // The hero id was set before the first player connected, and still reaches a player who
        // joins later.
        Assert.Equal((1, "a-id", "a", "hero-a"), (host.ActorNumber, host.UserId, host.NickName, host.CustomProperties["heroId"]));
        Assert.Equal(1, b.Service.MasterClient!.ActorNumber);
        Assert.False(b.Service.IsMasterClient);
        Assert.Equal(2, b.Service.CurrentRoom!.PlayerCount);

        // Closing the full room keeps a third device out.
        a.Service.CurrentRoom!.IsOpen = false;
        a.Service.CurrentRoom!.IsVisible = false;
        var c = new Device(hub, "c");
        c.Service.Connect();
        InProcessRoomHub.Pump(c.Service);
        c.Service.JoinRandomRoom(Lobby, 2);
        // Sent without a pump in between: both requests wait and are answered in order. The room
        // is full as well as closed, and the closed code is the one reported.
        c.Service.JoinRoom(a.Service.CurrentRoom!.Name);
        InProcessRoomHub.Pump(c.Service);
        Assert.Equal(["connected", $"random failed {RoomErrorCodes.NoRandomMatchFound}", $"join failed {RoomErrorCodes.GameClosed}"], c.Recorder.Lines);
    }

    [Theory]
    [InlineData("taken", RoomErrorCodes.GameIdAlreadyExists, "create")]
    [InlineData("missing", RoomErrorCodes.GameDoesNotExist, "join")]
    public void Matchmaking_FailuresReportTheirCode(string name, int code, string request)
    {
        var hub = new InProcessRoomHub();
        var owner = new Device(hub, "owner");
        var other = new Device(hub, "other");
        owner.Service.Connect();
        other.Service.Connect();
        InProcessRoomHub.Pump(owner.Service, other.Service);
        owner.Service.CreateRoom("taken", TwoPlayers, Lobby);
        InProcessRoomHub.Pump(owner.Service);
        // Removes the "connected" line, leaving only the answer to the request under test.
        other.Recorder.Lines.Clear();
        if (request == "create") other.Service.CreateRoom(name, TwoPlayers, Lobby);
        else other.Service.JoinRoom(name);
        InProcessRoomHub.Pump(owner.Service, other.Service);
        Assert.Equal([(request == "create" ? "create failed " : "join failed ") + code], other.Recorder.Lines);
        Assert.Null(other.Service.CurrentRoom);
    }

    [Fact]
    public void Events_ArriveInOrder_ToAllIncludingSender_WithTheSenderStamped()
    {
        var (_, d) = Room(3);
        var all = d.Select(x => x.Service).ToArray();
        // Senders take turns: event i comes from d[i % 3], so its stamped sender is i % 3 + 1.
        // Event 3, for example, comes from actor 1 with "s3" and false.
        for (int i = 0; i < 50; i++) d[i % 3].Service.RaiseEvent(7, [i, "s" + i, i % 2 == 0, null], EventTarget.All);
        InProcessRoomHub.Pump(all);
        foreach (var device in d)
        {
            // One order holds across all the senders, not just within each of them, and every
            // device sees the same one.
            Assert.Equal(Enumerable.Range(0, 50), device.Recorder.Events.Select(e => (int)e.Content![0]!));
            Assert.Equal(Enumerable.Range(0, 50).Select(i => i % 3 + 1), device.Recorder.Events.Select(e => e.Sender));
            Assert.All(device.Recorder.Events, e => Assert.Equal(7, e.Code));
        }
        Assert.Equal([3, "s3", false, null], d[2].Recorder.Events[3].Content!);
    }

    [Fact]
    public void Events_ToChosenActors_ReachOnlyThem_AndContentlessEventsStayContentless()
    {
        var (_, d) = Room(3);
        d[0].Service.RaiseEvent(1, ["only 3"], EventTarget.ToActors(3));
        // The sender gets its own event only because it lists itself, and 99, which matches no
        // member, is ignored without an error.
        d[1].Service.RaiseEvent(2, null, EventTarget.ToActors(1, 2, 99));
        InProcessRoomHub.Pump(d.Select(x => x.Service).ToArray());
        Assert.Equal([2], d[0].Recorder.Events.Select(e => (int)e.Code));
        Assert.Equal([2], d[1].Recorder.Events.Select(e => (int)e.Code));
        Assert.Equal([1], d[2].Recorder.Events.Select(e => (int)e.Code));
        Assert.Null(d[0].Recorder.Events[0].Content);
    }

    [Fact]
    public void Events_RaisedInsideACallback_WaitForTheNextService()
    {
        var (_, d) = Room(2);
        var echo = new EchoOnce(d[1].Service);
        d[1].Service.AddCallbackTarget(echo);
        d[0].Service.RaiseEvent(1, null, EventTarget.All);
        d[0].Service.RaiseEvent(3, null, EventTarget.All);
        InProcessRoomHub.Pump(d[0].Service, d[1].Service);
        // The echo raised while handling event 1 comes after event 3, which was already on its way.
        Assert.Equal([1, 3, 2], d[0].Recorder.Events.Select(e => (int)e.Code));
        Assert.Equal([1, 3, 2], d[1].Recorder.Events.Select(e => (int)e.Code));
    }

    private sealed class EchoOnce(IRoomService service) : IRoomCallbacks
    {
        /// <summary>
        /// Answers code 1 only. Its own echo carries code 2 and comes back to it as well, so an
        /// answer to every code would never end.
        /// </summary>
        public void OnEvent(RoomEvent roomEvent)
        {
            if (roomEvent.Code == 1) service.RaiseEvent(2, null, EventTarget.All);
        }
    }

    [Fact]
    public void Content_RejectsValuesWithoutAnEncoding()
    {
        var (_, d) = Room(2);
        // The check happens in the call itself, before any pump, so the sender gets the exception:
        // a double, a nested object array, and a double as a custom property.
        Assert.Throws<ArgumentException>(() => d[0].Service.RaiseEvent(1, [1.5], EventTarget.All));
        Assert.Throws<ArgumentException>(() => d[0].Service.RaiseEvent(1, [new object[] { 1 }], EventTarget.All));
        Assert.Throws<ArgumentException>(() => d[0].Service.SetLocalCustomProperty("k", 2.5));
    }

    /// <summary>
    /// Has no built-in encoding, so it can only travel once a device has registered functions for
    /// it.
    /// </summary>
    private sealed class Point(int x, int y)
    {
        public int X { get; } = x;
        public int Y { get; } = y;
    }

    [Fact]
    public void CustomTypes_TravelAsBytes_ReadByTheReceiversOwnFunctions()
    {
        var (_, d) = Room(2);
        int written = 0;
        // Each device reads with its own function: device 1 flips y, as a receiver with another point of view would.
        for (int i = 0; i < 2; i++)
        {
            // A copy per turn is needed: the loop variable is shared by all the lambdas and would
            // be 2 when they run, so no device would flip.
            int flip = i;
            d[i].Service.RegisterCustomType(typeof(Point), 254,
                o => { written++; var p = (Point)o; return [(byte)p.X, (byte)p.Y]; },
                b => new Point(b[0], flip == 1 ? 9 - b[1] : b[1]));
        }
        d[0].Service.RaiseEvent(5, ["id", new Point(1, 2), new[] { new Point(3, 4), new Point(5, 6) }, Array.Empty<Point>()], EventTarget.All);
        InProcessRoomHub.Pump(d[0].Service, d[1].Service);
        // One single point plus two in the array; the empty array writes none.
        Assert.Equal(3, written); // once at the sender, not once per receiver
        var own = d[0].Recorder.Events.Single().Content!;
        var other = d[1].Recorder.Events.Single().Content!;
        Assert.Equal((1, 2), (((Point)own[1]!).X, ((Point)own[1]!).Y));
        // Device 1 reads y as 9 - y: 2 becomes 7 here, and in the array 4 becomes 5 and 6 becomes
        // 3.
        Assert.Equal((1, 7), (((Point)other[1]!).X, ((Point)other[1]!).Y));
        Assert.Equal([(3, 5), (5, 3)], ((Point[])other[2]!).Select(p => (p.X, p.Y)));
        // An empty array keeps its element type on the way, so the cast to Point[] holds.
        Assert.Empty((Point[])other[3]!);
        Assert.NotSame(own[1], other[1]);
    }

    [Fact]
    public void CustomTypes_AnUnreadableEventIsDroppedWithAWarning_AndLaterEventsStillArrive()
    {
        var (_, d) = Room(2);
        d[0].Service.RegisterCustomType(typeof(Point), 254, _ => [1], _ => new Point(0, 0));
        // Only the receiver's reader throws. The pump must not pass the exception on: it becomes a
        // warning on that client, and event 6 still follows.
        d[1].Service.RegisterCustomType(typeof(Point), 254, _ => [1], _ => throw new FormatException("bad point"));
        var warnings = new List<string>();
        d[1].Service.Warning += warnings.Add;
        d[0].Service.RaiseEvent(5, [new Point(1, 1)], EventTarget.All);
        d[0].Service.RaiseEvent(6, ["fine"], EventTarget.All);
        InProcessRoomHub.Pump(d[0].Service, d[1].Service);
        Assert.Equal([6], d[1].Recorder.Events.Select(e => (int)e.Code));
        Assert.Contains("bad point", Assert.Single(warnings));
        // Registering a second type under 254, which this client has already given to Point,
        // throws at the call.
        Assert.Throws<ArgumentException>(() => d[0].Service.RegisterCustomType(typeof(string), 254, _ => [], _ => null));
    }

    [Theory]
    [InlineData("leave")]
    [InlineData("drop")]
    public void Master_PassesToTheLowestActiveActor_WhenTheMasterGoes(string how)
    {
        var (_, d) = Room(3);
        // Leaving removes the member at once, while a dropped connection keeps its place as
        // inactive. Both hand the master role to actor 2, the lowest one still active.
        if (how == "leave") d[0].Service.LeaveRoom();
        else InProcessRoomHub.DropConnection(d[0].Service);
        InProcessRoomHub.Pump(d.Select(x => x.Service).ToArray());
        string left = how == "leave" ? "left 1" : "left 1 inactive";
        Assert.Equal([left, "master 2"], d[1].Recorder.Lines);
        Assert.Equal([left, "master 2"], d[2].Recorder.Lines);
        Assert.True(d[1].Service.IsMasterClient);
        Assert.Equal(2, d[2].Service.MasterClient!.ActorNumber);
        // An inactive member still counts: three after a drop, two after a leave.
        Assert.Equal(how == "leave" ? 2 : 3, d[1].Service.CurrentRoom!.PlayerCount);
        Assert.Equal(how == "drop", d[1].Service.OtherPlayers.Any(p => p.ActorNumber == 1 && p.IsInactive));
    }

    [Fact]
    public void Rejoin_WithinTheTimeToLive_KeepsTheActorNumber_ButNotTheMaster()
    {
        var (hub, d) = Room(2);
        InProcessRoomHub.DropConnection(d[0].Service);
        // Raised while device 0 is away. It must not be delivered then, nor after the rejoin, as
        // the last assertion shows.
        d[1].Service.RaiseEvent(9, ["missed"], EventTarget.All);
        InProcessRoomHub.Pump(d[0].Service, d[1].Service);
        Assert.Equal(["disconnected ConnectionLost"], d[0].Recorder.Lines);
        Assert.Equal(PeerState.Disconnected, d[0].Service.PeerState);
        Assert.Empty(d[0].Recorder.Events);

        // One second short of the 30-second player lifetime that Room sets by default.
        hub.AdvanceTime(29);
        Assert.True(d[0].Service.ReconnectAndRejoin());
        InProcessRoomHub.Pump(d[0].Service, d[1].Service);
        Assert.Equal(["disconnected ConnectionLost", "joined"], d[0].Recorder.Lines);
        // The others see a return as "entered" with the old number, and no second "master" line:
        // the role stays with actor 2.
        Assert.Equal(["left 1 inactive", "master 2", "entered 1"], d[1].Recorder.Lines);
        Assert.Equal(1, d[0].Service.LocalPlayer!.ActorNumber);
        Assert.False(d[0].Service.IsMasterClient);
        Assert.True(d[1].Service.IsMasterClient);
        Assert.Empty(d[0].Recorder.Events);
    }

    [Fact]
    public void Rejoin_AfterTheTimeToLive_Fails_AndTheOthersSeeTheMemberLeaveForGood()
    {
        var (hub, d) = Room(2);
        InProcessRoomHub.DropConnection(d[0].Service);
        InProcessRoomHub.Pump(d[0].Service, d[1].Service);
        // Half a second past the 30-second lifetime, so the place is given up.
        hub.AdvanceTime(30.5);
        d[0].Service.ReconnectAndRejoin();
        InProcessRoomHub.Pump(d[0].Service, d[1].Service);
        // The room is still there with actor 2 in it, yet the late player is told that the game
        // does not exist.
        Assert.Equal($"join failed {RoomErrorCodes.GameDoesNotExist}", d[0].Recorder.Lines[^1]);
        // Two departures for one member: inactive at the drop, then final when the lifetime runs
        // out.
        Assert.Equal(["left 1 inactive", "master 2", "left 1"], d[1].Recorder.Lines);
        Assert.Empty(d[1].Service.OtherPlayers);
    }

    [Fact]
    public void EmptyRoom_SurvivesItsTimeToLive_ThenCloses()
    {
        var (hub, d) = Room(2, TwoPlayers);
        InProcessRoomHub.DropConnection(d[0].Service);
        InProcessRoomHub.DropConnection(d[1].Service);
        // Four seconds are within the five allowed for an empty room; two more make six and close
        // it. The players' own 30 seconds are far from over, so inactive members don't keep a room
        // open.
        hub.AdvanceTime(4);
        Assert.Equal(["r"], hub.RoomNames);
        hub.AdvanceTime(2);
        Assert.Empty(hub.RoomNames);
    }
}
