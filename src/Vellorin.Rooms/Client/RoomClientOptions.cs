namespace Vellorin.Rooms.Client;

/// <summary>Transport settings of a room client.</summary>
public sealed class RoomClientOptions
{
    /// <summary>Largest frame sent or received, in bytes; keep it equal to the server's limit.</summary>
    public int MaxFrameBytes { get; set; } = 64 * 1024;

    /// <summary>Milliseconds without packets after which the connection counts as lost.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    /// <summary>
    /// When true the client has no network threads: <see cref="RoomClient.Service"/> receives,
    /// dispatches and sends. Lets a load tool drive thousands of clients from a few threads.
    /// </summary>
    public bool ManualMode { get; set; }

    /// <summary>
    /// In manual mode, milliseconds between two network updates (acks, pings, resends) while
    /// nothing is being sent; a sent frame is always flushed by the next <see cref="RoomClient.Service"/>.
    /// </summary>
    public double IdleUpdateIntervalMs { get; set; } = 5;
}
