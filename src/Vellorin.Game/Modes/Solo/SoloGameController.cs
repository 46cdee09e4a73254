using Vellorin.Game.Modes;
using System.Collections;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Client;
using Vellorin.Game.Server;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Modes.Solo;

/// <summary>
/// Runs a solo match on this device: the turn loop, the player's requests from the board input (checked
/// here, then built, applied and played on the board) and the computer opponent's part of each turn.
/// </summary>
public sealed class SoloGameController : Component
{
    public FreeplayData? freeplayData;
    public int numberOfUnitsInHand = 5;
    public LocalizedString enemyNicknameString = new("Solo", "EnemyNickname");
    public int heroAwakeningInterval = 3;
    public int firstHeroAwakeningTurn = 3;
    public Factions attackingFaction = Factions.None;
    public HeroData? allyHeroData;
    public HeroData? enemyHeroData;
    public string allyUsername = string.Empty;
    public readonly Battler battler = new();
    public BoardLogic? board;
    public IPhaseQueue? gamePhaseQueue;
    public IRecruitmentPanel? ui;
    public IMatchScreen? screen;
    public BoardState? savedBoardState;
    public UnitLogic? lockedUnit;
    public int turnId;
    public List<BoardPosition> summonRange = [];
    public Battalion allyBattalion = new();
    /// <summary>The wait after each battle; 0 in headless runs.</summary>
    public float turnEndPause = 0.5f;

    /// <summary>Raised once when the match is over; true when the player won.</summary>
    public event Action<bool>? MatchEnded;

    public bool IsOver { get; private set; }
    public bool? PlayerWon { get; private set; }

    private readonly Func<UnitLogic, bool> recruitHandler;
    private readonly Action<string> withdrawHandler;
    private readonly Action<BoardPosition, BoardPosition> fusionHandler;
    private readonly Action<string> selectPowerHandler;

    public SoloGameController()
    {
        recruitHandler = RecruitUnit;
        withdrawHandler = WithdrawUnit;
        fusionHandler = MakeUnitFusion;
        selectPowerHandler = AllySelectHeroPower;
    }

    public bool ShouldAwakenHero => HeroLogic.ShouldAwaken(firstHeroAwakeningTurn, heroAwakeningInterval, turnId);

    public int MaxHeroPowerTier => HeroLogic.GetPowerTier(firstHeroAwakeningTurn, heroAwakeningInterval, turnId);

    private BoardLogic Board => board ?? throw new InvalidOperationException("The solo match has no board.");

    private IPhaseQueue Phases => gamePhaseQueue ?? throw new InvalidOperationException("The solo match has no phase queue.");

    private IRecruitmentPanel Panel => ui ?? throw new InvalidOperationException("The solo match has no recruitment panel.");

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

    protected override void Start()
    {
        if (allyHeroData is null || enemyHeroData is null) throw new InvalidOperationException("The solo match was started without both heroes.");
        allyBattalion = new Battalion(allyHeroData.battalion);
        if (freeplayData is not null)
        {
            freeplayData.board ??= board;
            freeplayData.phases ??= gamePhaseQueue;
            freeplayData.BuildBattalion();
        }
        screen?.PlayGameMusic();
        Phases.Enqueue(SummonHeroes());
        Phases.Enqueue(PlayTurns());
    }

    // ---- Turn loop ---------------------------------------------------------------------------------------

    public IEnumerator SummonHeroes()
    {
        if (screen is not null)
        {
            yield return screen.AnnounceHeroes(allyHeroData!, allyUsername, enemyHeroData!, enemyNicknameString.GetLocalizedString());
        }
        ActionStack stack = Board.NewActionStack();
        Board.SummonHero(stack, allyHeroData!, Factions.Ally);
        Board.SummonHero(stack, enemyHeroData!, Factions.Enemy);
        yield return ApplyAndPlay(stack);
    }

    public IEnumerator PlayTurns()
    {
        while (!Board.HasDeadHero())
        {
            turnId += 1;
            Panel.SetRecruitmentStyle();
            attackingFaction = attackingFaction == Factions.None ? Factions.Ally : FactionHelper.GetOpposingFaction(attackingFaction);
            battler.InitNewTurn(turnId, attackingFaction);
            ActionStack charge = Board.NewActionStack();
            charge.Append(new ChargeAction(attackingFaction));
            Board.Apply(charge);
            Phases.PlayActions(charge.Actions);

            yield return TurnEnd();
            yield return RefreshHeroRecruits();
            yield return StartTurn();
            if (freeplayData is not null) yield return freeplayData.Play(battler, turnId, ShouldAwakenHero, MaxHeroPowerTier);
            if (screen is not null) yield return screen.AnnounceCombat();
            lockedUnit = Panel.GetLockedUnit();
            yield return RunBattle();
            yield return RunTurnEnd();
            if (IsOver) yield break;
        }
    }

    /// <summary>The previous turn's clean-up: used-up powers removed, every unit off the board.</summary>
    public IEnumerator TurnEnd()
    {
        ActionStack stack = Board.NewActionStack();
        battler.RemoveConsumedHeroPowers(stack);
        Battler.ClearBoard(stack);
        yield return ApplyAndPlay(stack);
    }

    public IEnumerator RefreshHeroRecruits()
    {
        ActionStack stack = Board.NewActionStack();
        stack.Append(new ResetRecruitsAction(Factions.Enemy));
        stack.Append(new ResetRecruitsAction(Factions.Ally));
        yield return ApplyAndPlay(stack);
    }

    /// <summary>The player's recruitment: awakening, respawn, new hand, and the wait for the end of the turn.</summary>
    public IEnumerator StartTurn()
    {
        AwakenHeroAction? awakening = null;
        if (ShouldAwakenHero)
        {
            ActionStack awaken = Board.NewActionStack();
            awakening = new AwakenHeroAction(MaxHeroPowerTier);
            awaken.Append(awakening);
            Board.Apply(awaken);
            Phases.PlayActions(awaken.Actions);
        }
        int nextAwakening = HeroLogic.GetNextAwakening(firstHeroAwakeningTurn, heroAwakeningInterval, turnId);
        ActionStack respawn = Board.NewActionStack();
        if (savedBoardState is not null) Battler.RespawnUnits(respawn, savedBoardState);
        Board.Apply(respawn);
        // The panel plays the respawn as the recruitment opens.
        List<UnitLogic> hand = GenerateAllyHand();
        yield return Panel.StartRecruitment(respawn.Actions, hand, turnId, nextAwakening, awakening);
        summonRange = [];
        for (int x = 0; x < Board.numberOfColumns; x++)
        {
            for (int y = 0; y < allyHeroData!.defaultSummonRange; y++) summonRange.Add(new BoardPosition(x, y));
        }
        yield return Wait.While(() => Panel.IsRecruiting);
        yield return Wait.While(() => Phases.IsPlayingActions);
    }

    /// <summary>A hand from the player's battalion, the locked unit kept in its slot, every level drawn from the hero's chances.</summary>
    public List<UnitLogic> GenerateAllyHand()
    {
        List<UnitLogic> hand = HandManager.GetRandomHand(allyBattalion, numberOfUnitsInHand, null, 0);
        if (lockedUnit is not null && lockedUnit.RecruitmentPosition >= 0 && lockedUnit.RecruitmentPosition < hand.Count)
        {
            hand[lockedUnit.RecruitmentPosition] = lockedUnit;
        }
        RecruitsLevelChances chances = Board.BoardState.GetHero(Factions.Ally).RecruitsLevelChances;
        foreach (UnitLogic unit in hand)
        {
            unit.Faction = Factions.Ally;
            unit.Position = BoardPosition.UndefinedPosition;
            unit.SetLevel(chances.GetRandomLevel());
        }
        return hand;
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

    public IEnumerator RunTurnEnd()
    {
        if (turnEndPause > 0) yield return Wait.Seconds(turnEndPause);
        if (Board.IsDead(Factions.Enemy))
        {
            if (screen is not null) yield return screen.PlayHeroDeath(Factions.Enemy);
            screen?.StopGameMusic();
            screen?.PlayVictoryMusic();
            EndMatch(victory: true);
        }
        else if (Board.IsDead(Factions.Ally))
        {
            yield return Defeat();
        }
    }

    private IEnumerator Defeat()
    {
        if (screen is not null) yield return screen.PlayHeroDeath(Factions.Ally);
        screen?.StopGameMusic();
        screen?.PlayDefeatMusic();
        EndMatch(victory: false);
    }

    private void EndMatch(bool victory, bool surrendered = false)
    {
        if (IsOver) return;
        IsOver = true;
        PlayerWon = victory;
        screen?.ShowEndOfGameBanner(victory, surrendered);
        MatchEnded?.Invoke(victory);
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
    private System.Collections.IEnumerator HighlightEndTurnWhenDone()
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

    /// <summary>The in-match menu's surrender: nothing queued goes on, the player loses.</summary>
    public void Surrender()
    {
        if (IsOver) return;
        Phases.CancelAll();
        Panel.StopRecruitment();
        // The hero still stands: no fall is announced, the result says the player gave up.
        screen?.StopGameMusic();
        screen?.PlayDefeatMusic();
        EndMatch(victory: false, surrendered: true);
    }

    private IEnumerator ApplyAndPlay(ActionStack stack)
    {
        Board.Apply(stack);
        Phases.PlayActions(stack.Actions);
        yield return Wait.While(() => Phases.IsPlayingActions);
    }
}
