namespace Vellorin.Game.Network;

/// <summary>Why the room service connection ended.</summary>
public enum DisconnectCause
{
    None = 0,
    /// <summary>The local device asked to disconnect.</summary>
    DisconnectByClient = 1,
    /// <summary>The link broke (no answer from the server within its timeout).</summary>
    ConnectionLost = 2,
    /// <summary>The server closed the connection.</summary>
    DisconnectByServer = 3,
    /// <summary>The server could not be reached at all.</summary>
    ServerUnreachable = 4,
}
