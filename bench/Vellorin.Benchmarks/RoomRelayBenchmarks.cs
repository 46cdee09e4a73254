/*
 * Measures relaying a room event at three depths: in the server core with frames handed in
 * directly, in the content codec alone, and between two clients and a real server on loopback.
 * Setup prepares two separate rooms, one inside the bare core and one on the socket host, and all
 * three benchmarks draw on the same items. The loopback part needs the clients to be serviced by
 * hand, which Pump does until a condition holds.
 */
using BenchmarkDotNet.Attributes;
using Vellorin.Rooms;
using Vellorin.Rooms.Client;
using Vellorin.Rooms.Server;
using Vellorin.Rooms.Wire;

namespace Vellorin.Benchmarks;

/// <summary>
/// Room relay: the server core alone (no sockets), the event content codec, and one event's
/// round trip through a real server on loopback (raise, relay, receive the echo).
/// dotnet run -c Release --project bench/Vellorin.Benchmarks -- --filter '*RoomRelay*'
/// </summary>
[MemoryDiagnoser]
public class RoomRelayBenchmarks
{
    /// <summary>
    /// Drops what the core sends, so the core benchmark includes the relay work but no delivery.
    /// </summary>
    private sealed class NullTransport : IServerTransport
    {
        public void Send(int peerId, ReadOnlySpan<byte> frame) { }
        public void Disconnect(int peerId, DisconnectCause cause, string message) { }
    }

    private sealed class Clock : IRoomClock
    {
        public long NowMs => Environment.TickCount64;
    }

    /// <summary>
    /// The registry is empty, so the items must be of types the formatter handles without
    /// registration.
    /// </summary>
    private readonly EventContentFormatter formatter = new(new CustomTypeRegistry());
    private RoomServerCore core = null!;
    private byte[] eventFrame = null!;
    private byte[] content = null!;
    private object?[] items = null!;
    private RoomServerHost host = null!;
    private RoomClient a = null!;
    private RoomClient b = null!;
    private int echoes;

    [GlobalSetup]
    public void Setup()
    {
        core = new RoomServerCore(new RoomServerOptions { MaxFramesPerSecond = int.MaxValue / 2, FrameBurst = int.MaxValue / 2 }, new Clock(), new NullTransport());
        for (var i = 0; i < 2; i++)
        {
            // The core gets its peers without sockets, but each hello is still encoded and
            // authorized before the peer is connected. Peer 1 gets an id ending in 000000000001.
            var hello = WireCodec.EncodeHello(new ConnectHello("bench", $"00000000-0000-4000-8000-{i:x12}", "p" + i, new Dictionary<string, object>(), null, null));
            core.Connected(i, core.Authorize(hello).Hello!);
        }
        core.Received(0, ClientFrames.CreateRoom(RoomsInfo.Lobby, "bench", new RoomOptions()));
        core.Received(1, ClientFrames.JoinRoom("bench"));
        items = ["0f8fad5b-d9cb-469f-a165-70867728950e", 7, true, null, new string('x', 150)];
        content = formatter.ToBytes(items);
        // Encoded once here, so CoreRelaysOneEvent measures the relay without the cost of building
        // the frame.
        eventFrame = ClientFrames.RaiseEvent(3, null, content);

        // A benchmark sends far faster than a player: lift the per-peer rate limit.
        host = new RoomServerHost(new RoomServerOptions { MaxFramesPerSecond = 1_000_000, FrameBurst = 1_000_000 });
        // Port 0 lets the system choose a free port, which is why the clients read host.Port
        // afterwards.
        host.Start(0);
        a = Client(0);
        b = Client(1);
        a.Connect("127.0.0.1", host.Port);
        b.Connect("127.0.0.1", host.Port);
        Pump(() => a.IsConnected && b.IsConnected);
        a.CreateRoom(RoomsInfo.Lobby, "loop", new RoomOptions());
        Pump(() => a.InRoom);
        b.JoinRoom("loop");
        // Waits for both views: b is in the room, and a has seen b arrive. Events raised later
        // then have two players to go to.
        Pump(() => b.InRoom && a.PlayerListOthers.Length == 1);
        a.EventReceived += _ => echoes++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The clients leave before the server stops, so they don't see it vanish under them.
        a.Dispose();
        b.Dispose();
        host.Stop();
    }

    [Benchmark]
    public void CoreRelaysOneEvent() => core.Received(0, eventFrame);

    [Benchmark]
    public object?[]? ContentRoundTrip() => formatter.FromBytes(formatter.ToBytes(items));

    [Benchmark]
    public void LoopbackEventEcho()
    {
        // The count is taken before the event is raised, so an echo can't be missed. The wait ends
        // when a has its own event back; it doesn't check that b received it.
        var before = echoes;
        a.RaiseEvent(3, items);
        Pump(() => echoes > before);
    }

    private static RoomClient Client(int i)
    {
        var client = new RoomClient("bench");
        // The offset of 10 gives ids ending in 0a and 0b, apart from the 00 and 01 used for the
        // core's peers.
        client.SetLocalPlayer("p" + i, $"00000000-0000-4000-8000-{i + 10:x12}");
        return client;
    }

    /// <summary>
    /// Services both clients until the condition holds, and gives up after five seconds so that a
    /// lost answer can't hang the run. The condition is tested first, so nothing is serviced when
    /// it already holds.
    /// </summary>
    private void Pump(Func<bool> until)
    {
        var deadline = Environment.TickCount64 + 5000;
        while (!until())
        {
            a?.Service();
            b?.Service();
            if (Environment.TickCount64 > deadline)
            {
                throw new TimeoutException("The loopback room did not answer.");
            }
            // A short spin keeps the thread running; a sleep could last longer than the round trip
            // being measured.
            Thread.SpinWait(50);
        }
    }
}
