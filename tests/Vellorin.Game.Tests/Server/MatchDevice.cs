using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Network;
using Vellorin.Game.Profile;
using Vellorin.Game.Server;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Tests.Server;

/// <summary>
/// One device of an online match: its own headless engine host, match identity, room client, serializers,
/// network service, the authoritative components on a "GameController" object and, optionally, a scripted
/// player. It also keeps every event it received and the board signature after each authoritative event.
/// </summary>
internal sealed class MatchDevice : IDisposable
{
    public MatchDevice(InProcessRoomHub hub, StaticData identity, NetworkParams networkParams, OnlineMatchSettings hands, int clientSeed, bool withClient)
    {
        Identity = identity;
        Backend = new HeadlessBackend();
        Host = new EngineHost(Backend) { RethrowComponentExceptions = true };
        Room = hub.CreateClient();
        Room.UserId = identity.allyId;
        Room.NickName = identity.allyUsername;
        Room.Warning += line => RoomWarnings.Add(line);
        // Every room event as it arrived, also those no game handler gets (a resend of an event already in).
        Room.AddCallbackTarget(Arrived);
        Network = new NetworkService(Room, identity, "1.0.0");
        Network.Enable();

        var controller = new SceneObject("GameController", Host);
        Match = ServerMatch.AddTo(controller, new ServerMatch { StaticData = identity, Network = Network, NetworkParams = networkParams, GameRecord = Record }, MatchCatalog.Board, hands);
        Board = controller.GetComponent<ServerBoard>()!;
        Serializers = new RegisterNetSerializers(Room, networkParams, identity, () => Board.boardSize, () => Board.boardSize);
        Network.AddGameEventHandler(Observe);
        if (withClient)
        {
            var player = new SceneObject("Player", Host) { Tag = "Player" };
            Client = player.AddComponent(new ScriptedClient { Network = Network, Identity = identity, NetworkParams = networkParams, Random = new Random(clientSeed), BoardSize = Board.boardSize });
        }
    }

    public StaticData Identity { get; }

    public HeadlessBackend Backend { get; }

    public EngineHost Host { get; }

    public InProcessRoomService Room { get; }

    public NetworkService Network { get; }

    public RegisterNetSerializers Serializers { get; }

    public ServerMatch Match { get; }

    public ServerBoard Board { get; }

    public ScriptedClient? Client { get; }

    public InMemoryGameRecordService Record { get; } = new();

    public List<string> RoomWarnings { get; } = [];

    /// <summary>Every event as it arrived: code, event id, payload items after the id, sender.</summary>
    public List<(GameEventCodes Code, string Id, object?[] Items, int Sender)> Received { get; } = [];

    public Online.CallbackLog Arrived { get; } = new();

    /// <summary>The room events that arrived, as (code, id, items after the id, sender).</summary>
    public IEnumerable<(GameEventCodes Code, string Id, object?[] Items, int Sender)> ArrivedEvents =>
        Arrived.Events.Where(e => e.Content is { Length: > 0 } c && c[0] is string).Select(e => ((GameEventCodes)e.Code, (string)e.Content![0]!, e.Content[1..], e.Sender));

    /// <summary>The authoritative board after each authoritative event, by event id.</summary>
    public Dictionary<string, string> SignatureAfterEvent { get; } = new(StringComparer.Ordinal);

    /// <summary>Set by the rig: the player whose point of view signatures are written in.</summary>
    public string ReferencePlayerId { get; set; } = string.Empty;

    public T Get<T>() where T : Component => Match.GetComponent<T>()!;

    public string Signature() => BoardSignature.Of(Board.Logic.BoardState, Identity, ReferencePlayerId);

    public IEnumerable<(GameEventCodes Code, string Id, object?[] Items, int Sender)> ReceivedOf(GameEventCodes code) => Received.Where(e => e.Code == code);

    public bool Send(GameEventCodes code, params object?[] parameters) => Network.SendToAll(code, parameters);

    public void Step(double seconds)
    {
        Backend.Advance(seconds);
        Host.RunFrame();
    }

    public void Dispose() => Host.Dispose();

    // Added after the authoritative handler, so the signature is the board once the event was handled.
    private void Observe(GameEventCodes code, EventDataExtractor data)
    {
        object?[] items = data.data is { Length: > 0 } content ? content[1..] : [];
        Received.Add((code, data.EventId, items, data.SenderActorNumber));
        // An authoritative event that the device did not take from a host (it arrived after a drop, before
        // the device knew the host) is not the board after that event; its resend will be.
        if (GameEventCodesUtil.IsServerEvent(code) && Get<ServerEventsHandler>().IsFromHost(data.SenderActorNumber)) SignatureAfterEvent.TryAdd(data.EventId, Signature());
    }
}
