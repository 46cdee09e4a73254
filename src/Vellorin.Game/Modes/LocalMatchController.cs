using System.Collections;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Client;
using Vellorin.Game.Modes.Solo;
using Vellorin.Game.Server;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes;

/// <summary>
/// What every match played on this device against a computer side has in common: the board input's requests
/// (checked here, then built, applied and played on the board), the turn's clean-up, the battle and its wait.
/// A mode adds its own turn loop, opponent and ending.
/// </summary>
public abstract class LocalMatchController : Component
{
    public readonly Battler battler = new();
    public BoardLogic? board;
    public IPhaseQueue? phaseQueue;
    public IRecruitmentPanel? ui;
    public IMatchScreen? screen;
    public BoardState? savedBoardState;
    public int turnId;
    public List<BoardPosition> summonRange = [];
    /// <summary>The wait after each battle; 0 in headless runs.</summary>
    public float turnEndPause = 0.5f;

    public bool IsOver { get; protected set; }

    private readonly Func<UnitLogic, bool> recruitHandler;
    private readonly Action<string> withdrawHandler;
    private readonly Action<BoardPosition, BoardPosition> fusionHandler;
    private readonly Action<string> selectPowerHandler;

    protected LocalMatchController()
    {
        recruitHandler = RecruitUnit;
        withdrawHandler = WithdrawUnit;
        fusionHandler = MakeUnitFusion;
        selectPowerHandler = AllySelectHeroPower;
    }

    /// <summary>Names the mode in the errors of a match started without its parts.</summary>
    protected abstract string MatchName { get; }

    protected BoardLogic Board => board ?? throw new InvalidOperationException(MatchName + " has no board.");

    protected IPhaseQueue Phases => phaseQueue ?? throw new InvalidOperationException(MatchName + " has no phase queue.");

    protected IRecruitmentPanel Panel => ui ?? throw new InvalidOperationException(MatchName + " has no recruitment panel.");

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        UnitPicker.requestSummonUnit += recruitHandler;
        UnitInfoHud.requestWithdrawUnit += withdrawHandler;
        FusionInputHandler.requestUnitFusion += fusionHandler;
        HeroPowerInfoHud.onSelectHeroPower += selectPowerHandler;
    }

    protected override void OnDestroy()
    {
        UnitPicker.requestSummonUnit -= recruitHandler;
        UnitInfoHud.requestWithdrawUnit -= withdrawHandler;
        // Also the fusion hook: a controller left behind by a reload would otherwise fuse on a dead board.
        FusionInputHandler.requestUnitFusion -= fusionHandler;
        HeroPowerInfoHud.onSelectHeroPower -= selectPowerHandler;
    }

    // ---- Turn steps ------------------------------------------------------------------------------------

    /// <summary>
    /// The previous turn's clean-up: used-up powers removed, every unit off the board. It runs once the new
    /// turn has begun, so a held turn is counted for the turn that ended.
    /// </summary>
    public IEnumerator TurnEnd()
    {
        ActionStack stack = Board.NewActionStack();
        battler.RemoveConsumedHeroPowers(stack, battler.turnId - 1);
        Battler.ClearBoard(stack);
        yield return ApplyAndPlay(stack);
    }

    /// <summary>The player may recruit on the first rows of every column.</summary>
    protected void SetSummonRange(int rows)
    {
        summonRange = [];
        for (int x = 0; x < Board.numberOfColumns; x++)
        {
            for (int y = 0; y < rows; y++) summonRange.Add(new BoardPosition(x, y));
        }
    }

    public IEnumerator RunBattle()
    {
        ActionStack stack = Board.NewActionStack();
        BattleOutcome outcome = battler.Run(stack);
        savedBoardState = outcome.boardStateBeforeBattle;
        Board.Apply(stack);
        Phases.PlayActions(outcome.battleActions);
        yield return Wait.While(() => Phases.IsPlayingActions);
    }

    protected IEnumerator ApplyAndPlay(ActionStack stack)
    {
        Board.Apply(stack);
        Phases.PlayActions(stack.Actions);
        yield return Wait.While(() => Phases.IsPlayingActions);
    }

    // ---- Requests of the board input -------------------------------------------------------------------

    /// <summary>Recruits a hand unit at its position; false, with nothing changed, when it is refused.</summary>
    public bool RecruitUnit(UnitLogic unit)
    {
        if (board is null || IsOver) return false;
        BoardState state = board.BoardState;
        if (!state.GetHero(Factions.Ally).CanRecruit()) return false;
        if (!state.IsValidTilePosition(unit.Position) || state.IsUnit(unit.Position)) return false;
        // Only a card of this hand, and only once: whatever path the request took.
        if (state.IsUnit(unit.SummonId) || !Panel.Hand.Any(h => h.SummonId == unit.SummonId)) return false;
        if (summonRange.Count > 0 && !summonRange.Contains(unit.Position)) return false;
        ActionStack stack = board.NewActionStack();
        var summon = new SummonUnitAction(UnitsData.GetByUnitId(unit.UnitId), unit.SummonId, turnId, unit.Faction, unit.Position,
            ownerCanWithdraw: true, ownerCanFusion: true, unit.Level, unit.AttackModifier, unit.HealthModifier, isDuringCombat: false);
        SoloActions.AppendRecruits(stack, battler, [summon], Factions.Ally);
        board.Apply(stack);
        Phases.PlayActions(stack.Actions);
        Panel.MarkRecruited(unit);
        StartRoutine(HighlightEndTurnWhenDone());
        return true;
    }

    /// <summary>Once the player's moves have played out and none is left (no recruit, no fusion), the end-turn control lights up.</summary>
    private IEnumerator HighlightEndTurnWhenDone()
    {
        yield return Wait.While(() => Phases.IsPlayingActions);
        if (board is null || IsOver || !Panel.IsRecruiting) yield break;
        BoardState state = board.BoardState;
        if (state.AllyHero is not { } hero || (!hero.CanRecruit() && !board.CanAnyUnitsMakeFusion(Factions.Ally))) Panel.ShowEndTurnHighlight();
    }

    /// <summary>Withdraws one of the player's own units that may be withdrawn; anything else is ignored.</summary>
    public void WithdrawUnit(string summonId)
    {
        if (board is null || IsOver) return;
        BoardState state = board.BoardState;
        if (!state.IsUnit(summonId) || state.GetUnit(summonId) is not { Faction: Factions.Ally, CanWithdraw: true })
        {
            Log.Warning("Ignored the withdrawal of unit " + summonId + ": not a unit the player may withdraw.");
            return;
        }
        ActionStack stack = board.NewActionStack();
        battler.WithdrawUnit(stack, summonId);
        board.Apply(stack);
        Phases.PlayActions(stack.Actions);
    }

    public void MakeUnitFusion(BoardPosition fromPosition, BoardPosition toPosition)
    {
        if (board is null || IsOver || !board.IsUnitFusion(fromPosition, toPosition, Factions.Ally)) return;
        ActionStack stack = board.NewActionStack();
        BoardLogic.MakeUnitFusion(stack, fromPosition, toPosition);
        board.Apply(stack);
        Phases.PlayActions(stack.Actions);
        StartRoutine(HighlightEndTurnWhenDone());
    }

    public void AllySelectHeroPower(string heroPowerId)
    {
        if (board is null || IsOver) return;
        StartRoutine(SelectHeroPower(heroPowerId, Factions.Ally));
        Panel.DisablePowerPickers();
        Panel.ResumeRecruitment();
    }

    public IEnumerator SelectHeroPower(string heroPowerId, Factions faction)
    {
        ActionStack stack = SoloActions.SelectHeroPower(Board, heroPowerId, faction);
        Phases.PlayActions(stack.Actions);
        yield return Wait.While(() => Phases.IsPlayingActions);
    }

    /// <summary>The in-match menu's surrender: nothing queued goes on, then the mode ends the match as lost.</summary>
    public void Surrender()
    {
        if (IsOver) return;
        Phases.CancelAll();
        Panel.StopRecruitment();
        EndBySurrender();
    }

    protected abstract void EndBySurrender();
}
