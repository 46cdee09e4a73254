/*
 * Exercises the whole path from client call to server and back to client callbacks, over real UDP
 * sockets. Most tests build a Loopback, bring two clients together with IntoOneRoom, then act and
 * pump until the recorded logs or events show the result. RawPeer takes the place of a client
 * where a test has to send bytes of its own choosing. Waits are on observed state, because frames
 * arrive at no fixed moment.
 */
using System.Diagnostics;
using Vellorin.Rooms.Client;
using Vellorin.Rooms.Server;
using Vellorin.Rooms.Wire;

namespace Vellorin.Rooms.Tests;

/// <summary>Clients and a real server over UDP on loopback.</summary>
public class LoopbackTests
{
    /// <summary>
    /// Leaves a as actor 1 and master, and b as actor 2, in a room for two. The logs must be those
    /// of the same clients and still empty of these entries, since the waits look for any earlier
    /// match.
    /// </summary>
    private static void IntoOneRoom(Loopback net, RoomClient a, List<string> logA, RoomClient b, List<string> logB, int playerTtl = 0)
    {
        net.Connect(a);
        net.Connect(b);
        net.Pump(() => a.IsConnected && b.IsConnected, "connections");
        Assert.Equal("connected", a.PeerStateName);
        // With no room on the server yet, this must fail, which also proves that b's later random
        // join can only land in the room a creates.
        a.JoinRandomRoom(RoomsInfo.Lobby, 2);
        net.Pump(() => logA.Contains("randomFailed:" + RoomErrorCodes.NoRoomAvailable), "join random failure");
        a.CreateRoom(RoomsInfo.Lobby, null, new RoomOptions { MaxPlayers = 2, PlayerTtlMs = playerTtl, EmptyRoomTtlMs = 1000 });
        net.Pump(() => logA.Contains("joined"), "room creation");
        b.JoinRandomRoom(RoomsInfo.Lobby, 2);
        // Both sides are awaited: b may know it has joined before a hears of it.
        net.Pump(() => logB.Contains("joined") && logA.Contains("entered:2"), "second player");
    }

    [Fact]
    public void TwoPlayersMeetAndExchangeEventsInOrderWithTheTrueSender()
    {
        using var net = new Loopback();
        var (a, logA, eventsA) = net.Client(1);
        var (b, logB, eventsB) = net.Client(2);
        IntoOneRoom(net, a, logA, b, logB);

        // The whole log is compared, so an extra or repeated callback fails the test as well.
        Assert.Equal(["connected", "randomFailed:1", "created", "joined", "entered:2"], logA);
        Assert.True(a.IsMasterClient);
        Assert.False(b.IsMasterClient);
        Assert.Equal(a.CurrentRoom!.Name, b.CurrentRoom!.Name);
        var other = Assert.Single(b.PlayerListOthers);
        Assert.Equal((1, CoreHarness.UserId(1), "player1", "h1"), (other.ActorNumber, other.UserId, other.NickName, other.CustomProperties["heroId"]));
        // The room holds two of its two players and reads as closed to b.
        Assert.False(b.CurrentRoom.IsOpen);
        Assert.Equal(2, b.CurrentRoom.PlayerCount);

        for (var i = 0; i < 50; i++)
        {
            // Raised without targets, so the sender gets its own events too and both lists reach
            // 50. The index i sits at Content[1], where the order check reads it.
            Assert.True(b.RaiseEvent(6, [Guid.NewGuid().ToString(), i, i % 2 == 0, null]));
        }
        net.Pump(() => eventsA.Count == 50 && eventsB.Count == 50, "events");
        // The last argument lists target actor numbers; 2 is b, whose list grows to 51.
        a.RaiseEvent(11, ["only for b"], [2]);
        net.Pump(() => eventsB.Count == 51, "targeted event");
        foreach (var events in new[] { eventsA, eventsB })
        {
            Assert.Equal(Enumerable.Range(0, 50), events.Take(50).Select(e => (int)e.Content![1]!));
            Assert.All(events.Take(50), e => Assert.Equal((6, 2), (e.Code, e.SenderActorNumber)));
        }
        Assert.Equal(((byte)11, 1, (object?)"only for b"), (eventsB[50].Code, eventsB[50].SenderActorNumber, eventsB[50].Content![0]));
    }

    /// <summary>Relays cross sockets, so each socket's sender is woken by the others; LiteNetLib's own threads remain the fallback.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayersSpreadOverSeveralServerSocketsMeetRelayInOrderAndSeeEachOtherLeave(bool ownNetworkLoop)
    {
        using var net = new Loopback(o =>
        {
            // Four sockets share the port, so members of one room may sit on different ones and
            // relays have to cross between them.
            o.ReceiveSockets = 4;
            o.ManualNetworkLoop = ownNetworkLoop;
        });
        var players = Enumerable.Range(1, 12).Select(u => net.Client(u)).ToArray();
        foreach (var p in players)
        {
            net.Connect(p.Client);
        }
        net.Pump(() => players.All(p => p.Client.IsConnected), "connections");
        // Each socket numbers its peers from 0: the server must still tell all of them apart.
        Assert.Equal(12, net.Server.Stats.Peers);
        // Players pair up by index: round 2 puts players[4] and players[5] into "room2". Each
        // creation is awaited before the partner joins by name, as the room must exist by then.
        for (var r = 0; r < 6; r++)
        {
            var (a, logA, _) = players[2 * r];
            a.CreateRoom(RoomsInfo.Lobby, "room" + r, new RoomOptions { MaxPlayers = 2 });
            net.Pump(() => logA.Contains("joined"), "room creation");
            var (b, logB, _) = players[(2 * r) + 1];
            b.JoinRoom("room" + r);
            net.Pump(() => logB.Contains("joined") && logA.Contains("entered:2"), "second player");
        }

        for (var i = 0; i < 40; i++)
        {
            foreach (var p in players)
            {
                // Actor number and index go into the content, so the receiver can compare the
                // claimed sender with the one the server reports.
                Assert.True(p.Client.RaiseEvent(3, [p.Client.LocalPlayer!.ActorNumber, i]));
            }
        }
        // Each player gets 40 events from each of the two members, its own included, which makes
        // 80.
        net.Pump(() => players.All(p => p.Events.Count == 80), "events");
        foreach (var (_, _, events) in players)
        {
            // Actor numbers start again in each room, so every pair consists of actors 1 and 2.
            // Order is checked per sender, since the interleaving of the two is not fixed.
            foreach (var actor in new[] { 1, 2 })
            {
                var from = events.Where(e => e.SenderActorNumber == actor).ToList();
                Assert.All(from, e => Assert.Equal(actor, (int)e.Content![0]!));
                Assert.Equal(Enumerable.Range(0, 40), from.Select(e => (int)e.Content![1]!));
            }
        }

        players[0].Client.Disconnect();
        net.Pump(() => players[1].Log.Contains("left:1:gone"), "leave seen by the other member");
        net.Pump(() => net.Server.Stats.Peers == 11, "peer gone on the server");
        // Skipping two leaves the five other rooms, none of which may hear of this departure.
        Assert.All(players.Skip(2), p => Assert.DoesNotContain(p.Log, l => l.StartsWith("left", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The cases cover one socket against four, both ways round, and four against four: sockets set
    /// up to share a port with each other must not let a second server share it too.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(4, 1)]
    [InlineData(4, 4)]
    public void ASecondServerOnAPortInUseFailsToStartWhateverItsSockets(int firstSockets, int secondSockets)
    {
        using var first = new Loopback(o => o.ReceiveSockets = firstSockets);
        using var second = new Vellorin.Rooms.Server.RoomServerHost(new Vellorin.Rooms.Server.RoomServerOptions { ReceiveSockets = secondSockets });
        Assert.Throws<InvalidOperationException>(() => second.Start(first.Server.Port));
        Assert.False(second.IsRunning);

        // The first server still has all of the port's traffic.
        var (a, logA, _) = first.Client(1);
        first.Connect(a);
        first.Pump(() => a.IsConnected, "connection");
        a.CreateRoom(RoomsInfo.Lobby, null, new RoomOptions());
        first.Pump(() => logA.Contains("joined"), "room");
    }

    [Fact]
    public void PolledClientsRaiseAndReadEncodedEventsThatOrdinaryClientsSeeAsContent()
    {
        // Client a is polled and works with encoded bytes, while b is an ordinary client working
        // with object content. Each reads what the other sent, so both forms must agree on the
        // wire.
        using var net = new Loopback();
        var (a, logA, _) = net.Client(1, manual: true);
        var (b, logB, eventsB) = net.Client(2);
        // There is no receive socket before connecting; the check after IntoOneRoom shows that one
        // exists from then on.
        Assert.Null(a.ReceiveSocket);
        IntoOneRoom(net, a, logA, b, logB);
        Assert.NotNull(a.ReceiveSocket);
        var received = new List<(byte Code, int Sender, byte[] Content)>();
        // ToArray gives the list bytes of its own to keep after the callback returns.
        a.EncodedEventReceived = (code, sender, content) => received.Add((code, sender, content.ToArray()));
        var formatter = new EventContentFormatter(new CustomTypeRegistry());

        for (var i = 0; i < 20; i++)
        {
            Assert.True(a.RaiseEncodedEvent(4, formatter.ToBytes([i, "from a"])));
            a.Flush();
        }
        Assert.True(b.RaiseEvent(5, ["from b", 7]));
        // Every member gets every event, its sender included.
        net.Pump(() => eventsB.Count == 21 && received.Count == 21, () => $"events ({eventsB.Count} of 21 at b, {received.Count} of 21 at a)");

        // Positions 0 to 19 hold a's events in order, and the one at position 20 comes from b.
        Assert.Equal(Enumerable.Range(0, 20), eventsB.Take(20).Select(e => (int)e.Content![0]!));
        Assert.All(eventsB.Take(20), e => Assert.Equal((4, 1, (object?)"from a"), (e.Code, e.SenderActorNumber, e.Content![1])));
        Assert.Equal(Enumerable.Range(0, 20), received.Take(20).Select(e => (int)formatter.FromBytes(e.Content)![0]!));
        var last = received[^1];
        Assert.Equal(((byte)5, 2), (last.Code, last.Sender));
        Assert.Equal(["from b", 7], formatter.FromBytes(last.Content)!);
        // The service range stays closed to encoded raises as to ordinary ones.
        Assert.False(a.RaiseEncodedEvent(RoomsInfo.FirstServiceEventCode, formatter.ToBytes([1])));
    }

    [Fact]
    public void MasterDropsAndRejoinsWithinItsTimeToLive()
    {
        using var net = new Loopback();
        var (a, logA, _) = net.Client(1);
        var (b, logB, eventsB) = net.Client(2);
        // The 20 second time to live keeps a's place after it drops, so b sees it as inactive
        // rather than gone.
        IntoOneRoom(net, a, logA, b, logB, playerTtl: 20_000);

        a.Disconnect();
        Assert.Equal("disconnected", a.PeerStateName);
        net.Pump(() => logB.Contains("master:2"), "master switch");
        Assert.Contains("left:1:inactive", logB);
        Assert.True(b.IsMasterClient);
        Assert.True(b.PlayerListOthers.Single().IsInactive);
        Assert.Contains("disconnected:DisconnectByClient", logA);

        // The first join already left "joined" in this log. Without clearing it, half of the wait
        // below would hold before the rejoin happened.
        logA.Clear();
        Assert.True(a.ReconnectAndRejoin());
        net.Pump(() => logA.Contains("joined") && logB.Contains("entered:1"), "rejoin");
        // The rejoined player gets back actor number 1, but the master role stays with b.
        Assert.Equal(1, a.LocalPlayer!.ActorNumber);
        Assert.False(a.IsMasterClient);
        Assert.False(b.PlayerListOthers.Single().IsInactive);

        a.RaiseEvent(1, ["back"]);
        net.Pump(() => eventsB.Count == 1, "event after rejoin");
        Assert.Equal(1, eventsB[0].SenderActorNumber);
    }

    /// <summary>
    /// Pings are sparse (a few per timeout): a quiet but live pair outlasts several timeouts, while
    /// a client that stops answering altogether is still dropped once its timeout passes.
    /// </summary>
    [Fact]
    public void QuietPeersStayConnectedAndASilentOneIsDroppedAfterItsTimeout()
    {
        using var net = new Loopback();
        // Both clients are manual, so leaving out Service is enough to make one fall silent.
        var (a, logA, _) = net.Client(1, manual: true);
        var (b, logB, _) = net.Client(2, manual: true);
        IntoOneRoom(net, a, logA, b, logB, playerTtl: 20_000);

        // Nothing sent for two and a half timeouts (2 s each): only the pings keep the pair alive.
        var quiet = Stopwatch.StartNew();
        net.Pump(() => quiet.ElapsedMilliseconds > 5000, "a quiet spell");
        Assert.True(a.IsConnected && b.IsConnected);
        Assert.DoesNotContain(logA.Concat(logB), l => l.StartsWith("disconnected", StringComparison.Ordinal) || l.StartsWith("left", StringComparison.Ordinal));

        // A stops servicing its connection: no pings, no answers.
        var silent = Stopwatch.StartNew();
        // Written out instead of using Pump, which would service a as well and keep it alive.
        while (!logB.Contains("left:1:inactive"))
        {
            b.Service();
            Assert.True(silent.ElapsedMilliseconds < 15_000, "The silent client was never dropped");
            Thread.Sleep(1);
        }
        // Not before its timeout: the server had no reason to doubt it sooner.
        Assert.True(silent.ElapsedMilliseconds >= 1000, $"Dropped after {silent.ElapsedMilliseconds} ms");
        Assert.True(b.IsConnected);
    }

    [Fact]
    public void AClientWithAnotherVersionIsRefusedWithItsReason()
    {
        using var net = new Loopback();
        // The server accepts only "test-1". The log must hold nothing but the refusal, so
        // "connected" is never raised.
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
        // log[0] is "connected", so the failure is the second entry.
        net.Pump(() => log.Count > 1, "failure");
        Assert.Equal("joinFailed:" + RoomErrorCodes.RoomDoesNotExist, log[1]);
    }

    /// <summary>
    /// Frames with more fragments than the transport takes never reach the core: the sender is dropped
    /// at its first fragment, with one line in the log rather than one per fragment.
    /// </summary>
    [Theory]
    [InlineData(1 << 20)]
    [InlineData(16 << 20)]
    public void FramesAboveTheFragmentCapDropTheSender_WithOneLogLine(int bytes)
    {
        var lines = new LogLines();
        // Built directly rather than through Loopback, whose constructor takes no logger factory.
        using var server = new RoomServerHost(new RoomServerOptions { AcceptedVersions = [Loopback.Version], DisconnectTimeoutMs = 2000 }, lines);
        server.Start(0);
        var raw = RawPeer.Connect(server.Port, CoreHarness.Hello(5, version: Loopback.Version));
        raw.WaitConnected();

        raw.Send(new byte[bytes]);
        raw.WaitDisconnected();

        Assert.Equal(DisconnectCause.LimitExceeded, raw.Cause);
        Assert.Equal(0, server.Stats.Peers);
        // Exactly one line names the drop, and the cap on the total catches a flood of lines
        // worded differently. The payloads are 1,048,576 and 16,777,216 bytes, so a line per
        // fragment would far exceed ten.
        Assert.Equal(1, lines.Count("Dropping peer"));
        Assert.True(lines.All.Count < 10, string.Join("\n", lines.All.Take(20)));
    }

    /// <summary>
    /// Three peers misbehave in different ways while a and b share a room under the same limits.
    /// The test passes only if the first three are dropped and the pair can still exchange events.
    /// </summary>
    [Fact]
    public void OversizedFloodingOrGarbledPeersAreDroppedWhileAnotherRoomKeepsPlaying()
    {
        using var net = new Loopback(o =>
        {
            // The limit is 8,192 bytes, and the 9,000 letters sent below exceed it on their own.
            // RaiseEvent still returns true for them, so it is the server that drops the sender.
            o.MaxFrameBytes = 8 * 1024;
            // The burst allows 50 frames and refills at 50 a second, so 200 sent without a pause
            // overrun it: the other 150 would need three seconds.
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
        // Bytes that cannot be read end with a different cause from the exceeded limits above.
        Assert.Equal(DisconnectCause.MalformedData, garbler.Cause);

        a.RaiseEvent(2, ["still here"]);
        net.Pump(() => eventsB.Count == 1, "event in the healthy room");
        Assert.True(a.IsConnected && b.IsConnected);
        // Five peers connected in all; only a and b remain.
        Assert.Equal(2, net.Server.Stats.Peers);
    }
}
