using System.Diagnostics;

namespace Vellorin.Rooms.Server;

/// <summary>Monotonic wall time.</summary>
public sealed class SystemRoomClock : IRoomClock
{
    public static readonly SystemRoomClock Instance = new();

    public long NowMs => Environment.TickCount64;

    /// <summary>High-resolution timestamp in microseconds, for latency measurements.</summary>
    public static long NowMicroseconds => Stopwatch.GetTimestamp() * 1_000_000 / Stopwatch.Frequency;
}
