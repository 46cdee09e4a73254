using Vellorin.Engine.Logging;
using Vellorin.Game.Network;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Server;

/// <summary>
/// The recruitment requests of both players: recruit, withdraw, fusion, done and not done. Every device
/// keeps the same flags and hands (all see the same events on the same board); only the host answers.
/// </summary>
public sealed class ServerRecruitment : ServerComponent
{
    public const string CantRecruitMessage = "Hero can't recruit for now.";
    public const string CantSummonHereMessage = "Can't summon at this position.";
    public const string NotInHandMessage = "Unit is not in the player's hand.";
    public const string RecruitmentOverMessage = "Hero can't recruit outside the recruitment.";

    public bool isAllyPlayerDoneRecruiting;
    public bool isEnemyPlayerDoneRecruiting;

    private readonly Dictionary<Factions, List<UnitLogic>> hands = new() { [Factions.Ally] = [], [Factions.Enemy] = [] };
    private readonly HashSet<string> recruitedHandUnits = new(StringComparer.Ordinal);
    private int recruitmentEndTurn = -1;
    private int recruitmentStartTurn = -1;

    private ServerBoard Board => Sibling<ServerBoard>();

    private int TurnId => Sibling<ServerTurnStart>().TurnId;

    /// <summary>
    /// Whether the recruitment of the current turn is on: from its start event until the host ended it
    /// (on the host from the moment it raised the end, elsewhere from its receipt; a request sent after
    /// the end arrives behind it on every device).
    /// </summary>
    public bool IsRecruiting => recruitmentStartTurn == TurnId && recruitmentEndTurn != TurnId;

    /// <summary>The hand dealt to the side at the last recruitment start, as this device received it.</summary>
    public IReadOnlyList<UnitLogic> GetHand(Factions faction) => hands.TryGetValue(faction, out List<UnitLogic>? hand) ? hand : [];

    public void OnRecruitmentStart()
    {
        recruitmentStartTurn = TurnId;
        isAllyPlayerDoneRecruiting = false;
        isEnemyPlayerDoneRecruiting = false;
    }

    /// <summary>Takes the new hands from the recruitment start's hand lists; every recruit of the turn must come from them.</summary>
    public void SetHands(IEnumerable<GameAction> handActions)
    {
        hands[Factions.Ally] = [];
        hands[Factions.Enemy] = [];
        recruitedHandUnits.Clear();
        foreach (GameAction action in handActions)
        {
            if (action is not NewHandAction newHand) continue;
            foreach (UnitLogic unit in newHand.units)
            {
                if (hands.TryGetValue(unit.Faction, out List<UnitLogic>? hand)) hand.Add(unit);
            }
        }
    }

    /// <summary>
    /// Checked on every device so that each knows which hand units are used; built and answered on the host.
    /// The unit must be one of the side's hand as dealt (summon id, kind and level), not yet recruited, and
    /// its tile a free tile of the side's summon rows.
    /// </summary>
    public void OnRecruitUnitRequest(UnitLogic unit)
    {
        string playerId = StaticData.GetPlayerId(unit.Faction);
        BoardState board = Board.Logic.BoardState;
        if (!IsRecruiting)
        {
            DenyRecruitUnit(playerId, RecruitmentOverMessage);
            return;
        }
        if (!board.GetHero(unit.Faction).CanRecruit())
        {
            DenyRecruitUnit(playerId, CantRecruitMessage);
            return;
        }
        UnitLogic? handUnit = FindHandUnit(unit.Faction, unit);
        if (handUnit is null)
        {
            DenyRecruitUnit(playerId, NotInHandMessage);
            return;
        }
        if (!IsSummonTile(board, unit.Faction, unit.Position))
        {
            DenyRecruitUnit(playerId, CantSummonHereMessage);
            return;
        }
        recruitedHandUnits.Add(handUnit.SummonId);
        if (!IsHost()) return;

        ActionStack stack = Board.Logic.NewActionStack();
        UnitData unitData = UnitsData.GetByUnitId(unit.UnitId);
        SummonUnitAction? summon = Board.Logic.SummonUnit(stack, unitData, unit.Position, ownerCanWithdraw: true, unit.Faction, unit.Level, TurnId);
        if (summon is null)
        {
            DenyRecruitUnit(playerId, CantSummonHereMessage);
            return;
        }
        Sibling<ServerBattle>().battler.TriggerHeroPowers(stack, static p => p.triggerOnRecruitUnit, [summon]);
        stack.Append(new RecruitAction(unit.Faction));
        SendToAll(GameEventCodes.ServerRecruitUnit, stack, playerId);
    }

    /// <summary>Host only. In the recruitment, the unit must be on the board, belong to the player and be one its owner may withdraw.</summary>
    public void OnWithdrawUnitRequest(string playerId, string summonId)
    {
        if (!IsHost()) return;
        if (!IsRecruiting)
        {
            DenyWithdrawUnit(playerId, "unit " + summonId + " can't be withdrawn outside the recruitment");
            return;
        }
        BoardState board = Board.Logic.BoardState;
        if (!board.IsUnit(summonId))
        {
            DenyWithdrawUnit(playerId, "unit " + summonId + " does not exist");
            return;
        }
        UnitLogic unit = board.GetUnit(summonId);
        if (unit.Faction != StaticData.GetPlayerFaction(playerId))
        {
            DenyWithdrawUnit(playerId, "unit " + summonId + " does not belong to player");
            return;
        }
        if (!unit.CanWithdraw)
        {
            DenyWithdrawUnit(playerId, "unit " + summonId + " can't be withdrawn");
            return;
        }
        ActionStack stack = Board.Logic.NewActionStack();
        Sibling<ServerBattle>().battler.WithdrawUnit(stack, summonId);
        SendToAll(GameEventCodes.ServerRecruitUnit, stack, playerId);
    }

    /// <summary>Host only.</summary>
    public void OnUnitFusionRequest(string playerId, BoardPosition startPosition, BoardPosition endPosition)
    {
        if (!IsHost()) return;
        if (!IsRecruiting)
        {
            DenyUnitFusion(playerId, "Can't make unit fusion between " + startPosition + " and " + endPosition + " outside the recruitment.");
            return;
        }
        BoardLogic logic = Board.Logic;
        if (!logic.IsUnitFusion(startPosition, endPosition, StaticData.GetPlayerFaction(playerId)))
        {
            DenyUnitFusion(playerId, "Can't make unit fusion between " + startPosition + " and " + endPosition + ".");
            return;
        }
        ActionStack stack = logic.NewActionStack();
        BoardLogic.MakeUnitFusion(stack, startPosition, endPosition);
        SendToAll(GameEventCodes.ServerUnitFusion, stack, playerId);
    }

    /// <summary>Every device. Repeats and notifications of an older turn change nothing.</summary>
    public void OnPlayerDoneRecruiting(string playerId, int doneTurn, UnitLogic? lockedUnit)
    {
        if (doneTurn < TurnId) return;
        Factions faction = StaticData.GetPlayerFaction(playerId);
        if (IsDone(faction)) return;
        SetDone(faction, true);
        UnitLogic? locked = lockedUnit is null ? null : FindHandUnit(faction, lockedUnit);
        if (lockedUnit is not null && locked is null)
        {
            Log.Warning("Ignored the locked unit " + lockedUnit.SummonId + " of " + playerId + ": it is not a unit of that player's hand.");
        }
        ServerTurnStart turn = Sibling<ServerTurnStart>();
        if (faction == Factions.Ally) turn.AllyLockedUnit = locked;
        else turn.EnemyLockedUnit = locked;

        if (isAllyPlayerDoneRecruiting && isEnemyPlayerDoneRecruiting && recruitmentEndTurn != TurnId)
        {
            if (IsHost()) EndRecruitment();
            Sibling<ServerHostHandover>().After("the recruitment end", EndRecruitment);
        }
    }

    /// <summary>Host: ends the recruitment of the turn, once.</summary>
    public void EndRecruitment()
    {
        if (recruitmentEndTurn == TurnId) return;
        recruitmentEndTurn = TurnId;
        SendToAll(GameEventCodes.ServerRecruitmentEnd);
    }

    public void OnPlayerNotDoneRecruiting(string playerId, int doneTurn)
    {
        if (doneTurn < TurnId) return;
        SetDone(StaticData.GetPlayerFaction(playerId), false);
    }

    /// <summary>Every device, when the recruitment end arrives: a turn ends its recruitment once.</summary>
    public void OnRecruitmentEnd() => recruitmentEndTurn = TurnId;

    public void DenyRecruitUnit(string playerId, string message) => Deny(GameEventCodes.ServerDenyRecruitUnit, playerId, message);

    public void DenyWithdrawUnit(string playerId, string message) => Deny(GameEventCodes.ServerDenyWithdrawUnit, playerId, message);

    public void DenyUnitFusion(string playerId, string message) => Deny(GameEventCodes.ServerDenyUnitFusion, playerId, message);

    private void Deny(GameEventCodes code, string playerId, string message)
    {
        if (IsHost()) SendToAll(code, playerId, message);
    }

    private bool IsDone(Factions faction) => faction == Factions.Ally ? isAllyPlayerDoneRecruiting : isEnemyPlayerDoneRecruiting;

    private void SetDone(Factions faction, bool done)
    {
        if (faction == Factions.Ally) isAllyPlayerDoneRecruiting = done;
        else isEnemyPlayerDoneRecruiting = done;
    }

    /// <summary>The side's hand unit that the request names, when it is unchanged and not yet recruited.</summary>
    private UnitLogic? FindHandUnit(Factions faction, UnitLogic requested)
    {
        foreach (UnitLogic unit in GetHand(faction))
        {
            if (unit.SummonId == requested.SummonId)
            {
                bool same = unit.UnitId == requested.UnitId && unit.Level == requested.Level && !recruitedHandUnits.Contains(unit.SummonId);
                return same ? unit : null;
            }
        }
        return null;
    }

    /// <summary>A free tile of the board, in the side's summon rows.</summary>
    private static bool IsSummonTile(BoardState board, Factions faction, BoardPosition position)
    {
        if (!board.IsValidTilePosition(position) || board.IsUnit(position)) return false;
        int range = board.GetHero(faction).SummonRange;
        return faction == Factions.Ally ? position.y < range : position.y >= board.numberOfRows - range;
    }
}
