/*
 * Runs recruitment from the host's start event to its end event. Incoming events change flags and
 * notices at once, while whatever the player watches is queued as phases and so keeps its order.
 * The end-turn control drives ReadyAfterRecruitment, which switches between two repeated notices,
 * done and not done; Update sends them when due, and both carry notificationTurn. EnemyRecruitment
 * is shared: ClientHeroPowers also adds to it, ClientBattle plays it and ClientTurnStart empties
 * it on a new turn.
 */
using System.Collections;
using System.Globalization;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Client;
using Vellorin.Game.Network;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Modes.Online;

/// <summary>
/// The recruitment phase on this device: opens the panel with the hand the host dealt, shows the player's own
/// results at once and keeps the enemy's aside until the battle, tells the host when the player is done
/// (repeated until the turn moves on) or takes it back, and logs what the host refused.
/// </summary>
public sealed class ClientRecruitment : ClientComponent
{
    /// <summary>
    /// Follows the host's start and end events, not the panel, which opens and closes later when
    /// its phase comes up.
    /// </summary>
    public bool isDuringRecruitment;
    public readonly List<Action> EnemyRecruitment = [];
    public RepeatedClientNotification? emitPlayerDoneRecruiting;
    public RepeatedClientNotification? emitPlayerNotDoneRecruiting;

    /// <summary>
    /// One delegate kept for the component's life, so that OnDestroy removes the very listener
    /// Start added.
    /// </summary>
    private readonly Action<bool> endTurnChanged;
    /// <summary>
    /// The turn in which the end-turn control was last switched; both notices read it each time
    /// they send.
    /// </summary>
    private int notificationTurn;

    public ClientRecruitment() => endTurnChanged = ReadyAfterRecruitment;

    protected override bool WantsUpdate => true;

    private ClientTurnStart TurnStart => Sibling<ClientTurnStart>();

    private StaticData Identity => Online.Identity;

    protected override void Start()
    {
        float interval = Online.Params.intervalBetweenClientNotifications;
        // The locked unit is asked for at each send, so a repeat carries the panel's current
        // choice.
        emitPlayerDoneRecruiting = new RepeatedClientNotification(interval,
            () => Online.Send(GameEventCodes.ClientDoneRecruiting, Identity.allyId, notificationTurn, Online.Panel.GetLockedUnit()));
        emitPlayerNotDoneRecruiting = new RepeatedClientNotification(interval,
            () => Online.Send(GameEventCodes.ClientNotDoneRecruiting, Identity.allyId, notificationTurn));
        Online.Ui.endTurnButton?.endOfTurnButton?.OnValueChanged.AddListener(endTurnChanged);
    }

    protected override void OnDestroy() => Online.Ui.endTurnButton?.endOfTurnButton?.OnValueChanged.RemoveListener(endTurnChanged);

    protected override void Update()
    {
        emitPlayerDoneRecruiting?.Update(Now);
        emitPlayerNotDoneRecruiting?.Update(Now);
    }

    public void OnStartRecruitment(List<Action> allyActions, List<Action> enemyActions, List<Action> heroAwakeningActions)
    {
        // The host's hand comes first; which list is this device's is read from the units' side, so a device
        // that became host in between still takes its own.
        List<UnitLogic> hand = allyActions.Concat(enemyActions).OfType<NewHandAction>()
            .FirstOrDefault(a => a.units.Count > 0 && a.units[0].Faction == Factions.Ally)?.units ?? [];
        AwakenHeroAction? awakening = heroAwakeningActions.OfType<AwakenHeroAction>().FirstOrDefault();
        // The hand is empty when neither list holds a non-empty hand of this side, and the
        // awakening is null when the host sent none.
        Online.Phases.Enqueue(OpenRecruitment(hand, awakening));
        isDuringRecruitment = true;
        Log.Info("Recruitment of turn " + TurnStart.TurnId + " starts.");
    }

    private IEnumerator OpenRecruitment(List<UnitLogic> hand, AwakenHeroAction? awakening)
    {
        UnitVisualSelection.UnselectAll();
        Online.Send(GameEventCodes.ClientStartRecruiting, Identity.allyId);
        // TurnStart is read when this phase runs, not when it is queued. The respawn actions are
        // only stored by the turn-start phase queued earlier, so reading them in
        // OnStartRecruitment could hand over the previous turn's.
        yield return Online.Panel.StartRecruitment(TurnStart.RespawnActions, hand, TurnStart.TurnId, TurnStart.NextHeroAwakening, awakening);
    }

    public void OnOtherPlayerStartRecruiting(string playerId)
    {
        if (IsEnemy(playerId)) Online.Status?.Show(EnemyStatusDisplay.Mark.Recruiting);
    }

    public void OnOtherPlayerDoneRecruiting(string playerId)
    {
        // These notices are repeated, so one can arrive after recruitment has ended; the flag
        // keeps it from bringing back a mark that OnRecruitmentEnd has cleared.
        if (IsEnemy(playerId) && isDuringRecruitment) Online.Status?.Show(EnemyStatusDisplay.Mark.Waiting);
    }

    public void OnOtherPlayerNotDoneRecruiting(string playerId)
    {
        if (IsEnemy(playerId) && isDuringRecruitment) Online.Status?.Show(EnemyStatusDisplay.Mark.Recruiting);
    }

    public void OnRecruitUnit(List<Action> actions, Factions faction) => OnOwnOrEnemyResult(actions, faction);

    public void OnUnitFusion(List<Action> actions, Factions faction) => OnOwnOrEnemyResult(actions, faction);

    /// <summary>
    /// Enemy results are only collected, which hides the enemy's choices until the battle. Own
    /// results are queued to be applied and played.
    /// </summary>
    private void OnOwnOrEnemyResult(List<Action> actions, Factions faction)
    {
        if (faction == Factions.Enemy)
        {
            EnemyRecruitment.AddRange(actions);
            return;
        }
        Online.Phases.Enqueue(Online.ApplyAndPlay(actions));
        // A phase of its own, so the check sees what is left once the results before it have
        // played.
        Online.Phases.Enqueue(CheckEndOfRecruitment());
    }

    private IEnumerator CheckEndOfRecruitment()
    {
        if (Online.NothingLeftToPlay()) Online.Ui.endTurnButton?.ShowHighlight();
        yield break;
    }

    public void OnDenyRecruitUnit(string playerId, string reason) => LogDenial("{0} can't recruit unit: {1}", playerId, reason);

    public void OnDenyWithdrawUnit(string playerId, string reason) => LogDenial("{0} can't withdraw unit: {1}", playerId, reason);

    public void OnDenyUnitFusion(string playerId, string reason) => LogDenial("{0} can't make unit fusion: {1}", playerId, reason);

    private void LogDenial(string format, string playerId, string reason) =>
        Log.Error(string.Format(CultureInfo.InvariantCulture, format, Identity.GetPlayerFaction(playerId), reason));

    /// <summary>The end-turn control switched: done (repeated from one interval on) or, while still recruiting, not done.</summary>
    public void ReadyAfterRecruitment(bool isReady)
    {
        notificationTurn = TurnStart.TurnId;
        // The local copy ties SameTurn to this switch. If the control is switched in turn 3, the
        // condition turns false as soon as OnNewTurn sets 4, even if a later switch has
        // overwritten the field.
        int turn = notificationTurn;
        bool SameTurn() => TurnStart.TurnId == turn;
        if (isReady)
        {
            Online.Panel.ReadyToStopRecruitment();
            // The opposite notice is stopped first, so the host doesn't get repeated done and
            // not-done messages side by side.
            emitPlayerNotDoneRecruiting?.Stop();
            emitPlayerDoneRecruiting?.Start(Now, sendAtOnce: false, SameTurn);
            return;
        }
        // Once the panel has stopped recruiting there is nothing to take back, so switching the
        // control off sends nothing and leaves the done notice as it is.
        if (!Online.Panel.IsRecruiting) return;
        Online.Panel.ResumeRecruitment();
        emitPlayerDoneRecruiting?.Stop();
        // Taking it back is sent at once, since the host may close the recruitment on the done
        // notice; being done waits one interval, which leaves room for a change of mind.
        emitPlayerNotDoneRecruiting?.Start(Now, sendAtOnce: true, SameTurn);
    }

    public void OnRecruitmentEnd()
    {
        emitPlayerDoneRecruiting?.Stop();
        isDuringRecruitment = false;
        // Queued, so the panel closes after the results still waiting to be shown, while the flag
        // above already drops late notices.
        Online.Phases.Enqueue(Sibling<PlayerControllerPvP>().StopRecruitment());
        Online.Ui.endTurnButton?.SetCombatStyle();
        Online.Status?.Clear();
    }

    private bool IsEnemy(string playerId) => playerId == Identity.enemyId;
}
