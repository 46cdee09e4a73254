using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Network;
using Vellorin.Game.Profile;
using Vellorin.Game.Server;
using Vellorin.Game.Tests.Server;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Tests.Online;

/// <summary>
/// One device of an online match over the networked room service: its own headless engine host, match
/// identity, serializers, network service, the authoritative components on a "GameController" object and a
/// scripted player. It keeps every event it received and the board signature after each authoritative event.
/// </summary>
internal sealed class OnlineDevice : IDisposable
{
    public OnlineDevice(NetworkedRoomService room, StaticData identity, NetworkParams networkParams, OnlineMatchSettings hands, int clientSeed, Func<OnlineDevice, IGameRecordService>? gameRecord = null)
    {
        Identity = identity;
        Room = room;
        Backend = new HeadlessBackend();
        Host = new EngineHost(Backend) { RethrowComponentExceptions = true };
        Network = new NetworkService(Room, identity, "1.0.0");
        Network.Enable();

        var controller = new SceneObject("GameController", Host);
        Match = ServerMatch.AddTo(controller, new ServerMatch { StaticData = identity, Network = Network, NetworkParams = networkParams, GameRecord = gameRecord?.Invoke(this) ?? Record }, MatchCatalog.Board, hands);
        Board = controller.GetComponent<ServerBoard>()!;
        // The same registration the in-process service gets: custom types 255, 254 and 253.
        Serializers = new RegisterNetSerializers(Room, networkParams, identity, () => Board.boardSize, () => Board.boardSize);
        Network.AddGameEventHandler(Observe);
        var player = new SceneObject("Player", Host) { Tag = "Player" };
        Client = player.AddComponent(new ScriptedClient { Network = Network, Identity = identity, NetworkParams = networkParams, Random = new Random(clientSeed), BoardSize = Board.boardSize });
    }

    public StaticData Identity { get; }

    public HeadlessBackend Backend { get; }

    public EngineHost Host { get; }

    public NetworkedRoomService Room { get; }

    public NetworkService Network { get; }

    public RegisterNetSerializers Serializers { get; }

    public ServerMatch Match { get; }

    public ServerBoard Board { get; }

    public ScriptedClient Client { get; }

    public InMemoryGameRecordService Record { get; } = new();

    /// <summary>Every event as it arrived: code, event id, sender.</summary>
    public List<(GameEventCodes Code, string Id, int Sender)> Received { get; } = [];

    /// <summary>The authoritative board after each authoritative event, by event id.</summary>
    public Dictionary<string, string> SignatureAfterEvent { get; } = new(StringComparer.Ordinal);

    public IEnumerable<(GameEventCodes Code, string Id, int Sender)> ReceivedOf(GameEventCodes code) => Received.Where(e => e.Code == code);

    /// <summary>The player whose point of view signatures are written in.</summary>
    public string ReferencePlayerId { get; init; } = string.Empty;

    public T Get<T>() where T : Component => Match.GetComponent<T>()!;

    public string Signature() => BoardSignature.Of(Board.Logic.BoardState, Identity, ReferencePlayerId);

    public void Step(double seconds)
    {
        Backend.Advance(seconds);
        Host.RunFrame();
    }

    public void Dispose() => Host.Dispose();

    // Added after the authoritative handler, so the signature is the board once the event was handled.
    private void Observe(GameEventCodes code, EventDataExtractor data)
    {
        Received.Add((code, data.EventId, data.SenderActorNumber));
        if (GameEventCodesUtil.IsServerEvent(code)) SignatureAfterEvent.TryAdd(data.EventId, Signature());
    }
}
