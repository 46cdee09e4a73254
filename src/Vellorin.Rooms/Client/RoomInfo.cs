/*
 * Holds the client's picture of its room: name, lobby and limits are fixed at construction, while
 * flags, master client and members can be changed from inside the assembly.
 */
namespace Vellorin.Rooms.Client;

/// <summary>The room the client is in.</summary>
public sealed class RoomInfo
{
    internal RoomInfo(string name, string lobby, int maxPlayers, int playerTtlMs, int emptyRoomTtlMs)
    {
        Name = name;
        Lobby = lobby;
        MaxPlayers = maxPlayers;
        PlayerTtlMs = playerTtlMs;
        EmptyRoomTtlMs = emptyRoomTtlMs;
    }

    public string Name { get; }
    public string Lobby { get; }
    public int MaxPlayers { get; }
    public int PlayerTtlMs { get; }
    public int EmptyRoomTtlMs { get; }
    /// <summary>
    /// The constructor leaves this false, as it does IsVisible, and the master client number 0,
    /// until they are assigned.
    /// </summary>
    public bool IsOpen { get; internal set; }
    public bool IsVisible { get; internal set; }
    public int MasterClientActorNumber { get; internal set; }

    /// <summary>Members by actor number, the inactive ones included.</summary>
    public IReadOnlyDictionary<int, RoomPlayer> Players => players;
    /// <summary>
    /// Sorted, so enumeration runs by ascending actor number; Players hands out this same instance,
    /// not a copy.
    /// </summary>
    internal SortedDictionary<int, RoomPlayer> players = [];

    /// <summary>Members, inactive ones included.</summary>
    public int PlayerCount => players.Count;
}
