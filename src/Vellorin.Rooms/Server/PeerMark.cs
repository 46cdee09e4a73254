namespace Vellorin.Rooms.Server;

/// <summary>Kept in a server peer's tag: whether the peer waits in its loop's send queue, so that it is queued once.</summary>
internal sealed class PeerMark
{
    public int Queued;
}
