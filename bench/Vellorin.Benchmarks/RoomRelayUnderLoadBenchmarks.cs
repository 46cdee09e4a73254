using BenchmarkDotNet.Attributes;
using Vellorin.Rooms;
using Vellorin.Rooms.Client;
using Vellorin.Rooms.Server;

namespace Vellorin.Benchmarks;

/// <summary>
/// What a player feels on a busy server: one event's round trip on loopback (raise, relay, the
/// echo back) while 200 other rooms relay 10 events a second per player, and the cost of a relay
/// when every receive thread relays at once (no transport: the core's own locking and work).
/// dotnet run -c Release --project bench/Vellorin.Benchmarks -- --filter '*RoomRelayUnderLoad*'
/// </summary>
[MemoryDiagnoser]
public class RoomRelayUnderLoadBenchmarks
{
    private const int BusyRooms = 200;
    private const int Threads = 4;

    private sealed class CopyingTransport : IServerTransport
    {
        // A real transport copies every frame into its peer's queue.
        public void Send(int peerId, ReadOnlySpan<byte> frame) => _ = frame.ToArray();
        public void Disconnect(int peerId, DisconnectCause cause, string message) { }
    }

    private RoomServerHost host = null!;
    private RoomClient a = null!;
    private readonly List<RoomClient> busy = [];
    private Thread? load;
    private volatile bool loading;
    private int echoes;
    private RoomServerCore core = null!;
    private byte[][] frames = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new RoomServerHost(new RoomServerOptions { MaxFramesPerSecond = 1_000_000, FrameBurst = 1_000_000, ReceiveSockets = 4, MaxRoomsPerAddress = int.MaxValue });
        host.Start(0);
        for (var i = 0; i < (BusyRooms * 2) + 2; i++)
        {
            var client = new RoomClient("bench", options: new RoomClientOptions { ManualMode = true });
            client.SetLocalPlayer("p" + i, $"00000000-0000-4000-8000-{i + 100:x12}");
            client.Connect("127.0.0.1", host.Port);
            busy.Add(client);
        }
        Pump(() => busy.TrueForAll(c => c.IsConnected));
        for (var r = 0; r <= BusyRooms; r++)
        {
            busy[2 * r].CreateRoom(RoomsInfo.Lobby, "busy" + r, new RoomOptions { MaxPlayers = 2 });
        }
        Pump(() => busy.Where((_, i) => i % 2 == 0).All(c => c.InRoom));
        for (var r = 0; r <= BusyRooms; r++)
        {
            busy[(2 * r) + 1].JoinRoom("busy" + r);
        }
        Pump(() => busy.TrueForAll(c => c.InRoom));
        // The last pair is the measured one; the others raise 10 events a second each.
        a = busy[^2];
        a.EventReceived += _ => echoes++;
        var measured = busy[^1];
        var others = busy.Take(BusyRooms * 2).ToArray();
        busy.Remove(a);
        busy.Remove(measured);
        busy.Insert(0, measured);
        loading = true;
        load = new Thread(() =>
        {
            var content = new object?[] { 1, new string('x', 150) };
            var next = Environment.TickCount64;
            while (loading)
            {
                if (Environment.TickCount64 >= next)
                {
                    next += 100;
                    foreach (var c in others)
                    {
                        c.RaiseEvent(1, content);
                    }
                }
                foreach (var c in busy)
                {
                    c.Service();
                }
                Thread.Sleep(1);
            }
        })
        { IsBackground = true };
        load.Start();

        core = new RoomServerCore(new RoomServerOptions { MaxFramesPerSecond = int.MaxValue / 2, FrameBurst = int.MaxValue / 2 }, SystemRoomClock.Instance, new CopyingTransport());
        var formatter = new Vellorin.Rooms.Wire.EventContentFormatter(new Vellorin.Rooms.Wire.CustomTypeRegistry());
        frames = new byte[Threads * 2][];
        for (var i = 0; i < Threads * 2; i++)
        {
            var hello = Vellorin.Rooms.Wire.WireCodec.EncodeHello(new Vellorin.Rooms.Wire.ConnectHello("bench", $"00000000-0000-4000-8000-{i:x12}", "p" + i, new Dictionary<string, object>(), null, null));
            core.Connected(i, core.Authorize(hello).Hello!, "198.51.100.1");
            core.Received(i, i % 2 == 0 ? Vellorin.Rooms.Wire.ClientFrames.CreateRoom(RoomsInfo.Lobby, "r" + (i / 2), new RoomOptions()) : Vellorin.Rooms.Wire.ClientFrames.JoinRoom("r" + (i / 2)));
            frames[i] = Vellorin.Rooms.Wire.ClientFrames.RaiseEvent(3, null, formatter.ToBytes([i, new string('x', 150)]));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        loading = false;
        load?.Join();
        a.Dispose();
        busy.ForEach(c => c.Dispose());
        host.Stop();
    }

    /// <summary>Round trip of one event of the measured room, serviced alone so that the busy rooms' clients are not in the figure.</summary>
    [Benchmark]
    public void LoopbackEchoOnBusyServer()
    {
        var before = echoes;
        a.RaiseEvent(3, [7, "ping"]);
        var deadline = Environment.TickCount64 + 5000;
        while (echoes == before)
        {
            a.Service();
            if (Environment.TickCount64 > deadline)
            {
                throw new TimeoutException("The busy server did not echo.");
            }
            Thread.SpinWait(50);
        }
    }

    /// <summary>1,000 events relayed on each of four threads at once, each thread in rooms of its own.</summary>
    [Benchmark(OperationsPerInvoke = Threads * 1000)]
    public void CoreRelaysOnFourThreads()
    {
        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, t =>
        {
            for (var n = 0; n < 1000; n++)
            {
                core.Received(2 * t, frames[2 * t]);
            }
        });
    }

    private void Pump(Func<bool> until)
    {
        var deadline = Environment.TickCount64 + 20000;
        while (!until())
        {
            foreach (var c in busy)
            {
                c.Service();
            }
            if (Environment.TickCount64 > deadline)
            {
                throw new TimeoutException("The loopback rooms did not answer.");
            }
            Thread.Sleep(1);
        }
    }
}
