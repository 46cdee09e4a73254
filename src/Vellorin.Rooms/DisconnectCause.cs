namespace Vellorin.Rooms;

/// <summary>Why a client lost its connection to the room server.</summary>
public enum DisconnectCause
{
    None = 0,
    /// <summary>The local side asked to disconnect.</summary>
    DisconnectByClient = 1,
    /// <summary>The server could not be reached.</summary>
    ConnectionFailed = 2,
    /// <summary>No packet came for too long.</summary>
    Timeout = 3,
    /// <summary>The server closed the connection without giving a reason.</summary>
    DisconnectByServer = 4,
    /// <summary>The client runs another application version than the server accepts.</summary>
    VersionMismatch = 5,
    /// <summary>The user id or another part of the identity is not valid.</summary>
    InvalidIdentity = 6,
    /// <summary>The server has no room for more connections.</summary>
    ServerFull = 7,
    /// <summary>The client sent a frame too large or too many frames.</summary>
    LimitExceeded = 8,
    /// <summary>The client sent something that could not be read.</summary>
    MalformedData = 9,
    /// <summary>A newer connection of the same player rejoined the room.</summary>
    ReplacedByNewConnection = 10,
    /// <summary>The server is shutting down.</summary>
    ServerShutdown = 11,
}
