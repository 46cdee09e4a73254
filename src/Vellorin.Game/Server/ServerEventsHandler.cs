using Vellorin.Engine.Logging;
using Vellorin.Game.Network;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Server;

/// <summary>
/// Hands the match events of this device to the authoritative components. A client request is handled
/// only when it comes from the device of the player it names; an authoritative event only when a host
/// raised it, and only once. An event that cannot be read (too few items, wrong types, unknown ids) is
/// dropped with one log line and changes nothing.
/// </summary>
public sealed class ServerEventsHandler : ServerComponent
{
    private readonly HashSet<string> handledServerEvents = new(StringComparer.Ordinal);
    private GameEventHandler? subscription;

    private ServerBoard board = null!;
    private ServerGameStart gameStart = null!;
    private ServerTurnStart turnStart = null!;
    private ServerHeroPowers heroPowers = null!;
    private ServerRecruitment recruitment = null!;
    private ServerBattle battle = null!;
    private ServerTurnEnd turnEnd = null!;
    private ServerGameEnd gameEnd = null!;
    private ServerHostHandover handover = null!;

    protected override void Awake()
    {
        board = Sibling<ServerBoard>();
        gameStart = Sibling<ServerGameStart>();
        turnStart = Sibling<ServerTurnStart>();
        heroPowers = Sibling<ServerHeroPowers>();
        recruitment = Sibling<ServerRecruitment>();
        battle = Sibling<ServerBattle>();
        turnEnd = Sibling<ServerTurnEnd>();
        gameEnd = Sibling<ServerGameEnd>();
        handover = Sibling<ServerHostHandover>();
        subscription = HandleGameEvent;
        Match.Network.AddGameEventHandler(subscription);
    }

    protected override void OnDestroy()
    {
        if (subscription is not null) Match.Network.RemoveGameEventHandler(subscription);
        subscription = null;
    }

    /// <summary>The errors that reading or checking an event from a peer can raise.</summary>
    public static bool IsMalformedEventError(Exception e) =>
        e is EventDataException or WireFormatException or InvalidCastException or ArgumentException or InvalidOperationException or KeyNotFoundException;

    /// <summary>The next item as a string that must be there.</summary>
    public static string RequireString(EventDataExtractor data) =>
        data.GetString() ?? throw new InvalidCastException("Event " + data.Code + " item " + (data.cursor - 1) + " is null, expected a string.");

    /// <summary>
    /// Set while held events are let in: each was checked against the master of the moment it arrived,
    /// which may have handed over since.
    /// </summary>
    public bool TakingInCheckedEvents { get; set; }

    /// <summary>
    /// Whether the actor is the master client as of this event's arrival. The room relays a host's events
    /// ahead of its hand-over on one ordered channel, so what the old host raised before it dropped still
    /// comes in while it is master; once another device is master, nothing from the old host is
    /// authoritative, also after it rejoined.
    /// </summary>
    public bool IsFromHost(int senderActorNumber) =>
        TakingInCheckedEvents || Match.Network.RoomService.MasterClient?.ActorNumber == senderActorNumber;

    /// <summary>Whether the authoritative event with this id has been taken in on this device.</summary>
    public bool HasHandled(string eventId) => handledServerEvents.Contains(eventId);

    public void HandleGameEvent(GameEventCodes eventCode, EventDataExtractor data)
    {
        try
        {
            Dispatch(eventCode, data);
        }
        catch (Exception e) when (IsMalformedEventError(e))
        {
            Log.Warning("Dropped event " + eventCode + " from actor " + data.SenderActorNumber + ": " + e.Message);
        }
    }

    private void Dispatch(GameEventCodes eventCode, EventDataExtractor data)
    {
        if (GameEventCodesUtil.IsServerEvent(eventCode))
        {
            if (!IsFromHost(data.SenderActorNumber))
            {
                Log.Warning("Ignored " + eventCode + " from actor " + data.SenderActorNumber + ": only the host raises it.");
                return;
            }
            // A resent event that already arrived must not be applied twice.
            if (handledServerEvents.Contains(data.EventId)) return;
            if (eventCode == GameEventCodes.ServerBoardUpdate)
            {
                // Counted as handled once applied: a discarded update may come back with a resend.
                board.QueueBoardUpdate(data.SenderActorNumber, data.EventId, data.GetActions());
                return;
            }
            handledServerEvents.Add(data.EventId);
            handledServerEvents.UnionWith(board.ApplyQueuedUpdates(data.SenderActorNumber));
            DispatchServerEvent(eventCode, data);
            return;
        }

        switch (eventCode)
        {
            case GameEventCodes.ClientReadyToStartGame:
            {
                string playerId = RequireString(data);
                if (IsFromPlayer(eventCode, playerId, data)) gameStart.OnPlayerReadyToStartGame(playerId);
                break;
            }
            case GameEventCodes.ClientPickHeroPowerRequest:
            {
                string playerId = RequireString(data);
                string heroPowerId = RequireString(data);
                if (!HeroPowers.Instance.Contains(heroPowerId)) throw new ArgumentException("Unknown hero power id " + heroPowerId + ".");
                if (IsFromPlayer(eventCode, playerId, data)) heroPowers.OnSelectedHeroPower(StaticData.GetPlayerFaction(playerId), heroPowerId);
                break;
            }
            case GameEventCodes.ClientRecruitUnit:
            {
                UnitLogic unit = data.GetUnitLogic() ?? throw new InvalidCastException("Event " + eventCode + " carries no unit.");
                if (unit.Faction is not (Factions.Ally or Factions.Enemy)) throw new ArgumentException("Unit " + unit.SummonId + " has no side.");
                if (IsFromPlayer(eventCode, StaticData.GetPlayerId(unit.Faction), data)) recruitment.OnRecruitUnitRequest(unit);
                break;
            }
            case GameEventCodes.ClientWithdrawUnit:
            {
                string playerId = RequireString(data);
                string summonId = RequireString(data);
                if (IsFromPlayer(eventCode, playerId, data)) recruitment.OnWithdrawUnitRequest(playerId, summonId);
                break;
            }
            case GameEventCodes.ClientUnitFusion:
            {
                string playerId = RequireString(data);
                BoardPosition start = data.GetPosition();
                BoardPosition end = data.GetPosition();
                if (IsFromPlayer(eventCode, playerId, data)) recruitment.OnUnitFusionRequest(playerId, start, end);
                break;
            }
            case GameEventCodes.ClientDoneRecruiting:
            {
                string playerId = RequireString(data);
                int doneTurn = data.GetInt();
                UnitLogic? lockedUnit = data.GetUnitLogic();
                if (IsFromPlayer(eventCode, playerId, data)) recruitment.OnPlayerDoneRecruiting(playerId, doneTurn, lockedUnit);
                break;
            }
            case GameEventCodes.ClientNotDoneRecruiting:
            {
                string playerId = RequireString(data);
                int doneTurn = data.GetInt();
                if (IsFromPlayer(eventCode, playerId, data)) recruitment.OnPlayerNotDoneRecruiting(playerId, doneTurn);
                break;
            }
            case GameEventCodes.ClientPlayerSurrendered:
            case GameEventCodes.ClientPlayerSurrenderedAndLeft:
            {
                string playerId = RequireString(data);
                if (IsFromPlayer(eventCode, playerId, data)) gameEnd.OnSurrender(playerId, allowReplay: eventCode == GameEventCodes.ClientPlayerSurrendered);
                break;
            }
            case GameEventCodes.ClientPlayerReplay:
            {
                string playerId = RequireString(data);
                if (IsFromPlayer(eventCode, playerId, data)) gameEnd.OnPlayerReplay(playerId);
                break;
            }
        }
    }

    private void DispatchServerEvent(GameEventCodes eventCode, EventDataExtractor data)
    {
        switch (eventCode)
        {
            case GameEventCodes.ServerSummonHeroes:
                gameStart.OnHeroesSummoned(data.GetActions());
                break;
            case GameEventCodes.ServerGameStarted:
                turnStart.OnGameStarted(RequireString(data));
                break;
            case GameEventCodes.ServerNewTurn:
                turnStart.OnNewTurn(data.GetInt());
                break;
            case GameEventCodes.ServerTurnStart:
                turnStart.OnTurnStarted();
                break;
            case GameEventCodes.ServerRecruitmentStart:
            {
                List<GameAction> hostHand = data.GetActions();
                List<GameAction> otherHand = data.GetActions();
                List<GameAction> awakening = data.GetActions();
                recruitment.SetHands(hostHand.Concat(otherHand));
                heroPowers.OnRecruitmentStart(awakening.Count > 0, awakening.OfType<AwakenHeroAction>().FirstOrDefault()?.maxHeroPowerTier ?? 0);
                recruitment.OnRecruitmentStart();
                turnStart.OnHandsDealt();
                break;
            }
            case GameEventCodes.ServerRecruitmentEnd:
                recruitment.OnRecruitmentEnd();
                battle.ContinueWithBattle();
                break;
            case GameEventCodes.ServerBattle:
                battle.OnBattle();
                break;
            case GameEventCodes.ServerBattleEnd:
                turnEnd.ContinueWithTurnEnd();
                break;
            case GameEventCodes.ServerTurnEnd:
                turnStart.ContinueWithNewTurn();
                break;
            case GameEventCodes.ServerGameOver:
            case GameEventCodes.ServerImmediateGameOver:
                handover.Settle();
                break;
        }
    }

    /// <summary>Whether the device that sent the request is the one of the player it names.</summary>
    private bool IsFromPlayer(GameEventCodes eventCode, string playerId, EventDataExtractor data)
    {
        if (StaticData.GetActorId(playerId) == data.SenderActorNumber) return true;
        Log.Warning("Ignored " + eventCode + " naming player " + playerId + " sent by actor " + data.SenderActorNumber + ".");
        return false;
    }
}
