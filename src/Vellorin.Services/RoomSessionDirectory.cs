/*
 * Answers session and room questions by running each one against the room server's core through
 * host.Inspect; only the relay times come from elsewhere, from host.Relay's last-minute figures.
 */
using Vellorin.Rooms.Server;

namespace Vellorin.Services;

/// <summary>The session directory of a running room server.</summary>
public sealed class RoomSessionDirectory(RoomServerHost host) : ISessionDirectory
{
    public MemberLookup? Find(string userId, string token) => host.Inspect(core => core.FindMember(userId, token));

    public IReadOnlyList<RoomOverview> Rooms(int maxRooms) => host.Inspect(core => core.Overview(maxRooms));

    public long EventsIn => host.Inspect(core => core.Stats.EventsIn);

    public (long Count, double P50Ms, double P99Ms) Relay => host.Relay.LastMinute();
}
