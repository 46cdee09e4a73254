namespace Vellorin.Rooms.Server;

/// <summary>Counters of a running server, read for its status line.</summary>
public sealed class RoomServerStats
{
    public int Rooms { get; internal set; }
    public int Peers { get; internal set; }
    public long EventsIn { get; internal set; }
    public long EventsOut { get; internal set; }
    public long FramesIn { get; internal set; }
    public long PeersDropped { get; internal set; }
    public long ConnectionsRefused { get; internal set; }
    public long JoinsThrottled { get; internal set; }
}
