using Vellorin.Engine.Logging;
using Vellorin.Game.Network;

namespace Vellorin.Game.Server;

/// <summary>
/// Keeps every authoritative event this device received, in order and once each, so that the host (also
/// a device that becomes host later) can resend to a device what it missed while it was away.
/// </summary>
public sealed class ServerRecovery : ServerComponent, IRoomCallbacks
{
    /// <summary>One recorded event: its id, its code and the payload items that followed the id.</summary>
    public sealed record RaisedEvent(string id, GameEventCodes code, object?[] content);

    public readonly List<RaisedEvent> eventsHistory = [];
    public readonly Dictionary<string, int> eventIndexById = new(StringComparer.Ordinal);

    protected override void OnEnable() => Match.Network.Register(this);

    protected override void OnDisable() => Match.Network.Unregister(this);

    public void OnEvent(RoomEvent roomEvent)
    {
        if (NetUtil.IsInternalServiceEvent(roomEvent)) return;
        GameEventCodes code = GameEventCodesUtil.Parse(roomEvent.Code);
        if (roomEvent.Content is not { Length: > 0 } content || content[0] is not string id) return;
        ServerEventsHandler? handler = GetComponent<ServerEventsHandler>();
        if (GameEventCodesUtil.IsServerEvent(code))
        {
            // Only what the host raised is authoritative.
            if (handler is not null && !handler.IsFromHost(roomEvent.Sender)) return;
            if (ShouldSaveEventInHistory(code, id)) SaveEventInHistory(roomEvent, code);
            return;
        }
        if (code == GameEventCodes.ClientRecoverMissedEvents && IsHost())
        {
            try
            {
                ResendAllMissedEvents(new EventDataExtractor(roomEvent, StaticData));
            }
            catch (Exception e) when (ServerEventsHandler.IsMalformedEventError(e))
            {
                Log.Warning("Dropped recovery request from actor " + roomEvent.Sender + ": " + e.Message);
            }
        }
    }

    public bool ShouldSaveEventInHistory(GameEventCodes code, string eventId) =>
        GameEventCodesUtil.IsServerEvent(code) && !eventIndexById.ContainsKey(eventId);

    public void SaveEventInHistory(RoomEvent roomEvent, GameEventCodes code)
    {
        object?[] content = roomEvent.Content!;
        var id = (string)content[0]!;
        eventIndexById[id] = eventsHistory.Count;
        eventsHistory.Add(new RaisedEvent(id, code, content[1..]));
    }

    /// <summary>On the reconnecting device: asks the host for everything after the last recorded event.</summary>
    public void RecoverMissedEvents()
    {
        string? last = eventsHistory.Count > 0 ? eventsHistory[^1].id : null;
        Log.Info("Client: ask to recover history from event with id " + last);
        SendToAll(GameEventCodes.ClientRecoverMissedEvents, last, StaticData.allyId);
    }

    /// <summary>
    /// On the host. A request without a last id comes from a device that recorded nothing: it gets the
    /// whole history. The requester must be the player it names, so nobody has events sent to another.
    /// </summary>
    public void ResendAllMissedEvents(EventDataExtractor data)
    {
        string? lastId = data.GetString();
        string playerId = ServerEventsHandler.RequireString(data);
        if (StaticData.GetActorId(playerId) != data.SenderActorNumber)
        {
            Log.Warning("Ignored a recovery request for " + playerId + " sent by actor " + data.SenderActorNumber + ".");
            return;
        }
        int first;
        if (lastId is null)
        {
            first = 0;
        }
        else if (eventIndexById.TryGetValue(lastId, out int index))
        {
            first = index + 1;
        }
        else
        {
            Log.Warning("Can't resend missed events. Event " + lastId + " does not exist in the events history.");
            return;
        }
        for (int i = first; i < eventsHistory.Count; i++) ResendMissedEvent(playerId, eventsHistory[i]);
    }

    public void ResendMissedEvent(string playerId, RaisedEvent raisedEvent)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Resend event to player {0}:  {1}", playerId, raisedEvent.code));
        var content = new object?[raisedEvent.content.Length + 1];
        content[0] = raisedEvent.id;
        raisedEvent.content.CopyTo(content, 1);
        Match.Network.RoomService.RaiseEvent((byte)raisedEvent.code, content, EventTarget.ToActors(StaticData.GetActorId(playerId)));
    }
}
