namespace Vellorin.Rooms;

/// <summary>The client's connection to the room server.</summary>
public enum PeerState
{
    Disconnected = 0,
    Connecting = 1,
    Connected = 2,
}
