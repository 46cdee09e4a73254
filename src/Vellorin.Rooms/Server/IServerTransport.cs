namespace Vellorin.Rooms.Server;

/// <summary>What the server core needs from the network: send a frame, drop a peer.</summary>
public interface IServerTransport
{
    /// <summary>Sends a frame reliably and in order. The transport copies it: the core reuses the buffer.</summary>
    void Send(int peerId, ReadOnlySpan<byte> frame);

    /// <summary>Closes a peer's connection, telling it why.</summary>
    void Disconnect(int peerId, DisconnectCause cause, string message);
}
