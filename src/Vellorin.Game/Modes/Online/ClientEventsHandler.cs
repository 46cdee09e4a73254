/*
 * Routes network events to the sibling components that act on them. Awake subscribes
 * HandleGameEvent to the network and OnDestroy takes it off again; in between, each event is
 * checked for a repeat, then its payload is unpacked and passed to one sibling method. The payload
 * is read front to back, so the order of the Get calls in a case is the order of the values in the
 * message. Many of the methods called here only queue a phase, so an event can be handled well
 * before its effect is seen.
 */
using Vellorin.Game.Network;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Online;

/// <summary>Reads each event the host (or the other client) raised and hands it to the client phase it concerns.</summary>
public sealed class ClientEventsHandler : ClientComponent
{
    /// <summary>
    /// The delegate given to the network in Awake, kept so that OnDestroy removes the same one; it
    /// is null if Awake never ran.
    /// </summary>
    private GameEventHandler? subscription;
    /// <summary>
    /// Ids of the host events taken so far, compared by exact characters. The set is not emptied
    /// between turns, so a late resend from an earlier turn is still recognised.
    /// </summary>
    private readonly HashSet<string> handledServerEvents = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        subscription = HandleGameEvent;
        Online.Network.AddGameEventHandler(subscription);
    }

    protected override void OnDestroy()
    {
        if (subscription is not null) Online.Network.RemoveGameEventHandler(subscription);
    }

    public void HandleGameEvent(GameEventCodes eventCode, EventDataExtractor data)
    {
        // A resent event that got here once already changes nothing more.
        if (GameEventCodesUtil.IsServerEvent(eventCode) && !handledServerEvents.Add(data.EventId)) return;
        // Events from the other client reach this point on every repeat, because only server
        // events are checked against the set; their receivers must therefore bear being called
        // again with the same news. A code without a case, such as ClientReadyToStartGame, is
        // ignored.
        switch (eventCode)
        {
            case GameEventCodes.ClientStartRecruiting:
                Sibling<ClientRecruitment>().OnOtherPlayerStartRecruiting(data.GetString()!);
                break;
            // Only the player id is read here; the turn and the locked unit that ClientRecruitment
            // sends along with this notice are left unread.
            case GameEventCodes.ClientDoneRecruiting:
                Sibling<ClientRecruitment>().OnOtherPlayerDoneRecruiting(data.GetString()!);
                break;
            case GameEventCodes.ClientNotDoneRecruiting:
                Sibling<ClientRecruitment>().OnOtherPlayerNotDoneRecruiting(data.GetString()!);
                break;
            case GameEventCodes.ServerSummonHeroes:
            {
                var actions = data.GetActions();
                // Columns come before rows: 7 and then 4 make a BoardPosition with x 7 and y 4,
                // which the receiver takes as the board size.
                int columns = data.GetInt();
                int rows = data.GetInt();
                Sibling<ClientGameStart>().OnSummonHeroes(actions, new BoardPosition(columns, rows));
                break;
            }
            case GameEventCodes.ServerNewTurn:
            {
                int turn = data.GetInt();
                // The turn had to be read first: this second integer is the countdown to the next
                // hero awakening.
                Sibling<ClientTurnStart>().OnNewTurn(turn, data.GetInt());
                break;
            }
            case GameEventCodes.ServerTurnStart:
                Sibling<ClientTurnStart>().OnTurnStart(data.GetActions());
                break;
            case GameEventCodes.ServerAddHeroPowers:
            {
                var actions = data.GetActions();
                Sibling<ClientHeroPowers>().OnAddHeroPowers(actions, data.GetFaction());
                break;
            }
            case GameEventCodes.ServerRecruitmentStart:
            {
                // Three lists follow one another: one side's actions, the other side's, then the
                // hero awakening. Swapping the last with either of the others would lose the hand
                // or the awakening, as the receiver looks for each by action type in its own list.
                var ally = data.GetActions();
                var enemy = data.GetActions();
                Sibling<ClientRecruitment>().OnStartRecruitment(ally, enemy, data.GetActions());
                break;
            }
            case GameEventCodes.ServerRecruitUnit:
            {
                // The faction follows the actions and decides whether the receiver shows them now
                // or holds them back until the battle.
                var actions = data.GetActions();
                Sibling<ClientRecruitment>().OnRecruitUnit(actions, data.GetFaction());
                break;
            }
            case GameEventCodes.ServerDenyRecruitUnit:
            {
                // The refused player's id comes first and the reason second; both are strings, so
                // a swap would compile and only garble the log.
                string player = data.GetString()!;
                Sibling<ClientRecruitment>().OnDenyRecruitUnit(player, data.GetString()!);
                break;
            }
            case GameEventCodes.ServerDenyWithdrawUnit:
            {
                string player = data.GetString()!;
                Sibling<ClientRecruitment>().OnDenyWithdrawUnit(player, data.GetString()!);
                break;
            }
            case GameEventCodes.ServerDenyUnitFusion:
            {
                string player = data.GetString()!;
                Sibling<ClientRecruitment>().OnDenyUnitFusion(player, data.GetString()!);
                break;
            }
            case GameEventCodes.ServerUnitFusion:
            {
                var actions = data.GetActions();
                Sibling<ClientRecruitment>().OnUnitFusion(actions, data.GetFaction());
                break;
            }
            case GameEventCodes.ServerRecruitmentEnd:
                Sibling<ClientRecruitment>().OnRecruitmentEnd();
                break;
            case GameEventCodes.ServerBattle:
                Sibling<ClientBattle>().OnBattle(data.GetActions());
                break;
            case GameEventCodes.ServerBattleEnd:
                Sibling<ClientBattle>().OnBattleEnd();
                break;
            case GameEventCodes.ServerTurnEnd:
                Sibling<ClientTurnEnd>().OnTurnEnd(data.GetActions());
                break;
            case GameEventCodes.ServerGameOver:
                Sibling<ClientGameEnd>().OnGameOver(data.GetString()!);
                break;
            case GameEventCodes.ServerImmediateGameOver:
            {
                string winner = data.GetString()!;
                // The flag tells whether a rematch is still possible after this early end.
                Sibling<ClientGameEnd>().OnImmediateGameOver(winner, data.GetBool());
                break;
            }
            case GameEventCodes.ClientPlayerReplay:
                Sibling<ClientGameEnd>().OnOtherPlayerWantsToReplay(data.GetString()!);
                break;
            case GameEventCodes.ServerReplay:
                Sibling<ClientGameEnd>().OnRematch();
                break;
        }
    }
}
