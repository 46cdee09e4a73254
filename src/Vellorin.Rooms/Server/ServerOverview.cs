namespace Vellorin.Rooms.Server;

/// <summary>A room as the operator sees it: name, lobby, members (nickname and whether connected).</summary>
public sealed record RoomOverview(string Name, string Lobby, bool IsOpen, bool IsVisible, IReadOnlyList<MemberOverview> Members);

/// <summary>One member of a room as the operator sees it.</summary>
public sealed record MemberOverview(int ActorNumber, string Nickname, bool IsActive, bool IsMaster);
