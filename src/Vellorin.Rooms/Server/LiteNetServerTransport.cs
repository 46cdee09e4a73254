using LiteNetLib;
using Microsoft.Extensions.Logging;
using Vellorin.Rooms.Wire;

namespace Vellorin.Rooms.Server;

/// <summary>The server core's transport over a LiteNetLib manager: one reliable ordered channel.</summary>
internal sealed class LiteNetServerTransport : IServerTransport
{
    private readonly Dictionary<int, NetPeer> peers = [];
    private readonly ILogger logger;
    private NetManager? manager;

    public LiteNetServerTransport(ILogger logger) => this.logger = logger;

    public NetManager Manager
    {
        get => manager ?? throw new InvalidOperationException("The transport has no manager yet.");
        set => manager = value;
    }

    public void Add(NetPeer peer) => peers[peer.Id] = peer;

    /// <summary>Forgets a peer; false when the core had already let it go (kicked or replaced).</summary>
    public bool Remove(NetPeer peer)
    {
        if (peers.TryGetValue(peer.Id, out var known) && ReferenceEquals(known, peer))
        {
            peers.Remove(peer.Id);
            return true;
        }
        return false;
    }

    public void Send(int peerId, ReadOnlySpan<byte> frame)
    {
        if (peers.TryGetValue(peerId, out var peer))
        {
            peer.Send(frame, 0, DeliveryMethod.ReliableOrdered);
        }
    }

    public void Disconnect(int peerId, DisconnectCause cause, string message)
    {
        if (peers.Remove(peerId, out var peer))
        {
            logger.LogDebug("Disconnecting peer {Peer}: {Cause}", peerId, cause);
            Manager.DisconnectPeer(peer, WireCodec.EncodeDisconnect(cause, message));
        }
    }
}
