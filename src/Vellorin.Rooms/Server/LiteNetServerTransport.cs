using LiteNetLib;
using Microsoft.Extensions.Logging;
using Vellorin.Rooms.Wire;

namespace Vellorin.Rooms.Server;

/// <summary>
/// The server core's transport over one or more LiteNetLib managers sharing a port: one
/// reliable ordered channel. A peer's id is unique across the managers
/// (<see cref="IdOf"/>); a send marks the peer's manager so that the host wakes its send loop.
/// </summary>
internal sealed class LiteNetServerTransport : IServerTransport
{
    private readonly Dictionary<int, NetPeer> peers = [];
    private readonly Dictionary<System.Net.IPEndPoint, int> idsByEndPoint = [];
    private readonly ILogger logger;
    private NetManager?[] managers = [null];
    private bool[] sentOn = [false];

    public LiteNetServerTransport(ILogger logger) => this.logger = logger;

    /// <summary>Sets how many managers share the port, before any of them starts.</summary>
    public void Configure(int count)
    {
        managers = new NetManager?[count];
        sentOn = new bool[count];
    }

    public void SetManager(int shard, NetManager manager) => managers[shard] = manager;

    /// <summary>The core's id of a peer of manager <paramref name="shard"/>: LiteNetLib numbers the peers of each manager from 0.</summary>
    public int IdOf(NetPeer peer, int shard) => (peer.Id * managers.Length) + shard;

    public void Add(int id, NetPeer peer)
    {
        peers[id] = peer;
        idsByEndPoint[new System.Net.IPEndPoint(peer.Address, peer.Port)] = id;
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
            idsByEndPoint.Remove(endPoint);
        }
    }

    /// <summary>Forgets a peer; false when the core had already let it go (kicked or replaced).</summary>
    public bool Remove(int id, NetPeer peer)
    {
        if (peers.TryGetValue(id, out var known) && ReferenceEquals(known, peer))
        {
            peers.Remove(id);
            Forget(id, peer);
            return true;
        }
        return false;
    }

    public void Send(int peerId, ReadOnlySpan<byte> frame)
    {
        if (peers.TryGetValue(peerId, out var peer))
        {
            peer.Send(frame, 0, DeliveryMethod.ReliableOrdered);
            sentOn[peerId % managers.Length] = true;
        }
    }

    /// <summary>Wakes the send loop of every manager something was queued on since the last call.</summary>
    public void Flush()
    {
        for (var i = 0; i < sentOn.Length; i++)
        {
            if (sentOn[i])
            {
                sentOn[i] = false;
                managers[i]?.TriggerUpdate();
            }
        }
    }

    public void Disconnect(int peerId, DisconnectCause cause, string message)
    {
        if (peers.Remove(peerId, out var peer))
        {
            Forget(peerId, peer);
            logger.LogDebug("Disconnecting peer {Peer}: {Cause}", peerId, cause);
            peer.Disconnect(WireCodec.EncodeDisconnect(cause, message));
        }
    }
}
