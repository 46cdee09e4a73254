using System.Collections;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Client;
using Vellorin.Game.Modes.Solo;
using Vellorin.Game.Server;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Expedition.Fight;

/// <summary>
/// Runs an expedition fight between the player's leader and the enemy leader met on the map: the turn loop,
/// the player's requests from the board input, and the enemy leader's moves. The outcome goes back to the
/// map through <see cref="ExpeditionFightPhase.fightStatus"/>. The leaders' values are read, never written.
/// </summary>
public sealed class ExpeditionFightController : Component
{
    public const int FirstHeroAwakeningTurn = 3;
    public const int HeroAwakeningInterval = 3;

    public int turnId;
    public readonly Battler battler = new();
    public BoardState? savedBoardState;
    public List<BoardPosition> summonRange = [];
    public BoardLogic? board;
    public IPhaseQueue? phaseQueue;
    public IRecruitmentPanel? ui;
    public IMatchScreen? screen;
    public ExpeditionFightAi? ai;
    /// <summary>How long the end banner shows before the map takes over; 0 in headless runs.</summary>
    public float endPause = 1.8f;
    /// <summary>The wait after each battle; 0 in headless runs.</summary>
    public float turnEndPause = 0.5f;

    public ExpeditionLeader? Player { get; set; }
    public ExpeditionLeader? Opponent { get; set; }
    public bool IsOver { get; private set; }

    private readonly Func<UnitLogic, bool> recruitHandler;
    private readonly Action<string> withdrawHandler;
    private readonly Action<BoardPosition, BoardPosition> fusionHandler;
    private readonly Action<string> selectPowerHandler;

    public ExpeditionFightController()
    {
        recruitHandler = RecruitUnit;
        withdrawHandler = WithdrawUnit;
        fusionHandler = MakeUnitFusion;
        selectPowerHandler = AllySelectHeroPower;
    }

    public bool ShouldAwakenHero => HeroLogic.ShouldAwaken(FirstHeroAwakeningTurn, HeroAwakeningInterval, turnId);

    public int MaxHeroPowerTier => HeroLogic.GetPowerTier(FirstHeroAwakeningTurn, HeroAwakeningInterval, turnId);

    private BoardLogic Board => board ?? throw new InvalidOperationException("The expedition fight has no board.");

    private IPhaseQueue Phases => phaseQueue ?? throw new InvalidOperationException("The expedition fight has no phase queue.");

    private IRecruitmentPanel Panel => ui ?? throw new InvalidOperationException("The expedition fight has no recruitment panel.");

    private ExpeditionLeader PlayerLeader => Player ?? throw new InvalidOperationException("The expedition fight was started without the player's leader.");

    private ExpeditionLeader OpponentLeader => Opponent ?? throw new InvalidOperationException("The expedition fight was started without an opponent.");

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
        FusionInputHandler.requestUnitFusion -= fusionHandler;
        HeroPowerInfoHud.onSelectHeroPower -= selectPowerHandler;
    }

    protected override void Start()
    {
        Player ??= ExpeditionFightPhase.Player;
        Opponent ??= ExpeditionFightPhase.Opponent;
        ai?.Init(battler, OpponentLeader.Battalion, OpponentLeader.Faction);
        screen?.PlayGameMusic();
        Phases.Enqueue(SummonHeroes());
        Phases.Enqueue(PlayTurns());
    }

    /// <summary>The enemy attacks first only when it is faster; a tie goes to the player.</summary>
    public Factions StartingFaction => OpponentLeader.LeaderData.speed > PlayerLeader.LeaderData.speed ? Factions.Enemy : Factions.Ally;

    public IEnumerator SummonHeroes()
    {
        HeroData allyHero = PlayerLeader.LeaderData.heroData!;
        HeroData enemyHero = OpponentLeader.LeaderData.heroData!;
        if (screen is not null)
        {
            string nickname = Profile.PlayerPrefsUtil.PlayerNickname.Length > 0 ? Profile.PlayerPrefsUtil.PlayerNickname : "Newbie";
            yield return screen.AnnounceHeroes(allyHero, nickname, enemyHero, enemyHero.GetLocalizedName());
        }
        ActionStack stack = Board.NewActionStack();
        Board.SummonHero(stack, allyHero, Factions.Ally, PlayerLeader.RecruitPoints, PlayerLeader.Health);
        Board.SummonHero(stack, enemyHero, Factions.Enemy, OpponentLeader.RecruitPoints, OpponentLeader.Health);
        yield return ApplyAndPlay(stack);
    }

    public IEnumerator PlayTurns()
    {
        while (!Board.HasDeadHero())
        {
            InitNewTurn();
            yield return TurnEnd();
            yield return RefreshHeroRecruits();
            yield return StartTurn();
            yield return PlayEnemyActions();
            if (screen is not null) yield return screen.AnnounceCombat();
            yield return RunBattle();
            yield return GameEnd();
            if (IsOver) yield break;
        }
    }

    private void InitNewTurn()
    {
        turnId += 1;
        Panel.SetRecruitmentStyle();
        Factions attacker = Board.BoardState.AttackingFaction == Factions.None ? StartingFaction : FactionHelper.GetOpposingFaction(Board.BoardState.AttackingFaction);
        battler.InitNewTurn(turnId, attacker);
        ActionStack charge = Board.NewActionStack();
        charge.Append(new ChargeAction(attacker));
        Board.Apply(charge);
    }

    public IEnumerator TurnEnd()
    {
        ActionStack stack = Board.NewActionStack();
        battler.RemoveConsumedHeroPowers(stack);
        Battler.ClearBoard(stack);
        yield return ApplyAndPlay(stack);
    }

    public IEnumerator RefreshHeroRecruits()
    {
        Board.BoardState.GetHero(Factions.Ally).RemainingRecruitsThisTurn = PlayerLeader.LeaderData.recruitPoints;
        Board.BoardState.GetHero(Factions.Enemy).RemainingRecruitsThisTurn = OpponentLeader.LeaderData.recruitPoints;
        ActionStack stack = Board.NewActionStack();
        stack.Append(new ResetRecruitsAction(Factions.Enemy));
        stack.Append(new ResetRecruitsAction(Factions.Ally));
        yield return ApplyAndPlay(stack);
    }

    public IEnumerator StartTurn()
    {
        AwakenHeroAction? awakening = null;
        if (ShouldAwakenHero)
        {
            ActionStack awaken = Board.NewActionStack();
            awakening = new AwakenHeroAction(MaxHeroPowerTier);
            awaken.Append(awakening);
            Board.Apply(awaken);
        }
        int nextAwakening = HeroLogic.GetNextAwakening(FirstHeroAwakeningTurn, HeroAwakeningInterval, turnId);
        ActionStack respawn = Board.NewActionStack();
        if (savedBoardState is not null) Battler.RespawnUnits(respawn, savedBoardState);
        Board.Apply(respawn);
        RecruitsLevelChances chances = Board.BoardState.GetHero(Factions.Ally).RecruitsLevelChances;
        List<UnitLogic> hand = HandManager.GetRandomHand(PlayerLeader.Battalion, PlayerLeader.LeaderData.recruitPoints, chances, 0);
        yield return Panel.StartRecruitment(respawn.Actions, hand, turnId, nextAwakening, awakening);
        summonRange = [];
        int rows = Board.BoardState.GetHero(Factions.Ally) is { } hero && HeroesData.HasInstance ? HeroesData.GetByHeroId(hero.HeroId).defaultSummonRange : 3;
        for (int c = 0; c < Board.numberOfColumns; c++)
        {
            for (int r = 0; r < rows; r++) summonRange.Add(new BoardPosition(c, r));
        }
        yield return Wait.While(() => Panel.IsRecruiting);
        yield return Wait.While(() => Phases.IsPlayingActions);
    }

    public IEnumerator PlayEnemyActions()
    {
        ActionStack stack = Board.NewActionStack();
        if (ShouldAwakenHero) ai?.AwakenHero(stack, MaxHeroPowerTier);
        ai?.RecruitUnits(stack, turnId);
        yield return ApplyAndPlay(stack);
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

    public IEnumerator GameEnd()
    {
        if (turnEndPause > 0) yield return Wait.Seconds(turnEndPause);
        // Both heroes down in the same battle counts as a win.
        if (Board.IsDead(Factions.Enemy)) yield return End(Factions.Enemy, victory: true);
        else if (Board.IsDead(Factions.Ally)) yield return End(Factions.Ally, victory: false);
    }

    private IEnumerator End(Factions fallen, bool victory)
    {
        if (IsOver) yield break;
        IsOver = true;
        if (screen is not null) yield return screen.PlayHeroDeath(fallen);
        screen?.StopGameMusic();
        if (victory) screen?.PlayVictoryMusic();
        else screen?.PlayDefeatMusic();
        screen?.ShowEndOfGameBanner(victory);
        if (endPause > 0) yield return Wait.Seconds(endPause);
        ExpeditionFightPhase.fightStatus = victory ? ExpeditionFightPhase.FightStatus.PlayerWon : ExpeditionFightPhase.FightStatus.PlayerLost;
    }

    // ---- Requests of the board input -------------------------------------------------------------------

    public bool RecruitUnit(UnitLogic unit)
    {
        if (board is null || IsOver) return false;
        BoardState state = board.BoardState;
        if (!state.GetHero(Factions.Ally).CanRecruit()) return false;
        if (!state.IsValidTilePosition(unit.Position) || state.IsUnit(unit.Position)) return false;
        if (summonRange.Count > 0 && !summonRange.Contains(unit.Position)) return false;
        ActionStack stack = board.NewActionStack();
        var summon = new SummonUnitAction(UnitsData.GetByUnitId(unit.UnitId), unit.SummonId, turnId, unit.Faction, unit.Position,
            ownerCanWithdraw: true, ownerCanFusion: true, unit.Level, unit.AttackModifier, unit.HealthModifier, isDuringCombat: false);
        SoloActions.AppendRecruits(stack, battler, [summon], Factions.Ally);
        board.Apply(stack);
        Phases.PlayActions(stack.Actions);
        Panel.MarkRecruited(unit);
        return true;
    }

    public void WithdrawUnit(string summonId)
    {
        if (board is null || IsOver) return;
        if (!board.BoardState.IsUnit(summonId) || board.BoardState.GetUnit(summonId) is not { Faction: Factions.Ally, CanWithdraw: true })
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
    }

    public void AllySelectHeroPower(string heroPowerId)
    {
        if (board is null || IsOver) return;
        StartRoutine(SelectHeroPower(heroPowerId));
        Panel.DisablePowerPickers();
        Panel.ResumeRecruitment();
    }

    private IEnumerator SelectHeroPower(string heroPowerId)
    {
        ActionStack stack = SoloActions.SelectHeroPower(Board, heroPowerId, Factions.Ally);
        Phases.PlayActions(stack.Actions);
        yield return Wait.While(() => Phases.IsPlayingActions);
    }

    /// <summary>The in-match menu's surrender: the fight is lost.</summary>
    public void Surrender()
    {
        if (IsOver) return;
        Phases.CancelAll();
        Panel.StopRecruitment();
        StartRoutine(End(Factions.Ally, victory: false));
    }

    private IEnumerator ApplyAndPlay(ActionStack stack)
    {
        Board.Apply(stack);
        Phases.PlayActions(stack.Actions);
        yield return Wait.While(() => Phases.IsPlayingActions);
    }
}
