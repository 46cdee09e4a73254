namespace Vellorin.Rooms.Server;

/// <summary>
/// What the server knows of a room member found by its user id and join token: the room, whether the member
/// is connected now, whether it is the room's master, and the user ids of everyone in the room.
/// </summary>
public sealed record MemberLookup(string RoomName, bool IsActive, bool IsMaster, IReadOnlyList<string> MemberUserIds);
