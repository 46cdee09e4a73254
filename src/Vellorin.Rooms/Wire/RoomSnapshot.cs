namespace Vellorin.Rooms.Wire;

/// <summary>A room as the server describes it to a member that joins.</summary>
public sealed record RoomSnapshot(
    string Name,
    string Lobby,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    int MasterActorNumber,
    int PlayerTtlMs,
    int EmptyRoomTtlMs,
    IReadOnlyList<PlayerSnapshot> Players);
