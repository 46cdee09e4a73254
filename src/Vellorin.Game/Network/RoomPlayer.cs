namespace Vellorin.Game.Network;

/// <summary>
/// A member of the current room as the service last reported it. A snapshot: ask the service again
/// for fresh values (the inactive flag and the master change while a match runs).
/// </summary>
public sealed class RoomPlayer
{
    public RoomPlayer(int actorNumber, string? userId, string nickName, IReadOnlyDictionary<string, object?> customProperties, bool isInactive, bool isLocal)
    {
        ActorNumber = actorNumber;
        UserId = userId;
        NickName = nickName;
        CustomProperties = customProperties;
        IsInactive = isInactive;
        IsLocal = isLocal;
    }

    /// <summary>Number of the member inside its room; unique per room, kept across a rejoin.</summary>
    public int ActorNumber { get; }

    /// <summary>The member's user id; null when the room does not publish user ids.</summary>
    public string? UserId { get; }

    public string NickName { get; }

    public IReadOnlyDictionary<string, object?> CustomProperties { get; }

    /// <summary>True while the member has dropped but may still rejoin.</summary>
    public bool IsInactive { get; }

    public bool IsLocal { get; }

    public override string ToString() => "#" + ActorNumber + " '" + NickName + "'" + (IsInactive ? " (inactive)" : "");
}
