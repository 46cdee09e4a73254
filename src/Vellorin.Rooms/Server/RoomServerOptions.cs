namespace Vellorin.Rooms.Server;

/// <summary>Settings and limits of a room server.</summary>
public sealed class RoomServerOptions
{
    /// <summary>The application versions allowed to connect; empty allows any.</summary>
    public IReadOnlyCollection<string> AcceptedVersions { get; set; } = [];

    /// <summary>Largest frame a client may send, in bytes (a full battle's actions must fit).</summary>
    public int MaxFrameBytes { get; set; } = 64 * 1024;

    /// <summary>Sustained frames per second a peer may send.</summary>
    public int MaxFramesPerSecond { get; set; } = 200;

    /// <summary>Frames a peer may send in a burst above the sustained rate.</summary>
    public int FrameBurst { get; set; } = 400;

    public int MaxRooms { get; set; } = 20_000;
    public int MaxPeers { get; set; } = 50_000;
    public int MaxPendingConnections { get; set; } = 1_000;
    public int MaxPlayersPerRoom { get; set; } = 16;

    /// <summary>Rooms that one connection may have opened and that still exist.</summary>
    public int MaxRoomsPerPeer { get; set; } = 4;

    /// <summary>Rooms opened from one network address that still exist (players behind one router share it).</summary>
    public int MaxRoomsPerAddress { get; set; } = 200;

    /// <summary>
    /// Share of <see cref="MaxRooms"/> kept for quick-game rooms (visible ones, found by a random join):
    /// hidden rooms, such as private games by code, may not take it.
    /// </summary>
    public double QuickGameRoomShare { get; set; } = 0.2;

    /// <summary>Share of <see cref="MaxRooms"/> in use from which empty rooms live at most <see cref="LoadedEmptyRoomTtlMs"/>.</summary>
    public double HighLoadRoomShare { get; set; } = 0.5;

    /// <summary>Longest life of an empty room while the server is loaded, whatever its creator asked for.</summary>
    public int LoadedEmptyRoomTtlMs { get; set; } = 10_000;

    /// <summary>Upper bounds on the time-to-live values a client may ask for.</summary>
    public int MaxPlayerTtlMs { get; set; } = 10 * 60 * 1000;
    public int MaxEmptyRoomTtlMs { get; set; } = 10 * 60 * 1000;

    /// <summary>
    /// LiteNetLib's update period in milliseconds: resends, pings and timeouts. Answers, relays and
    /// acknowledgements do not wait for it (a received frame wakes the send loop); every period walks
    /// every peer. With <see cref="ManualNetworkLoop"/> a socket that has sent nothing for a second
    /// walks its peers every twentieth of <see cref="DisconnectTimeoutMs"/> instead (at most 250 ms).
    /// </summary>
    public int FlushIntervalMs { get; set; } = 50;

    /// <summary>
    /// Longest wait, in milliseconds, of a queued answer or relay for its send pass, so that one pass
    /// carries every frame queued meanwhile; 0 wakes a pass for every received frame. With
    /// <see cref="ManualNetworkLoop"/>, the shortest time between two reads of a socket under load.
    /// </summary>
    public int SendBatchMs { get; set; } = 1;

    /// <summary>Receive and send buffer of the server socket, in bytes (the system may cap it).</summary>
    public int SocketBufferBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>
    /// Sockets bound to the one port, each with its own receive and send threads, so that the
    /// relay of many players spreads over several cores. Linux spreads the peers over them by
    /// address; elsewhere, or with 1, the server has a single socket.
    /// </summary>
    public int ReceiveSockets { get; set; } = 1;

    /// <summary>
    /// On Linux, one thread of the server's own per socket drives LiteNetLib in manual mode: it
    /// sleeps until datagrams arrive or a frame is queued, reads all that are waiting, and sends
    /// only for the peers with frames queued.
    /// Off, or elsewhere, LiteNetLib's own receive and logic threads run the socket.
    /// </summary>
    public bool ManualNetworkLoop { get; set; } = true;

    /// <summary>LiteNetLib's direct socket calls for receive and send (Linux and Windows) instead of .NET's sockets.</summary>
    public bool UseNativeSockets { get; set; }

    /// <summary>
    /// Failed joins by room name a connection, and an address, may make within <see cref="FailedJoinWindowMs"/>;
    /// past that, joins by name are refused for a while, so private room codes cannot be scanned.
    /// </summary>
    public int MaxFailedJoinsPerConnection { get; set; } = 5;
    public int MaxFailedJoinsPerAddress { get; set; } = 20;
    public int FailedJoinWindowMs { get; set; } = 60_000;

    /// <summary>Milliseconds without packets after which a peer counts as dropped.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;
}
