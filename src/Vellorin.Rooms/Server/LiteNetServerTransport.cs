using System.Collections.Concurrent;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Vellorin.Rooms.Wire;

namespace Vellorin.Rooms.Server;

/// <summary>
/// The server core's transport over one or more LiteNetLib managers sharing a port: one
/// reliable ordered channel. A peer's id is unique across the managers
/// (<see cref="IdOf(NetPeer, int)"/>). With LiteNetLib's own threads a send marks the peer's
/// manager so that the thread that sent wakes that manager's send loop (<see cref="Flush"/>); with
/// our own network loops (<see cref="UseLoops"/>) a send queues the peer on its manager's loop.
/// </summary>
/// <remarks>
/// Sends come from every receive thread at once and look peers up without a lock; adding and
/// removing peers (rare) take one.
/// </remarks>
internal sealed class LiteNetServerTransport : IServerTransport, IDisposable
{
    private readonly ConcurrentDictionary<int, NetPeer> peers = new();
    private readonly ConcurrentDictionary<System.Net.IPEndPoint, int> idsByEndPoint = new();
    private readonly Lock changes = new();
    private readonly ILogger logger;
    private NetManager?[] managers = [null];
    private SendBatcher? batcher;
    private ManualServerLoop[]? loops;
    // Which managers this thread queued frames on since its last flush.
    private readonly ThreadLocal<bool[]> sentOn;

    public LiteNetServerTransport(ILogger logger)
    {
        this.logger = logger;
        sentOn = new ThreadLocal<bool[]>(() => new bool[managers.Length]);
    }

    /// <summary>Sets how many managers share the port, before any of them starts.</summary>
    public void Configure(int count) => managers = new NetManager?[count];

    public void SetManager(int shard, NetManager manager) => managers[shard] = manager;

    /// <summary>Send passes go through <paramref name="sends"/> from now on instead of waking the managers directly.</summary>
    public void UseBatcher(SendBatcher? sends) => batcher = sends;

    /// <summary>Sends go through the managers' own loops from now on, one per manager; null goes back to waking the managers.</summary>
    public void UseLoops(ManualServerLoop[]? perManager) => loops = perManager;

    /// <summary>The core's id of a peer of manager <paramref name="shard"/>: LiteNetLib numbers the peers of each manager from 0.</summary>
    public int IdOf(NetPeer peer, int shard) => (peer.Id * managers.Length) + shard;

    public void Add(int id, NetPeer peer)
    {
        lock (changes)
        {
            peers[id] = peer;
            idsByEndPoint[new System.Net.IPEndPoint(peer.Address, peer.Port)] = id;
        }
    }

    /// <summary>The core's id of the connected peer at that address and port, if any.</summary>
    /// <remarks>LiteNetLib may hand over its peer object as the end point, which compares by peer: the key is a plain one.</remarks>
    public int? IdOf(System.Net.IPEndPoint endPoint) =>
        idsByEndPoint.TryGetValue(new System.Net.IPEndPoint(endPoint.Address, endPoint.Port), out var id) ? id : null;

    private void Forget(int id, NetPeer peer)
    {
        var endPoint = new System.Net.IPEndPoint(peer.Address, peer.Port);
        if (idsByEndPoint.TryGetValue(endPoint, out var known) && known == id)
        {
            idsByEndPoint.TryRemove(endPoint, out _);
        }
    }

    /// <summary>Forgets a peer; false when the core had already let it go (kicked or replaced).</summary>
    public bool Remove(int id, NetPeer peer)
    {
        lock (changes)
        {
            if (peers.TryGetValue(id, out var known) && ReferenceEquals(known, peer))
            {
                peers.TryRemove(id, out _);
                Forget(id, peer);
                return true;
            }
            return false;
        }
    }

    private long lastSendMs = Environment.TickCount64;

    /// <summary>When a frame was last queued for a peer (<see cref="Environment.TickCount64"/>).</summary>
    public long LastSendMs => Volatile.Read(ref lastSendMs);

    public void Send(int peerId, ReadOnlySpan<byte> frame)
    {
        if (peers.TryGetValue(peerId, out var peer))
        {
            peer.Send(frame, 0, DeliveryMethod.ReliableOrdered);
            var now = Environment.TickCount64;
            // Read first: under load the value rarely changes and stays shared in every core's cache.
            if (Volatile.Read(ref lastSendMs) != now)
            {
                Volatile.Write(ref lastSendMs, now);
            }
            if (loops is { } own)
            {
                own[peerId % own.Length].Queue(peer);
            }
            else
            {
                Marks()[peerId % managers.Length] = true;
            }
        }
    }

    /// <summary>Has the acknowledgements LiteNetLib owes the peer of manager <paramref name="shard"/> sent without waiting for a period.</summary>
    public void Acknowledge(NetPeer peer, int shard)
    {
        if (loops is { } own)
        {
            own[shard].Queue(peer);
        }
        else
        {
            MarkForSend(shard);
        }
    }

    /// <summary>Asks for a send pass of manager <paramref name="shard"/> at this thread's next <see cref="Flush"/>.</summary>
    public void MarkForSend(int shard) => Marks()[shard] = true;

    /// <summary>Asks for a send pass of every manager this thread queued something on since its last call.</summary>
    public void Flush()
    {
        if (loops != null)
        {
            // The loops send as soon as a peer is queued.
            return;
        }
        var mine = Marks();
        for (var i = 0; i < mine.Length; i++)
        {
            if (mine[i])
            {
                mine[i] = false;
                if (batcher != null)
                {
                    batcher.Wake(i);
                }
                else
                {
                    managers[i]?.TriggerUpdate();
                }
            }
        }
    }

    private bool[] Marks()
    {
        var mine = sentOn.Value!;
        if (mine.Length != managers.Length)
        {
            sentOn.Value = mine = new bool[managers.Length];
        }
        return mine;
    }

    /// <summary>The connected peer whose client sends from this loopback port (tests).</summary>
    internal NetPeer? PeerFrom(int port) => peers.Values.FirstOrDefault(p => p.Port == port);

    /// <summary>
    /// Lists again for sending every peer channel left holding frames by LiteNetLib's lost wake-up
    /// (<see cref="LiteNetChannels"/>) and wakes the managers concerned.
    /// </summary>
    public void RearmStalledChannels()
    {
        var woken = Marks();
        foreach (var (id, peer) in peers)
        {
            if (LiteNetChannels.Rearm(peer))
            {
                if (loops is { } own)
                {
                    own[id % own.Length].Queue(peer);
                }
                else
                {
                    woken[id % managers.Length] = true;
                }
            }
        }
        Flush();
    }

    public void Disconnect(int peerId, DisconnectCause cause, string message)
    {
        NetPeer? peer;
        lock (changes)
        {
            if (!peers.TryRemove(peerId, out peer))
            {
                return;
            }
            Forget(peerId, peer);
        }
        logger.LogDebug("Disconnecting peer {Peer}: {Cause}", peerId, cause);
        peer.Disconnect(WireCodec.EncodeDisconnect(cause, message));
    }

    public void Dispose() => sentOn.Dispose();
}
