using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace Vellorin.Rooms.Server;

/// <summary>
/// Drives one LiteNetLib manager started in manual mode from a single thread of ours: it sleeps
/// in epoll until its socket has datagrams or another thread queued a frame, reads every datagram
/// waiting (the relays run on this thread), then sends for the peers that have frames queued and
/// for those alone. LiteNetLib's walk over every peer (pings, resends, timeouts) runs once per
/// period while frames flow, and less often once none has been sent for a second: nothing is then
/// in flight to resend, and the walk over thousands of peers was most of what an idle server did.
/// The loop reads its socket at most once per batch window (at once when the last read is older):
/// under load the datagrams of a window share one wake-up and each peer one send. A quiet loop
/// reads at most once per <see cref="QuietReadGapMs"/>: keepalive packets then share wake-ups, and
/// the first frame after the quiet waits that long at most.
/// </summary>
internal sealed class ManualServerLoop : IDisposable
{
    /// <summary>Datagrams read per pass before the queued peers are sent for, so that a flood does not hold the answers back.</summary>
    internal const int PacketsPerPass = 256;

    /// <summary>Shortest time between two reads of the socket by a quiet loop.</summary>
    internal const int QuietReadGapMs = 10;

    /// <summary>Most time a walk counts against the peers while the socket has a backlog.</summary>
    private const double BacklogElapsedCapMs = 100;

    [ThreadStatic]
    private static ManualServerLoop? current;

    private readonly NetManager manager;
    private readonly Socket socket;
    private readonly EpollSet waiter;
    private readonly ILogger logger;
    private readonly long busyTicks;
    private readonly long quietTicks;
    private readonly long quietAfterTicks = Stopwatch.Frequency;
    private readonly long quietGapTicks = QuietReadGapMs * Stopwatch.Frequency / 1000;
    private readonly long batchGapTicks;
    private long lastSentTicks;
    private readonly ConcurrentQueue<NetPeer> queued = new();
    private int wakeArmed;
    private volatile bool running;
    private Thread? thread;

    /// <param name="periodMs">Period of the walk over every peer while frames flow.</param>
    /// <param name="quietPeriodMs">Period of that walk once the loop has sent nothing for a second (timeouts are found that late at most).</param>
    /// <param name="batchMs">Shortest time between two reads of the socket while frames flow (0: none).</param>
    public ManualServerLoop(NetManager manager, Socket socket, int periodMs, int quietPeriodMs, int batchMs, ILogger logger, string name)
    {
        batchGapTicks = Math.Max(0, batchMs) * Stopwatch.Frequency / 1000;
        this.manager = manager;
        this.logger = logger;
        busyTicks = Math.Max(1, periodMs) * Stopwatch.Frequency / 1000;
        quietTicks = Math.Max(Math.Max(1, periodMs), quietPeriodMs) * Stopwatch.Frequency / 1000;
        manager.MaxPacketPerManualReceive = PacketsPerPass;
        this.socket = socket;
        waiter = new EpollSet(socket);
        Name = name;
    }

    public string Name { get; }

    public void Start()
    {
        running = true;
        thread = new Thread(Run) { IsBackground = true, Name = Name };
        thread.Start();
    }

    /// <summary>
    /// Has the peer's queued frames sent at this loop's next pass; from another thread, wakes the
    /// loop (once until it runs). The peer's mark keeps it in the queue once.
    /// </summary>
    public void Queue(NetPeer peer)
    {
        if (peer.Tag is PeerMark mark && Interlocked.Exchange(ref mark.Queued, 1) != 0)
        {
            return;
        }
        queued.Enqueue(peer);
        if (current != this && Volatile.Read(ref wakeArmed) == 0 && Interlocked.Exchange(ref wakeArmed, 1) == 0)
        {
            waiter.Wake();
        }
    }

    private void Run()
    {
        current = this;
        var last = Stopwatch.GetTimestamp();
        var next = last + busyTicks;
        var lastRead = last;
        var backlog = false;
        while (running)
        {
            try
            {
                var now = Stopwatch.GetTimestamp();
                var quiet = now - Volatile.Read(ref lastSentTicks) >= quietAfterTicks;
                var gap = quiet ? quietGapTicks : batchGapTicks;
                if (!backlog && now - lastRead < gap)
                {
                    // Read again only once the gap has passed, so that the datagrams and the frames
                    // queued by other threads meanwhile share one wake-up and one send per peer.
                    var sleepMs = (int)Math.Min((Math.Min(next, lastRead + gap) - now) * 1000 / Stopwatch.Frequency, int.MaxValue);
                    Thread.Sleep(Math.Max(sleepMs, 1));
                }
                now = Stopwatch.GetTimestamp();
                var timeoutMs = now >= next ? 0 : (int)(((next - now) * 1000 / Stopwatch.Frequency) + 1);
                var (readable, woken) = waiter.Wait(timeoutMs);
                if (woken)
                {
                    // Cleared before the queue is read: a frame queued after this wakes the next wait.
                    Volatile.Write(ref wakeArmed, 0);
                }
                if (readable)
                {
                    lastRead = Stopwatch.GetTimestamp();
                    manager.PollEvents();
                    // A pass that stopped at its datagram limit leaves a backlog: no gap before the next.
                    backlog = socket.Available > 0;
                }
                else
                {
                    backlog = false;
                }
                SendQueued();
                now = Stopwatch.GetTimestamp();
                if (now >= next)
                {
                    // Behind on the socket, the peers' latest packets are still unread: the time
                    // counted against them is capped, so that a backlog does not time them out.
                    var elapsedMs = (now - last) * 1000.0 / Stopwatch.Frequency;
                    manager.ManualUpdate((float)(backlog ? Math.Min(elapsedMs, BacklogElapsedCapMs) : elapsedMs));
                    last = now;
                    next = now + (now - Volatile.Read(ref lastSentTicks) < quietAfterTicks ? busyTicks : quietTicks);
                }
            }
            catch (Exception e)
            {
                logger.LogError(e, "Room network loop {Loop} failed a pass", Name);
            }
        }
    }

    private void SendQueued()
    {
        if (queued.IsEmpty)
        {
            return;
        }
        // Only the peers queued so far: under load the other loops queue more all the time, and
        // this loop must get back to its socket.
        for (var left = queued.Count; left > 0 && queued.TryDequeue(out var peer); left--)
        {
            if (peer.Tag is PeerMark mark)
            {
                Volatile.Write(ref mark.Queued, 0);
            }
            // A frame another thread queued while this peer's last send ran may have found its
            // channel still marked as listed (LiteNetLib's lost wake-up): list it again first.
            LiteNetChannels.Rearm(peer);
            LiteNetPeerUpdates.Flush(peer);
        }
        Volatile.Write(ref lastSentTicks, Stopwatch.GetTimestamp());
    }

    /// <summary>Stops the thread, then sends what is still queued from the calling thread.</summary>
    public void Stop()
    {
        if (!running)
        {
            return;
        }
        running = false;
        waiter.Wake();
        thread?.Join();
        thread = null;
        SendQueued();
    }

    public void Dispose()
    {
        Stop();
        waiter.Dispose();
    }
}
