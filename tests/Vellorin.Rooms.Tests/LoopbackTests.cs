using Vellorin.Rooms.Client;
using Vellorin.Rooms.Wire;

namespace Vellorin.Rooms.Tests;

/// <summary>Clients and a real server over UDP on loopback.</summary>
public class LoopbackTests
{
    private static void IntoOneRoom(Loopback net, RoomClient a, List<string> logA, RoomClient b, List<string> logB, int playerTtl = 0)
    {
        net.Connect(a);
        net.Connect(b);
        net.Pump(() => a.IsConnected && b.IsConnected, "connections");
        Assert.Equal("connected", a.PeerStateName);
        a.JoinRandomRoom(RoomsInfo.Lobby, 2);
        net.Pump(() => logA.Contains("randomFailed:" + RoomErrorCodes.NoRoomAvailable), "join random failure");
        a.CreateRoom(RoomsInfo.Lobby, null, new RoomOptions { MaxPlayers = 2, PlayerTtlMs = playerTtl, EmptyRoomTtlMs = 1000 });
        net.Pump(() => logA.Contains("joined"), "room creation");
        b.JoinRandomRoom(RoomsInfo.Lobby, 2);
        net.Pump(() => logB.Contains("joined") && logA.Contains("entered:2"), "second player");
    }

    [Fact]
    public void TwoPlayersMeetAndExchangeEventsInOrderWithTheTrueSender()
    {
        using var net = new Loopback();
        var (a, logA, eventsA) = net.Client(1);
        var (b, logB, eventsB) = net.Client(2);
        IntoOneRoom(net, a, logA, b, logB);

        Assert.Equal(["connected", "randomFailed:1", "created", "joined", "entered:2"], logA);
        Assert.True(a.IsMasterClient);
        Assert.False(b.IsMasterClient);
        Assert.Equal(a.CurrentRoom!.Name, b.CurrentRoom!.Name);
        var other = Assert.Single(b.PlayerListOthers);
        Assert.Equal((1, CoreHarness.UserId(1), "player1", "h1"), (other.ActorNumber, other.UserId, other.NickName, other.CustomProperties["heroId"]));
        Assert.False(b.CurrentRoom.IsOpen);
        Assert.Equal(2, b.CurrentRoom.PlayerCount);

        for (var i = 0; i < 50; i++)
        {
            Assert.True(b.RaiseEvent(6, [Guid.NewGuid().ToString(), i, i % 2 == 0, null]));
        }
        net.Pump(() => eventsA.Count == 50 && eventsB.Count == 50, "events");
        a.RaiseEvent(11, ["only for b"], [2]);
        net.Pump(() => eventsB.Count == 51, "targeted event");
        foreach (var events in new[] { eventsA, eventsB })
        {
            Assert.Equal(Enumerable.Range(0, 50), events.Take(50).Select(e => (int)e.Content![1]!));
            Assert.All(events.Take(50), e => Assert.Equal((6, 2), (e.Code, e.SenderActorNumber)));
        }
        Assert.Equal(((byte)11, 1, (object?)"only for b"), (eventsB[50].Code, eventsB[50].SenderActorNumber, eventsB[50].Content![0]));
    }

    [Fact]
    public void MasterDropsAndRejoinsWithinItsTimeToLive()
    {
        using var net = new Loopback();
        var (a, logA, _) = net.Client(1);
        var (b, logB, eventsB) = net.Client(2);
        IntoOneRoom(net, a, logA, b, logB, playerTtl: 20_000);

        a.Disconnect();
        Assert.Equal("disconnected", a.PeerStateName);
        net.Pump(() => logB.Contains("master:2"), "master switch");
        Assert.Contains("left:1:inactive", logB);
        Assert.True(b.IsMasterClient);
        Assert.True(b.PlayerListOthers.Single().IsInactive);
        Assert.Contains("disconnected:DisconnectByClient", logA);

        logA.Clear();
        Assert.True(a.ReconnectAndRejoin());
        net.Pump(() => logA.Contains("joined") && logB.Contains("entered:1"), "rejoin");
        Assert.Equal(1, a.LocalPlayer!.ActorNumber);
        Assert.False(a.IsMasterClient);
        Assert.False(b.PlayerListOthers.Single().IsInactive);

        a.RaiseEvent(1, ["back"]);
        net.Pump(() => eventsB.Count == 1, "event after rejoin");
        Assert.Equal(1, eventsB[0].SenderActorNumber);
    }

    [Fact]
    public void AClientWithAnotherVersionIsRefusedWithItsReason()
    {
        using var net = new Loopback();
        var (old, log, _) = net.Client(1, version: "test-0");
        net.Connect(old);
        net.Pump(() => log.Count > 0, "refusal");
        Assert.Equal(["disconnected:VersionMismatch"], log);
        Assert.Equal(PeerState.Disconnected, old.State);
    }

    [Fact]
    public void JoiningAnUnknownPrivateRoomFails()
    {
        using var net = new Loopback();
        var (c, log, _) = net.Client(1);
        net.Connect(c);
        net.Pump(() => c.IsConnected, "connection");
        c.JoinRoom("1234");
        net.Pump(() => log.Count > 1, "failure");
        Assert.Equal("joinFailed:" + RoomErrorCodes.RoomDoesNotExist, log[1]);
    }

    [Fact]
    public void OversizedFloodingOrGarbledPeersAreDroppedWhileAnotherRoomKeepsPlaying()
    {
        using var net = new Loopback(o =>
        {
            o.MaxFrameBytes = 8 * 1024;
            o.MaxFramesPerSecond = 50;
            o.FrameBurst = 50;
        });
        var (a, logA, _) = net.Client(1);
        var (b, logB, eventsB) = net.Client(2);
        IntoOneRoom(net, a, logA, b, logB);
        var (big, logBig, _) = net.Client(3);
        var (flood, logFlood, _) = net.Client(4);
        foreach (var (c, log) in new[] { (big, logBig), (flood, logFlood) })
        {
            net.Connect(c);
            net.Pump(() => c.IsConnected, "connection");
            c.CreateRoom(RoomsInfo.Lobby, null, new RoomOptions());
            net.Pump(() => log.Contains("joined"), "room");
        }

        // The client library would refuse to send this; the server must cope with a peer that does not.
        Assert.True(big.RaiseEvent(1, [new string('x', 9000)]));
        for (var i = 0; i < 200; i++)
        {
            flood.RaiseEvent(1, [i]);
        }
        net.Pump(() => logFlood.Contains("disconnected:LimitExceeded") && logBig.Contains("disconnected:LimitExceeded"), "big and flooding peers dropped");

        var garbler = RawPeer.Connect(net.Server.Port, CoreHarness.Hello(5, version: Loopback.Version));
        garbler.WaitConnected();
        garbler.Send([0x94, 5, 1, 0xc0, 0xdd, 0xff, 0xff, 0xff, 0xff]);
        garbler.WaitDisconnected();
        Assert.Equal(DisconnectCause.MalformedData, garbler.Cause);

        a.RaiseEvent(2, ["still here"]);
        net.Pump(() => eventsB.Count == 1, "event in the healthy room");
        Assert.True(a.IsConnected && b.IsConnected);
        Assert.Equal(2, net.Server.Stats.Peers);
    }
}
