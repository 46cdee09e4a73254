using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Vellorin.Rooms.Wire;

namespace Vellorin.Rooms.Server;

/// <summary>
/// A room server on a UDP port. On Linux each socket's manager runs in LiteNetLib's manual mode
/// under one thread of ours (<see cref="ManualServerLoop"/>), which reads the datagrams, hands
/// them to the server core and sends for the peers that have frames queued; elsewhere (or with
/// <see cref="RoomServerOptions.ManualNetworkLoop"/> off) LiteNetLib's receive thread hands every
/// packet straight to the core (unsynced events) and wakes the logic thread, which sends. Pings,
/// resends and timeouts run every <see cref="RoomServerOptions.FlushIntervalMs"/>; a timer
/// thread runs the core's time-to-live checks. With several
/// <see cref="RoomServerOptions.ReceiveSockets"/> each socket has its own manager and threads.
/// The core takes its own locks: relays of different rooms run in parallel on those threads.
/// Usable inside the game (an embedded server on loopback) and by the server executable.
/// </summary>
public sealed class RoomServerHost : IDisposable
{
    private readonly RoomServerOptions options;
    private readonly ILogger logger;
    private readonly LiteNetServerTransport transport;
    private readonly SendBatcher batcher = new();
    private readonly ConcurrentDictionary<int, ConnectHello> pending = new();
    private NetManager[] managers = [];
    private ManualServerLoop[]? loops;
    private Thread? timer;
    private volatile bool running;
    // Per socket: each socket's connection requests come in on its own receive thread.
    private ConnectHello?[] accepting = [null];

    public RoomServerHost(RoomServerOptions? options = null, ILoggerFactory? loggerFactory = null)
    {
        this.options = options ?? new RoomServerOptions();
        var factory = loggerFactory ?? NullLoggerFactory.Instance;
        logger = factory.CreateLogger("Vellorin.Rooms.Server");
        transport = new LiteNetServerTransport(logger);
        Core = new RoomServerCore(this.options, SystemRoomClock.Instance, transport, logger);
    }

    public RoomServerCore Core { get; }

    /// <summary>How long relaying a frame takes here, over the last minute.</summary>
    public RelayMeter Relay { get; } = new();

    /// <summary>Reads the core's state while only relays run (services, operator view).</summary>
    public T Inspect<T>(Func<RoomServerCore, T> read) => Core.Read(read);
    public RoomServerStats Stats => Core.Stats;

    /// <summary>The server's LiteNetLib peer of the client that sends from this port (tests).</summary>
    internal NetPeer? PeerFrom(int port) => transport.PeerFrom(port);

    /// <summary>The UDP port the server listens on (useful when started on port 0).</summary>
    public int Port { get; private set; }
    public bool IsRunning => running;

    /// <summary>Starts listening on <paramref name="bindAddress"/> (loopback by default) and runs the server threads.</summary>
    public void Start(int port, IPAddress? bindAddress = null)
    {
        if (running)
        {
            throw new InvalidOperationException("The room server is already running.");
        }
        var address = bindAddress ?? IPAddress.Loopback;
        // LiteNetLib writes its diagnostics to the console unless given a logger (one for the process).
        NetDebug.Logger = new LiteNetLogSink(logger);
        // Only Linux spreads the datagrams of one port over several sockets by sender.
        var count = OperatingSystem.IsLinux() ? Math.Clamp(options.ReceiveSockets, 1, 64) : 1;
        if (count > 1)
        {
            // Sockets that share a port would also share it with another server started on it by
            // mistake: check that the port is free first, as a single socket's bind does.
            port = FreePort(address, port);
        }
        var manual = options.ManualNetworkLoop && OperatingSystem.IsLinux() && LiteNetSockets.Available && LiteNetPeerUpdates.Available;
        var started = new List<NetManager>(count);
        var ownLoops = new List<ManualServerLoop>(count);
        transport.Configure(count);
        accepting = new ConnectHello?[count];
        try
        {
            for (var shard = 0; shard < count; shard++)
            {
                var manager = CreateManager(shard, shared: count > 1);
                // The first socket picks the port when asked for port 0; the others join it.
                var listenPort = shard == 0 ? port : Port;
                if (!(manual ? manager.StartInManualMode(address, IPAddress.IPv6Loopback, listenPort) : manager.Start(address, IPAddress.IPv6Loopback, listenPort)))
                {
                    throw new InvalidOperationException($"The room server could not listen on {address}:{listenPort}.");
                }
                started.Add(manager);
                Port = manager.LocalPort;
                EnlargeSocketBuffers(manager);
                transport.SetManager(shard, manager);
                if (manual)
                {
                    var socket = LiteNetSockets.Ipv4(manager) ?? throw new InvalidOperationException("LiteNetLib's socket could not be reached.");
                    ownLoops.Add(new ManualServerLoop(manager, socket, options.FlushIntervalMs, QuietWalkMsFor(options.DisconnectTimeoutMs), options.SendBatchMs, logger, $"Vellorin room network {shard}"));
                }
            }
        }
        catch
        {
            ownLoops.ForEach(l => l.Dispose());
            started.ForEach(m => m.Stop());
            throw;
        }
        managers = [.. started];
        if (manual)
        {
            loops = [.. ownLoops];
            transport.UseLoops(loops);
            foreach (var loop in loops)
            {
                loop.Start();
            }
        }
        else
        {
            batcher.Start(managers, options.SendBatchMs);
            transport.UseBatcher(batcher);
        }
        running = true;
        if (!LiteNetChannels.Available)
        {
            logger.LogWarning("LiteNetLib's channels could not be reached: a frame caught by its lost wake-up waits for the next one");
        }
        timer = new Thread(RunTimers) { IsBackground = true, Name = "Vellorin room timers" };
        timer.Start();
        logger.LogInformation("Room server listening on {Address}:{Port} ({Sockets} socket(s), {Threads})", address, Port, count, manual ? "own network loop per socket" : "LiteNetLib's threads");
    }

    private static int FreePort(IPAddress address, int port)
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            probe.Bind(new IPEndPoint(address, port));
            return ((IPEndPoint)probe.LocalEndPoint!).Port;
        }
        catch (SocketException e)
        {
            throw new InvalidOperationException($"The room server could not listen on {address}:{port}: {e.Message}", e);
        }
    }

    private NetManager CreateManager(int shard, bool shared)
    {
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += request => OnConnectionRequest(request, shard);
        listener.PeerConnectedEvent += peer => OnPeerConnected(peer, shard);
        listener.PeerDisconnectedEvent += (peer, info) => OnPeerDisconnected(peer, shard);
        listener.NetworkReceiveEvent += (peer, reader, channel, method) => OnReceive(peer, shard, reader, method);
        listener.NetworkErrorEvent += (endPoint, error) => logger.LogWarning("Network error from {EndPoint}: {Error}", endPoint, error);
        var guard = new FragmentGuardLayer(FragmentsFor(options.MaxFrameBytes), endPoint => OnOversizedFrame(endPoint));
        return new NetManager(listener, guard)
        {
            AutoRecycle = true,
            UnsyncedEvents = true,
            UpdateTime = Math.Max(1, options.FlushIntervalMs),
            DisconnectTimeout = options.DisconnectTimeoutMs,
            PingInterval = PingIntervalFor(options.DisconnectTimeoutMs),
            MaxFragmentsCount = FragmentsFor(options.MaxFrameBytes),
            ChannelsCount = 1,
            IPv6Enabled = false,
            UseNativeSockets = options.UseNativeSockets,
            // SO_REUSEPORT on Linux, so that the sockets share the port.
            ReuseAddress = shared,
        };
    }

    /// <summary>Tells every client the server stops (DisconnectAll), then stops the manager.</summary>
    public void Stop()
    {
        if (!running)
        {
            return;
        }
        running = false;
        timer?.Join();
        timer = null;
        transport.UseBatcher(null);
        batcher.Stop();
        Core.Shutdown();
        transport.Flush();
        var stopped = loops;
        if (stopped != null)
        {
            // Each loop sends what is still queued as it stops; nothing else drives the managers then.
            foreach (var loop in stopped)
            {
                loop.Stop();
            }
            transport.UseLoops(null);
            loops = null;
        }
        foreach (var manager in managers)
        {
            manager.DisconnectAll();
            manager.Stop();
        }
        // Closed last: the disconnections above may still queue frames on them.
        foreach (var loop in stopped ?? [])
        {
            loop.Dispose();
        }
        logger.LogInformation("Room server stopped");
    }

    public void Dispose()
    {
        Stop();
        transport.Dispose();
        batcher.Dispose();
    }

    /// <summary>
    /// Every ping costs a packet each way for every peer, which is most of what a quiet server
    /// does. Both sides stay alive without the server's pings: clients ping three times per timeout
    /// (old ones every second) and the server's pongs answer them. The server pings every two
    /// timeouts, only for the round-trip time its resend delay follows.
    /// </summary>
    internal static int PingIntervalFor(int disconnectTimeoutMs) => Math.Max(100, 2 * disconnectTimeoutMs);

    /// <summary>How often a loop that has sent nothing for a second walks its peers: a silent peer is dropped at most a twentieth of its timeout late.</summary>
    internal static int QuietWalkMsFor(int disconnectTimeoutMs) => Math.Clamp(disconnectTimeoutMs / 20, 10, 250);

    /// <summary>Enough fragments for the largest frame at the smallest packet size LiteNetLib uses.</summary>
    internal static ushort FragmentsFor(int maxFrameBytes) => (ushort)Math.Min(ushort.MaxValue, (maxFrameBytes / 400) + 16);

    /// <summary>
    /// One socket takes every player's packets: LiteNetLib's 1 MiB buffer overflows in bursts of
    /// a few milliseconds at tens of thousands of packets per second, and every overflow costs a
    /// resend. LiteNetLib does not expose the socket, so it is reached by name; when that fails
    /// the server runs with the library's buffer.
    /// </summary>
    private void EnlargeSocketBuffers(NetManager mgr)
    {
        if (LiteNetSockets.Ipv4(mgr) is not { } socket)
        {
            logger.LogDebug("Socket buffers left at LiteNetLib's size");
            return;
        }
        try
        {
            socket.ReceiveBufferSize = options.SocketBufferBytes;
            socket.SendBufferSize = options.SocketBufferBytes;
            logger.LogDebug("Socket buffers: {Receive} bytes in, {Send} bytes out", socket.ReceiveBufferSize, socket.SendBufferSize);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            logger.LogWarning("Socket buffers could not be enlarged: {Message}", e.Message);
        }
    }

    private const int TimerPeriodMs = 10;
    private const int RearmEveryTicks = 5;
    // With our loops the timers' frames wake the loops themselves instead of waiting for this
    // thread's flush, and time-to-live checks need no finer step: an idle server wakes less.
    private const int ManualTimerPeriodMs = 50;
    // Our loops list a stalled channel again whenever they send for its peer: the sweep is only a safety net there.
    private const int ManualRearmEveryTicks = 20;
    private int sweepCountdown;
    private int walkPeriodMs;

    private void RunTimers()
    {
        while (running)
        {
            try
            {
                Core.Tick();
                transport.Flush();
                var quiet = Environment.TickCount64 - transport.LastSendMs >= QuietAfterMs;
                if (loops == null)
                {
                    PaceLiteNetWalks(quiet);
                }
                // The sweep walks every peer: a rare stalled frame may wait a few periods for it.
                // Nothing stalls without sends, and frames stalled before a quiet spell were swept during its first second.
                if (++sweepCountdown >= (loops != null ? ManualRearmEveryTicks : RearmEveryTicks) && !quiet)
                {
                    sweepCountdown = 0;
                    transport.RearmStalledChannels();
                }
            }
            catch (Exception e)
            {
                logger.LogError(e, "Room timers failed");
            }
            Thread.Sleep(loops != null ? ManualTimerPeriodMs : TimerPeriodMs);
        }
    }

    /// <summary>Time without a frame sent after which the server counts as quiet.</summary>
    private const int QuietAfterMs = 1000;

    /// <summary>
    /// LiteNetLib's logic threads walk every peer each period: once nothing has been sent for a
    /// second nothing is in flight to resend, so a quiet server walks only as often as timeouts
    /// need. A send wakes the walk at once, and the next period is the short one again.
    /// </summary>
    private void PaceLiteNetWalks(bool quiet)
    {
        var period = quiet ? Math.Max(options.FlushIntervalMs, QuietWalkMsFor(options.DisconnectTimeoutMs)) : Math.Max(1, options.FlushIntervalMs);
        if (period == walkPeriodMs)
        {
            return;
        }
        walkPeriodMs = period;
        foreach (var manager in managers)
        {
            manager.UpdateTime = period;
        }
    }

    /// <summary>A connected peer sent a frame larger than any the server takes: it goes, with one log line.</summary>
    private void OnOversizedFrame(IPEndPoint endPoint)
    {
        if (transport.IdOf(endPoint) is { } id)
        {
            Core.Drop(id, DisconnectCause.LimitExceeded, $"Frame of more than {FragmentsFor(options.MaxFrameBytes)} fragments exceeds the limit of {options.MaxFrameBytes} bytes.");
            transport.Flush();
        }
    }

    private void OnConnectionRequest(ConnectionRequest request, int shard)
    {
        if (pending.Count >= options.MaxPendingConnections)
        {
            request.Reject(WireCodec.EncodeDisconnect(DisconnectCause.ServerFull, "Too many connections are being opened; try again."));
            return;
        }
        var decision = Core.Authorize(request.Data.GetRemainingBytes());
        if (!decision.Accepted)
        {
            request.Reject(WireCodec.EncodeDisconnect(decision.Cause, decision.Message));
            return;
        }
        // The connected event may fire inside Accept, before the peer's id is known here.
        accepting[shard] = decision.Hello;
        var peer = request.Accept();
        if (accepting[shard] is { } hello)
        {
            pending[transport.IdOf(peer, shard)] = hello;
            accepting[shard] = null;
        }
    }

    private void OnPeerConnected(NetPeer peer, int shard)
    {
        var id = transport.IdOf(peer, shard);
        if (!pending.TryRemove(id, out var hello))
        {
            hello = accepting[shard];
            accepting[shard] = null;
        }
        if (hello == null)
        {
            peer.Disconnect(WireCodec.EncodeDisconnect(DisconnectCause.MalformedData, "Connection without a request."));
            return;
        }
        peer.Tag = new PeerMark();
        transport.Add(id, peer);
        Core.Connected(id, hello, peer.Address.ToString());
        transport.Flush();
    }

    private void OnPeerDisconnected(NetPeer peer, int shard)
    {
        var id = transport.IdOf(peer, shard);
        pending.TryRemove(id, out _);
        // A peer the core dropped itself is already gone there, and its id may be reused.
        if (transport.Remove(id, peer))
        {
            Core.Disconnected(id);
        }
        transport.Flush();
    }

    private void OnReceive(NetPeer peer, int shard, NetPacketReader reader, DeliveryMethod method)
    {
        long start = RelayMeter.Now();
        var id = transport.IdOf(peer, shard);
        // Every frame travels reliably and in order; anything else is not ours.
        Core.Received(id, method == DeliveryMethod.ReliableOrdered ? reader.GetRemainingBytesMemory() : ReadOnlyMemory<byte>.Empty);
        // Wake the send loops now rather than at their next period, the sender's own too: its
        // acknowledgement must not wait for a period longer than the sender's resend delay.
        if (method == DeliveryMethod.ReliableOrdered)
        {
            transport.Acknowledge(peer, shard);
        }
        transport.Flush();
        Relay.Record(start);
    }
}
