namespace Vellorin.Game.Network;

/// <summary>State of the connection between this device and the room service.</summary>
public enum PeerState
{
    Disconnected = 0,
    Connecting = 1,
    Connected = 2,
    Disconnecting = 3,
}
