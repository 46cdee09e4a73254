/*
 * Stands in for the room server's session directory, so the service tests choose who is connected,
 * where, and with which role, without opening a connection.
 */
using Vellorin.Rooms.Server;

namespace Vellorin.Services.Tests;

/// <summary>A session directory with the members the test puts in.</summary>
internal sealed class FakeSessions : ISessionDirectory
{
    private readonly Dictionary<(string User, string Token), MemberLookup> members = [];

    /// <summary>
    /// Adding the same user and token again replaces the earlier entry.
    /// </summary>
    public void Add(string user, string token, string room, bool master, bool active, params string[] roomUsers) =>
        members[(user, token)] = new MemberLookup(room, active, master, roomUsers);

    public MemberLookup? Find(string userId, string token) => members.GetValueOrDefault((userId, token));

    /// <summary>
    /// Members are numbered from 1 within their room, and the nicknames carry markup for the page's
    /// escaping test.
    /// </summary>
    public IReadOnlyList<RoomOverview> Rooms(int maxRooms) =>
        members.Values.GroupBy(m => m.RoomName).Select(g => new RoomOverview(g.Key, "Vellorin", true, true,
            [.. g.Select((m, i) => new MemberOverview(i + 1, "<b>nick" + (i + 1) + "</b>", m.IsActive, m.IsMaster))])).Take(maxRooms).ToList();

    public long EventsIn { get; set; }

    public (long Count, double P50Ms, double P99Ms) Relay { get; set; } = (10, 0.12, 0.5);
}
