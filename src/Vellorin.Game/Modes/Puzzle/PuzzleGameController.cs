using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Client;
using Vellorin.Game.Profile;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

// A misconfigured puzzle screen raises the application's error type, as a broken save does.
#pragma warning disable CA2201

namespace Vellorin.Game.Modes.Puzzle;

/// <summary>
/// Plays one puzzle on the match screen: the set-up phases, one recruitment with the level's hand (no locking,
/// no withdrawing, no opponent), one battle, the hero deaths, then the goal decides success or failure. A
/// solved level is marked in the profile and saved at once.
/// </summary>
public sealed class PuzzleGameController : Component
{
    public const float heroDeathAnimDuration = 3f;

    public LocalizedText enemyName = new("Puzzles", "EnemyName");
    public UI_PuzzleGoal? goalPanel;
    public UI_PuzzleEndDisplay? endDisplay;
    public IPhaseQueue? phases;
    public IRecruitmentPanel? panel;
    public IMatchScreen? screen;
    public Recruitment? recruitment;
    public UnitInfoHud? unitInfoHud;
    public BoardLogic? board;
    /// <summary>The player's nickname for the hero announcer.</summary>
    public string playerName = string.Empty;
    /// <summary>Scripted and headless runs skip the waits that are only there to be watched.</summary>
    public bool instant;

    private readonly Func<UnitLogic, bool> recruitHandler;
    private readonly Action<BoardPosition, BoardPosition> fusionHandler;
    private PuzzleTurn? turn;

    public PuzzleGameController()
    {
        recruitHandler = RecruitUnit;
        fusionHandler = MakeUnitFusion;
    }

    public PuzzleLevel Level { get; private set; } = null!;

    public PuzzleTurn Turn => turn ?? throw new InvalidOperationException("The puzzle has not started.");

    /// <summary>Null until the goal was assessed; then whether it held.</summary>
    public bool? Solved { get; private set; }

    public bool GaveUp { get; private set; }

    /// <summary>Raised once the goal was assessed: true when it held.</summary>
    public event Action<bool>? Finished;

    private IPhaseQueue Phases => phases ?? throw new InvalidOperationException("The puzzle has no phase queue.");

    private IRecruitmentPanel Panel => panel ?? throw new InvalidOperationException("The puzzle has no recruitment panel.");

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        Level = StaticPuzzleData.selectedLevel ?? throw new InvalidOperationException("Can't play puzzle game, because selectedLevel is null.");
        UnitPicker.requestSummonUnit = recruitHandler;
        FusionInputHandler.requestUnitFusion = fusionHandler;
    }

    protected override void OnDestroy()
    {
        if (UnitPicker.requestSummonUnit == recruitHandler) UnitPicker.requestSummonUnit = null;
        if (FusionInputHandler.requestUnitFusion == fusionHandler) FusionInputHandler.requestUnitFusion = null;
    }

    protected override void Start()
    {
        goalPanel?.Init(Level.goal);
        goalPanel?.Hide();
        if (recruitment is not null)
        {
            recruitment.CanLockUnits = false;
            recruitment.CanWithdrawUnits = false;
        }
        if (endDisplay is not null) endDisplay.level = Level;
        turn = new PuzzleTurn(Level, board ?? throw new InvalidOperationException("The puzzle has no board."));
        screen?.PlayGameMusic();
        Phases.Enqueue(SummonHeroes());
        Phases.Enqueue(SummonPresetUnits());
        Phases.Enqueue(TurnStart());
        Phases.Enqueue(RefreshHeroRecruits());
        Phases.Enqueue(ShowPuzzleGoal());
        Phases.Enqueue(StartRecruitment());
        Phases.Enqueue(StopRecruitment());
    }

    public IEnumerator SummonHeroes()
    {
        if (screen is not null && !instant) yield return screen.AnnounceHeroes(Level.allyHeroData, playerName, Level.enemyHeroData, enemyName.Resolve());
        yield return Play(Turn.SummonHeroes());
    }

    // Phases are iterators, so each step runs when the queue reaches it, not when it is queued.
    public IEnumerator SummonPresetUnits()
    {
        yield return Play(Turn.SummonPresetUnits());
    }

    public IEnumerator TurnStart()
    {
        Turn.TurnStart();
        yield break;
    }

    public IEnumerator RefreshHeroRecruits()
    {
        yield return Play(Turn.RefreshHeroRecruits());
    }

    public IEnumerator ShowPuzzleGoal()
    {
        goalPanel?.Show();
        yield break;
    }

    public IEnumerator StartRecruitment()
    {
        yield return Panel.StartRecruitment([], Turn.Hand(), PuzzleTurn.DefaultTurnId, -1, null);
        yield return Wait.While(() => Panel.IsRecruiting);
    }

    public IEnumerator StopRecruitment()
    {
        Panel.SetRecruitmentStyle();
        Phases.Enqueue(HideRecruitmentBoard());
        Phases.Enqueue(RunBattle());
        Phases.Enqueue(RunTurnEnd());
        Phases.Enqueue(AssessPuzzle());
        yield break;
    }

    public IEnumerator HideRecruitmentBoard()
    {
        unitInfoHud?.Hide();
        Panel.StopRecruitment();
        yield return Wait.While(() => Phases.IsPlayingActions);
        if (screen is not null) yield return screen.AnnounceCombat();
    }

    public IEnumerator RunBattle()
    {
        var outcome = Turn.RunBattle();
        Phases.PlayActions(outcome.battleActions);
        yield return Wait.While(() => Phases.IsPlayingActions);
    }

    /// <summary>Both deaths may play, the player's hero first; the goal alone decides afterwards.</summary>
    public IEnumerator RunTurnEnd()
    {
        foreach (Factions faction in new[] { Factions.Ally, Factions.Enemy })
        {
            if (!Turn.Board.IsDead(faction)) continue;
            if (screen is not null) yield return screen.PlayHeroDeath(faction);
            if (!instant) yield return Wait.Seconds(heroDeathAnimDuration);
        }
    }

    public IEnumerator AssessPuzzle()
    {
        Solved = Turn.IsSolved;
        if (Solved == true)
        {
            if (PlayerDataManager.Instance is not null)
            {
                PlayerDataManager.Puzzle.MarkPuzzleLevelAsCompleted(Level.levelId);
                PlayerDataManager.Save();
            }
            endDisplay?.ShowSuccess();
        }
        else
        {
            endDisplay?.ShowFailure();
        }
        Finished?.Invoke(Solved == true);
        yield break;
    }

    /// <summary>A hand card onto its tile; false, with nothing changed, when refused (no recruit left, tile taken or not the player's).</summary>
    public bool RecruitUnit(UnitLogic unit)
    {
        if (turn is null || Solved is not null || GaveUp || !Panel.IsRecruiting) return false;
        ActionStack? stack = turn.Recruit(unit);
        if (stack is null) return false;
        Phases.PlayActions(stack.Actions);
        Panel.MarkRecruited(unit);
        return true;
    }

    public void MakeUnitFusion(BoardPosition fromPosition, BoardPosition toPosition)
    {
        if (turn is null || Solved is not null || GaveUp || !Panel.IsRecruiting) return;
        if (turn.Fuse(fromPosition, toPosition) is { } stack) Phases.PlayActions(stack.Actions);
    }

    /// <summary>Gives up: nothing queued goes on, the failure display shows, the progress stays as it was.</summary>
    public void Surrender()
    {
        if (Solved is not null || GaveUp) return;
        GaveUp = true;
        Phases.CancelAll();
        Panel.StopRecruitment();
        endDisplay?.ShowFailure();
    }

    private IEnumerator Play(ActionStack stack)
    {
        Phases.PlayActions(stack.Actions);
        yield return Wait.While(() => Phases.IsPlayingActions);
    }
}
