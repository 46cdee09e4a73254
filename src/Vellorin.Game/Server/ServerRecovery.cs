using System.Collections;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Network;

namespace Vellorin.Game.Server;

/// <summary>
/// Keeps every authoritative event this device received, in order and once each, so that the host (also
/// a device that becomes host later) can resend to a device what it missed while it was away.
/// </summary>
/// <remarks>
/// The host may raise events live to a device that is back in the room before it answers that device's
/// recovery request. So from its rejoin until the host's <see cref="GameEventCodes.ServerMissedEventsResent"/>
/// marker, the device holds every authoritative event, in arrival order, and neither records nor handles
/// it. The host sends the resent block and the marker back to back on one ordered channel: the block is the
/// last N held events. They are handled first, then the earlier live ones (raised after the whole block),
/// skipping any whose id is already in. Without a marker in time the held events go in as they arrived.
/// </remarks>
public sealed class ServerRecovery : ServerComponent, IRoomCallbacks
{
    /// <summary>One recorded event: its id, its code and the payload items that followed the id.</summary>
    public sealed record RaisedEvent(string id, GameEventCodes code, object?[] content);

    public readonly List<RaisedEvent> eventsHistory = [];
    public readonly Dictionary<string, int> eventIndexById = new(StringComparer.Ordinal);

    /// <summary>Extra seconds, beyond two client notification intervals, that a rejoined device waits for the marker.</summary>
    public const float MarkerWaitMarginSeconds = 2f;

    private readonly List<RoomEvent> held = [];
    private int asksLeft;

    /// <summary>How often a rejoined device asks again when the host, still there, has not answered in time.</summary>
    public const int AsksAgain = 2;
    private readonly List<RoomEvent> unrecordedUpdates = [];
    private RoutineHandle? holdTimeout;
    private bool awayFromRoom;

    /// <summary>Whether incoming authoritative events are held until the missed ones are in.</summary>
    public bool IsHolding { get; private set; }

    /// <summary>The events held so far, in arrival order.</summary>
    public IReadOnlyList<RoomEvent> HeldEvents => held;

    /// <summary>How long a rejoined device waits for the host's marker before it lets the held events in.</summary>
    public float MarkerWaitSeconds => 2 * Match.NetworkParams.intervalBetweenClientNotifications + MarkerWaitMarginSeconds;

    protected override void OnEnable()
    {
        Match.Network.Register(this);
        Match.Network.HoldEvent = IsHeld;
    }

    protected override void OnDisable()
    {
        Match.Network.Unregister(this);
        if (Match.Network.HoldEvent == IsHeld) Match.Network.HoldEvent = null;
    }

    /// <summary>
    /// While holding, no game handler gets an authoritative event on arrival: this component keeps it. An
    /// authoritative event already taken in (a resend that comes after its live copy, or a second answer to a
    /// request asked again) reaches no handler at all: a board update applied twice would corrupt the board.
    /// </summary>
    private bool IsHeld(RoomEvent roomEvent)
    {
        if (!GameEventCodesUtil.IsServerEvent(GameEventCodesUtil.Parse(roomEvent.Code))) return false;
        return IsHolding || (roomEvent.Content is { Length: > 0 } content && content[0] is string id && eventIndexById.ContainsKey(id));
    }

    public void OnDisconnected(DisconnectCause cause) => awayFromRoom = true;

    /// <summary>Back in the room after a drop: hold from now, before anything the host raises can arrive.</summary>
    public void OnJoinedRoom()
    {
        if (!awayFromRoom) return;
        awayFromRoom = false;
        BeginHold();
    }

    /// <summary>A device that becomes host while it holds has nobody left to answer it.</summary>
    public void OnMasterClientSwitched(RoomPlayer newMaster)
    {
        if (!IsHolding || !IsHost()) return;
        Log.Warning("Client: became host before the missed events came; handling the " + held.Count + " held events as they arrived.");
        ReleaseInArrivalOrderAndCarryOn();
    }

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
            if (IsHolding)
            {
                held.Add(roomEvent);
                return;
            }
            if (ShouldSaveEventInHistory(code, id)) Record(roomEvent, code);
            return;
        }
        if (code == GameEventCodes.ServerMissedEventsResent)
        {
            if (!IsHolding || (handler is not null && !handler.IsFromHost(roomEvent.Sender))) return;
            if (content.Length < 2 || content[1] is not int resent || resent < 0)
            {
                Log.Warning("Dropped the end of the missed events from actor " + roomEvent.Sender + ": no count of resent events.");
                return;
            }
            OnMissedEventsResent(resent);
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

    /// <summary>
    /// Records an authoritative event. Board updates wait for the event that carries them, as the board
    /// does: the updates of a host that dropped before raising their event are never resent.
    /// </summary>
    private void Record(RoomEvent roomEvent, GameEventCodes code)
    {
        if (unrecordedUpdates.Count > 0 && unrecordedUpdates[0].Sender != roomEvent.Sender) unrecordedUpdates.Clear();
        if (code == GameEventCodes.ServerBoardUpdate)
        {
            var id = (string)roomEvent.Content![0]!;
            if (!unrecordedUpdates.Exists(e => (string)e.Content![0]! == id)) unrecordedUpdates.Add(roomEvent);
            return;
        }
        foreach (RoomEvent update in unrecordedUpdates) SaveEventInHistory(update, GameEventCodes.ServerBoardUpdate);
        unrecordedUpdates.Clear();
        SaveEventInHistory(roomEvent, code);
    }

    public void SaveEventInHistory(RoomEvent roomEvent, GameEventCodes code)
    {
        object?[] content = roomEvent.Content!;
        var id = (string)content[0]!;
        eventIndexById[id] = eventsHistory.Count;
        eventsHistory.Add(new RaisedEvent(id, code, content[1..]));
    }

    /// <summary>
    /// On the reconnecting device: asks the host for everything after the last recorded event, and holds
    /// what arrives until the host's marker (a device that is host itself has nothing to wait for).
    /// </summary>
    public void RecoverMissedEvents()
    {
        asksLeft = AsksAgain;
        AskForMissedEvents();
    }

    private void AskForMissedEvents()
    {
        string? last = eventsHistory.Count > 0 ? eventsHistory[^1].id : null;
        Log.Info("Client: ask to recover history from event with id " + last);
        BeginHold();
        SendToAll(GameEventCodes.ClientRecoverMissedEvents, last, StaticData.allyId);
    }

    /// <summary>Starts holding (or keeps holding, with a fresh wait); on a host it lets in what it holds.</summary>
    public void BeginHold()
    {
        if (IsHost())
        {
            if (IsHolding) ReleaseInArrivalOrderAndCarryOn();
            return;
        }
        IsHolding = true;
        StopRoutine(holdTimeout);
        holdTimeout = StartRoutine(WaitForMarker());
    }

    /// <summary>The marker came: the last <paramref name="resent"/> held events first, then the earlier ones.</summary>
    public void OnMissedEventsResent(int resent)
    {
        if (!IsHolding) return;
        int block = Math.Min(resent, held.Count);
        if (block < resent) Log.Warning("Client: the host resent " + resent + " events but only " + block + " were held.");
        Release([.. held.Skip(held.Count - block), .. held.Take(held.Count - block)]);
        Log.Info("Client: recovered " + block + " missed events.");
    }

    private IEnumerator WaitForMarker()
    {
        yield return Wait.Seconds(MarkerWaitSeconds);
        holdTimeout = null;
        if (!IsHolding) yield break;
        // A slow host is not a gone one: taking the held live events now would put them before the older
        // events the host is still sending. Ask again while a host other than this device is in the room.
        if (asksLeft > 0 && Match.Network.RoomService.MasterClient is { IsLocal: false, IsInactive: false })
        {
            asksLeft--;
            Log.Warning("Client: no end of the missed events from the host within " + MarkerWaitSeconds + " s; asking again.");
            AskForMissedEvents();
            yield break;
        }
        Log.Warning("Client: no end of the missed events from the host within " + MarkerWaitSeconds + " s; handling the " + held.Count + " held events as they arrived.");
        ReleaseInArrivalOrderAndCarryOn();
    }

    /// <summary>
    /// The held events as they arrived. They were raised by the host of then: a device that is host now
    /// takes them in as a non-host, keeping the step they call for, and carries that step on once.
    /// </summary>
    private void ReleaseInArrivalOrderAndCarryOn()
    {
        Match.HandlingAsNonHost = true;
        try
        {
            Release([.. held]);
        }
        finally
        {
            Match.HandlingAsNonHost = false;
        }
        GetComponent<ServerHostHandover>()?.CarryOn();
    }

    /// <summary>
    /// Stops holding and takes the events in, in the given order, as if they had arrived so: every game
    /// handler gets each one, then it is recorded; one whose id is already recorded is skipped.
    /// </summary>
    private void Release(List<RoomEvent> order)
    {
        IsHolding = false;
        held.Clear();
        StopRoutine(holdTimeout);
        holdTimeout = null;
        // Each held event was taken from the master of its arrival; the master may have changed since.
        ServerEventsHandler? handler = GetComponent<ServerEventsHandler>();
        if (handler is not null) handler.TakingInCheckedEvents = true;
        try
        {
            foreach (RoomEvent roomEvent in order)
            {
                var id = (string)roomEvent.Content![0]!;
                if (eventIndexById.ContainsKey(id)) continue;
                Match.Network.OnEvent(roomEvent);
                Record(roomEvent, GameEventCodesUtil.Parse(roomEvent.Code));
            }
        }
        finally
        {
            if (handler is not null) handler.TakingInCheckedEvents = false;
        }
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
            // Nothing comes: the requester need not wait out its fallback before it handles what it holds.
            SendEndOfResentEvents(data.SenderActorNumber, 0);
            return;
        }
        for (int i = first; i < eventsHistory.Count; i++) ResendMissedEvent(playerId, eventsHistory[i]);
        // On the same ordered channel, right behind the resent events: the requester now knows which they were.
        SendEndOfResentEvents(data.SenderActorNumber, eventsHistory.Count - first);
    }

    private void SendEndOfResentEvents(int actorNumber, int resent) =>
        Match.Network.RoomService.RaiseEvent((byte)GameEventCodes.ServerMissedEventsResent, [NetUtil.NewEventId(), resent], EventTarget.ToActors(actorNumber));

    public void ResendMissedEvent(string playerId, RaisedEvent raisedEvent)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Resend event to player {0}:  {1}", playerId, raisedEvent.code));
        var content = new object?[raisedEvent.content.Length + 1];
        content[0] = raisedEvent.id;
        raisedEvent.content.CopyTo(content, 1);
        Match.Network.RoomService.RaiseEvent((byte)raisedEvent.code, content, EventTarget.ToActors(StaticData.GetActorId(playerId)));
    }
}
