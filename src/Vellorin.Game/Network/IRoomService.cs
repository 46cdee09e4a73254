namespace Vellorin.Game.Network;

/// <summary>
/// What the game needs of a realtime room service: a connection, rooms in lobbies, a master client,
/// members with their properties, events with one-byte codes, and custom value types.
/// Requests answer through <see cref="IRoomCallbacks"/>; nothing is called back before the next
/// <see cref="Service"/>, which the game calls once per frame on its main loop.
/// </summary>
/// <remarks>
/// Event content items may be: null, string, int, bool, a value of a registered custom type, or an
/// array of a registered custom type. Events are delivered reliably and in order; codes 200 and above
/// are the service's own.
/// </remarks>
public interface IRoomService
{
    PeerState PeerState { get; }

    /// <summary>Rooms are only shared by devices that give the same game version.</summary>
    string GameVersion { get; set; }

    // Local identity, set before matchmaking.
    string NickName { get; set; }

    string? UserId { get; set; }

    void SetLocalCustomProperty(string key, object? value);

    /// <summary>Connects with the stored connection settings; false when the request could not start.</summary>
    bool Connect();

    void Disconnect();

    /// <summary>Joins the oldest open visible room of the lobby that has space (fill-room mode, no property filter).</summary>
    bool JoinRandomRoom(string lobbyName, int expectedMaxPlayers);

    /// <summary>Creates a room and joins it; a null name lets the service pick a unique one.</summary>
    bool CreateRoom(string? roomName, RoomOptions options, string lobbyName);

    bool JoinRoom(string roomName);

    /// <summary>Leaves the room for good (the member does not stay inactive).</summary>
    bool LeaveRoom();

    /// <summary>Reconnects and rejoins the last room; success is <see cref="IRoomCallbacks.OnJoinedRoom"/>.</summary>
    bool ReconnectAndRejoin();

    /// <summary>Null while not in a room.</summary>
    IRoom? CurrentRoom { get; }

    RoomPlayer? LocalPlayer { get; }

    /// <summary>The other members of the room, inactive ones included, by actor number.</summary>
    IReadOnlyList<RoomPlayer> OtherPlayers { get; }

    RoomPlayer? MasterClient { get; }

    bool IsMasterClient { get; }

    /// <summary>Sends an event reliably and in order; false when not in a room.</summary>
    bool RaiseEvent(byte code, object?[]? content, EventTarget target);

    /// <summary>
    /// Registers a value type (and its subclasses) under a one-byte code. Arrays whose element type is
    /// the registered type travel as arrays of that custom type.
    /// </summary>
    void RegisterCustomType(Type type, byte code, Func<object, byte[]> serialize, Func<byte[], object?> deserialize);

    void AddCallbackTarget(IRoomCallbacks target);

    void RemoveCallbackTarget(IRoomCallbacks target);

    /// <summary>Dispatches everything that arrived since the last call: state changes, callbacks, events.</summary>
    void Service();
}
