using Vellorin.Rules.Model;

namespace Vellorin.Game.Network;

/// <summary>
/// The game's side of the room service: hands incoming match events to the game's handlers and sends
/// match events through <see cref="NetUtil"/>. A plain object; the process-wide scene component wraps it.
/// </summary>
public sealed class NetworkService : IRoomCallbacks
{
    private readonly List<GameEventHandler> gameEventHandlers = [];
    private readonly StaticData staticData;
    private readonly string applicationVersion;
    private bool enabled;

    public NetworkService(IRoomService roomService, StaticData staticData, string applicationVersion)
    {
        RoomService = roomService;
        this.staticData = staticData;
        this.applicationVersion = applicationVersion;
    }

    public IRoomService RoomService { get; }

    /// <summary>The handlers, in the order they were added.</summary>
    public IReadOnlyList<GameEventHandler> OnGameEvent => gameEventHandlers;

    public void AddGameEventHandler(GameEventHandler handler) => gameEventHandlers.Add(handler);

    public void RemoveGameEventHandler(GameEventHandler handler) => gameEventHandlers.Remove(handler);

    /// <summary>The service receives the room callbacks while enabled.</summary>
    public void Enable()
    {
        if (enabled) return;
        enabled = true;
        Register(this);
    }

    public void Disable()
    {
        if (!enabled) return;
        enabled = false;
        Unregister(this);
    }

    public void Register(IRoomCallbacks obj) => RoomService.AddCallbackTarget(obj);

    public void Unregister(IRoomCallbacks obj) => RoomService.RemoveCallbackTarget(obj);

    /// <summary>
    /// When set and true for an event, the handlers do not get it now: whoever holds it hands it back later
    /// through <see cref="OnEvent"/> (a rejoined device keeps live events back until its missed ones are in).
    /// </summary>
    public Func<RoomEvent, bool>? HoldEvent { get; set; }

    /// <summary>
    /// Each handler, in order, gets a new extractor of the event. A reading error leaves the dispatch of
    /// this event altogether: the handlers after the failing one do not see it. An event whose id cannot
    /// be read is dropped with one log line.
    /// </summary>
    public void OnEvent(RoomEvent roomEvent)
    {
        if (NetUtil.IsInternalServiceEvent(roomEvent)) return;
        if (HoldEvent?.Invoke(roomEvent) == true) return;
        if (gameEventHandlers.Count == 0) return;
        foreach (GameEventHandler handler in gameEventHandlers.ToList())
        {
            GameEventCodes code = GameEventCodesUtil.Parse(roomEvent.Code);
            EventDataExtractor data;
            try
            {
                data = new EventDataExtractor(roomEvent, staticData);
            }
            catch (Exception e) when (e is EventDataException or InvalidCastException)
            {
                // Without a readable event id no handler can read the event: it is dropped, not thrown at the room service.
                Engine.Logging.Log.Warning("Dropped event " + code + " from actor " + roomEvent.Sender + ": " + e.Message);
                return;
            }
            handler(code, data);
        }
    }

    public bool SendToAll(GameEventCodes eventCode, params object?[] eventParams) => NetUtil.SendToAll(RoomService, eventCode, eventParams);

    /// <summary>Asked at every use: the master may change during a match.</summary>
    public bool IsHost() => RoomService.IsMasterClient;

    public bool IsConnected() => RoomService.PeerState == PeerState.Connected;

    public void Connect()
    {
        if (IsConnected()) return;
        RoomService.GameVersion = applicationVersion;
        RoomService.Connect();
    }

    public void Disconnect() => RoomService.Disconnect();
}
