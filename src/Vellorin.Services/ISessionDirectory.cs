using Vellorin.Rooms.Server;

namespace Vellorin.Services;

/// <summary>Who holds a live session on the room server: the services accept writes only from them.</summary>
public interface ISessionDirectory
{
    /// <summary>The member with this user id and join token, or null.</summary>
    MemberLookup? Find(string userId, string token);

    /// <summary>Rooms and members now, for the operator.</summary>
    IReadOnlyList<RoomOverview> Rooms(int maxRooms);

    /// <summary>Room events received so far (for events per second).</summary>
    long EventsIn { get; }

    /// <summary>Relay time over the last minute.</summary>
    (long Count, double P50Ms, double P99Ms) Relay { get; }
}
