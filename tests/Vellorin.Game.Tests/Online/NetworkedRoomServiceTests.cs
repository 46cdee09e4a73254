/*
 * Runs two networked room services, A and B, against a room server on loopback and checks rooms,
 * events, drops, rejoins and refusals. Most tests start from TwoInOneRoom, which leaves A as actor
 * 1 and master and B as actor 2 in the same room, with a callback log on each. Nothing reaches the
 * logs unless the services are serviced, so the tests act, call Pump until the logs or states show
 * the expected result, and then assert. The last test needs no server, as it covers checks made
 * before a connection exists.
 */
using System.Net;
using System.Text;
using Vellorin.Engine.Logging;
using Vellorin.Game.Network;

namespace Vellorin.Game.Tests.Online;

/// <summary>The networked room service against a real room server on loopback.</summary>
[Collection(OnlineTestsCollection.Name)]
public sealed class NetworkedRoomServiceTests
{
    private const string IdA = "a0a0a0a0-0000-4000-8000-00000000000a";
    private const string IdB = "b0b0b0b0-0000-4000-8000-00000000000b";
    private const byte TagCode = 253;

    /// <summary>A small custom value: its text travels as UTF-8; a text starting with "bad" cannot be read back.</summary>
    private sealed record Tag(string Text);

    /// <summary>
    /// Both services need this registration, as one writes the tag and the other reads it. The
    /// reader throws WireFormatException for a "bad" text, which lets a test send a value that can
    /// be written but not read.
    /// </summary>
    private static void RegisterTag(NetworkedRoomService service) => service.RegisterCustomType(typeof(Tag), TagCode, v => Encoding.UTF8.GetBytes(((Tag)v).Text), b =>
    {
        string text = Encoding.UTF8.GetString(b);
        return text.StartsWith("bad", StringComparison.Ordinal) ? throw new WireFormatException("unreadable tag") : new Tag(text);
    });

    /// <summary>
    /// With a relay, A's traffic goes through it while B talks to the server directly, so a test
    /// can cut A off alone.
    /// </summary>
    private static (NetworkedRoomService A, CallbackLog LogA, NetworkedRoomService B, CallbackLog LogB) TwoInOneRoom(LoopbackRooms net, UdpRelay? relayOfA = null)
    {
        NetworkedRoomService a = net.NewService(IdA, "Alice", through: relayOfA?.EndPoint);
        NetworkedRoomService b = net.NewService(IdB, "Bruno");
        var logA = new CallbackLog();
        var logB = new CallbackLog();
        a.AddCallbackTarget(logA);
        b.AddCallbackTarget(logB);
        foreach (NetworkedRoomService s in new[] { a, b }) RegisterTag(s);
        a.SetLocalCustomProperty("heroId", "hero-a");
        b.SetLocalCustomProperty("heroId", "hero-b");

        Assert.True(a.Connect());
        Assert.True(b.Connect());
        // No Pump has run yet, so the connection cannot have completed.
        Assert.Equal(PeerState.Connecting, a.PeerState);
        net.Pump(() => logA.Has("connected") && logB.Has("connected"), "both connections");
        Assert.Equal(PeerState.Connected, a.PeerState);
        Assert.True(a.JoinRandomRoom("Vellorin", 2));
        net.Pump(() => logA.Lines.Count > 1, "the random join to fail");
        Assert.Equal("randomFailed:" + RoomErrorCodes.NoRandomMatchFound, logA.Lines[1]);
        // The name is left null here, and B takes it from A's current room afterwards. The player
        // time of 20 seconds outlasts Pump's default limit of 8, so a dropped player's place is
        // still there for the rejoin.
        Assert.True(a.CreateRoom(null, new RoomOptions { MaxPlayers = 2, PublishUserId = true, PlayerTtlMilliseconds = 20_000, EmptyRoomTtlMilliseconds = 5_000 }, "Vellorin"));
        net.Pump(() => logA.Has("joined"), "the room creation");
        Assert.True(b.JoinRoom(a.CurrentRoom!.Name));
        // Waits for both views of the join, B's own and A's notice of it, so that a test does not
        // start with a callback still on its way.
        net.Pump(() => logB.Has("joined") && logA.Has("entered:2"), "the second player");
        return (a, logA, b, logB);
    }

    [Fact]
    public void TwoDevices_MeetInARoom_SeeEachOther_AndExchangeEventsWithCustomValues()
    {
        using var net = new LoopbackRooms();
        (NetworkedRoomService a, CallbackLog logA, NetworkedRoomService b, CallbackLog logB) = TwoInOneRoom(net);

        // Comparing the full list also catches an extra, missing or misplaced callback.
        Assert.Equal(["connected", "randomFailed:" + RoomErrorCodes.NoRandomMatchFound, "created", "joined", "entered:2"], logA.Lines);
        Assert.True(a.IsMasterClient);
        Assert.False(b.IsMasterClient);
        Assert.Equal(1, b.MasterClient!.ActorNumber);
        Assert.Equal((2, IdB, true), (b.LocalPlayer!.ActorNumber, b.LocalPlayer.UserId, b.LocalPlayer.IsLocal));
        RoomPlayer other = Assert.Single(b.OtherPlayers);
        Assert.Equal((1, IdA, "Alice", "hero-a", false), (other.ActorNumber, other.UserId, other.NickName, other.CustomProperties["heroId"], other.IsInactive));
        Assert.Equal(2, b.CurrentRoom!.PlayerCount);

        a.CurrentRoom!.IsVisible = false;
        net.Pump(() => !b.CurrentRoom!.IsVisible, "the visible flag to reach the other device");

        // Covers a null, a custom value and an array of custom values beside the plain types. Tag
        // is a record, so the comparison below goes by its text and not by reference.
        object?[] content = ["id-1", 42, true, null, new Tag("knight"), new[] { new Tag("x"), new Tag("y") }];
        Assert.True(b.RaiseEvent(3, content, EventTarget.All));
        Assert.True(a.RaiseEvent(11, ["only for b"], EventTarget.ToActors(2)));
        // EventTarget.All includes the sender: B gets its own event 3 as well as event 11, while A
        // gets event 3 alone.
        net.Pump(() => logA.Events.Count == 1 && logB.Events.Count == 2, "the events");
        foreach (RoomEvent received in new[] { logA.Events[0], logB.Events.Single(e => e.Code == 3) })
        {
            Assert.Equal((3, 2), (received.Code, received.Sender));
            Assert.Equal(content, received.Content);
        }
        // Events of two senders have no order between them.
        RoomEvent targeted = logB.Events.Single(e => e.Code == 11);
        Assert.Equal((1, (object?)"only for b"), (targeted.Sender, targeted.Content![0]));
    }

    [Fact]
    public void CallbacksAndEvents_ArriveOnlyInsideService()
    {
        using var net = new LoopbackRooms();
        (NetworkedRoomService a, CallbackLog logA, _, CallbackLog logB) = TwoInOneRoom(net);
        // Taken after the setup has settled. The event sent below goes to Events and not to Lines,
        // so the count must still hold after A disconnects.
        int lines = logB.Lines.Count;

        a.RaiseEvent(5, ["x"], EventTarget.All);
        // Gives the event time to cross loopback while no service is being serviced; an event in a
        // log now would have been delivered outside Service.
        Thread.Sleep(200);
        Assert.Empty(logA.Events);
        Assert.Empty(logB.Events);
        net.Pump(() => logA.Events.Count == 1 && logB.Events.Count == 1, "the event on both devices");

        a.Disconnect();
        // The state changes at once, but the callback that reports it waits for the next Service
        // call.
        Assert.Equal(PeerState.Disconnected, a.PeerState);
        Thread.Sleep(200);
        Assert.DoesNotContain(logA.Lines, l => l.StartsWith("disconnected", StringComparison.Ordinal));
        Assert.Equal(lines, logB.Lines.Count);
        net.Pump(() => logA.Has("disconnected:" + DisconnectCause.DisconnectByClient) && logB.Has("playerLeft:1:inactive"), "the disconnection on both devices");
    }

    [Fact]
    public void AnUnreadableCustomValue_DropsItsEventWithALogLine_AndTheNextEventStillArrives()
    {
        using TestLogSink log = Log.Capture();
        // Declared after the log capture and therefore disposed before it, so the capture is still
        // active while the services and the server shut down.
        using var net = new LoopbackRooms();
        (NetworkedRoomService a, CallbackLog logA, _, CallbackLog logB) = TwoInOneRoom(net);

        // The sender is a target too, so this event fails to be read on both devices, which gives
        // the two log lines counted at the end.
        a.RaiseEvent(4, [new Tag("bad bytes")], EventTarget.All);
        a.RaiseEvent(4, [new Tag("good")], EventTarget.All);
        // Each device gets both in its own time: wait for the readable one on both.
        net.Pump(() => logA.Events.Count == 1 && logB.Events.Count == 1, "the readable event on both devices");
        Assert.Equal(new Tag("good"), logA.Events[0].Content![0]);
        Assert.Equal(new Tag("good"), logB.Events[0].Content![0]);
        // Both devices received the unreadable one before it, and each dropped it.
        Assert.Equal(2, log.Count("could not be read: unreadable tag"));
    }

    [Fact]
    public void MasterDrops_TheOtherBecomesMaster_AndTheDroppedOneRejoinsWithItsActorNumber()
    {
        using var net = new LoopbackRooms();
        (NetworkedRoomService a, CallbackLog logA, NetworkedRoomService b, CallbackLog logB) = TwoInOneRoom(net);

        a.Disconnect();
        // A's place is kept for a while, so B sees it as inactive and not gone, and the master
        // role passes to actor 2.
        net.Pump(() => logB.Has("master:2") && logB.Has("playerLeft:1:inactive"), "the master switch");
        Assert.True(b.IsMasterClient);
        Assert.True(Assert.Single(b.OtherPlayers).IsInactive);
        Assert.Null(a.CurrentRoom);
        // Without a room, raising an event returns false and does not throw.
        Assert.False(a.RaiseEvent(1, ["lost"], EventTarget.All));
        Assert.Equal(PeerState.Disconnected, a.PeerState);

        // The log still holds "joined" from the setup, which would end the wait below at once. B's
        // log needs no clearing: A was in the room first, so "entered:1" has not occurred there.
        logA.Lines.Clear();
        Assert.True(a.ReconnectAndRejoin());
        // A second call is refused while the first attempt is under way.
        Assert.False(a.ReconnectAndRejoin());
        net.Pump(() => logA.Has("joined") && logB.Has("entered:1"), "the rejoin");
        Assert.Equal(["connected", "joined"], logA.Lines);
        Assert.Equal(1, a.LocalPlayer!.ActorNumber);
        // The rejoin restores the actor number but not the master role, which stays with B.
        Assert.False(a.IsMasterClient);
        Assert.False(Assert.Single(b.OtherPlayers).IsInactive);
        Assert.True(a.RaiseEvent(1, ["back"], EventTarget.All));
        net.Pump(() => logB.Events.Count == 1, "an event after the rejoin");
        Assert.Equal(1, logB.Events[0].Sender);
    }

    [Fact]
    public void ALinkThatGoesSilent_IsLostOnBothSides_AndTheDeviceRejoinsOnceItCarriesAgain()
    {
        // The shorter timeout applies to the server and both services, so the silence is noticed
        // well within Pump's 8 seconds.
        using var net = new LoopbackRooms(disconnectTimeoutMs: 1000);
        using var relay = new UdpRelay(net.EndPoint);
        (NetworkedRoomService a, CallbackLog logA, NetworkedRoomService b, CallbackLog logB) = TwoInOneRoom(net, relay);

        relay.Silent = true;
        // A never called Disconnect, so the cause is ConnectionLost here and not
        // DisconnectByClient.
        net.Pump(() => logA.Has("disconnected:" + DisconnectCause.ConnectionLost) && logB.Has("playerLeft:1:inactive"), "both sides to notice the silence");
        Assert.True(b.IsMasterClient);
        Assert.Equal(PeerState.Disconnected, a.PeerState);

        relay.Silent = false;
        logA.Lines.Clear();
        Assert.True(a.ReconnectAndRejoin());
        net.Pump(() => logA.Has("joined") && logB.Has("entered:1"), "the rejoin");
        Assert.Equal(1, a.LocalPlayer!.ActorNumber);
        Assert.True(a.RaiseEvent(1, ["back"], EventTarget.All));
        net.Pump(() => logB.Events.Count == 1, "an event after the rejoin");
    }

    [Fact]
    public void LeavingForGood_EndsThePlace_AndFailuresCarryTheGameCodes()
    {
        using var net = new LoopbackRooms();
        (NetworkedRoomService a, CallbackLog logA, NetworkedRoomService b, CallbackLog logB) = TwoInOneRoom(net);
        string name = a.CurrentRoom!.Name;

        Assert.True(b.LeaveRoom());
        // Leaving on purpose gives "gone", where a dropped connection gives "inactive".
        net.Pump(() => logB.Has("left") && logA.Has("playerLeft:2:gone"), "the leave");
        Assert.Empty(a.OtherPlayers);
        b.Disconnect();
        net.Pump(() => b.PeerState == PeerState.Disconnected && logB.Has("disconnected:" + DisconnectCause.DisconnectByClient), "the disconnection");
        // B gave up its place by leaving, so there is no room to rejoin.
        Assert.False(b.ReconnectAndRejoin());

        Assert.True(b.Connect());
        // Waits on the state, because the log already holds "connected" from the first connection.
        net.Pump(() => b.PeerState == PeerState.Connected, "the new connection");
        b.JoinRoom("no such room");
        net.Pump(() => logB.Lines.Any(l => l.StartsWith("joinFailed", StringComparison.Ordinal)), "the failed join");
        // A is still in the room of this name, so creating it again has to fail.
        b.CreateRoom(name, new RoomOptions(), "Vellorin");
        net.Pump(() => logB.Lines.Any(l => l.StartsWith("createFailed", StringComparison.Ordinal)), "the failed creation");
        Assert.Contains("joinFailed:" + RoomErrorCodes.GameDoesNotExist, logB.Lines);
        Assert.Contains("createFailed:" + RoomErrorCodes.GameIdAlreadyExists, logB.Lines);
    }

    [Fact]
    public void CustomTypes_ReRegisteringAPairReplacesIt_AnotherPairingIsRefused_AndConnectNeedsAUserId()
    {
        // The test never gets as far as a connection, so no server has to listen at this address.
        using var service = new NetworkedRoomService(new IPEndPoint(IPAddress.Loopback, 1));
        RegisterTag(service);
        RegisterTag(service);
        // The code already belongs to Tag, and in the next line Tag already has another code: a
        // type and its code stay bound to each other.
        Assert.Throws<ArgumentException>(() => service.RegisterCustomType(typeof(string), TagCode, _ => [], _ => null));
        Assert.Throws<ArgumentException>(() => service.RegisterCustomType(typeof(Tag), 252, _ => [], _ => null));
        // A bool is refused as a property value, while the setup of the other tests passes
        // strings.
        Assert.Throws<ArgumentException>(() => service.SetLocalCustomProperty("flag", true));

        using TestLogSink log = Log.Capture();
        // UserId was not set, so Connect returns false and logs the reason without throwing, and
        // the state does not leave Disconnected.
        Assert.False(service.Connect());
        Assert.Equal(1, log.Count("no user id"));
        Assert.Equal(PeerState.Disconnected, service.PeerState);
        Assert.False(service.RaiseEvent(1, null, EventTarget.All));
    }
}
