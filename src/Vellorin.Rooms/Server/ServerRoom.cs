using Vellorin.Rooms.Wire;

namespace Vellorin.Rooms.Server;

/// <summary>A room: its settings, its members in actor order and its master.</summary>
internal sealed class ServerRoom
{
    public ServerRoom(string name, string lobby, RoomOptions options, long nowMs)
    {
        Name = name;
        Lobby = lobby;
        MaxPlayers = options.MaxPlayers;
        PublishUserId = options.PublishUserId;
        PlayerTtlMs = options.PlayerTtlMs;
        EmptyRoomTtlMs = options.EmptyRoomTtlMs;
        IsOpen = options.IsOpen;
        IsVisible = options.IsVisible;
        EmptySinceMs = nowMs;
    }

    /// <summary>Held while the members change or an event is relayed to them.</summary>
    public Lock Gate { get; } = new();

    public string Name { get; }
    public string Lobby { get; }
    public int MaxPlayers { get; }
    public bool PublishUserId { get; }
    public int PlayerTtlMs { get; }
    public int EmptyRoomTtlMs { get; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
    public int MasterActorNumber { get; set; }
    public long EmptySinceMs { get; set; }
    public LinkedListNode<ServerRoom>? LobbyNode { get; set; }

    /// <summary>The connection that opened the room (while it is connected) and its address, for the quotas.</summary>
    public ServerSession? Creator { get; set; }
    public string? CreatorAddress { get; set; }

    /// <summary>Members, active and inactive, in increasing actor number.</summary>
    public List<ServerActor> Actors { get; } = [];
    private int nextActorNumber = 1;

    public int NextActorNumber() => nextActorNumber++;

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var a in Actors)
            {
                if (!a.IsInactive)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public bool HasInactive => Actors.Exists(a => a.IsInactive);

    public ServerActor? FindByUserId(string userId) => Actors.Find(a => a.UserId == userId);

    /// <summary>The active member with the lowest actor number, or 0 when nobody is active.</summary>
    public int LowestActiveActor()
    {
        foreach (var a in Actors)
        {
            if (!a.IsInactive)
            {
                return a.ActorNumber;
            }
        }
        return 0;
    }

    public RoomSnapshot Snapshot() => new(
        Name, Lobby, MaxPlayers, IsOpen, IsVisible, MasterActorNumber, PlayerTtlMs, EmptyRoomTtlMs,
        Actors.ConvertAll(a => a.Snapshot(PublishUserId)));
}
