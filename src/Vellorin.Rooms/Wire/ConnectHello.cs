namespace Vellorin.Rooms.Wire;

/// <summary>What a client says about itself in its connection request.</summary>
public sealed record ConnectHello(
    string AppVersion,
    string UserId,
    string Nickname,
    IReadOnlyDictionary<string, object> Properties,
    string? RejoinRoom,
    string? RejoinToken);
