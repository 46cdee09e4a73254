using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Game.Client.Preview;
using Vellorin.Game.Modes.Solo;
using Vellorin.Game.Server;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Expedition.Fight;

/// <summary>
/// The "ExpeditionFight" scene: the shared match screen with the fight controller and its computer opponent.
/// The headless variant (tests, simulations) plays the same controller on a board without a view.
/// </summary>
public static class ExpeditionFightScene
{
    public static void Build(Scene scene, BoardSettings settings)
    {
        EnsureFighters();
        LocalMatchScreen local = LocalMatchScreen.Build(scene, settings);
        // The map takes over after the banner: replaying the fight from its banner has no meaning here.
        local.Screen.replayButton?.SceneObject.SetActive(false);
        SceneObject controllerObject = local.Parts.Queue.SceneObject;
        var ai = controllerObject.AddComponent<ExpeditionFightAi>();
        var controller = new ExpeditionFightController
        {
            board = local.Parts.Board.Logic ?? throw new InvalidOperationException("The match board is not set up."),
            phaseQueue = local.CreatePhaseQueue(),
            ui = local.CreatePanel(),
            screen = local.Screen,
            ai = ai,
        };
        controllerObject.AddComponent(controller);
        local.Screen.turnSource = () => controller.turnId;
        local.Menu.onSurrender = controller.Surrender;
        var keys = local.Canvas.AddComponent(new SoloKeyboardControls { board = local.BoardInput, panel = controller.ui });
        keys.inputBlocked = () => local.Menu.IsOpen || local.Screen.IsBannerShown;
        Frontend.FrontendUi.Label(local.Canvas.Transform, Frontend.FrontendUi.Text("Solo", "MatchKeys"), 16, new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(0, 62), new System.Numerics.Vector2(900, 24), Frontend.FrontendUi.Muted, "Keys Hint");
    }

    /// <summary>The fight without a view: instant phase queue, plain recruitment panel.</summary>
    public static ExpeditionFightController BuildHeadless(Scene scene, BoardSettings settings)
    {
        EnsureFighters();
        var logic = new BoardLogic(settings.numberOfColumns, settings.numberOfRows);
        // A plain board follows the played actions, as the solo mode's: the power view reads the heroes from it.
        var displayLogic = new BoardLogic(settings.numberOfColumns, settings.numberOfRows);
        SimpleMatchBoard board = SimpleMatchBoard.Create(scene.Host, displayLogic);
        var controllerObject = new SceneObject("GameController", scene.Host) { Tag = "GameController" };
        var phases = controllerObject.AddComponent(new SoloPhaseQueue { secondsPerAction = 0, displayLogic = displayLogic });
        phases.BoardChanged += board.Sync;
        var panel = controllerObject.AddComponent(new HeadlessRecruitmentPanel { phases = phases });
        var ai = controllerObject.AddComponent<ExpeditionFightAi>();
        var controller = new ExpeditionFightController { board = logic, phaseQueue = phases, ui = panel, ai = ai, endPause = 0, turnEndPause = 0 };
        controllerObject.AddComponent(controller);
        return controller;
    }

    /// <summary>Started on its own (--scene ExpeditionFight): the first stage's player against its first enemy.</summary>
    private static void EnsureFighters()
    {
        if (ExpeditionFightPhase.Player is { IsDestroyed: false } && ExpeditionFightPhase.Opponent is { IsDestroyed: false }) return;
        ExpeditionStageData stage = ExpeditionCatalog.Instance?.Stages.FirstOrDefault() ?? throw new InvalidOperationException("There is no expedition stage to fight in.");
        ExpeditionLeaderData enemy = stage.tiles.First(t => t.IsLeader() && t.leader!.faction == Factions.Enemy).leader!;
        ExpeditionFightPhase.SetFighters(StandIn(stage.player), StandIn(enemy));
    }

    public static ExpeditionLeader StandIn(ExpeditionLeaderData data)
    {
        var leader = new SceneObject("Leader " + (data.heroData?.name ?? "?")).AddComponent<ExpeditionLeader>();
        leader.LeaderData = data;
        leader.Battalion = new Battalion(data.battalion);
        leader.Faction = data.faction;
        leader.Health = data.health;
        leader.RecruitPoints = data.recruitPoints;
        leader.Lives = data.lives;
        return leader;
    }
}
