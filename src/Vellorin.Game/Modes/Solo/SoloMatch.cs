using Vellorin.Game.Modes;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Client;
using Vellorin.Game.Client.Preview;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Modes.Solo;

/// <summary>The pieces of one solo match and how they are wired; the scene, the tests and the tournament build it the same way.</summary>
public sealed class SoloMatch
{
    public required SoloGameController Controller { get; init; }
    public required FreeplayData Opponent { get; init; }
    public required IPhaseQueue Phases { get; init; }
    public required BoardLogic Logic { get; init; }
    /// <summary>The board the player sees (its logic follows <see cref="Logic"/> through the played actions).</summary>
    public required IMatchBoard Board { get; init; }
    public required IRecruitmentPanel Panel { get; init; }

    /// <summary>Scene values of the solo match.</summary>
    public const int HandSize = 5;
    public const int OpponentHandSize = 5;
    public const int WeightOfNonFusionTile = 1;
    public const int WeightOfFusionTile = 10;
    public const float ProbabilityOfFusion = 0.6f;

    /// <summary>
    /// Builds the match objects in the current scene; the controller starts the match on the next frame.
    /// Instant play (no pauses, no animation time) serves headless runs.
    /// </summary>
    public static SoloMatch Build(EngineHost host, BoardSettings settings, HeroData allyHero, HeroData enemyHero, string allyName,
        SoloDifficulty difficulty, IRecruitmentPanel? panel = null, IMatchScreen? screen = null, bool instant = false)
    {
        var logic = new BoardLogic(settings.numberOfColumns, settings.numberOfRows);
        // The displayed board has its own logic, which the phase queue moves on action by action.
        var displayLogic = new BoardLogic(settings.numberOfColumns, settings.numberOfRows);
        SimpleMatchBoard board = SimpleMatchBoard.Create(host, displayLogic);
        var controllerObject = new SceneObject("GameController", host) { Tag = "GameController" };
        SoloPhaseQueue phases = controllerObject.AddComponent<SoloPhaseQueue>();
        if (instant) phases.secondsPerAction = 0;
        phases.displayLogic = displayLogic;
        phases.BoardChanged += board.Sync;
        panel ??= controllerObject.AddComponent<HeadlessRecruitmentPanel>();
        if (panel is HeadlessRecruitmentPanel headless) headless.phases = phases;
        return Wire(controllerObject, settings, allyHero, enemyHero, allyName, difficulty, logic, phases, board, panel, screen, instant);
    }

    /// <summary>
    /// The match on the match presentation and the match screen: the animated board (its logic is the
    /// match's), the screen's recruitment panel, the presentation's phase queue.
    /// </summary>
    public static SoloMatch BuildOnMatchScreen(BoardSettings settings, HeroData allyHero, HeroData enemyHero, string allyName,
        SoloDifficulty difficulty, LocalMatchScreen screen)
    {
        var controllerObject = screen.Parts.Queue.SceneObject;
        IPhaseQueue phases = screen.CreatePhaseQueue();
        IRecruitmentPanel panel = screen.CreatePanel();
        BoardLogic logic = screen.Parts.Board.Logic ?? throw new InvalidOperationException("The match board is not set up.");
        return Wire(controllerObject, settings, allyHero, enemyHero, allyName, difficulty, logic, phases, screen.BoardInput, panel, screen.Screen, instant: false);
    }

    private static SoloMatch Wire(SceneObject controllerObject, BoardSettings settings, HeroData allyHero, HeroData enemyHero, string allyName,
        SoloDifficulty difficulty, BoardLogic logic, IPhaseQueue phases, IMatchBoard board, IRecruitmentPanel panel, IMatchScreen? screen, bool instant)
    {
        FreeplayData opponent = controllerObject.AddComponent<FreeplayData>();
        opponent.enemyOptions = DefaultEnemyOptions();
        opponent.numberOfUnitsInHand = OpponentHandSize;
        opponent.weightOfNonFusionTile = WeightOfNonFusionTile;
        opponent.weightOfFusionTile = WeightOfFusionTile;
        opponent.probabilityOfFusion = ProbabilityOfFusion;
        opponent.difficulty = difficulty;
        opponent.board = logic;
        opponent.phases = phases;
        if (instant) opponent.pauseDuration = 0;
        // On a screen the Hard search runs beside the frames, which keep drawing and say the opponent is thinking.
        if (screen is not null)
        {
            opponent.planOffThread = true;
            opponent.showThinking = screen.ShowOpponentThinking;
        }

        var controller = new SoloGameController
        {
            freeplayData = opponent,
            numberOfUnitsInHand = HandSize,
            heroAwakeningInterval = settings.heroAwakeningInterval,
            firstHeroAwakeningTurn = settings.firstHeroAwakeningTurn,
            allyHeroData = allyHero,
            enemyHeroData = enemyHero,
            allyUsername = allyName,
            board = logic,
            phaseQueue = phases,
            ui = panel,
            screen = screen,
            turnEndPause = instant ? 0 : 0.5f,
        };
        controllerObject.AddComponent(controller);
        return new SoloMatch { Controller = controller, Opponent = opponent, Phases = phases, Logic = logic, Board = board, Panel = panel };
    }

    /// <summary>
    /// The opponent's pool: every unit of the heroes' battalions once, with its first weight, level 1. It is
    /// its own pool, not the enemy hero's battalion, so every opponent fields the whole roster.
    /// </summary>
    public static List<BattalionUnitData> DefaultEnemyOptions()
    {
        var options = new List<BattalionUnitData>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (!HeroesData.HasInstance) return options;
        foreach (HeroData hero in HeroesData.Instance.allHeroData)
        {
            foreach (BattalionUnitData entry in hero.battalion.units)
            {
                if (seen.Add(entry.unitData.unitId)) options.Add(entry);
            }
        }
        return options;
    }
}
