namespace Vellorin.Game.Network;

/// <summary>
/// The server side of <see cref="InProcessRoomService"/>: rooms, lobbies, actors and the master client
/// of several devices that live in one process (tests, local tools). Single-threaded like the game:
/// every call comes from the one main loop. Time only moves through <see cref="AdvanceTime"/>.
/// </summary>
public sealed class InProcessRoomHub
{
    private readonly List<HubRoom> rooms = [];
    private int generatedRoomNames;

    /// <summary>Seconds since the hub was made, moved by <see cref="AdvanceTime"/>.</summary>
    public double Now { get; private set; }

    /// <summary>Names of the rooms that currently exist, oldest first.</summary>
    public IReadOnlyList<string> RoomNames => rooms.Select(r => r.Name).ToList();

    public InProcessRoomService CreateClient() => new(this);

    /// <summary>
    /// When set, a master client that drops or leaves keeps the role until <see cref="CompleteMasterSwitches"/>,
    /// as on a real server that notices a lost link only after a while: the others go on receiving what it
    /// raised last while none of them is master yet.
    /// </summary>
    internal bool DeferMasterSwitch { get; set; }

    /// <summary>Names a new master in every room whose master is inactive or gone, and tells the members.</summary>
    internal void CompleteMasterSwitches()
    {
        foreach (var room in rooms)
        {
            var master = room.Actors.FirstOrDefault(a => a.ActorNumber == room.MasterActorNumber);
            if (master is { IsInactive: false }) continue;
            ElectMaster(room);
        }
    }

    /// <summary>
    /// Moves the hub's clock: members that stayed inactive longer than their room's player time-to-live
    /// leave for good, and rooms that stayed empty longer than their empty-room time-to-live close.
    /// </summary>
    public void AdvanceTime(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
        foreach (var room in rooms.ToList())
        {
            foreach (var actor in room.Actors.Where(a => a.IsInactive && Now - a.InactiveSince > room.Options.PlayerTtlMilliseconds / 1000.0).ToList())
            {
                RemoveActor(room, actor);
            }
            if (room.ActiveActors.Any()) continue;
            if (room.Actors.Count == 0 || Now - room.EmptySince > room.Options.EmptyRoomTtlMilliseconds / 1000.0)
            {
                rooms.Remove(room);
            }
        }
    }

    /// <summary>Breaks the client's link as a network failure would: it drops out of its room and is told it lost the connection.</summary>
    public static void DropConnection(InProcessRoomService client) => client.LoseConnection(DisconnectCause.ConnectionLost);

    /// <summary>Calls <see cref="IRoomService.Service"/> on the clients until nothing is pending any more.</summary>
    public static void Pump(params InProcessRoomService[] clients)
    {
        for (int round = 0; round < 10_000; round++)
        {
            if (!clients.Any(c => c.HasPending)) return;
            foreach (var client in clients) client.Service();
        }
        throw new InvalidOperationException("Room clients keep producing work: an event loop that never settles.");
    }

    internal HubRoom? FindRoom(string name) => rooms.FirstOrDefault(r => r.Name == name);

    internal HubRoom? FindRandomRoom(string lobby, string gameVersion, int expectedMaxPlayers) =>
        rooms.FirstOrDefault(r => r.Lobby == lobby && r.GameVersion == gameVersion && r.IsOpen && r.IsVisible
            && r.Actors.Count < r.Options.MaxPlayers && (expectedMaxPlayers <= 0 || r.Options.MaxPlayers == expectedMaxPlayers));

    internal HubRoom CreateRoom(string? name, RoomOptions options, string lobby, string gameVersion)
    {
        name ??= "room-" + (++generatedRoomNames).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var room = new HubRoom(this, name, options, lobby, gameVersion);
        rooms.Add(room);
        return room;
    }

    internal HubActor AddActor(HubRoom room, InProcessRoomService client)
    {
        var actor = new HubActor(++room.LastActorNumber, client.UserId, client.NickName, client.LocalProperties()) { Client = client };
        room.Actors.Add(actor);
        if (room.MasterActorNumber == 0) room.MasterActorNumber = actor.ActorNumber;
        foreach (var other in room.ActiveActors.Where(a => a != actor)) other.Client!.Enqueue(c => c.OnPlayerEnteredRoom(room.Snapshot(actor, other)));
        return actor;
    }

    internal static void Rejoin(HubRoom room, HubActor actor, InProcessRoomService client)
    {
        actor.IsInactive = false;
        actor.Client = client;
        if (room.MasterActorNumber == 0) room.MasterActorNumber = actor.ActorNumber;
        foreach (var other in room.ActiveActors.Where(a => a != actor)) other.Client!.Enqueue(c => c.OnPlayerEnteredRoom(room.Snapshot(actor, other)));
    }

    /// <summary>The actor's device went away: it stays as inactive when the room keeps dropped members, else it leaves.</summary>
    internal void Drop(HubRoom room, HubActor actor)
    {
        if (room.Options.PlayerTtlMilliseconds == 0)
        {
            RemoveActor(room, actor);
            return;
        }
        actor.IsInactive = true;
        actor.InactiveSince = Now;
        actor.Client = null;
        if (!room.ActiveActors.Any()) room.EmptySince = Now;
        foreach (var other in room.ActiveActors) other.Client!.Enqueue(c => c.OnPlayerLeftRoom(room.Snapshot(actor, other)));
        ElectMasterIfNeeded(room, actor);
    }

    internal void RemoveActor(HubRoom room, HubActor actor)
    {
        room.Actors.Remove(actor);
        actor.IsInactive = false;
        actor.Client = null;
        if (!room.ActiveActors.Any()) room.EmptySince = Now;
        foreach (var other in room.ActiveActors) other.Client!.Enqueue(c => c.OnPlayerLeftRoom(room.Snapshot(actor, other)));
        ElectMasterIfNeeded(room, actor);
    }

    private void ElectMasterIfNeeded(HubRoom room, HubActor leaving)
    {
        if (room.MasterActorNumber != leaving.ActorNumber || DeferMasterSwitch) return;
        ElectMaster(room);
    }

    private static void ElectMaster(HubRoom room)
    {
        var next = room.ActiveActors.OrderBy(a => a.ActorNumber).FirstOrDefault();
        room.MasterActorNumber = next?.ActorNumber ?? 0;
        if (next == null) return;
        foreach (var other in room.ActiveActors) other.Client!.EnqueueMasterSwitch(next.ActorNumber, room.Snapshot(next, other));
    }

    /// <summary>Queues the event for every receiver, the sender included when it is among them, in actor order.</summary>
    internal static void Deliver(HubRoom room, HubActor sender, byte code, WireItem[]? items, EventTarget target)
    {
        foreach (var receiver in room.ActiveActors.OrderBy(a => a.ActorNumber))
        {
            if (target.Actors != null && !target.Actors.Contains(receiver.ActorNumber)) continue;
            receiver.Client!.EnqueueEvent(code, items, sender.ActorNumber);
        }
    }

    internal sealed class HubRoom(InProcessRoomHub hub, string name, RoomOptions options, string lobby, string gameVersion) : IRoom
    {
        public InProcessRoomHub Hub { get; } = hub;
        public string Name { get; } = name;
        public RoomOptions Options { get; } = options;
        public string Lobby { get; } = lobby;
        public string GameVersion { get; } = gameVersion;
        public List<HubActor> Actors { get; } = [];
        public int LastActorNumber { get; set; }
        public int MasterActorNumber { get; set; }
        public double EmptySince { get; set; }
        public bool IsOpen { get; set; } = options.IsOpen;
        public bool IsVisible { get; set; } = options.IsVisible;
        public int PlayerCount => Actors.Count;
        public int MaxPlayers => Options.MaxPlayers;
        public IEnumerable<HubActor> ActiveActors => Actors.Where(a => !a.IsInactive);

        public RoomPlayer Snapshot(HubActor actor, HubActor viewer) =>
            new(actor.ActorNumber, Options.PublishUserId || actor == viewer ? actor.UserId : null, actor.NickName,
                actor.Properties, actor.IsInactive, actor == viewer);
    }

    internal sealed class HubActor(int actorNumber, string? userId, string nickName, IReadOnlyDictionary<string, object?> properties)
    {
        public int ActorNumber { get; } = actorNumber;
        public string? UserId { get; } = userId;
        public string NickName { get; } = nickName;
        public IReadOnlyDictionary<string, object?> Properties { get; set; } = properties;
        public bool IsInactive { get; set; }
        public double InactiveSince { get; set; }
        public InProcessRoomService? Client { get; set; }
    }
}
