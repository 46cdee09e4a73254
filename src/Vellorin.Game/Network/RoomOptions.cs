namespace Vellorin.Game.Network;

/// <summary>Options of a room that the local device creates.</summary>
public sealed class RoomOptions
{
    public int MaxPlayers { get; init; } = 2;

    /// <summary>When false the room can only be joined by name (private games).</summary>
    public bool IsVisible { get; init; } = true;

    public bool IsOpen { get; init; } = true;

    /// <summary>Every member sees the user ids of the others.</summary>
    public bool PublishUserId { get; init; }

    /// <summary>How long a dropped member keeps its place, in milliseconds; 0 = it leaves at once.</summary>
    public int PlayerTtlMilliseconds { get; init; }

    /// <summary>How long a room without active members survives, in milliseconds.</summary>
    public int EmptyRoomTtlMilliseconds { get; init; }
}
