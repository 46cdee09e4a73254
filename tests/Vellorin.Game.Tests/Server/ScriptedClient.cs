/*
 * Plays one side of a match by exchanging network events with the server components, and builds
 * its own board and hand from what those events carry. Awake subscribes to the events, Start
 * repeats the ready message, and each recruitment start replaces the running turn routine with a
 * new one. The turn routine sends requests and raises pendingAnswers; the event handler lowers it
 * as replies arrive, which lets the routine go on. Network and BoardSize must be set before Awake,
 * and NetworkParams and Identity before the first routine runs.
 */
using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Network;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Tests.Server;

/// <summary>
/// A player for tests, standing in for the real client side: it says it is ready until the heroes are
/// summoned; at each recruitment start it picks a power when its hero awakens, recruits hand units onto
/// free tiles of its rows, sometimes fuses two units, sometimes locks a hand unit, and says it is done
/// (after one notification interval, then again each interval until the turn moves on). It keeps its own
/// board from the action lists of the events. Its choices come from its own seeded generator.
/// </summary>
internal sealed class ScriptedClient : Component
{
    public NetworkService Network { get; init; } = null!;

    public StaticData Identity { get; init; } = null!;

    public NetworkParams NetworkParams { get; init; } = null!;

    /// <summary>
    /// Two clients left with this default draw the same sequence of numbers, so give each its own
    /// seed when their choices should differ.
    /// </summary>
    public Random Random { get; init; } = new(1);

    public BoardPosition BoardSize { get; init; }

    /// <summary>Off: the client only tracks the board and answers nothing (tests drive the requests).</summary>
    public bool AutoPlay { get; set; } = true;

    public bool WantsReplay { get; set; }

    public double FusionChance { get; set; } = 0.5;

    public double LockChance { get; set; } = 0.3;

    public BoardLogic Board { get; private set; } = null!;

    public bool HeroesSummoned { get; private set; }

    public int TurnId { get; private set; }

    public List<UnitLogic> Hand { get; private set; } = [];

    /// <summary>
    /// Zero when the recruitment start held no AwakenHeroAction; PlayTurn then skips the power
    /// pick.
    /// </summary>
    public int AwakeningTier { get; private set; }

    public bool RecruitmentEnded { get; private set; }

    public string? Winner { get; private set; }

    /// <summary>
    /// Stays null until the match ends, and also after a ServerGameOver, which carries no such
    /// flag; only ServerImmediateGameOver sets it to true or false.
    /// </summary>
    public bool? ReplayAllowed { get; private set; }

    public bool Rematch { get; private set; }

    /// <summary>
    /// Counts attempts: it is raised before Send, so lost and denied requests are included. Fusions
    /// is counted the same way, and Picks also ignores the result of Send.
    /// </summary>
    public int Recruits { get; private set; }

    public int Fusions { get; private set; }

    public int Locks { get; private set; }

    public int Picks { get; private set; }

    public List<string> Denials { get; } = [];

    public bool GameOver => Winner is not null;

    /// <summary>
    /// Ids of the server events already handled, so that a repeated delivery is not applied to the
    /// board twice.
    /// </summary>
    private readonly HashSet<string> seenEvents = new(StringComparer.Ordinal);
    /// <summary>
    /// Recruit and fusion requests still waiting for a reply. It can drop below zero when a reply
    /// comes in after WaitForAnswers has reset it, or when a test sends requests itself.
    /// </summary>
    private int pendingAnswers;
    private RoutineHandle? turnRoutine;
    private RoutineHandle? replayRoutine;
    private GameEventHandler? subscription;

    private float Interval => NetworkParams.intervalBetweenClientNotifications;

    protected override void Awake()
    {
        Board = new BoardLogic(BoardSize.x, BoardSize.y);
        // Kept in a field so OnDestroy can hand back the same delegate; it is still null if Awake
        // has not run.
        subscription = OnGameEvent;
        Network.AddGameEventHandler(subscription);
    }

    protected override void Start() => StartRoutine(ReadyLoop());

    protected override void OnDestroy()
    {
        if (subscription is not null) Network.RemoveGameEventHandler(subscription);
    }

    /// <summary>False when the device is not in its room: the request is lost.</summary>
    public bool Send(GameEventCodes code, params object?[] parameters) => Network.SendToAll(code, parameters);

    public void Surrender(bool andLeave) => Send(andLeave ? GameEventCodes.ClientPlayerSurrenderedAndLeft : GameEventCodes.ClientPlayerSurrendered, Identity.allyId);

    private IEnumerator ReadyLoop()
    {
        // A ready message can be lost, so it is repeated each interval until Handle sees
        // ServerSummonHeroes and sets the flag.
        while (!HeroesSummoned)
        {
            Send(GameEventCodes.ClientReadyToStartGame, Identity.allyId);
            yield return Wait.Seconds(Interval);
        }
    }

    private void OnGameEvent(GameEventCodes code, EventDataExtractor data)
    {
        // The order of the two tests matters: only server events enter seenEvents, so a client
        // event is not dropped as a duplicate here.
        if (GameEventCodesUtil.IsServerEvent(code) && !seenEvents.Add(data.EventId)) return;
        try
        {
            Handle(code, data);
        }
        catch (InvalidOperationException e)
        {
            // Which device's board, which event: a failure in a long match is otherwise hard to place.
            throw new InvalidOperationException(Identity.allyUsername + "'s client, at " + code + " " + data.EventId + " from actor " + data.SenderActorNumber
                + " (host: " + Network.IsHost() + "): " + e.Message + " Last events: " + string.Join(", ", lastEvents), e);
        }
        finally
        {
            // Runs after the catch block has built its message, so the list in that message ends
            // with the event before the failing one. At most 24 entries remain.
            lastEvents.Enqueue(code + "/" + data.SenderActorNumber);
            if (lastEvents.Count > 24) lastEvents.Dequeue();
        }
    }

    private readonly Queue<string> lastEvents = new();

    private void Handle(GameEventCodes code, EventDataExtractor data)
    {
        switch (code)
        {
            case GameEventCodes.ServerSummonHeroes:
                Board.Apply(data.GetActions());
                HeroesSummoned = true;
                break;
            case GameEventCodes.ServerTurnStart:
            case GameEventCodes.ServerBattle:
            case GameEventCodes.ServerTurnEnd:
                Board.Apply(data.GetActions());
                break;
            case GameEventCodes.ServerAddHeroPowers:
            case GameEventCodes.ServerRecruitUnit:
            case GameEventCodes.ServerUnitFusion:
            {
                List<GameAction> actions = data.GetActions();
                Board.Apply(actions);
                // Only replies to this side's requests count. Power picks are left out because
                // PlayTurn does not raise the count when it sends one.
                if (data.GetFaction() == Factions.Ally && code != GameEventCodes.ServerAddHeroPowers) pendingAnswers--;
                break;
            }
            case GameEventCodes.ServerDenyRecruitUnit:
            case GameEventCodes.ServerDenyWithdrawUnit:
            case GameEventCodes.ServerDenyUnitFusion:
                if (data.GetFaction() == Factions.Ally)
                {
                    Denials.Add(data.GetString()!);
                    pendingAnswers--;
                }
                break;
            case GameEventCodes.ServerNewTurn:
                TurnId = data.GetInt();
                RecruitmentEnded = false;
                break;
            case GameEventCodes.ServerRecruitmentStart:
                // Arguments are evaluated from left to right and each GetActions call reads the
                // next list, so the order must stay: host's hand, other hand, awakening.
                OnRecruitmentStart(data.GetActions(), data.GetActions(), data.GetActions());
                break;
            case GameEventCodes.ServerRecruitmentEnd:
                RecruitmentEnded = true;
                break;
            case GameEventCodes.ServerGameOver:
                EndGame(data.GetString()!, null);
                break;
            case GameEventCodes.ServerImmediateGameOver:
                EndGame(data.GetString()!, data.GetBool());
                break;
            case GameEventCodes.ServerReplay:
                Rematch = true;
                StopRoutine(replayRoutine);
                break;
        }
    }

    private void OnRecruitmentStart(List<GameAction> hostHand, List<GameAction> otherHand, List<GameAction> awakening)
    {
        // The lists are ordered by host and other player, not by own and opposing side, so both
        // are searched and the own units are found by faction.
        Hand = [.. hostHand.Concat(otherHand).OfType<NewHandAction>().SelectMany(a => a.units).Where(u => u.Faction == Factions.Ally)];
        AwakeningTier = awakening.OfType<AwakenHeroAction>().Select(a => a.maxHeroPowerTier).FirstOrDefault();
        // Hand and AwakeningTier are already updated here, so a client with AutoPlay off still
        // follows the match.
        if (!AutoPlay || GameOver) return;
        // Without this the routine of the previous turn could go on sending beside the new one.
        StopRoutine(turnRoutine);
        turnRoutine = StartRoutine(PlayTurn(TurnId));
    }

    private void EndGame(string winner, bool? replayAllowed)
    {
        Winner = winner;
        ReplayAllowed = replayAllowed;
        StopRoutine(turnRoutine);
        // Null and true both start the loop; only an explicit false prevents it.
        if (WantsReplay && replayAllowed != false) replayRoutine = StartRoutine(ReplayLoop());
    }

    private IEnumerator ReplayLoop()
    {
        while (!Rematch)
        {
            Send(GameEventCodes.ClientPlayerReplay, Identity.allyId);
            yield return Wait.Seconds(Interval);
        }
    }

    private IEnumerator PlayTurn(int turn)
    {
        yield return Wait.NextFrame;
        HeroLogic hero = Board.BoardState.GetHero(Factions.Ally);
        if (AwakeningTier > 0 && Identity.allyHero is HeroData heroData)
        {
            List<HeroPower> offered = HeroPowerPicking.GetPickablePowers(heroData, hero, AwakeningTier);
            List<HeroPower> ofTier = offered.Where(p => p.tier == AwakeningTier).ToList();
            // Powers of exactly the awakening's tier are preferred; the other offered ones serve
            // only when there are none.
            List<HeroPower> choice = ofTier.Count > 0 ? ofTier : offered;
            if (choice.Count > 0)
            {
                Send(GameEventCodes.ClientPickHeroPowerRequest, Identity.allyId, choice[Random.Next(choice.Count)].id);
                Picks++;
            }
        }

        List<BoardPosition> free = Board.BoardState.GetFreeTilePositions(Factions.Ally).OrderBy(_ => Random.Next()).ToList();
        List<UnitLogic> candidates = Hand.OrderBy(_ => Random.Next()).ToList();
        int count = Math.Min(Math.Min(hero.RemainingRecruitsThisTurn, candidates.Count), free.Count);
        // With 3 recruits left, 5 units in hand and 2 free tiles the limit is 2, and Next(1, 3)
        // gives 1 or 2. Zero is handled apart because Next(1, 1) returns 1, which would index an
        // empty list.
        count = count == 0 ? 0 : Random.Next(1, count + 1);
        var recruited = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            // The request carries a copy placed on the chosen tile, so the unit in Hand is not
            // moved.
            UnitLogic unit = candidates[i].Clone();
            unit.RecruitmentPosition = candidates[i].RecruitmentPosition;
            unit.Position = free[i];
            // Compared with the ids in Hand when a unit to lock is chosen, which relies on Clone
            // keeping SummonId.
            recruited.Add(unit.SummonId);
            Recruits++;
            if (Send(GameEventCodes.ClientRecruitUnit, unit)) pendingAnswers++;
        }
        yield return WaitForAnswers(turn);

        // One number is drawn whether or not a fusion exists. The board is searched only if the
        // draw succeeds, and a null result fails the pattern.
        if (Random.NextDouble() < FusionChance && FindFusion() is var (start, end))
        {
            Fusions++;
            if (Send(GameEventCodes.ClientUnitFusion, Identity.allyId, start, end)) pendingAnswers++;
            yield return WaitForAnswers(turn);
        }

        UnitLogic? locked = null;
        List<UnitLogic> unused = Hand.Where(u => !recruited.Contains(u.SummonId)).ToList();
        if (unused.Count > 0 && Random.NextDouble() < LockChance)
        {
            locked = unused[Random.Next(unused.Count)];
            Locks++;
        }

        // Done goes out after one interval, then again after each further one, until the turn moves on.
        while (true)
        {
            yield return Wait.Seconds(Interval);
            // Checked after the wait, since the turn may have moved on meanwhile; a Done for a
            // past turn is then not sent.
            if (TurnId != turn || RecruitmentEnded || GameOver) yield break;
            Send(GameEventCodes.ClientDoneRecruiting, Identity.allyId, turn, locked);
        }
    }

    // A request lost on the way is never answered; the player goes on after a while.
    private IEnumerator WaitForAnswers(int turn)
    {
        // Two intervals from now: with an interval of 2 seconds the wait lasts at most about 4.
        double deadline = Time.TimeSinceStartAsDouble + 2 * Interval;
        yield return Wait.Until(() => pendingAnswers <= 0 || TurnId != turn || Time.TimeSinceStartAsDouble >= deadline);
        // Unanswered requests are written off, so they do not hold up the next wait.
        pendingAnswers = 0;
    }

    /// <summary>
    /// Tries each pair in both orders, because start and end are separate arguments of the fusion
    /// check. Returns the first match without drawing a random number, or null if no pair fuses.
    /// </summary>
    private (BoardPosition, BoardPosition)? FindFusion()
    {
        BoardState board = Board.BoardState;
        foreach (UnitLogic a in board.GetUnits(Factions.Ally))
        {
            foreach (UnitLogic b in board.GetUnits(Factions.Ally))
            {
                if (a != b && BoardLogic.IsUnitFusion(board, a.Position, b.Position, Factions.Ally)) return (a.Position, b.Position);
            }
        }
        return null;
    }
}
