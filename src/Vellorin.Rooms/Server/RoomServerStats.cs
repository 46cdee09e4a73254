namespace Vellorin.Rooms.Server;

/// <summary>Counters of a running server, read for its status line.</summary>
/// <remarks>The relay counters are added to from every receive thread at once.</remarks>
public sealed class RoomServerStats
{
    private long eventsIn;
    private long eventsOut;
    private long framesIn;

    public int Rooms { get; internal set; }
    public int Peers { get; internal set; }
    public long EventsIn => Interlocked.Read(ref eventsIn);
    public long EventsOut => Interlocked.Read(ref eventsOut);
    public long FramesIn => Interlocked.Read(ref framesIn);
    public long PeersDropped { get; internal set; }
    public long ConnectionsRefused { get; internal set; }
    public long JoinsThrottled { get; internal set; }

    internal void AddEventIn() => Interlocked.Increment(ref eventsIn);
    internal void AddEventsOut(int count) => Interlocked.Add(ref eventsOut, count);
    internal void AddFrameIn() => Interlocked.Increment(ref framesIn);
}
