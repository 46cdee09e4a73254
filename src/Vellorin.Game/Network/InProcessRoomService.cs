/*
 * Lets game clients share rooms in one process through a common hub, with no socket between them.
 * Calls that enter or leave a room change the hub at once, but their outcome is queued in pending
 * and reported when the owner calls Service. The usual order is Connect, Service, a matchmaking
 * call, Service, then RaiseEvent, which encodes the content before the hub gets it; EnqueueEvent
 * decodes it when the receiving client's queue runs. The fields room and actor together mean "in a
 * room", while lastRoom outlives them so that a dropped client can rejoin.
 */
using System.Globalization;

namespace Vellorin.Game.Network;

/// <summary>
/// A room service whose server is an <see cref="InProcessRoomHub"/> in the same process. It behaves like
/// the networked one where the game can tell: requests answer on the next <see cref="Service"/>, events
/// arrive reliably and in order (the sender's own included), the sender's actor number is stamped by the
/// service, and custom values travel as the bytes of their registered functions, read back by the
/// receiver's own functions.
/// </summary>
public sealed class InProcessRoomService : IRoomService
{
    private readonly InProcessRoomHub hub;
    /// <summary>
    /// One first-in, first-out queue for state changes, replies and events alike; this is what
    /// keeps them in order relative to each other.
    /// </summary>
    private readonly Queue<Action> pending = new();
    private readonly List<IRoomCallbacks> callbackTargets = [];
    private readonly Dictionary<string, object?> localProperties = [];
    private readonly List<CustomType> customTypes = [];
    private InProcessRoomHub.HubRoom? room;
    private InProcessRoomHub.HubActor? actor;
    /// <summary>
    /// Set on entering a room and kept through a lost connection, so ReconnectAndRejoin can find
    /// the old place. LeaveRoom and a failed rejoin clear it.
    /// </summary>
    private (string Name, int ActorNumber)? lastRoom;

    // The master as this client last heard of it: like a networked client, it learns of a hand-over in
    // order with the events, not when the hub decides it.
    private int masterSeen;
    private RoomPlayer? masterSeenLast;

    internal InProcessRoomService(InProcessRoomHub hub) => this.hub = hub;

    /// <summary>Lines about events that could not be read and were dropped; the game's logger may listen here.</summary>
    public event Action<string>? Warning;

    /// <summary>After each event this client raised was handed to the room (a test hook: code and content).</summary>
    internal event Action<byte, object?[]?>? EventRaised;

    public PeerState PeerState { get; private set; } = PeerState.Disconnected;

    public string GameVersion { get; set; } = "";

    public string NickName { get; set; } = "";

    public string? UserId { get; set; }

    /// <summary>
    /// Turns null as soon as LeaveRoom or a disconnect is called, before the matching callback has
    /// run.
    /// </summary>
    public IRoom? CurrentRoom => actor != null ? room : null;

    public RoomPlayer? LocalPlayer => room != null && actor != null ? room.Snapshot(actor, actor) : null;

    public IReadOnlyList<RoomPlayer> OtherPlayers =>
        room != null && actor != null
            ? room.Actors.Where(a => a != actor).OrderBy(a => a.ActorNumber).Select(a => room.Snapshot(a, actor)).ToList()
            : [];

    public RoomPlayer? MasterClient
    {
        get
        {
            if (room == null || actor == null) return null;
            var master = room.Actors.FirstOrDefault(a => a.ActorNumber == masterSeen);
            // A master that left for good is gone from the hub at once, but this client still sees it
            // until the hand-over reaches it.
            if (master != null) masterSeenLast = room.Snapshot(master, actor);
            // The number check rejects a snapshot left from an earlier master. If masterSeen is
            // now 2, the hub no longer lists actor 2 and the snapshot is of actor 1, the answer is
            // null.
            return masterSeenLast?.ActorNumber == masterSeen ? masterSeenLast : null;
        }
    }

    public bool IsMasterClient => room != null && actor != null && masterSeen == actor.ActorNumber;

    internal bool HasPending => pending.Count > 0;

    /// <summary>
    /// The check comes first, so a refused value changes nothing. Null is stored under its key
    /// rather than removing it. Outside a room the value is only kept here.
    /// </summary>
    public void SetLocalCustomProperty(string key, object? value)
    {
        CheckPlainValue(value);
        localProperties[key] = value;
        if (actor != null) actor.Properties = LocalProperties();
    }

    /// <summary>
    /// Returns a copy, so a dictionary already handed to an actor does not change with the next
    /// SetLocalCustomProperty.
    /// </summary>
    internal IReadOnlyDictionary<string, object?> LocalProperties() => new Dictionary<string, object?>(localProperties);

    /// <summary>
    /// True means the attempt has started. A second call before Service runs finds Connecting and
    /// returns false.
    /// </summary>
    public bool Connect()
    {
        if (PeerState != PeerState.Disconnected) return false;
        PeerState = PeerState.Connecting;
        pending.Enqueue(() =>
        {
            // Set before the callbacks run, so a target can start matchmaking from inside
            // OnConnectedToMaster; CanMatchmake would refuse it otherwise.
            PeerState = PeerState.Connected;
            Notify(c => c.OnConnectedToMaster());
        });
        return true;
    }

    public void Disconnect()
    {
        if (PeerState is PeerState.Disconnected or PeerState.Disconnecting) return;
        LoseConnection(DisconnectCause.DisconnectByClient);
    }

    /// <summary>
    /// The place in the hub is given up now, but as inactive, which a later rejoin depends on.
    /// OnDisconnected queues behind whatever is already pending, so earlier events still reach the
    /// targets first.
    /// </summary>
    internal void LoseConnection(DisconnectCause cause)
    {
        if (PeerState == PeerState.Disconnected) return;
        LeaveHubRoom(becomeInactive: true);
        PeerState = PeerState.Disconnecting;
        pending.Enqueue(() =>
        {
            PeerState = PeerState.Disconnected;
            Notify(c => c.OnDisconnected(cause));
        });
    }

    /// <summary>
    /// True means the request was accepted, not that a room was found: with no match it still
    /// returns true and OnJoinRandomFailed follows.
    /// </summary>
    public bool JoinRandomRoom(string lobbyName, int expectedMaxPlayers)
    {
        if (!CanMatchmake()) return false;
        var found = hub.FindRandomRoom(lobbyName, GameVersion, expectedMaxPlayers);
        if (found == null)
        {
            Enqueue(c => c.OnJoinRandomFailed(RoomErrorCodes.NoRandomMatchFound, "No match found"));
            return true;
        }
        EnterRoom(found, created: false);
        return true;
    }

    public bool CreateRoom(string? roomName, RoomOptions options, string lobbyName)
    {
        if (!CanMatchmake()) return false;
        // A null name skips the duplicate check and is passed to the hub as it is.
        if (roomName != null && hub.FindRoom(roomName) != null)
        {
            Enqueue(c => c.OnCreateRoomFailed(RoomErrorCodes.GameIdAlreadyExists, "A game with the specified id already exist."));
            return true;
        }
        EnterRoom(hub.CreateRoom(roomName, options, lobbyName, GameVersion), created: true);
        return true;
    }

    public bool JoinRoom(string roomName)
    {
        if (!CanMatchmake()) return false;
        var found = hub.FindRoom(roomName);
        // The first failing test decides the code: a room of another game version is reported as
        // missing, and one that is both closed and full as closed.
        if (found == null || found.GameVersion != GameVersion)
        {
            Enqueue(c => c.OnJoinRoomFailed(RoomErrorCodes.GameDoesNotExist, "Game does not exist"));
        }
        else if (!found.IsOpen)
        {
            Enqueue(c => c.OnJoinRoomFailed(RoomErrorCodes.GameClosed, "Game closed"));
        }
        else if (found.Actors.Count >= found.Options.MaxPlayers)
        {
            Enqueue(c => c.OnJoinRoomFailed(RoomErrorCodes.GameFull, "Game full"));
        }
        else
        {
            EnterRoom(found, created: false);
        }
        return true;
    }

    /// <summary>
    /// Unlike a lost connection, this removes the actor for good and forgets lastRoom, so no rejoin
    /// is possible afterwards.
    /// </summary>
    public bool LeaveRoom()
    {
        if (room == null || actor == null) return false;
        LeaveHubRoom(becomeInactive: false);
        lastRoom = null;
        Enqueue(c => c.OnLeftRoom());
        return true;
    }

    public bool ReconnectAndRejoin()
    {
        if (PeerState != PeerState.Disconnected || lastRoom == null) return false;
        var (name, actorNumber) = lastRoom.Value;
        PeerState = PeerState.Connecting;
        // The room is looked up when the queue runs, so it may have vanished since the call.
        // OnConnectedToMaster is not raised on this path; a failed rejoin leaves the client
        // connected but outside a room.
        pending.Enqueue(() =>
        {
            PeerState = PeerState.Connected;
            var found = hub.FindRoom(name);
            var inactive = found?.Actors.FirstOrDefault(a => a.ActorNumber == actorNumber && a.IsInactive);
            if (found == null || inactive == null)
            {
                lastRoom = null;
                Notify(c => c.OnJoinRoomFailed(RoomErrorCodes.GameDoesNotExist, "Game does not exist"));
                return;
            }
            room = found;
            actor = inactive;
            InProcessRoomHub.Rejoin(found, inactive, this);
            // Read afresh, because the master may have changed while this client was away.
            masterSeen = found.MasterActorNumber;
            Notify(c => c.OnJoinedRoom());
        });
        return true;
    }

    public bool RaiseEvent(byte code, object?[]? content, EventTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (room == null || actor == null || PeerState != PeerState.Connected) return false;
        // ToArray encodes everything here, so a value without a registered type throws to the
        // caller before the hub receives anything.
        var items = content?.Select(Encode).ToArray();
        InProcessRoomHub.Deliver(room, actor, code, items, target);
        EventRaised?.Invoke(code, content);
        return true;
    }

    /// <summary>
    /// A code belongs to one type and a type has one entry. Registering a type again replaces its
    /// functions and its code: a type moved from 1 to 2 is no longer found under 1.
    /// </summary>
    public void RegisterCustomType(Type type, byte code, Func<object, byte[]> serialize, Func<byte[], object?> deserialize)
    {
        ArgumentNullException.ThrowIfNull(type);
        var clash = customTypes.FirstOrDefault(t => t.Code == code && t.Type != type);
        if (clash != null) throw new ArgumentException("Custom type code " + code + " is already registered for " + clash.Type.Name + ".", nameof(code));
        customTypes.RemoveAll(t => t.Type == type);
        customTypes.Add(new CustomType(type, code, serialize, deserialize));
    }

    public void AddCallbackTarget(IRoomCallbacks target)
    {
        if (!callbackTargets.Contains(target)) callbackTargets.Add(target);
    }

    public void RemoveCallbackTarget(IRoomCallbacks target) => callbackTargets.Remove(target);

    public void Service()
    {
        // Only what was there when the call began: work queued by the callbacks waits for the next call,
        // as it would on a real connection.
        for (int count = pending.Count; count > 0 && pending.Count > 0; count--)
        {
            pending.Dequeue()();
        }
    }

    internal void Enqueue(Action<IRoomCallbacks> callback) => pending.Enqueue(() => Notify(callback));

    internal void EnqueueMasterSwitch(int masterActorNumber, RoomPlayer master) => pending.Enqueue(() =>
    {
        // Both fields change before the callbacks, so IsMasterClient and MasterClient already give
        // the new answer inside OnMasterClientSwitched.
        masterSeen = masterActorNumber;
        masterSeenLast = master;
        Notify(c => c.OnMasterClientSwitched(master));
    });

    internal void EnqueueEvent(byte code, WireItem[]? items, int sender) => pending.Enqueue(() =>
    {
        object?[]? content;
        try
        {
            // ToArray forces the decoding inside the try; a lazy sequence would throw later,
            // outside it. One unreadable item drops the whole event, and the queue goes on.
            content = items?.Select(Decode).ToArray();
        }
        catch (Exception e)
        {
            Warning?.Invoke("Dropped event " + code + " from actor " + sender + ": " + e.Message);
            return;
        }
        var roomEvent = new RoomEvent(code, content, sender);
        // Later events are still delivered while one is held, so whoever holds it decides its new
        // place in the order by calling Deliver.
        if (HoldIncoming?.Invoke(roomEvent) == true) return;
        Notify(c => c.OnEvent(roomEvent));
    });

    /// <summary>For tests of a slow link: an event for which this answers true is kept aside instead of delivered.</summary>
    internal Func<RoomEvent, bool>? HoldIncoming { get; set; }

    /// <summary>Delivers an event kept aside by <see cref="HoldIncoming"/>, now.</summary>
    internal void Deliver(RoomEvent roomEvent) => Notify(c => c.OnEvent(roomEvent));

    private void Notify(Action<IRoomCallbacks> callback)
    {
        // Iterates over a copy because a target may add or remove targets. One removed by an
        // earlier target is skipped; one added now first hears the next callback.
        foreach (var target in callbackTargets.ToList())
        {
            if (callbackTargets.Contains(target)) callback(target);
        }
    }

    /// <summary>
    /// Without a connection it refuses silently. Inside a room it also queues OnJoinRoomFailed,
    /// whichever matchmaking call was made.
    /// </summary>
    private bool CanMatchmake()
    {
        if (PeerState != PeerState.Connected) return false;
        if (actor != null)
        {
            Enqueue(c => c.OnJoinRoomFailed(RoomErrorCodes.AlreadyInRoom, "Already in a room"));
            return false;
        }
        return true;
    }

    private void EnterRoom(InProcessRoomHub.HubRoom target, bool created)
    {
        room = target;
        actor = hub.AddActor(target, this);
        // Read after AddActor, so a master chosen during that call is seen.
        masterSeen = target.MasterActorNumber;
        lastRoom = (target.Name, actor.ActorNumber);
        if (created) Enqueue(c => c.OnCreatedRoom());
        Enqueue(c => c.OnJoinedRoom());
    }

    private void LeaveHubRoom(bool becomeInactive)
    {
        // Outside a room this does nothing, which lets LoseConnection call it in whatever state
        // the client is.
        if (room == null || actor == null) return;
        if (becomeInactive) hub.Drop(room, actor);
        else hub.RemoveActor(room, actor);
        room = null;
        actor = null;
    }

    private WireItem Encode(object? value)
    {
        switch (value)
        {
            case null or string or int or bool:
                return new WireItem.Plain(value);
            // The array's declared element type picks the functions, not each element's own type.
            // Even an int[] needs a registered type that fits int, and an empty array still
            // carries its code.
            case Array array when array.Rank == 1:
                var elementType = FindCustomType(array.GetType().GetElementType()!)
                    ?? throw new ArgumentException("Arrays of " + array.GetType().GetElementType()!.Name + " cannot be sent: no custom type is registered for them.");
                var elements = new byte[array.Length][];
                for (int i = 0; i < array.Length; i++)
                {
                    var element = array.GetValue(i) ?? throw new ArgumentException("Arrays of a custom type cannot hold null (element " + i + ").");
                    elements[i] = elementType.Serialize(element);
                }
                return new WireItem.CustomArray(elementType.Code, elements);
            default:
                var custom = FindCustomType(value.GetType())
                    ?? throw new ArgumentException("Values of type " + value.GetType().Name + " cannot be sent: no custom type is registered for them.");
                return new WireItem.Custom(custom.Code, custom.Serialize(value));
        }
    }

    private object? Decode(WireItem item)
    {
        switch (item)
        {
            case WireItem.Plain plain:
                return plain.Value;
            case WireItem.Custom custom:
                // RaiseEvent encodes an event once, so several receivers may hold the same bytes;
                // the clone keeps one deserializer's writes from reaching another.
                return FindCustomCode(custom.Code).Deserialize((byte[])custom.Bytes.Clone());
            case WireItem.CustomArray customArray:
                var type = FindCustomCode(customArray.Code);
                // Elements get the registered type: a Derived[] sent through a registration of
                // Base arrives as a Base[].
                var array = Array.CreateInstance(type.Type, customArray.Elements.Length);
                for (int i = 0; i < customArray.Elements.Length; i++) array.SetValue(type.Deserialize((byte[])customArray.Elements[i].Clone()), i);
                return array;
            default:
                throw new InvalidOperationException("Unknown wire item.");
        }
    }

    /// <summary>
    /// An exact match wins; otherwise the earliest entry in the list whose type is a base class or
    /// interface of the value's type is used.
    /// </summary>
    private CustomType? FindCustomType(Type type) =>
        customTypes.FirstOrDefault(t => t.Type == type) ?? customTypes.FirstOrDefault(t => t.Type.IsAssignableFrom(type));

    /// <summary>
    /// During decoding, EnqueueEvent catches this exception and turns it into a warning.
    /// </summary>
    private CustomType FindCustomCode(byte code) =>
        customTypes.FirstOrDefault(t => t.Code == code)
        ?? throw new InvalidOperationException("No custom type is registered under code " + code.ToString(CultureInfo.InvariantCulture) + ".");

    /// <summary>
    /// The match is on the exact types, so a long such as 5L is refused although 5 is accepted.
    /// </summary>
    private static void CheckPlainValue(object? value)
    {
        if (value is not (null or string or int or bool)) throw new ArgumentException("Player properties hold null, strings, ints and bools only.", nameof(value));
    }

    private sealed record CustomType(Type Type, byte Code, Func<object, byte[]> Serialize, Func<byte[], object?> Deserialize);
}
