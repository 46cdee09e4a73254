namespace Vellorin.Rooms.Wire;

/// <summary>A room member as the server describes it.</summary>
public sealed record PlayerSnapshot(
    int ActorNumber,
    string? UserId,
    string Nickname,
    IReadOnlyDictionary<string, object> Properties,
    bool IsInactive);
