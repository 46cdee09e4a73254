using Vellorin.Rooms.Client;

namespace Vellorin.Game.Network;

/// <summary>
/// The room the networked service is in, read from the room client. Setting a flag tells the server at
/// once; the value reads back as set until the server confirms or overrides it.
/// </summary>
internal sealed class NetworkedRoom : IRoom
{
    private readonly RoomClient client;
    private readonly RoomInfo info;

    public NetworkedRoom(RoomClient client, RoomInfo info)
    {
        this.client = client;
        this.info = info;
    }

    /// <summary>The room client's record this view reads; a new one after each join.</summary>
    public RoomInfo Info => info;

    public string Name => info.Name;

    public int PlayerCount => info.PlayerCount;

    public int MaxPlayers => info.MaxPlayers;

    public bool IsOpen
    {
        get => info.IsOpen;
        set => client.SetRoomFlags(value, info.IsVisible);
    }

    public bool IsVisible
    {
        get => info.IsVisible;
        set => client.SetRoomFlags(info.IsOpen, value);
    }
}
