using System.Diagnostics;
using System.Net;
using LiteNetLib;
using MessagePack;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Vellorin.Rooms.Wire;

namespace Vellorin.Rooms.Client;

/// <summary>
/// Client of the room service. Every callback runs inside <see cref="Service"/>, on the thread
/// that calls it (the game's main loop, once per frame), never on a network thread.
/// </summary>
public sealed class RoomClient : IDisposable
{
    private readonly RoomClientOptions options;
    private readonly ILogger logger;
    private readonly EventContentFormatter formatter;
    private readonly Queue<Action> deferred = new();
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly System.Buffers.ArrayBufferWriter<byte> frameBuffer = new(256);
    private NetManager? manager;
    private NetPeer? peer;
    private double lastUpdateMs;
    private bool disconnectRequested;
    private bool framesToFlush;
    private IPEndPoint? lastEndPoint;
    private string? lastRoomName;
    private string? lastRejoinToken;
    private Dictionary<string, object> localProperties = new(StringComparer.Ordinal);

    public RoomClient(string appVersion, CustomTypeRegistry? customTypes = null, RoomClientOptions? options = null, ILogger? logger = null)
    {
        AppVersion = appVersion;
        CustomTypes = customTypes ?? new CustomTypeRegistry();
        formatter = new EventContentFormatter(CustomTypes);
        this.options = options ?? new RoomClientOptions();
        this.logger = logger ?? NullLogger.Instance;
    }

    public string AppVersion { get; }
    public CustomTypeRegistry CustomTypes { get; }
    public string NickName { get; private set; } = "";
    public string? UserId { get; private set; }
    public IReadOnlyDictionary<string, object> LocalProperties => localProperties;

    public PeerState State { get; private set; } = PeerState.Disconnected;
    /// <summary>The peer state as text: "connected", "connecting" or "disconnected".</summary>
    public string PeerStateName => State switch
    {
        PeerState.Connected => "connected",
        PeerState.Connecting => "connecting",
        _ => "disconnected",
    };
    public bool IsConnected => State == PeerState.Connected;

    public RoomInfo? CurrentRoom { get; private set; }
    public RoomPlayer? LocalPlayer { get; private set; }
    public bool InRoom => CurrentRoom != null;
    public bool IsMasterClient => CurrentRoom != null && LocalPlayer != null && CurrentRoom.MasterClientActorNumber == LocalPlayer.ActorNumber;
    public RoomPlayer? MasterClient => CurrentRoom != null && CurrentRoom.players.TryGetValue(CurrentRoom.MasterClientActorNumber, out var p) ? p : null;

    /// <summary>The other members of the room, in actor order.</summary>
    public RoomPlayer[] PlayerListOthers => CurrentRoom == null
        ? []
        : CurrentRoom.players.Values.Where(p => !p.IsLocal).ToArray();

    /// <summary>Whether a rejoin of the last room can be attempted.</summary>
    public bool CanRejoin => lastRoomName != null && lastRejoinToken != null && lastEndPoint != null;

    /// <summary>The secret token the server gave this member at join; the server's HTTP services take it as proof of a live session.</summary>
    public string? SessionToken => InRoom ? lastRejoinToken : null;

    public event Action? ConnectedToMaster;
    public event Action<DisconnectCause, string>? Disconnected;
    public event Action? CreatedRoom;
    public event Action<int, string>? CreateRoomFailed;
    public event Action? JoinedRoom;
    public event Action<int, string>? JoinRoomFailed;
    public event Action<int, string>? JoinRandomFailed;
    public event Action? LeftRoom;
    public event Action<RoomPlayer>? PlayerEntered;
    public event Action<RoomPlayer>? PlayerLeft;
    public event Action<RoomPlayer>? PlayerPropertiesUpdated;
    public event Action<RoomPlayer>? MasterClientSwitched;
    public event Action<RoomEvent>? EventReceived;

    /// <summary>Sets the identity used at connection; when connected it is published at once.</summary>
    public void SetLocalPlayer(string nickName, string userId, IReadOnlyDictionary<string, object>? properties = null)
    {
        ArgumentNullException.ThrowIfNull(nickName);
        if (nickName.Length > WireCodec.MaxNicknameLength)
        {
            throw new ArgumentException($"The nickname is longer than {WireCodec.MaxNicknameLength} characters.", nameof(nickName));
        }
        if (!WireCodec.IsValidUserId(userId))
        {
            throw new ArgumentException("The user id must be a 36-character lowercase GUID.", nameof(userId));
        }
        var props = new Dictionary<string, object>(properties ?? new Dictionary<string, object>(), StringComparer.Ordinal);
        WireCodec.CheckProperties(props);
        if (IsConnected && userId != UserId)
        {
            throw new InvalidOperationException("The user id cannot change while connected.");
        }
        NickName = nickName;
        UserId = userId;
        localProperties = props;
        if (IsConnected)
        {
            Send(ClientFrames.SetLocalPlayer(NickName, props));
        }
    }

    /// <summary>Connects to a room server. False when already connected or connecting.</summary>
    public bool Connect(string host, int port)
    {
        var address = host == "localhost" ? IPAddress.Loopback
            : IPAddress.TryParse(host, out var parsed) ? parsed
            : throw new ArgumentException($"{host} is not an IP address.", nameof(host));
        return Connect(new IPEndPoint(address, port), null, null);
    }

    /// <summary>Connects again to the last server and rejoins the last room; success is <see cref="JoinedRoom"/>.</summary>
    public bool ReconnectAndRejoin()
    {
        if (!CanRejoin)
        {
            return false;
        }
        return Connect(lastEndPoint!, lastRoomName, lastRejoinToken);
    }

    /// <summary>Disconnects; <see cref="Disconnected"/> follows in the next <see cref="Service"/>.</summary>
    public void Disconnect()
    {
        if (manager == null)
        {
            return;
        }
        disconnectRequested = true;
        ShutDownManager();
        EnterDisconnected(DisconnectCause.DisconnectByClient, "Disconnected on request.");
    }

    public bool JoinRandomRoom(string lobby, int expectedMaxPlayers) =>
        Send(ClientFrames.JoinRandomRoom(lobby, expectedMaxPlayers));

    /// <summary>Creates a room; <paramref name="name"/> null lets the server name it.</summary>
    public bool CreateRoom(string lobby, string? name, RoomOptions roomOptions) =>
        Send(ClientFrames.CreateRoom(lobby, name, roomOptions));

    public bool JoinRoom(string name) => Send(ClientFrames.JoinRoom(name));

    /// <summary>Leaves the room for good (no rejoin afterwards).</summary>
    public bool LeaveRoom()
    {
        if (CurrentRoom == null)
        {
            return false;
        }
        CurrentRoom = null;
        LocalPlayer = null;
        lastRoomName = null;
        lastRejoinToken = null;
        return Send(ClientFrames.LeaveRoom());
    }

    /// <summary>Only the master client may change the flags; the server ignores anyone else.</summary>
    public bool SetRoomFlags(bool isOpen, bool isVisible)
    {
        if (CurrentRoom == null || !IsMasterClient)
        {
            return false;
        }
        CurrentRoom.IsOpen = isOpen;
        CurrentRoom.IsVisible = isVisible;
        return Send(ClientFrames.SetRoomFlags(isOpen, isVisible));
    }

    /// <summary>
    /// Raises an event in the room: to every member including this one, or to the listed actors.
    /// False (and an error in the log) when not in a room or the event is larger than allowed.
    /// </summary>
    public bool RaiseEvent(byte code, object?[]? content, IReadOnlyList<int>? targetActors = null)
    {
        if (code >= RoomsInfo.FirstServiceEventCode)
        {
            throw new ArgumentOutOfRangeException(nameof(code), code, "Event codes from 200 up belong to the room service.");
        }
        if (CurrentRoom == null || !IsConnected)
        {
            logger.LogWarning("Event {Code} not sent: not in a room", code);
            return false;
        }
        if (targetActors != null && targetActors.Count > WireCodec.MaxTargets)
        {
            throw new ArgumentException($"At most {WireCodec.MaxTargets} target actors are allowed.", nameof(targetActors));
        }
        // Encoded straight into the client's one frame buffer: nothing is allocated per event.
        frameBuffer.ResetWrittenCount();
        var w = new MessagePackWriter(frameBuffer);
        ClientFrames.WriteRaiseEventHead(ref w, code, targetActors);
        formatter.Serialize(ref w, content, WireOptions.Untrusted);
        w.Flush();
        return SendEventFrame(code);
    }

    /// <summary>
    /// Raises an event to every member whose content is already encoded (a MessagePack array in
    /// the event content format; the server checks it). For drivers of many clients that build
    /// the content in place rather than as objects.
    /// </summary>
    internal bool RaiseEncodedEvent(byte code, ReadOnlySpan<byte> content)
    {
        if (code >= RoomsInfo.FirstServiceEventCode || CurrentRoom == null || !IsConnected)
        {
            return false;
        }
        frameBuffer.ResetWrittenCount();
        var w = new MessagePackWriter(frameBuffer);
        ClientFrames.WriteRaiseEventHead(ref w, code, null);
        w.WriteRaw(content);
        w.Flush();
        return SendEventFrame(code);
    }

    /// <summary>
    /// When set, events are handed over with their content still encoded (code, sender, content)
    /// and <see cref="EventReceived"/> is not raised: a driver of many clients reads the few
    /// fields it needs without building objects.
    /// </summary>
    internal Action<byte, int, ReadOnlyMemory<byte>>? EncodedEventReceived { get; set; }

    private bool SendEventFrame(byte code)
    {
        if (frameBuffer.WrittenCount > options.MaxFrameBytes)
        {
            logger.LogError("Event {Code} not sent: {Size} bytes is more than the limit of {Limit}", code, frameBuffer.WrittenCount, options.MaxFrameBytes);
            return false;
        }
        return Send(frameBuffer.WrittenSpan);
    }

    /// <summary>Receives, dispatches every callback on the calling thread, then sends what is queued.</summary>
    public void Service()
    {
        if (manager != null)
        {
            manager.PollEvents();
            if (options.ManualMode)
            {
                Update(force: false);
            }
        }
        while (deferred.Count > 0)
        {
            deferred.Dequeue()();
        }
    }

    /// <summary>
    /// In manual mode, the socket <see cref="Service"/> reads: a driver of many clients waits on
    /// all of their sockets at once and services only those with packets. Null otherwise.
    /// </summary>
    internal System.Net.Sockets.Socket? ReceiveSocket { get; private set; }

    /// <summary>In manual mode, sends what is queued without receiving (right after a raise).</summary>
    internal void Flush()
    {
        if (options.ManualMode && framesToFlush)
        {
            Update(force: true);
        }
    }

    /// <summary>
    /// In manual mode, <see cref="Service"/> without the receive: pings, resends and timeouts
    /// of a client whose socket its driver watches and found idle.
    /// </summary>
    internal void ServiceTimers()
    {
        if (options.ManualMode)
        {
            Update(force: false);
        }
        while (deferred.Count > 0)
        {
            deferred.Dequeue()();
        }
    }

    private void Update(bool force)
    {
        if (manager == null)
        {
            return;
        }
        var now = watch.Elapsed.TotalMilliseconds;
        if (force || framesToFlush || now - lastUpdateMs >= options.IdleUpdateIntervalMs)
        {
            manager.ManualUpdate((float)(now - lastUpdateMs));
            lastUpdateMs = now;
            framesToFlush = false;
        }
    }

    public void Dispose()
    {
        ShutDownManager();
        State = PeerState.Disconnected;
    }

    private bool Connect(IPEndPoint endPoint, string? rejoinRoom, string? rejoinToken)
    {
        if (State != PeerState.Disconnected)
        {
            return false;
        }
        if (UserId == null)
        {
            throw new InvalidOperationException("Set the local player (nickname and user id) before connecting.");
        }
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += OnPeerConnected;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        var mgr = new NetManager(listener)
        {
            AutoRecycle = true,
            DisconnectTimeout = options.DisconnectTimeoutMs,
            // Three pings per timeout: a live server is not dropped for one or two lost packets,
            // and the server answers a third of the pings it used to.
            PingInterval = Math.Max(100, options.DisconnectTimeoutMs / 3),
            MaxFragmentsCount = Server.RoomServerHost.FragmentsFor(options.MaxFrameBytes + 64),
            ChannelsCount = 1,
            IPv6Enabled = false,
        };
        var started = options.ManualMode ? mgr.StartInManualMode(0) : mgr.Start();
        if (!started)
        {
            logger.LogError("The room client could not open a socket");
            return false;
        }
        manager = mgr;
        ReceiveSocket = options.ManualMode ? LiteNetSockets.Ipv4(mgr) : null;
        disconnectRequested = false;
        lastEndPoint = endPoint;
        lastUpdateMs = watch.Elapsed.TotalMilliseconds;
        var hello = WireCodec.EncodeHello(new ConnectHello(AppVersion, UserId, NickName, localProperties, rejoinRoom, rejoinToken));
        peer = mgr.Connect(endPoint, hello);
        State = PeerState.Connecting;
        return true;
    }

    private bool Send(ReadOnlySpan<byte> frame)
    {
        if (peer == null || State != PeerState.Connected)
        {
            return false;
        }
        // LiteNetLib copies the frame into its own pooled packet.
        peer.Send(frame, 0, DeliveryMethod.ReliableOrdered);
        framesToFlush = true;
        if (!options.ManualMode)
        {
            // Push it out now rather than at the next network tick.
            manager?.TriggerUpdate();
        }
        return true;
    }

    private void ShutDownManager()
    {
        var mgr = manager;
        manager = null;
        ReceiveSocket = null;
        peer = null;
        if (mgr != null)
        {
            mgr.DisconnectAll();
            mgr.Stop();
        }
    }

    private void EnterDisconnected(DisconnectCause cause, string message)
    {
        State = PeerState.Disconnected;
        CurrentRoom = null;
        LocalPlayer = null;
        deferred.Enqueue(() => Disconnected?.Invoke(cause, message));
    }

    private void OnPeerConnected(NetPeer connected)
    {
        if (connected != peer)
        {
            return;
        }
        State = PeerState.Connected;
        ConnectedToMaster?.Invoke();
    }

    private void OnPeerDisconnected(NetPeer gone, DisconnectInfo info)
    {
        if (gone != peer || disconnectRequested)
        {
            return;
        }
        var (cause, message) = info.Reason switch
        {
            DisconnectReason.ConnectionFailed => (DisconnectCause.ConnectionFailed, "The room server could not be reached."),
            DisconnectReason.Timeout => (DisconnectCause.Timeout, "The connection to the room server timed out."),
            DisconnectReason.DisconnectPeerCalled => (DisconnectCause.DisconnectByClient, "Disconnected on request."),
            _ => (DisconnectCause.DisconnectByServer, "The room server closed the connection (" + info.Reason + ")."),
        };
        if (info.Reason is DisconnectReason.ConnectionRejected or DisconnectReason.RemoteConnectionClose
            && info.AdditionalData != null
            && WireCodec.DecodeDisconnect(info.AdditionalData.GetRemainingBytesMemory()) is { } given)
        {
            (cause, message) = given;
        }
        logger.LogInformation("Disconnected from the room server: {Cause}: {Message}", cause, message);
        var mgr = manager;
        manager = null;
        ReceiveSocket = null;
        peer = null;
        // Stopping joins the network threads: never from inside their own dispatch.
        deferred.Enqueue(() => mgr?.Stop());
        EnterDisconnected(cause, message);
    }

    private void OnReceive(NetPeer from, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (from != peer)
        {
            return;
        }
        // The server waits for the acknowledgement: in manual mode it goes out with this Service.
        framesToFlush = true;
        ReceiveFrame(reader.GetRemainingBytesMemory());
    }

    /// <summary>Handles one frame from the server; one that cannot be read is ignored with a warning.</summary>
    internal void ReceiveFrame(ReadOnlyMemory<byte> frame)
    {
        try
        {
            Handle(frame);
        }
        catch (WireFormatException e)
        {
            logger.LogWarning("Ignored a frame from the room server: {Message}", e.Message);
        }
    }

    private void Handle(ReadOnlyMemory<byte> frame)
    {
        var reader = new MessagePackReader(frame);
        ServerFrameType type;
        int count;
        try
        {
            type = (ServerFrameType)WireCodec.OpenFrame(ref reader, out count);
        }
        catch (Exception e) when (WireCodec.IsReadFault(e))
        {
            throw new WireFormatException("Malformed frame: " + e.Message, e);
        }
        switch (type)
        {
            case ServerFrameType.Event:
                OnEventFrame(ref reader, frame);
                break;
            case ServerFrameType.JoinedRoom:
                OnJoined(frame);
                break;
            case ServerFrameType.OperationFailed:
                OnFailed(frame);
                break;
            case ServerFrameType.PlayerEntered:
            case ServerFrameType.PlayerUpdated:
                OnPlayer(type, frame);
                break;
            case ServerFrameType.PlayerLeft:
                OnPlayerLeft(frame);
                break;
            case ServerFrameType.MasterChanged:
                OnMasterChanged(frame);
                break;
            case ServerFrameType.RoomFlags:
                OnRoomFlags(frame);
                break;
            case ServerFrameType.LeftRoom:
                LeftRoom?.Invoke();
                break;
            default:
                throw new WireFormatException($"Unknown frame type {(int)type} (of {count} items).");
        }
    }

    private void OnEventFrame(ref MessagePackReader reader, ReadOnlyMemory<byte> frame)
    {
        if (CurrentRoom == null)
        {
            return;
        }
        int code, sender;
        object?[]? content = null;
        var encoded = EncodedEventReceived;
        try
        {
            code = WireCodec.ReadInt(ref reader);
            sender = WireCodec.ReadInt(ref reader);
            if (code is < 0 or > 255)
            {
                throw new WireFormatException("Event code out of range.");
            }
            if (encoded == null)
            {
                content = formatter.FromBytes(frame[(int)reader.Consumed..]);
            }
        }
        catch (Exception e) when (WireCodec.IsReadFault(e))
        {
            throw new WireFormatException("Malformed event: " + e.Message, e);
        }
        // The handlers run outside the guard: their own errors are theirs, not a malformed frame.
        if (encoded != null)
        {
            encoded((byte)code, sender, frame[(int)reader.Consumed..]);
            return;
        }
        EventReceived?.Invoke(new RoomEvent((byte)code, content, sender));
    }

    private void OnJoined(ReadOnlyMemory<byte> frame)
    {
        var (op, snapshot, localActor, token) = WireCodec.Guard(() =>
        {
            var r = new MessagePackReader(frame);
            WireCodec.OpenFrame(ref r, out var n);
            WireCodec.Expect(n, 5);
            var o = (RoomOperation)WireCodec.ReadInt(ref r);
            var s = WireCodec.ReadRoom(ref r);
            var a = WireCodec.ReadInt(ref r);
            var t = WireCodec.ReadString(ref r, 64);
            return (o, s, a, t);
        });
        var room = new RoomInfo(snapshot.Name, snapshot.Lobby, snapshot.MaxPlayers, snapshot.PlayerTtlMs, snapshot.EmptyRoomTtlMs)
        {
            IsOpen = snapshot.IsOpen,
            IsVisible = snapshot.IsVisible,
            MasterClientActorNumber = snapshot.MasterActorNumber,
        };
        foreach (var p in snapshot.Players)
        {
            var isLocal = p.ActorNumber == localActor;
            room.players[p.ActorNumber] = new RoomPlayer(p.ActorNumber, isLocal ? UserId : p.UserId, p.Nickname, p.Properties, p.IsInactive, isLocal);
        }
        CurrentRoom = room;
        LocalPlayer = room.players.GetValueOrDefault(localActor);
        lastRoomName = room.Name;
        lastRejoinToken = token;
        if (op == RoomOperation.CreateRoom)
        {
            CreatedRoom?.Invoke();
        }
        JoinedRoom?.Invoke();
    }

    private void OnFailed(ReadOnlyMemory<byte> frame)
    {
        var (op, code, message) = WireCodec.Guard(() =>
        {
            var r = new MessagePackReader(frame);
            WireCodec.OpenFrame(ref r, out var n);
            WireCodec.Expect(n, 4);
            return ((RoomOperation)WireCodec.ReadInt(ref r), WireCodec.ReadInt(ref r), WireCodec.ReadString(ref r, 512));
        });
        logger.LogInformation("Room operation {Operation} failed: {Code} {Message}", op, code, message);
        switch (op)
        {
            case RoomOperation.JoinRandomRoom:
                JoinRandomFailed?.Invoke(code, message);
                break;
            case RoomOperation.CreateRoom:
                CreateRoomFailed?.Invoke(code, message);
                break;
            default:
                if (op == RoomOperation.Rejoin && code is RoomErrorCodes.RoomDoesNotExist or RoomErrorCodes.RejoinRefused)
                {
                    // The place is gone for good: later attempts cannot succeed.
                    lastRoomName = null;
                    lastRejoinToken = null;
                }
                JoinRoomFailed?.Invoke(code, message);
                break;
        }
    }

    private void OnPlayer(ServerFrameType type, ReadOnlyMemory<byte> frame)
    {
        var snapshot = WireCodec.Guard(() =>
        {
            var r = new MessagePackReader(frame);
            WireCodec.OpenFrame(ref r, out var n);
            WireCodec.Expect(n, 2);
            return WireCodec.ReadPlayer(ref r);
        });
        var room = CurrentRoom;
        if (room == null)
        {
            return;
        }
        if (room.players.TryGetValue(snapshot.ActorNumber, out var player))
        {
            player.NickName = snapshot.Nickname;
            player.CustomProperties = snapshot.Properties;
            player.IsInactive = snapshot.IsInactive;
            if (!player.IsLocal)
            {
                player.UserId = snapshot.UserId;
            }
        }
        else
        {
            player = new RoomPlayer(snapshot.ActorNumber, snapshot.UserId, snapshot.Nickname, snapshot.Properties, snapshot.IsInactive, isLocal: false);
            room.players[snapshot.ActorNumber] = player;
        }
        if (type == ServerFrameType.PlayerEntered)
        {
            PlayerEntered?.Invoke(player);
        }
        else
        {
            PlayerPropertiesUpdated?.Invoke(player);
        }
    }

    private void OnPlayerLeft(ReadOnlyMemory<byte> frame)
    {
        var (actor, inactive) = WireCodec.Guard(() =>
        {
            var r = new MessagePackReader(frame);
            WireCodec.OpenFrame(ref r, out var n);
            WireCodec.Expect(n, 3);
            return (WireCodec.ReadInt(ref r), WireCodec.ReadBool(ref r));
        });
        var room = CurrentRoom;
        if (room == null || !room.players.TryGetValue(actor, out var player))
        {
            return;
        }
        player.IsInactive = inactive;
        if (!inactive)
        {
            room.players.Remove(actor);
        }
        PlayerLeft?.Invoke(player);
    }

    private void OnMasterChanged(ReadOnlyMemory<byte> frame)
    {
        var actor = WireCodec.Guard(() =>
        {
            var r = new MessagePackReader(frame);
            WireCodec.OpenFrame(ref r, out var n);
            WireCodec.Expect(n, 2);
            return WireCodec.ReadInt(ref r);
        });
        var room = CurrentRoom;
        if (room == null)
        {
            return;
        }
        room.MasterClientActorNumber = actor;
        if (room.players.TryGetValue(actor, out var master))
        {
            MasterClientSwitched?.Invoke(master);
        }
    }

    private void OnRoomFlags(ReadOnlyMemory<byte> frame)
    {
        var (open, visible) = WireCodec.Guard(() =>
        {
            var r = new MessagePackReader(frame);
            WireCodec.OpenFrame(ref r, out var n);
            WireCodec.Expect(n, 3);
            return (WireCodec.ReadBool(ref r), WireCodec.ReadBool(ref r));
        });
        if (CurrentRoom != null)
        {
            CurrentRoom.IsOpen = open;
            CurrentRoom.IsVisible = visible;
        }
    }
}
