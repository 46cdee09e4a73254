/*
 * Time starts at 1,000 ms and moves only when set or advanced.
 */
using Vellorin.Rooms.Server;

namespace Vellorin.Rooms.Tests;

internal sealed class ManualClock : IRoomClock
{
    public long NowMs { get; set; } = 1_000;
    public void Advance(long ms) => NowMs += ms;
}
