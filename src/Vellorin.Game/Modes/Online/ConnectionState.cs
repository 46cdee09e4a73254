namespace Vellorin.Game.Modes.Online;

/// <summary>Where this device is with its link to the room service during a match.</summary>
public enum ConnectionState
{
    Disconnecting = 0,
    Disconnected = 1,
    Connecting = 2,
    Connected = 3,
    KickedOut = 4,
}
