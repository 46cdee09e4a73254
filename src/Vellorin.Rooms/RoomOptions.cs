namespace Vellorin.Rooms;

/// <summary>Options of a room being created.</summary>
public sealed class RoomOptions
{
    public int MaxPlayers { get; set; } = 2;
    public bool PublishUserId { get; set; } = true;
    /// <summary>How long a dropped member keeps its place, in milliseconds (0: removed at once).</summary>
    public int PlayerTtlMs { get; set; }
    /// <summary>How long a room without active members survives, in milliseconds.</summary>
    public int EmptyRoomTtlMs { get; set; }
    public bool IsVisible { get; set; } = true;
    public bool IsOpen { get; set; } = true;
}
