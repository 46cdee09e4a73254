using System.Net;
using Microsoft.Extensions.Logging;
using Vellorin.Rooms.Client;
using Vellorin.Rooms.Wire;
using Rooms = Vellorin.Rooms;

namespace Vellorin.Game.Network;

/// <summary>
/// The game's room service over a room server of ours (<see cref="RoomClient"/> on UDP). It keeps the
/// promises of <see cref="IRoomService"/> the match engine relies on: nothing is called back outside
/// <see cref="Service"/>, events arrive reliably and in order (the sender's own included) with the sender
/// stamped by the server, and custom values travel as the bytes of their registered functions.
/// </summary>
/// <remarks>
/// The room client is made at the first <see cref="Connect"/>, because it carries the game version for
/// its whole life; it is kept afterwards so that a rejoin still knows the last room and its token.
/// </remarks>
public sealed class NetworkedRoomService : IRoomService, IDisposable
{
    private readonly IPEndPoint server;
    private readonly RoomClientOptions clientOptions;
    private readonly ILogger logger;
    private readonly CustomTypeRegistry registry = new();
    private readonly Dictionary<byte, CustomType> customTypes = [];
    private readonly List<IRoomCallbacks> callbackTargets = [];
    private readonly Dictionary<string, object> localProperties = new(StringComparer.Ordinal);
    private RoomClient? client;
    private NetworkedRoom? room;
    private string nickName = "";
    private string? userId;

    public NetworkedRoomService(IPEndPoint server, RoomClientOptions? clientOptions = null, ILogger? logger = null)
    {
        this.server = server ?? throw new ArgumentNullException(nameof(server));
        this.clientOptions = clientOptions ?? new RoomClientOptions();
        this.logger = logger ?? Engine.Logging.Log.Logger;
    }

    /// <summary>The room server this service talks to.</summary>
    public IPEndPoint Server => server;

    public PeerState PeerState => client?.State switch
    {
        Rooms.PeerState.Connected => PeerState.Connected,
        Rooms.PeerState.Connecting => PeerState.Connecting,
        _ => PeerState.Disconnected,
    };

    public string GameVersion { get; set; } = "";

    public string NickName
    {
        get => nickName;
        set
        {
            // The server takes 64 characters at most; the name is only shown, so a longer one is cut.
            nickName = value.Length > WireCodec.MaxNicknameLength ? value[..WireCodec.MaxNicknameLength] : value;
            PublishLocalPlayer();
        }
    }

    public string? UserId
    {
        get => userId;
        set
        {
            userId = value;
            PublishLocalPlayer();
        }
    }

    public IRoom? CurrentRoom => CurrentRoomView();

    public RoomPlayer? LocalPlayer => client?.LocalPlayer is { } local ? Snapshot(local) : null;

    public IReadOnlyList<RoomPlayer> OtherPlayers => client == null ? [] : [.. client.PlayerListOthers.Select(Snapshot)];

    public RoomPlayer? MasterClient => client?.MasterClient is { } master ? Snapshot(master) : null;

    public bool IsMasterClient => client?.IsMasterClient == true;

    /// <summary>The join token of the room this service is in, which the server's HTTP services take as proof of a live session.</summary>
    public string? SessionToken => client?.SessionToken;

    /// <summary>This service holds properties of strings and ints; null removes the property.</summary>
    public void SetLocalCustomProperty(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        switch (value)
        {
            case null:
                localProperties.Remove(key);
                break;
            case string or int:
                localProperties[key] = value;
                break;
            default:
                throw new ArgumentException("Player properties hold strings and ints only.", nameof(value));
        }
        PublishLocalPlayer();
    }

    public bool Connect()
    {
        if (client != null && client.State != Rooms.PeerState.Disconnected) return false;
        if (userId == null)
        {
            logger.LogError("Cannot connect to the room server: the local player has no user id");
            return false;
        }
        if (client == null || client.AppVersion != GameVersion)
        {
            client?.Dispose();
            client = NewClient();
        }
        try
        {
            client.SetLocalPlayer(nickName, userId, localProperties);
        }
        catch (ArgumentException e)
        {
            logger.LogError("Cannot connect to the room server: {Message}", e.Message);
            return false;
        }
        Info("Connecting to the room server at " + server);
        return client.Connect(server.Address.ToString(), server.Port);
    }

    public void Disconnect() => client?.Disconnect();

    public bool JoinRandomRoom(string lobbyName, int expectedMaxPlayers) => client?.JoinRandomRoom(lobbyName, expectedMaxPlayers) == true;

    public bool CreateRoom(string? roomName, RoomOptions options, string lobbyName)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (client == null) return false;
        return client.CreateRoom(lobbyName, roomName, new Rooms.RoomOptions
        {
            MaxPlayers = options.MaxPlayers,
            IsVisible = options.IsVisible,
            IsOpen = options.IsOpen,
            PublishUserId = options.PublishUserId,
            PlayerTtlMs = options.PlayerTtlMilliseconds,
            EmptyRoomTtlMs = options.EmptyRoomTtlMilliseconds,
        });
    }

    public bool JoinRoom(string roomName) => client?.JoinRoom(roomName) == true;

    public bool LeaveRoom() => client?.LeaveRoom() == true;

    public bool ReconnectAndRejoin()
    {
        if (client == null || client.State != Rooms.PeerState.Disconnected) return false;
        Info("Reconnecting to the room server at " + server + " to rejoin the last room");
        return client.ReconnectAndRejoin();
    }

    public bool RaiseEvent(byte code, object?[]? content, EventTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (client == null || !client.InRoom || !client.IsConnected) return false;
        return client.RaiseEvent(code, content, target.Actors);
    }

    /// <summary>
    /// Registering the same type under the same code again replaces its functions (each match scene
    /// registers its own serializers); moving a type to another code is refused.
    /// </summary>
    public void RegisterCustomType(Type type, byte code, Func<object, byte[]> serialize, Func<byte[], object?> deserialize)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(serialize);
        ArgumentNullException.ThrowIfNull(deserialize);
        if (customTypes.TryGetValue(code, out var known))
        {
            if (known.Type != type) throw new ArgumentException("Custom type code " + code + " is already registered for " + known.Type.Name + ".", nameof(code));
            customTypes[code] = new CustomType(type, serialize, deserialize);
            return;
        }
        var other = customTypes.FirstOrDefault(t => t.Value.Type == type);
        if (other.Value != null) throw new ArgumentException("Type " + type.Name + " is already registered under code " + other.Key + ".", nameof(type));
        // The registry calls through the table, so a later registration of the pair takes effect at once.
        registry.Register(code, type, value => customTypes[code].Serialize(value), bytes => Read(code, bytes));
        customTypes[code] = new CustomType(type, serialize, deserialize);
    }

    public void AddCallbackTarget(IRoomCallbacks target)
    {
        if (!callbackTargets.Contains(target)) callbackTargets.Add(target);
    }

    public void RemoveCallbackTarget(IRoomCallbacks target) => callbackTargets.Remove(target);

    /// <summary>Receives what arrived and dispatches it on the calling thread; then sends what is queued.</summary>
    public void Service() => client?.Service();

    public void Dispose()
    {
        client?.Dispose();
        client = null;
        room = null;
    }

    private RoomClient NewClient()
    {
        var made = new RoomClient(GameVersion, registry, clientOptions, logger);
        made.ConnectedToMaster += () => Notify(c => c.OnConnectedToMaster());
        made.Disconnected += (cause, message) =>
        {
            Info("Room service disconnected: " + cause + ": " + message);
            var gameCause = ToGameCause(cause);
            Notify(c => c.OnDisconnected(gameCause));
        };
        made.CreatedRoom += () => Notify(c => c.OnCreatedRoom());
        made.CreateRoomFailed += (code, message) => Notify(c => c.OnCreateRoomFailed(ToGameCode(code), message));
        made.JoinedRoom += () => Notify(c => c.OnJoinedRoom());
        made.JoinRoomFailed += (code, message) => Notify(c => c.OnJoinRoomFailed(ToGameCode(code), message));
        made.JoinRandomFailed += (code, message) => Notify(c => c.OnJoinRandomFailed(ToGameCode(code), message));
        made.LeftRoom += () => Notify(c => c.OnLeftRoom());
        made.PlayerEntered += player =>
        {
            var snapshot = Snapshot(player);
            Notify(c => c.OnPlayerEnteredRoom(snapshot));
        };
        made.PlayerLeft += player =>
        {
            var snapshot = Snapshot(player);
            Notify(c => c.OnPlayerLeftRoom(snapshot));
        };
        made.MasterClientSwitched += player =>
        {
            var snapshot = Snapshot(player);
            Notify(c => c.OnMasterClientSwitched(snapshot));
        };
        made.EventReceived += received =>
        {
            var roomEvent = new RoomEvent(received.Code, received.Content, received.SenderActorNumber);
            Notify(c => c.OnEvent(roomEvent));
        };
        return made;
    }

    private void Info(string line)
    {
        if (logger.IsEnabled(LogLevel.Information)) logger.LogInformation("{Line}", line);
    }

    private void PublishLocalPlayer()
    {
        // Before the connection the identity travels in the connection request; afterwards it is sent as it changes.
        if (client == null || !client.IsConnected || userId == null) return;
        client.SetLocalPlayer(nickName, userId, localProperties);
    }

    private NetworkedRoom? CurrentRoomView()
    {
        var info = client?.CurrentRoom;
        if (client == null || info == null) return null;
        if (room == null || room.Info != info) room = new NetworkedRoom(client, info);
        return room;
    }

    private object Read(byte code, byte[] bytes) =>
        customTypes[code].Deserialize(bytes) ?? throw new Rooms.Wire.WireFormatException("Custom type " + code + " read as nothing.");

    private void Notify(Action<IRoomCallbacks> callback)
    {
        // A receiver may add or remove receivers while it is called.
        foreach (var target in callbackTargets.ToList())
        {
            if (callbackTargets.Contains(target)) callback(target);
        }
    }

    private static RoomPlayer Snapshot(Vellorin.Rooms.Client.RoomPlayer player) =>
        new(player.ActorNumber, player.UserId, player.NickName, player.CustomProperties.ToDictionary(p => p.Key, p => (object?)p.Value, StringComparer.Ordinal), player.IsInactive, player.IsLocal);

    internal static DisconnectCause ToGameCause(Rooms.DisconnectCause cause) => cause switch
    {
        Rooms.DisconnectCause.None => DisconnectCause.None,
        Rooms.DisconnectCause.DisconnectByClient => DisconnectCause.DisconnectByClient,
        Rooms.DisconnectCause.ConnectionFailed => DisconnectCause.ServerUnreachable,
        Rooms.DisconnectCause.Timeout => DisconnectCause.ConnectionLost,
        _ => DisconnectCause.DisconnectByServer,
    };

    /// <summary>The failure codes the game's matchmaking knows; codes it has no name for pass unchanged.</summary>
    internal static int ToGameCode(int code) => code switch
    {
        Rooms.RoomErrorCodes.NoRoomAvailable => RoomErrorCodes.NoRandomMatchFound,
        Rooms.RoomErrorCodes.RoomDoesNotExist => RoomErrorCodes.GameDoesNotExist,
        Rooms.RoomErrorCodes.RejoinRefused => RoomErrorCodes.GameDoesNotExist,
        Rooms.RoomErrorCodes.RoomFull => RoomErrorCodes.GameFull,
        Rooms.RoomErrorCodes.RoomClosed => RoomErrorCodes.GameClosed,
        Rooms.RoomErrorCodes.RoomNameTaken => RoomErrorCodes.GameIdAlreadyExists,
        Rooms.RoomErrorCodes.AlreadyInRoom => RoomErrorCodes.AlreadyInRoom,
        Rooms.RoomErrorCodes.TooManyAttempts => RoomErrorCodes.TooManyAttempts,
        _ => code,
    };

    private sealed record CustomType(Type Type, Func<object, byte[]> Serialize, Func<byte[], object?> Deserialize);
}
