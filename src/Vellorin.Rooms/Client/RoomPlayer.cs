namespace Vellorin.Rooms.Client;

/// <summary>A member of the room the client is in, as last told by the server.</summary>
public sealed class RoomPlayer
{
    internal RoomPlayer(int actorNumber, string? userId, string nickName, IReadOnlyDictionary<string, object> properties, bool isInactive, bool isLocal)
    {
        ActorNumber = actorNumber;
        UserId = userId;
        NickName = nickName;
        CustomProperties = properties;
        IsInactive = isInactive;
        IsLocal = isLocal;
    }

    public int ActorNumber { get; }
    /// <summary>Null when the room does not publish user ids.</summary>
    public string? UserId { get; internal set; }
    public string NickName { get; internal set; }
    /// <summary>Custom properties: string or int values by key (e.g. "heroId").</summary>
    public IReadOnlyDictionary<string, object> CustomProperties { get; internal set; }
    /// <summary>True while the member has dropped but may still rejoin.</summary>
    public bool IsInactive { get; internal set; }
    public bool IsLocal { get; }

    public override string ToString() => $"#{ActorNumber} {NickName}{(IsInactive ? " (inactive)" : "")}";
}
