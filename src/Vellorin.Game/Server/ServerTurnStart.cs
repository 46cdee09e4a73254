using Vellorin.Game.Network;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Server;

/// <summary>The start of every turn: attack roles, respawn, recruit resets, the two hands and the awakening.</summary>
public sealed class ServerTurnStart : ServerComponent
{
    public int firstHeroAwakeningTurn = 3;
    public int heroAwakeningTurnInterval = 3;

    /// <summary>0 before the first turn.</summary>
    public int TurnId { get; private set; }

    public Factions AttackingFaction { get; private set; } = Factions.None;

    public Factions DefendingFaction { get; private set; } = Factions.None;

    /// <summary>The last hands generated on this device (host only), for the game record.</summary>
    public List<UnitLogic> AllyHand { get; private set; } = [];

    public List<UnitLogic> EnemyHand { get; private set; } = [];

    /// <summary>The unit each side locked with its last done notification; it comes back in the next hand.</summary>
    public UnitLogic? AllyLockedUnit { get; set; }

    public UnitLogic? EnemyLockedUnit { get; set; }

    private ServerBoard Board => Sibling<ServerBoard>();

    private Battler BattleEngine => Sibling<ServerBattle>().battler;

    /// <summary>Every device. Roles are swapped by each new turn, so the first turn is attacked by the other player.</summary>
    public void OnGameStarted(string startingPlayerId)
    {
        AttackingFaction = StaticData.GetPlayerFaction(startingPlayerId);
        DefendingFaction = FactionHelper.GetOpposingFaction(AttackingFaction);
        ContinueWithNewTurn();
    }

    /// <summary>Every device, after the game start and after each turn end: the host makes the new turn.</summary>
    public void ContinueWithNewTurn()
    {
        MakeNewTurn();
        Sibling<ServerHostHandover>().After("the new turn", MakeNewTurn);
    }

    /// <summary>Host only.</summary>
    public void MakeNewTurn()
    {
        if (!IsHost()) return;
        int newTurnId = TurnId + 1;
        SendToAll(GameEventCodes.ServerNewTurn, newTurnId, HeroLogic.GetNextAwakening(firstHeroAwakeningTurn, heroAwakeningTurnInterval, newTurnId));
    }

    /// <summary>Every device; the host also starts the turn and the recruitment.</summary>
    public void OnNewTurn(int newTurnId)
    {
        TurnId = newTurnId;
        AttackingFaction = FactionHelper.GetOpposingFaction(AttackingFaction);
        DefendingFaction = FactionHelper.GetOpposingFaction(DefendingFaction);
        BattleEngine.InitNewTurn(TurnId, AttackingFaction);
        if (IsHost())
        {
            StartTurn();
            StartRecruitment();
            AllyLockedUnit = null;
            EnemyLockedUnit = null;
        }
        // Elsewhere the locked units wait for the hands of this turn: a device that becomes host before
        // they are dealt deals them itself.
        Sibling<ServerHostHandover>().After("the start of the turn", () =>
        {
            StartTurn();
            StartRecruitment();
        });
    }

    /// <summary>Every device, on the turn start: the host deals the hands right after it.</summary>
    public void OnTurnStarted() => Sibling<ServerHostHandover>().After("the recruitment start", StartRecruitment);

    /// <summary>Every device, once the hands of the turn are dealt: the locked units are in them.</summary>
    public void OnHandsDealt()
    {
        AllyLockedUnit = null;
        EnemyLockedUnit = null;
        Sibling<ServerHostHandover>().Settle();
    }

    public void StartTurn()
    {
        ActionStack stack = Board.Logic.NewActionStack();
        stack.Append(new ChargeAction(AttackingFaction));
        // A device that became host after the last battle has no saved board and skips the respawn.
        if (Board.SavedBoardState is BoardState saved) RespawnUnits(stack, saved);
        stack.Append(new ResetRecruitsAction(AttackingFaction));
        stack.Append(new ResetRecruitsAction(DefendingFaction));
        SendToAll(GameEventCodes.ServerTurnStart, stack);
    }

    public void StartRecruitment()
    {
        ActionStack allyHand = GenerateHand(Factions.Ally);
        ActionStack enemyHand = GenerateHand(Factions.Enemy);
        ActionStack awakening = Board.Logic.NewActionStack();
        if (HeroLogic.ShouldAwaken(firstHeroAwakeningTurn, heroAwakeningTurnInterval, TurnId))
        {
            awakening.Append(new AwakenHeroAction(HeroLogic.GetPowerTier(firstHeroAwakeningTurn, heroAwakeningTurnInterval, TurnId)));
        }
        SendToAll(GameEventCodes.ServerRecruitmentStart, allyHand, enemyHand, awakening);
    }

    /// <summary>A new hand for the side, with levels from its hero's chances and its locked unit kept in its slot.</summary>
    public ActionStack GenerateHand(Factions faction)
    {
        ActionStack stack = Board.Logic.NewActionStack();
        List<UnitLogic> units = Sibling<HandManager>().GetRandomHand(faction, TurnId);
        if (faction == Factions.Ally) AllyHand = units;
        else EnemyHand = units;
        RecruitsLevelChances chances = stack.BoardState.GetHero(faction).RecruitsLevelChances;
        foreach (UnitLogic unit in units) unit.SetLevel(chances.GetRandomLevel());
        UnitLogic? locked = faction == Factions.Ally ? AllyLockedUnit : EnemyLockedUnit;
        if (locked is not null && locked.RecruitmentPosition >= 0 && locked.RecruitmentPosition < units.Count)
        {
            units[locked.RecruitmentPosition] = locked;
        }
        stack.Append(new NewHandAction(units));
        return stack;
    }

    /// <summary>
    /// The units of the graveyard back where they stood before the last battle. A unit that the saved board
    /// does not know (it sat in the graveyard through a host change, whose first respawn was skipped)
    /// stays in the graveyard instead of stopping the turn.
    /// </summary>
    private static void RespawnUnits(ActionStack stack, BoardState saved)
    {
        var unknown = new List<string>();
        foreach (UnitLogic unit in stack.BoardState.graveyard.Values)
        {
            if (!unit.IsTemporary && !saved.IsUnit(unit.SummonId)) unknown.Add(unit.SummonId);
        }
        if (unknown.Count == 0)
        {
            Battler.RespawnUnits(stack, saved);
            return;
        }
        Engine.Logging.Log.Warning("Units " + string.Join(", ", unknown) + " are not on the saved board and stay in the graveyard.");
        var ids = new List<string>();
        var positions = new List<BoardPosition>();
        foreach (UnitLogic unit in stack.BoardState.graveyard.Values)
        {
            if (unit.IsTemporary || !saved.IsUnit(unit.SummonId)) continue;
            ids.Add(unit.SummonId);
            positions.Add(saved.GetUnit(unit.SummonId).Position);
        }
        stack.Append(new RespawnUnitsAction(ids, positions));
    }
}
