/*
 * Keeps the state of the room service in memory and turns transport calls into state changes and
 * frames sent back. A connection goes through Authorize, then Connected, which may put it straight
 * back in its old room; its frames then enter at Received, and it ends at Disconnected. Received
 * relays events and hands other frames to Dispatch under the structure lock. New members enter
 * through AddActor and leave through DropActor or RemoveActor, which both end in AfterActiveLeft
 * to replace the master and note an empty room. Tick alone expires inactive members and closes
 * rooms, so it must run regularly.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using MessagePack;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Vellorin.Rooms.Wire;

namespace Vellorin.Rooms.Server;

/// <summary>
/// The room service without sockets: sessions, lobbies, rooms, actors, master election,
/// time-to-live of dropped members and of empty rooms, event routing and the limits that
/// protect the server. The transport calls in from any thread and the core answers through
/// <see cref="IServerTransport"/>. Nothing a peer sends can throw out of it.
/// </summary>
/// <remarks>
/// Relaying an event, by far the most frequent frame, takes only its room's lock, so rooms relay in
/// parallel on every receive thread. Everything else (connections, joins, leaves, timers, reads) takes
/// the structure lock, then the lock of each room it changes: a room's members and what they are sent
/// change only under both, so a relay sees a room either before or after a change, never in between.
/// </remarks>
public sealed class RoomServerCore
{
    private readonly RoomServerOptions options;
    private readonly IRoomClock clock;
    private readonly IServerTransport transport;
    private readonly ILogger logger;
    /// <summary>
    /// Taken before a room's Gate, not after it: taking them the other way round could deadlock
    /// with a join or a leave. The same thread may enter it again, which Kick relies on when it
    /// calls Disconnected while already holding it.
    /// </summary>
    private readonly Lock structure = new();
    // Written under the structure lock; read without it by relays.
    private readonly ConcurrentDictionary<int, ServerSession> sessions = new();
    /// <summary>
    /// Changed together with sessions under the structure lock. ConcurrentDictionary.Count takes
    /// the dictionary's internal locks, which relays looking up their session would compete with.
    /// </summary>
    private int sessionCount;
    private readonly Dictionary<string, ServerRoom> rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Rooms of a lobby in order of creation. Full or hidden rooms stay in the list and are skipped
    /// by JoinRandom; a lobby's entry goes when its last room closes.
    /// </summary>
    private readonly Dictionary<string, LinkedList<ServerRoom>> lobbies = new(StringComparer.Ordinal);
    /// <summary>
    /// Rooms that Tick has to look at: those with an inactive member or with no active one. A room
    /// missing from this set would neither expire its members nor close, so code that makes a
    /// member inactive or empties a room must add it.
    /// </summary>
    private readonly HashSet<ServerRoom> timedRooms = [];
    /// <summary>
    /// Open rooms by the address that created them. The count outlives the creator's connection and
    /// falls only in CloseRoom, so reconnecting does not give an address a fresh allowance.
    /// </summary>
    private readonly Dictionary<string, int> roomsByAddress = new(StringComparer.Ordinal);
    /// <summary>
    /// Reused by Tick for its copy of timedRooms, so that a tick does not allocate a new list. The
    /// structure lock guards it.
    /// </summary>
    private readonly List<ServerRoom> scratchRooms = [];
    // One per receive thread: the relayed frame is built in place, and the transport copies it.
    [ThreadStatic] private static System.Buffers.ArrayBufferWriter<byte>? relayBuffer;
    /// <summary>
    /// Keyed by peer id and emptied by Disconnected, whereas the address limiter outlives
    /// connections and is swept by Tick. A join by name must pass both. The limiters have no lock
    /// of their own: they are used under the structure lock.
    /// </summary>
    private readonly FailedJoinLimiter failedJoinsByConnection;
    private readonly FailedJoinLimiter failedJoinsByAddress;
    private long lastJoinSweepMs;

    public RoomServerCore(RoomServerOptions options, IRoomClock clock, IServerTransport transport, ILogger? logger = null)
    {
        this.options = options;
        this.clock = clock;
        this.transport = transport;
        this.logger = logger ?? NullLogger.Instance;
        failedJoinsByConnection = new FailedJoinLimiter(options.MaxFailedJoinsPerConnection, options.FailedJoinWindowMs);
        failedJoinsByAddress = new FailedJoinLimiter(options.MaxFailedJoinsPerAddress, options.FailedJoinWindowMs);
    }

    public RoomServerStats Stats { get; } = new();
    public RoomServerOptions Options => options;

    /// <summary>Names of the rooms that exist, for tests and tooling.</summary>
    public IReadOnlyCollection<string> RoomNames
    {
        get
        {
            lock (structure)
            {
                // Copies the names, so the caller can walk the result after the lock is released
                // while rooms come and go.
                return [.. rooms.Keys];
            }
        }
    }

    /// <summary>Runs <paramref name="read"/> while nothing but relays changes the core (services, operator view).</summary>
    public T Read<T>(Func<RoomServerCore, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        lock (structure)
        {
            // The callback runs under the structure lock, so joins, leaves and timers wait until
            // it returns. It may call this class's other members on the same thread, but must not
            // wait for another thread that needs the core.
            return read(this);
        }
    }

    /// <summary>
    /// The room member holding this user id and join token, or null when none does (the token alone is a
    /// 128-bit secret; it is compared in constant time). Services beside the rooms use it to tell a live player
    /// of this server from anyone else.
    /// </summary>
    public MemberLookup? FindMember(string userId, string token)
    {
        lock (structure)
        {
            // Walks the rooms one by one, since there is no index by user id. A user may hold
            // places in several rooms, so a token that does not match moves the search on to the
            // next room instead of ending it.
            foreach (ServerRoom room in rooms.Values)
            {
                ServerActor? actor = room.FindByUserId(userId);
                if (actor == null || !TokensEqual(actor.RejoinToken, token)) continue;
                return new MemberLookup(room.Name, !actor.IsInactive, room.MasterActorNumber == actor.ActorNumber, room.Actors.ConvertAll(a => a.UserId));
            }
            return null;
        }
    }

    /// <summary>The rooms and their members now, for the operator (no user ids, no tokens).</summary>
    public List<RoomOverview> Overview(int maxRooms)
    {
        lock (structure)
        {
            // The limit also sizes the list, so maxRooms must not be negative; 0 gives an empty
            // list. Rooms beyond the limit are left out without a sign in the result.
            var list = new List<RoomOverview>(Math.Min(maxRooms, rooms.Count));
            foreach (ServerRoom room in rooms.Values)
            {
                if (list.Count >= maxRooms) break;
                list.Add(new RoomOverview(room.Name, room.Lobby, room.IsOpen, room.IsVisible,
                    room.Actors.ConvertAll(a => new MemberOverview(a.ActorNumber, a.Nickname, !a.IsInactive, room.MasterActorNumber == a.ActorNumber))));
            }
            return list;
        }
    }

    /// <summary>Decides on a connection request from its payload.</summary>
    public ConnectDecision Authorize(ReadOnlyMemory<byte> payload)
    {
        // The checks run from the payload's form to the server's capacity, and the first that
        // fails decides the cause the client is told. Acceptance creates no session: that happens
        // in Connected.
        lock (structure)
        {
            ConnectHello hello;
            try
            {
                // Checked before decoding, so an oversized request costs no parsing. The exception
                // is caught just below, which gives it the same MalformedData refusal as a payload
                // that does not decode.
                if (payload.Length > 4096)
                {
                    throw new WireFormatException("Connection request too large.");
                }
                hello = WireCodec.DecodeHello(payload);
            }
            catch (WireFormatException e)
            {
                return Refuse(DisconnectCause.MalformedData, e.Message);
            }
            // An empty AcceptedVersions list accepts whatever version the client reports.
            if (options.AcceptedVersions.Count > 0 && !options.AcceptedVersions.Contains(hello.AppVersion))
            {
                return Refuse(DisconnectCause.VersionMismatch,
                    $"Application version {hello.AppVersion} is not accepted by this server (expected {string.Join(", ", options.AcceptedVersions)}).");
            }
            if (!WireCodec.IsValidUserId(hello.UserId))
            {
                return Refuse(DisconnectCause.InvalidIdentity, "The user id must be a 36-character lowercase GUID.");
            }
            if (sessionCount >= options.MaxPeers)
            {
                return Refuse(DisconnectCause.ServerFull, "The server has no room for more players.");
            }
            return new ConnectDecision(hello, DisconnectCause.None, "");
        }
    }

    /// <summary>
    /// Called with the structure lock held, which protects the plain increment of the counter. The
    /// null hello marks the decision as a refusal.
    /// </summary>
    private ConnectDecision Refuse(DisconnectCause cause, string message)
    {
        Stats.ConnectionsRefused++;
        logger.LogInformation("Connection refused ({Cause}): {Message}", cause, message);
        return new ConnectDecision(null, cause, message);
    }

    /// <summary>A peer whose request was accepted is now connected, from <paramref name="address"/> when known.</summary>
    public void Connected(int peerId, ConnectHello hello, string? address = null)
    {
        lock (structure)
        {
            var session = new ServerSession(peerId, hello, clock.NowMs, options.FrameBurst, address);
            // An id that is already present is overwritten below without being counted again, so
            // sessionCount keeps matching the number of entries.
            if (!sessions.ContainsKey(peerId))
            {
                sessionCount++;
            }
            sessions[peerId] = session;
            Stats.Peers = sessionCount;
            // The session is registered first, because Rejoin answers the peer at once. A refused
            // rejoin sends a failure frame but leaves the connection open, so the client can still
            // join or create a room.
            if (hello.RejoinRoom != null)
            {
                Rejoin(session, hello.RejoinRoom, hello.RejoinToken);
            }
        }
    }

    /// <summary>A peer is gone (dropped, timed out or disconnected on request).</summary>
    public void Disconnected(int peerId)
    {
        lock (structure)
        {
            // Kick, and Rejoin when it replaces a connection, remove the session before the
            // transport reports the peer gone. That later report finds nothing here and changes
            // nothing a second time.
            if (!sessions.TryRemove(peerId, out var session))
            {
                return;
            }
            sessionCount--;
            session.Closed = true;
            // The key is the peer id, so a later connection given the same id starts without the
            // failures of this one.
            failedJoinsByConnection.Forget(ConnectionKey(session));
            Stats.Peers = sessionCount;
            // The rooms outlive their creator's connection. Cutting the link keeps them from
            // holding on to the closed session; the count by address stays until each room closes.
            foreach (var opened in session.OpenedRooms)
            {
                opened.Creator = null;
            }
            session.OpenedRooms.Clear();
            if (session.Room is { } room)
            {
                lock (room.Gate)
                {
                    // DropActor either keeps the member as inactive or removes it, depending on
                    // the room's player time-to-live. The session's own links are cleared
                    // afterwards, because the path that keeps the member does not touch them.
                    if (session.Actor != null)
                    {
                        DropActor(room, session.Actor);
                    }
                    session.Room = null;
                    session.Actor = null;
                }
            }
        }
    }

    /// <summary>A frame from a peer. Faulty or abusive peers are disconnected; others never see it.</summary>
    /// <remarks>A peer's frames come in one at a time, in order; frames of different peers may come in on several threads at once.</remarks>
    public void Received(int peerId, ReadOnlyMemory<byte> frame)
    {
        // Looked up without the structure lock so that relays do not wait for joins or timers. The
        // session may therefore close right after this check; the paths below check Closed again
        // under their own lock.
        if (!sessions.TryGetValue(peerId, out var session) || session.Closed)
        {
            return;
        }
        Stats.AddFrameIn();
        // The size is checked before the rate and before parsing, so an oversized frame is refused
        // at the least cost. It ends the connection rather than just being ignored.
        if (frame.Length > options.MaxFrameBytes)
        {
            KickLocked(session, DisconnectCause.LimitExceeded, $"Frame of {frame.Length} bytes exceeds the limit of {options.MaxFrameBytes}.");
            return;
        }
        bool allowed;
        // Held only for the rate check and released before KickLocked asks for the structure lock,
        // so the two are not nested here.
        lock (session)
        {
            allowed = session.TakeFrameToken(clock.NowMs, options.MaxFramesPerSecond, options.FrameBurst);
        }
        if (!allowed)
        {
            KickLocked(session, DisconnectCause.LimitExceeded, $"More than {options.MaxFramesPerSecond} frames per second.");
            return;
        }
        try
        {
            var reader = new MessagePackReader(frame);
            var type = (ClientFrameType)WireCodec.OpenFrame(ref reader, out var count);
            if (type == ClientFrameType.RaiseEvent)
            {
                // The count includes the frame type itself: type, event code, targets and content
                // make 4.
                WireCodec.Expect(count, 4);
                RaiseEvent(session, ref reader, frame);
                if (!reader.End)
                {
                    throw new WireFormatException("Trailing bytes after the frame.");
                }
                return;
            }
            lock (structure)
            {
                // Another thread may have dropped or replaced this peer while this one waited for
                // the lock. Its frame is then ignored.
                if (!session.Closed)
                {
                    Dispatch(session, type, count, ref reader);
                }
            }
        }
        catch (WireFormatException e)
        {
            // The exception has already left the lock blocks above, so KickLocked takes the
            // structure lock afresh and the order of locks holds.
            KickLocked(session, DisconnectCause.MalformedData, e.Message);
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or InvalidOperationException or OverflowException or ArgumentException or InsufficientExecutionStackException)
        {
            // Truncated or mistyped input shows up as these exceptions from the reader. Exceptions
            // of other kinds pass through to the caller.
            KickLocked(session, DisconnectCause.MalformedData, "Malformed frame: " + e.Message);
        }
    }

    /// <summary>
    /// Takes the structure lock itself, despite its name, so it must not be called with a room's
    /// Gate held. The Closed check keeps a peer that two threads want to drop from being counted
    /// and disconnected twice.
    /// </summary>
    private void KickLocked(ServerSession session, DisconnectCause cause, string message)
    {
        lock (structure)
        {
            if (!session.Closed)
            {
                Kick(session, cause, message);
            }
        }
    }

    /// <summary>Runs the timers: expires dropped members and empty rooms.</summary>
    public void Tick()
    {
        lock (structure)
        {
            // Addresses have no disconnect to clear them, so their expired failures are swept
            // here, at most once per window. Skipping this would leave an entry behind for each
            // address that failed once and did not try again.
            if (clock.NowMs - lastJoinSweepMs >= options.FailedJoinWindowMs)
            {
                lastJoinSweepMs = clock.NowMs;
                failedJoinsByAddress.Sweep(lastJoinSweepMs);
            }
            if (timedRooms.Count == 0)
            {
                return;
            }
            var now = clock.NowMs;
            // Under load an empty room lives no longer than the server allows, whatever was asked for it.
            var loaded = rooms.Count >= options.MaxRooms * options.HighLoadRoomShare;
            // Removing a member can add its room to timedRooms, and closing a room takes one out,
            // so the loop walks a copy rather than the set it changes.
            scratchRooms.Clear();
            scratchRooms.AddRange(timedRooms);
            foreach (var room in scratchRooms)
            {
                // Goes backwards because RemoveActor takes the actor out of this same list: the
                // indexes still to visit do not shift.
                for (var i = room.Actors.Count - 1; i >= 0; i--)
                {
                    var actor = room.Actors[i];
                    // A member inactive since 1,000 with a time-to-live of 5,000 ms is removed by
                    // the first tick at 6,000 or later. The precision is that of the tick
                    // interval.
                    if (actor.IsInactive && now - actor.InactiveSinceMs >= room.PlayerTtlMs)
                    {
                        logger.LogDebug("Room {Room}: actor {Actor} did not come back in time", room.Name, actor.ActorNumber);
                        RemoveActor(room, actor);
                    }
                }
                if (room.ActiveCount > 0)
                {
                    // With someone active and nobody inactive there is nothing left to time.
                    // AfterActiveLeft may have put the room back in the set during the loop above,
                    // so this is decided after the removals.
                    if (!room.HasInactive)
                    {
                        timedRooms.Remove(room);
                    }
                }
                else if (!room.HasInactive && now - room.EmptySinceMs >= (loaded ? Math.Min(room.EmptyRoomTtlMs, options.LoadedEmptyRoomTtlMs) : room.EmptyRoomTtlMs))
                {
                    CloseRoom(room);
                }
            }
        }
    }

    /// <summary>Disconnects every peer, telling it the server stops.</summary>
    public void Shutdown()
    {
        lock (structure)
        {
            // Asks the transport to disconnect and leaves the sessions in place; they are removed
            // as the transport reports each peer through Disconnected.
            foreach (var session in sessions.Values.ToList())
            {
                transport.Disconnect(session.PeerId, DisconnectCause.ServerShutdown, "The server is shutting down.");
            }
        }
    }

    /// <summary>Drops a connected peer that the transport caught misbehaving.</summary>
    public void Drop(int peerId, DisconnectCause cause, string message)
    {
        lock (structure)
        {
            // A peer that is unknown or already closed is passed over, so a report arriving late
            // from the transport does no harm to the counters.
            if (sessions.TryGetValue(peerId, out var session) && !session.Closed)
            {
                Kick(session, cause, message);
            }
        }
    }

    /// <summary>
    /// Needs the structure lock. Closed is set first, so that from then on sends to this peer are
    /// skipped and frames from it are ignored, even those already being handled on another thread.
    /// The member then goes the way of a lost connection: it may stay inactive in its room and can
    /// rejoin with its token.
    /// </summary>
    private void Kick(ServerSession session, DisconnectCause cause, string message)
    {
        logger.LogWarning("Dropping peer {Peer} (user {User}): {Cause}: {Message}", session.PeerId, session.UserId, cause, message);
        Stats.PeersDropped++;
        session.Closed = true;
        transport.Disconnect(session.PeerId, cause, message);
        // The transport confirms with Disconnected later; the member is dropped now so that
        // nothing else from this peer is relayed.
        Disconnected(session.PeerId);
    }

    /// <summary>
    /// Runs under the structure lock. Each case first checks the element count, which includes the
    /// frame type, so a join by name expects 2 and a leave 1. The reader is passed by reference so
    /// that the final check sees what the case consumed.
    /// </summary>
    private void Dispatch(ServerSession session, ClientFrameType type, int count, ref MessagePackReader reader)
    {
        switch (type)
        {
            case ClientFrameType.JoinRandomRoom:
            {
                WireCodec.Expect(count, 3);
                var lobby = WireCodec.ReadString(ref reader, WireCodec.MaxNameLength);
                var expected = WireCodec.ReadInt(ref reader);
                JoinRandom(session, lobby, expected);
                break;
            }
            case ClientFrameType.CreateRoom:
            {
                // Type, lobby and name, then the six options below: 9 elements.
                WireCodec.Expect(count, 9);
                var lobby = WireCodec.ReadString(ref reader, WireCodec.MaxNameLength);
                var name = WireCodec.ReadNullableString(ref reader, WireCodec.MaxNameLength);
                // C# runs these assignments from top to bottom, so their order is the order of the
                // fields on the wire. Sorting them would read the values into the wrong options.
                // Visible comes before open here, the reverse of SetRoomFlags.
                var roomOptions = new RoomOptions
                {
                    MaxPlayers = WireCodec.ReadInt(ref reader),
                    PublishUserId = WireCodec.ReadBool(ref reader),
                    PlayerTtlMs = WireCodec.ReadInt(ref reader),
                    EmptyRoomTtlMs = WireCodec.ReadInt(ref reader),
                    IsVisible = WireCodec.ReadBool(ref reader),
                    IsOpen = WireCodec.ReadBool(ref reader),
                };
                CreateRoom(session, lobby, name, roomOptions);
                break;
            }
            case ClientFrameType.JoinRoom:
                WireCodec.Expect(count, 2);
                JoinByName(session, WireCodec.ReadString(ref reader, WireCodec.MaxNameLength));
                break;
            case ClientFrameType.LeaveRoom:
                WireCodec.Expect(count, 1);
                Leave(session);
                break;
            case ClientFrameType.SetRoomFlags:
            {
                WireCodec.Expect(count, 3);
                var open = WireCodec.ReadBool(ref reader);
                var visible = WireCodec.ReadBool(ref reader);
                SetRoomFlags(session, open, visible);
                break;
            }
            case ClientFrameType.SetLocalPlayer:
            {
                WireCodec.Expect(count, 3);
                var nickname = WireCodec.ReadString(ref reader, WireCodec.MaxNicknameLength);
                var properties = WireCodec.ReadProperties(ref reader);
                SetLocalPlayer(session, nickname, properties);
                break;
            }
            default:
                throw new WireFormatException($"Unknown frame type {(int)type}.");
        }
        if (!reader.End)
        {
            throw new WireFormatException("Trailing bytes after the frame.");
        }
    }

    /// <summary>
    /// Parses and checks the event before taking a lock, then relays it under the room's Gate
    /// without the structure lock. Events that are ignored return only after the content has been
    /// read, because Received then checks that the frame ends there.
    /// </summary>
    private void RaiseEvent(ServerSession session, ref MessagePackReader reader, ReadOnlyMemory<byte> frame)
    {
        var code = WireCodec.ReadInt(ref reader);
        if (code is < 0 or > 255)
        {
            throw new WireFormatException($"Event code {code} is not a byte.");
        }
        // Null sends to everyone in the room, the sender included. An empty array matches no
        // actor, so it sends to nobody.
        int[]? targets = null;
        if (!reader.TryReadNil())
        {
            if (reader.NextMessagePackType != MessagePackType.Array)
            {
                throw new WireFormatException("Event targets must be an array of actor numbers.");
            }
            var n = reader.ReadArrayHeader();
            // Checked before the array is allocated, so the size a peer announces cannot make the
            // server reserve more than MaxTargets entries.
            if (n > WireCodec.MaxTargets)
            {
                throw new WireFormatException($"At most {WireCodec.MaxTargets} targets are allowed.");
            }
            targets = new int[n];
            for (var i = 0; i < n; i++)
            {
                targets[i] = WireCodec.ReadInt(ref reader);
            }
        }
        // Marks where the content starts so that, once validated, its bytes can be copied into the
        // relay as they came. Nothing is decoded into objects or encoded again.
        var contentStart = (int)reader.Consumed;
        EventContentFormatter.Validate(ref reader);
        var content = frame[contentStart..(int)reader.Consumed];
        Stats.AddEventIn();

        if (code >= RoomsInfo.FirstServiceEventCode)
        {
            logger.LogDebug("Peer {Peer} raised reserved event code {Code}; ignored", session.PeerId, code);
            return;
        }
        if (session.Room is not { } room)
        {
            logger.LogDebug("Peer {Peer} raised event {Code} outside a room; ignored", session.PeerId, code);
            return;
        }
        lock (room.Gate)
        {
            // The member may have left, been dropped or replaced since the room was read.
            if (session.Closed || session.Room != room || session.Actor is not { } sender)
            {
                logger.LogDebug("Peer {Peer} raised event {Code} while leaving its room; ignored", session.PeerId, code);
                return;
            }

            // The relayed frame is built once in a reused buffer: the hot path allocates nothing.
            var buffer = relayBuffer ??= new System.Buffers.ArrayBufferWriter<byte>(1024);
            // Forgets the previous frame but keeps the memory. This works because the transport
            // copies what it is given: a transport that kept the span would see it overwritten by
            // this thread's next event.
            buffer.ResetWrittenCount();
            var w = new MessagePackWriter(buffer);
            w.WriteArrayHeader(4);
            w.Write((int)ServerFrameType.Event);
            w.Write(code);
            w.Write(sender.ActorNumber);
            w.WriteRaw(content.Span);
            // The writer holds bytes back until it is flushed; WrittenSpan would miss them if read
            // earlier.
            w.Flush();
            var relay = buffer.WrittenSpan;
            var sent = 0;
            foreach (var actor in room.Actors)
            {
                // Inactive members have no session and are passed over: the event is not stored
                // for them. A target number that nobody in the room holds has no effect.
                if ((targets == null || Array.IndexOf(targets, actor.ActorNumber) >= 0) && actor.Session is { Closed: false } target)
                {
                    transport.Send(target.PeerId, relay);
                    sent++;
                }
            }
            // Counts deliveries, not events: one event that reaches four members adds 4.
            Stats.AddEventsOut(sent);
        }
    }

    private void JoinRandom(ServerSession session, string lobby, int expectedMaxPlayers)
    {
        if (session.Room != null)
        {
            Fail(session, RoomOperation.JoinRandomRoom, RoomErrorCodes.AlreadyInRoom, "Already in a room.");
            return;
        }
        if (lobbies.TryGetValue(lobby, out var list))
        {
            // Fill mode: the oldest room with a free place first.
            foreach (var room in list)
            {
                // Inactive members still hold their places in Actors, so they count towards
                // MaxPlayers. An expected size of 0 or less accepts rooms of whatever size, and a
                // room where this user already has a place is skipped, since it takes a rejoin to
                // return there.
                if (room.IsOpen && room.IsVisible && room.Actors.Count < room.MaxPlayers
                    && (expectedMaxPlayers <= 0 || room.MaxPlayers == expectedMaxPlayers)
                    && room.FindByUserId(session.UserId) == null)
                {
                    AddActor(room, session, RoomOperation.JoinRandomRoom);
                    return;
                }
            }
        }
        Fail(session, RoomOperation.JoinRandomRoom, RoomErrorCodes.NoRoomAvailable, "No open room is free.");
    }

    /// <summary>
    /// Makes all checks before changing anything, so a refused request leaves no trace of a room.
    /// The room is then entered in each index before AddActor sends the creator its JoinedRoom
    /// frame.
    /// </summary>
    private void CreateRoom(ServerSession session, string lobby, string? name, RoomOptions roomOptions)
    {
        const RoomOperation op = RoomOperation.CreateRoom;
        if (session.Room != null)
        {
            Fail(session, op, RoomErrorCodes.AlreadyInRoom, "Already in a room.");
            return;
        }
        if (!WireCodec.IsValidName(lobby) || (name != null && !WireCodec.IsValidName(name)))
        {
            Fail(session, op, RoomErrorCodes.InvalidRequest, "Room and lobby names must have 1 to 64 printable characters.");
            return;
        }
        if (roomOptions.MaxPlayers < 1 || roomOptions.MaxPlayers > options.MaxPlayersPerRoom)
        {
            Fail(session, op, RoomErrorCodes.InvalidRequest, $"A room holds 1 to {options.MaxPlayersPerRoom} players.");
            return;
        }
        // Part of the capacity is kept for visible rooms. With 100 rooms and a share of 0.25,
        // hidden rooms are refused from 75 open rooms on, while visible ones are accepted up to
        // 100.
        if (rooms.Count >= options.MaxRooms
            || (!roomOptions.IsVisible && rooms.Count >= options.MaxRooms * (1 - options.QuickGameRoomShare)))
        {
            Fail(session, op, RoomErrorCodes.TooManyRooms, "The server cannot open more rooms.");
            return;
        }
        // Counts rooms that are still open, including those the peer has left. A session without a
        // known address is held to the limit per peer alone.
        if (session.OpenedRooms.Count >= options.MaxRoomsPerPeer
            || (session.Address is { } address && roomsByAddress.GetValueOrDefault(address) >= options.MaxRoomsPerAddress))
        {
            logger.LogInformation("Peer {Peer} (user {User}, {Address}) was refused a room: too many rooms of its own", session.PeerId, session.UserId, session.Address);
            Fail(session, op, RoomErrorCodes.TooManyRooms, "Too many rooms were opened from this device; try again later.");
            return;
        }
        name ??= Guid.NewGuid().ToString("N");
        if (rooms.ContainsKey(name))
        {
            Fail(session, op, RoomErrorCodes.RoomNameTaken, $"A room named {name} already exists.");
            return;
        }
        // Times out of range are brought into it rather than refused: a negative value becomes 0
        // and one above the server's maximum becomes that maximum. MaxPlayers, by contrast, is
        // refused above when out of range.
        roomOptions.PlayerTtlMs = Math.Clamp(roomOptions.PlayerTtlMs, 0, options.MaxPlayerTtlMs);
        roomOptions.EmptyRoomTtlMs = Math.Clamp(roomOptions.EmptyRoomTtlMs, 0, options.MaxEmptyRoomTtlMs);
        var room = new ServerRoom(name, lobby, roomOptions, clock.NowMs) { Creator = session, CreatorAddress = session.Address };
        rooms[name] = room;
        session.OpenedRooms.Add(room);
        if (session.Address is { } from)
        {
            roomsByAddress[from] = roomsByAddress.GetValueOrDefault(from) + 1;
        }
        if (!lobbies.TryGetValue(lobby, out var list))
        {
            list = new LinkedList<ServerRoom>();
            lobbies[lobby] = list;
        }
        // Appending keeps the oldest room first, which JoinRandom relies on. The node is kept so
        // that CloseRoom can unlink the room without searching the list.
        room.LobbyNode = list.AddLast(room);
        Stats.Rooms = rooms.Count;
        logger.LogDebug("Room {Room} created in lobby {Lobby}", name, lobby);
        AddActor(room, session, op);
    }

    private void JoinByName(ServerSession session, string name)
    {
        const RoomOperation op = RoomOperation.JoinRoom;
        if (session.Room != null)
        {
            Fail(session, op, RoomErrorCodes.AlreadyInRoom, "Already in a room.");
            return;
        }
        // Refused before the room is looked up, so a scan learns nothing while it is held back.
        var now = clock.NowMs;
        // The longer of the two waits applies. An attempt refused here is not recorded as a
        // failure, so trying too early does not lengthen the wait.
        var wait = Math.Max(failedJoinsByConnection.RetryAfterMs(ConnectionKey(session), now),
            session.Address is { } held ? failedJoinsByAddress.RetryAfterMs(held, now) : 0);
        if (wait > 0)
        {
            Stats.JoinsThrottled++;
            // Rounds up to whole seconds, so the client is not told to return too soon: 12,001 ms
            // gives 13 s, and 1 ms gives 1 s.
            Fail(session, op, RoomErrorCodes.TooManyAttempts, $"Too many failed joins; try again in {(wait + 999) / 1000} s.");
            return;
        }
        // A room that is full, closed or already holds this user counts as a failure just like an
        // unknown name. A successful join does not reset the earlier failures; they expire with
        // the window.
        if (!TryJoinByName(session, name, op))
        {
            failedJoinsByConnection.RecordFailure(ConnectionKey(session), now);
            if (session.Address is { } address) failedJoinsByAddress.RecordFailure(address, now);
        }
    }

    private static string ConnectionKey(ServerSession session) => session.PeerId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns whether the peer got in; on false the failure frame has already been sent, so the
    /// caller must not answer again.
    /// </summary>
    private bool TryJoinByName(ServerSession session, string name, RoomOperation op)
    {
        if (!rooms.TryGetValue(name, out var room))
        {
            Fail(session, op, RoomErrorCodes.RoomDoesNotExist, $"Room {name} does not exist.");
            return false;
        }
        if (room.FindByUserId(session.UserId) != null)
        {
            Fail(session, op, RoomErrorCodes.AlreadyInRoom, "This player already belongs to the room; rejoin it instead.");
            return false;
        }
        if (room.Actors.Count >= room.MaxPlayers)
        {
            Fail(session, op, RoomErrorCodes.RoomFull, $"Room {name} is full.");
            return false;
        }
        if (!room.IsOpen)
        {
            Fail(session, op, RoomErrorCodes.RoomClosed, $"Room {name} is closed.");
            return false;
        }
        AddActor(room, session, op);
        return true;
    }

    /// <summary>
    /// Gives a returning player its old place, with the same actor number and token, on a new
    /// connection. It works whether the server already saw the old connection drop or not.
    /// </summary>
    private void Rejoin(ServerSession session, string roomName, string? token)
    {
        const RoomOperation op = RoomOperation.Rejoin;
        if (!rooms.TryGetValue(roomName, out var room))
        {
            Fail(session, op, RoomErrorCodes.RoomDoesNotExist, $"Room {roomName} does not exist any more.");
            return;
        }
        lock (room.Gate)
        {
            var actor = room.FindByUserId(session.UserId);
            // An unknown user, a missing token and a wrong token get the same answer, so the reply
            // does not tell whether the user has a place in the room.
            if (actor == null || token == null || !TokensEqual(actor.RejoinToken, token))
            {
                logger.LogWarning("Peer {Peer} (user {User}) was refused a rejoin of room {Room}", session.PeerId, session.UserId, roomName);
                Fail(session, op, RoomErrorCodes.RejoinRefused, "Rejoin refused: this player holds no place in the room.");
                return;
            }
            if (actor.Session is { } old)
            {
                // The server has not noticed the old connection drop yet: the new one takes over.
                old.Room = null;
                old.Actor = null;
                old.Closed = true;
                // Removed here so that the transport's later report about the old peer finds no
                // session and cannot drop the member that has just moved to the new one.
                if (sessions.TryRemove(old.PeerId, out _))
                {
                    sessionCount--;
                    Stats.Peers = sessionCount;
                }
                transport.Disconnect(old.PeerId, DisconnectCause.ReplacedByNewConnection, "A newer connection rejoined the room.");
            }
            actor.Session = session;
            actor.Nickname = session.Nickname;
            actor.Properties = session.Properties;
            session.Room = room;
            session.Actor = actor;
            // Elects again when there is no master, when its number is not found in the room
            // (null) or when it is inactive (true). Comparing with != false covers the last two;
            // an active master stays.
            if (room.MasterActorNumber == 0 || room.Actors.Find(a => a.ActorNumber == room.MasterActorNumber)?.IsInactive != false)
            {
                room.MasterActorNumber = room.LowestActiveActor();
            }
            if (!room.HasInactive)
            {
                timedRooms.Remove(room);
            }
            // The joined frame goes first, so the player has the room's state before later frames
            // refer to it. The others then learn of the return and of the current master, even if
            // it did not change.
            SendJoined(session, room, actor, op);
            var entered = PlayerFrame(ServerFrameType.PlayerEntered, actor.Snapshot(room.PublishUserId));
            BroadcastExcept(room, actor, entered);
            BroadcastMaster(room, actor);
        }
    }

    private static bool TokensEqual(string expected, string given) =>
        CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(expected), System.Text.Encoding.UTF8.GetBytes(given));

    /// <summary>
    /// The one way in for new members, whichever operation brought them. Callers hold the structure
    /// lock and have checked for a free place and that the session is in no room; neither is
    /// checked here.
    /// </summary>
    private void AddActor(ServerRoom room, ServerSession session, RoomOperation op)
    {
        lock (room.Gate)
        {
            var actor = new ServerActor(room.NextActorNumber(), session, NewToken());
            room.Actors.Add(actor);
            session.Room = room;
            session.Actor = actor;
            // Number 0 stands for no master. A newcomer takes the role only in that case, for
            // instance as the creator of a room.
            var hadMaster = room.MasterActorNumber != 0;
            if (!hadMaster)
            {
                room.MasterActorNumber = room.LowestActiveActor();
            }
            var flagsChanged = false;
            // The join that fills a room also closes and hides it. With MaxPlayers 2, the creator
            // leaves the flags alone and the second player sets both to false. RemoveActor does
            // not set them back, so it is for the master to reopen the room.
            if (room.Actors.Count >= room.MaxPlayers && (room.IsOpen || room.IsVisible))
            {
                room.IsOpen = false;
                room.IsVisible = false;
                flagsChanged = true;
            }
            if (!room.HasInactive)
            {
                timedRooms.Remove(room);
            }
            SendJoined(session, room, actor, op);
            BroadcastExcept(room, actor, PlayerFrame(ServerFrameType.PlayerEntered, actor.Snapshot(room.PublishUserId)));
            // The newcomer is left out because its own snapshot was taken after the flags changed.
            if (flagsChanged)
            {
                BroadcastExcept(room, actor, FlagsFrame(room));
            }
        }
    }

    /// <summary>
    /// 16 random bytes from the cryptographic generator, written as 32 lowercase hex digits.
    /// </summary>
    private static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>
    /// A voluntary leave gives up the place at once, without the player time-to-live. The session
    /// links are cleared before the others are told.
    /// </summary>
    private void Leave(ServerSession session)
    {
        if (session.Room is { } room)
        {
            lock (room.Gate)
            {
                if (session.Actor is { } actor)
                {
                    session.Room = null;
                    session.Actor = null;
                    RemoveActor(room, actor);
                }
            }
        }
        // Sent even if the peer was in no room, so each request to leave gets its confirmation.
        transport.Send(session.PeerId, WireCodec.Build(1, (ref MessagePackWriter w) => w.Write((int)ServerFrameType.LeftRoom)));
    }

    /// <summary>A member's connection is gone: it stays as inactive for the room's player time-to-live.</summary>
    private void DropActor(ServerRoom room, ServerActor actor)
    {
        lock (room.Gate)
        {
            // Without a time-to-live there is nothing to come back to, so the member is removed
            // and the others get one final departure frame.
            if (room.PlayerTtlMs <= 0)
            {
                RemoveActor(room, actor);
                return;
            }
            // The actor stays in the list and keeps its number, token and place; losing its
            // session is what stops sends to it. The room enters timedRooms so that Tick can end
            // the wait.
            actor.Session = null;
            actor.InactiveSinceMs = clock.NowMs;
            timedRooms.Add(room);
            BroadcastExcept(room, actor, LeftFrame(actor.ActorNumber, inactive: true));
            AfterActiveLeft(room, actor);
        }
    }

    /// <summary>
    /// Takes a member out for good, from a leave, an expired wait or a drop without time-to-live.
    /// The Gate may already be held by the caller; the same thread can enter it again.
    /// </summary>
    private void RemoveActor(ServerRoom room, ServerActor actor)
    {
        lock (room.Gate)
        {
            if (actor.Session is { } s)
            {
                s.Room = null;
                s.Actor = null;
            }
            actor.Session = null;
            room.Actors.Remove(actor);
            BroadcastExcept(room, actor, LeftFrame(actor.ActorNumber, inactive: false));
            AfterActiveLeft(room, actor);
        }
    }

    private void AfterActiveLeft(ServerRoom room, ServerActor actor)
    {
        // The departed actor is out of the list or without a session by now. If nobody active is
        // left there is no one to announce, and BroadcastMaster returns without sending.
        if (room.MasterActorNumber == actor.ActorNumber)
        {
            room.MasterActorNumber = room.LowestActiveActor();
            BroadcastMaster(room, null);
        }
        // Also reached when an inactive member expires, which restarts the empty time. With a
        // player time-to-live of 5,000 ms and an empty-room one of 3,000, a lone member dropped at
        // 0 is removed at 5,000, and the room can close from 8,000 on.
        if (room.ActiveCount == 0)
        {
            room.EmptySinceMs = clock.NowMs;
            timedRooms.Add(room);
        }
    }

    /// <summary>
    /// Undoes each registration made by CreateRoom. Tick calls it once the room has neither active
    /// nor inactive members, so there is nobody to notify and no session pointing at the room.
    /// </summary>
    private void CloseRoom(ServerRoom room)
    {
        rooms.Remove(room.Name);
        timedRooms.Remove(room);
        room.Creator?.OpenedRooms.Remove(room);
        if (room.CreatorAddress is { } address && roomsByAddress.TryGetValue(address, out var opened))
        {
            // The last room of an address removes the entry instead of storing 0, so the
            // dictionary does not grow with each address ever seen.
            if (opened <= 1)
            {
                roomsByAddress.Remove(address);
            }
            else
            {
                roomsByAddress[address] = opened - 1;
            }
        }
        if (room.LobbyNode is { List: { } list } node)
        {
            list.Remove(node);
            if (list.Count == 0)
            {
                lobbies.Remove(room.Lobby);
            }
        }
        Stats.Rooms = rooms.Count;
        logger.LogDebug("Room {Room} closed", room.Name);
    }

    private void SetRoomFlags(ServerSession session, bool open, bool visible)
    {
        if (session.Room is not { } room)
        {
            return;
        }
        // The master decides who may still come in; another member could reopen a running match.
        if (session.Actor?.ActorNumber != room.MasterActorNumber)
        {
            logger.LogDebug("Peer {Peer} is not the master of room {Room}: its room flags were ignored", session.PeerId, room.Name);
            return;
        }
        // Relays do not take the structure lock, so the Gate is needed to keep this frame from
        // crossing an event. The master receives the frame too. Opening a full room lets nobody
        // in, since both joins also compare the member count.
        lock (room.Gate)
        {
            room.IsOpen = open;
            room.IsVisible = visible;
            var frame = FlagsFrame(room);
            foreach (var actor in room.Actors)
            {
                SendTo(actor, frame);
            }
        }
    }

    private void SetLocalPlayer(ServerSession session, string nickname, Dictionary<string, object> properties)
    {
        // Stored in the session even outside a room. The new properties replace the old set as a
        // whole and are not merged with it; the session and the actor share the one dictionary.
        session.Nickname = nickname;
        session.Properties = properties;
        if (session.Room is { } room && session.Actor is { } actor)
        {
            lock (room.Gate)
            {
                actor.Nickname = nickname;
                actor.Properties = properties;
                var frame = PlayerFrame(ServerFrameType.PlayerUpdated, actor.Snapshot(room.PublishUserId));
                foreach (var member in room.Actors)
                {
                    SendTo(member, frame);
                }
            }
        }
    }

    /// <summary>
    /// Both callers hold the room's Gate and have finished their changes, so the snapshot includes
    /// the new member, the master and the flags as they now stand. The rejoin token goes to its
    /// owner alone; the broadcasts below do not write it.
    /// </summary>
    private void SendJoined(ServerSession session, ServerRoom room, ServerActor actor, RoomOperation op)
    {
        var snapshot = room.Snapshot();
        transport.Send(session.PeerId, WireCodec.Build(5, (ref MessagePackWriter w) =>
        {
            w.Write((int)ServerFrameType.JoinedRoom);
            w.Write((int)op);
            WireCodec.WriteRoom(ref w, snapshot);
            w.Write(actor.ActorNumber);
            w.Write(actor.RejoinToken);
        }));
    }

    /// <summary>
    /// Reports a refused operation and leaves the connection as it is, unlike Kick. The operation
    /// is sent back so that the client can match the answer to its request.
    /// </summary>
    private void Fail(ServerSession session, RoomOperation op, int code, string message)
    {
        transport.Send(session.PeerId, WireCodec.Build(4, (ref MessagePackWriter w) =>
        {
            w.Write((int)ServerFrameType.OperationFailed);
            w.Write((int)op);
            w.Write(code);
            w.Write(message);
        }));
    }

    /// <summary>
    /// Passing null for except tells every connected member, the new master included.
    /// </summary>
    private void BroadcastMaster(ServerRoom room, ServerActor? except)
    {
        if (room.MasterActorNumber == 0)
        {
            return;
        }
        var master = room.MasterActorNumber;
        var frame = WireCodec.Build(2, (ref MessagePackWriter w) =>
        {
            w.Write((int)ServerFrameType.MasterChanged);
            w.Write(master);
        });
        BroadcastExcept(room, except, frame);
    }

    /// <summary>
    /// Callers hold the room's Gate, so the member list does not change during the walk. One array
    /// serves all recipients, because the transport copies it.
    /// </summary>
    private void BroadcastExcept(ServerRoom room, ServerActor? except, byte[] frame)
    {
        foreach (var actor in room.Actors)
        {
            if (actor != except)
            {
                SendTo(actor, frame);
            }
        }
    }

    private void SendTo(ServerActor actor, byte[] frame)
    {
        // Skips inactive members, which have no session, and peers being dropped, whose session is
        // already closed.
        if (actor.Session is { Closed: false } s)
        {
            transport.Send(s.PeerId, frame);
        }
    }

    private static byte[] PlayerFrame(ServerFrameType type, PlayerSnapshot player) =>
        WireCodec.Build(2, (ref MessagePackWriter w) =>
        {
            w.Write((int)type);
            WireCodec.WritePlayer(ref w, player);
        });

    /// <summary>
    /// The flag tells the others whether the place is still held. A member that drops and does not
    /// return is announced twice: first with true, then with false when its time runs out.
    /// </summary>
    private static byte[] LeftFrame(int actorNumber, bool inactive) =>
        WireCodec.Build(3, (ref MessagePackWriter w) =>
        {
            w.Write((int)ServerFrameType.PlayerLeft);
            w.Write(actorNumber);
            w.Write(inactive);
        });

    /// <summary>
    /// Written as open, then visible, the same order in which SetRoomFlags frames are read.
    /// </summary>
    private static byte[] FlagsFrame(ServerRoom room)
    {
        var open = room.IsOpen;
        var visible = room.IsVisible;
        return WireCodec.Build(3, (ref MessagePackWriter w) =>
        {
            w.Write((int)ServerFrameType.RoomFlags);
            w.Write(open);
            w.Write(visible);
        });
    }
}
