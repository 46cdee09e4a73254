using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Network;

/// <summary>
/// The process-wide network service: one room client for the whole run, made the first time it is needed
/// (matchmaking), serviced once per frame, and kept across scene changes so that the room found by
/// matchmaking carries on into the match scene. The match identity lives here too: the serializers read
/// who is ally and who is enemy from it when an event arrives.
/// </summary>
public sealed class NetworkServiceHost : Singleton<NetworkServiceHost>
{
    /// <summary>Set from the command line (--server HOST:PORT); wins over every stored or configured address.</summary>
    public static RoomServerAddress? ServerAddressOverride { get; set; }

    public static string ApplicationVersion => typeof(NetworkServiceHost).Assembly.GetName().Version?.ToString() ?? "1.0.0";

    private NetworkService? network;
    private IRoomService? room;
    private RoomServiceConnector? connector;
    private NetworkParams? networkParams;

    /// <summary>Who plays the current online match on this device; filled in place by matchmaking.</summary>
    public StaticData Identity { get; } = new();

    /// <summary>The board size the custom types mirror positions with (the online match's board).</summary>
    public BoardPosition BoardSize { get; set; } = new(5, 6);

    public NetworkParams Params => networkParams ??= NetworkParams.LoadDefault();

    public bool HasNetwork => network is not null;

    public NetworkService Network => network ??= Create();

    /// <summary>The scene component, made on first use.</summary>
    public static NetworkServiceHost Get(EngineHost host) =>
        Instance ?? new SceneObject("Network Service", host).AddComponent<NetworkServiceHost>();

    private NetworkService Create()
    {
        RoomServerAddress? chosen = ServerAddressOverride;
        connector = chosen is null
            ? RoomServiceConnector.ForGame(Params, ApplicationVersion)
            : new RoomServiceConnector(chosen, new RoomServerProbe(), endPoint => Services.GameServicesLink.StartEmbeddedServer(endPoint, ApplicationVersion));
        Log.Info("Room server address: " + connector.Address + ".");
        return Wrap(connector.CreateRoomService());
    }

    /// <summary>Plays through the given room service instead of the configured server (tests, tools).</summary>
    public NetworkService Use(IRoomService roomService, NetworkParams? parameters = null)
    {
        if (parameters is not null) networkParams = parameters;
        network = Wrap(roomService);
        return network;
    }

    private NetworkService Wrap(IRoomService roomService)
    {
        room = roomService;
        var service = new NetworkService(roomService, Identity, ApplicationVersion);
        _ = new RegisterNetSerializers(roomService, Params, Identity, () => BoardSize, () => BoardSize);
        service.Enable();
        return service;
    }

    protected override void Update() => room?.Service();

    protected override void OnDestroy()
    {
        (room as IDisposable)?.Dispose();
        connector?.Dispose();
        room = null;
        network = null;
    }
}
