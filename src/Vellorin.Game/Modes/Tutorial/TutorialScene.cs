/*
 * Assembles the tutorial on top of a local match screen. The scene overload finds the script data
 * and builds that screen, then hands both to the second overload, which shares one board, phase
 * queue and panel among the components it creates. Controller and turns refer to each other, so
 * the controller object is made first, its turns are attached next, and it joins the same scene
 * object after them. The menu is then reworked for a lesson and the profile recorder attached.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;
using Vellorin.Game.Frontend;
using Vellorin.Game.Modes.Solo;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Tutorial;

/// <summary>The "Tutorial" scene: the match screen, the tutorial's controller and scripts, its two signs and the profile mark at its end.</summary>
public static class TutorialScene
{
    /// <summary>The tutorial's script, loaded and checked with the rest of the data when the game starts.</summary>
    public static TutorialData? Data { get; set; }

    public static void Build(Scene scene, BoardSettings settings)
    {
        // Loads the shipped script when Data is still null and keeps it there, so a later build
        // reuses that object even if it passes other settings.
        TutorialData data = Data ??= TutorialDataLoader.LoadShipped(Game.Data.DataFolder.DefaultPath, settings);
        LocalMatchScreen local = LocalMatchScreen.Build(scene, settings);
        Build(local, data, settings);
    }

    /// <summary>
    /// Needs a match screen that is already built, and takes the script as an argument without
    /// reading Data. A board without logic stops it with an exception before any component is
    /// added.
    /// </summary>
    public static TutorialGameController Build(LocalMatchScreen local, TutorialData data, BoardSettings settings)
    {
        var holder = local.Parts.Queue.SceneObject;
        BoardLogic logic = local.Parts.Board.Logic ?? throw new InvalidOperationException("The match board is not set up.");
        IPhaseQueue phases = local.CreatePhaseQueue();
        IRecruitmentPanel panel = local.CreatePanel();
        var canvas = local.Canvas;

        // Copies the script's free-play numbers next to the controller's own board and phase
        // queue, so the planner handed to turnFreeplay works on the same match.
        var planner = holder.AddComponent(new FreeplayData
        {
            enemyOptions = data.turnFreeplay.enemyOptions,
            numberOfUnitsInHand = data.turnFreeplay.numberOfUnitsInHand,
            weightOfNonFusionTile = data.turnFreeplay.weightOfNonFusionTile,
            weightOfFusionTile = data.turnFreeplay.weightOfFusionTile,
            probabilityOfFusion = data.turnFreeplay.probabilityOfFusion,
            board = logic,
            phases = phases,
        });
        var controller = new TutorialGameController
        {
            data = data,
            board = logic,
            gamePhaseQueue = phases,
            panel = panel,
            screen = local.Screen,
            ui = local.Ui,
            boardView = local.Parts.Board,
        };
        controller.turn1 = holder.AddComponent(new TutorialTurn1 { controller = controller, data = data.turn1, allyAttackSign = Sign(canvas, "Attack Sign", "AttackSign", new ColorRgba(190, 70, 50, 240)) });
        controller.turn2 = holder.AddComponent(new TutorialTurn2 { controller = controller, data = data.turn2, allyDefendSign = Sign(canvas, "Defend Sign", "DefendSign", new ColorRgba(50, 100, 180, 240)) });
        controller.turn3 = holder.AddComponent(new TutorialTurn3 { controller = controller, data = data.turn3 });
        controller.turn4 = holder.AddComponent(new TutorialTurn4 { controller = controller, data = data.turn4 });
        controller.turn5 = holder.AddComponent(new TutorialTurn5 { controller = controller, data = data.turn5 });
        controller.turnFreeplay = holder.AddComponent(new TutorialTurnFreeplay { controller = controller, data = data.turnFreeplay, planner = planner });
        holder.AddComponent(controller);

        var keys = canvas.AddComponent(new SoloKeyboardControls { board = local.BoardInput, panel = panel });
        // Checked afresh at each call: keys are blocked while the menu is open, a banner shows or
        // the important message box is up. A null message box fails the pattern and so blocks
        // nothing.
        keys.inputBlocked = () => local.Menu.IsOpen || local.Screen.IsBannerShown || local.Ui.importantMessageBox is { IsShown: true };
        FrontendUi.Label(canvas.Transform, FrontendUi.Text("Tutorial", "Keys"), 16, new Vector2(0.5f, 0f), new Vector2(0, 62), new Vector2(900, 24), FrontendUi.Muted, "Keys Hint");
        // A delegate, not a copied value, so the screen gets the turn that is current when it
        // asks.
        local.Screen.turnSource = () => controller.TurnId;
        AdaptMenu(local.Menu);
        holder.AddComponent(new TutorialProfileRecorder { controller = controller });
        return controller;
    }

    /// <summary>A lesson has nothing to surrender: the menu offers to resume or to leave.</summary>
    private static void AdaptMenu(UI_MainMenu menu)
    {
        // Without a window the menu stays as it is; a button that is not found below skips just
        // its own changes.
        if (menu.mainMenuWindow is not { } window) return;
        window.Transform.Find("Surrender")?.SceneObject.SetActive(false);
        // Two buttons: the window closes up under them.
        if (window.GetComponent<RectTransform>() is { } rect) rect.SizeDelta = new Vector2(rect.SizeDelta.X, 250);
        if (window.Transform.Find("Quit To Home")?.SceneObject is { } leave && leave.GetComponentInChildren<Text>(includeInactive: true) is { } caption)
        {
            caption.Value = FrontendUi.Text("Tutorial", "MenuLeave");
            LocalizedLabel.Attach(caption.SceneObject, "Tutorial", "MenuLeave");
            leave.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 160);
            // Leaving a lesson loses nothing but the lesson's progress: the question says so, not that a match is lost.
            if (leave.GetComponent<Button>() is { } button)
            {
                // Clears the handlers the button already has, or one click would run them as well
                // as open this dialog. Leaving now goes through the dialog, which is given
                // ConfirmQuitToHome to call.
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => ModalDialog.Show(FrontendUi.Text("Tutorial", "LeaveTitle"), FrontendUi.Text("Tutorial", "LeaveText"),
                    menu.ConfirmQuitToHome, null, FrontendUi.Text("Tutorial", "LeaveConfirm"), FrontendUi.Text("Tutorial", "KeepLearning")));
            }
        }
    }

    /// <summary>
    /// Returns the sign inactive, so it stays hidden until a turn passes it to PulseSign. The key
    /// is used twice, for the first text and for the attached LocalizedLabel, and both must name
    /// the same entry.
    /// </summary>
    private static SceneObject Sign(SceneObject canvas, string name, string key, ColorRgba color)
    {
        var sign = UiBuilder.Panel(canvas.Transform, color, name, 12);
        // Left of the board, where the mentor's plain box stands when it is up (it is not while a sign shows).
        sign.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(14, 184), new Vector2(300, 56));
        // Lets pointer input pass through the sign's background to whatever lies behind it.
        sign.GetComponent<Image>()!.RaycastTarget = false;
        var label = UiBuilder.Label(sign.Transform, FrontendUi.Text("Tutorial", key), 28);
        label.GetComponent<RectTransform>()!.Stretch();
        LocalizedLabel.Attach(label, "Tutorial", key);
        sign.AddComponent(new GrowShrinkPulse { amplitude = 0.08f });
        sign.SetActive(false);
        return sign;
    }
}
