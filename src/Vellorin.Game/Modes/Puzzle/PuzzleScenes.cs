/*
 * Builds the puzzle screen and the level-selection screen in code and loads them by name. Register
 * ties each name to its builder, and LoadPuzzle and LoadSelection ask for those names later. The
 * two screens share no objects: the choice travels in StaticPuzzleData, whose selectedLevel must
 * be set before the puzzle screen is built. BuildGame puts a goal panel and hidden end panels on a
 * local match screen and hands them to a PuzzleGameController. BuildSelection creates the pack
 * buttons and a fixed set of slots, which PuzzleLevelPickers fills. BuildStars serves both
 * screens.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Frontend;
using Vellorin.Rules.Model;

// A misconfigured puzzle screen raises the application's error type, as a broken save does.
#pragma warning disable CA2201

namespace Vellorin.Game.Modes.Puzzle;

/// <summary>The "PuzzleGame" scene on the match screen and the "PuzzleLevelSelection" screen.</summary>
public static class PuzzleScenes
{
    public const string PuzzleGame = "PuzzleGame";
    public const string PuzzleLevelSelection = "PuzzleLevelSelection";
    /// <summary>
    /// Upper limit for the levels of a pack, since PuzzleLevelPickers.Show throws when a pack has
    /// more levels than slots. BuildSelection places four slots to a row, so 8 makes two full rows.
    /// </summary>
    public const int PickerSlots = 8;

    private static readonly ColorRgba StarColor = new(240, 200, 80);
    private static readonly ColorRgba SolvedColor = new(90, 170, 110);

    public static void Register(SceneManager scenes, BoardSettings board)
    {
        // The lambda keeps the board settings, because BuildGame needs them as defaults each time
        // the scene is built.
        scenes.Register(PuzzleGame, scene => BuildGame(scene, board));
        scenes.Register(PuzzleLevelSelection, BuildSelection);
    }

    public static void LoadPuzzle() => Load(PuzzleGame);

    public static void LoadSelection() => Load(PuzzleLevelSelection);

    private static void Load(string scene)
    {
        // Prefers the SceneLoader and turns to the host's scene manager when there is none; with
        // neither, the request does nothing.
        if (SceneLoader.Instance is { } loader) loader.Load(scene);
        else EngineHost.Current?.Scenes.Load(scene);
    }

    private static string T(string key, params object?[] args) => FrontendUi.Text("Puzzles", key, args);

    // ---- The puzzle --------------------------------------------------------------------------------------

    public static PuzzleGameController BuildGame(Scene scene, BoardSettings defaults)
    {
        // PuzzleLevelPicker.GoToLevel and UI_PuzzleEndDisplay.GoToNextLevel set this before they
        // load the scene. Loading the scene by name without a choice ends here.
        PuzzleLevel level = StaticPuzzleData.selectedLevel ?? throw new InvalidOperationException("Can't play puzzle game, because selectedLevel is null.");
        // The board size comes from the level, the hero awakening timing from the defaults. A
        // separate object keeps one level's size out of the shared defaults.
        var settings = new BoardSettings
        {
            numberOfColumns = level.boardSize.x,
            numberOfRows = level.boardSize.y,
            firstHeroAwakeningTurn = defaults.firstHeroAwakeningTurn,
            heroAwakeningInterval = defaults.heroAwakeningInterval,
        };
        LocalMatchScreen local = LocalMatchScreen.Build(scene, settings);
        SceneObject canvas = local.Canvas;

        UI_PuzzleGoal goal = BuildGoal(canvas);
        UI_PuzzleEndDisplay end = BuildEndDisplay(canvas, local);
        var controller = new PuzzleGameController
        {
            goalPanel = goal,
            endDisplay = end,
            phases = local.CreatePhaseQueue(),
            panel = local.CreatePanel(),
            screen = local.Screen,
            recruitment = local.Ui.recruitment,
            unitInfoHud = local.Ui.unitInfoHud,
            board = local.Parts.Board.Logic,
            playerName = Profile.PlayerPrefsUtil.PlayerNickname.Length > 0 ? Profile.PlayerPrefsUtil.PlayerNickname : "Newbie",
        };
        local.Parts.Queue.SceneObject.AddComponent(controller);
        local.Menu.onSurrender = controller.Surrender;
        // The names are read when Finished is raised, not here, so values the controller takes on
        // during the puzzle are the ones kept with the replay.
        controller.Finished += solved => local.KeepReplay("Puzzle", level.allyHeroData, controller.playerName, level.enemyHeroData, controller.enemyName.Resolve(), solved);
        var keys = canvas.AddComponent(new Solo.SoloKeyboardControls { board = local.BoardInput, panel = controller.panel });
        // Evaluated anew at each call, so board keys are blocked while the menu or either end
        // panel is open and work again once both are closed.
        keys.inputBlocked = () => local.Menu.IsOpen || end.IsShown;
        FrontendUi.Label(canvas.Transform, T("Keys"), 16, new Vector2(0.5f, 0f), new Vector2(0, 62), new Vector2(1000, 24), FrontendUi.Muted, "Keys Hint");
        return controller;
    }

    private static UI_PuzzleGoal BuildGoal(SceneObject canvas)
    {
        SceneObject panel = FrontendUi.Panel(canvas.Transform, new Vector2(1f, 0f), new Vector2(-16, 220), new Vector2(360, 150), "Puzzle Goal", new ColorRgba(28, 32, 50, 230));
        var goal = panel.AddComponent<UI_PuzzleGoal>();
        FrontendUi.Label(panel.Transform, T("Goal"), 16, new Vector2(0f, 0f), new Vector2(14, 8), new Vector2(330, 22), FrontendUi.Accent, "Goal Label", TextAlignment.Left);
        // Title and description start empty; UI_PuzzleGoal.Init writes the goal's texts into them.
        goal.titleText = FrontendUi.Label(panel.Transform, "", 20, new Vector2(0f, 0f), new Vector2(14, 32), new Vector2(332, 50), null, "Goal Title", TextAlignment.TopLeft);
        goal.descriptionText = FrontendUi.Label(panel.Transform, "", 17, new Vector2(0f, 0f), new Vector2(14, 84), new Vector2(332, 62), FrontendUi.Muted, "Goal Description", TextAlignment.TopLeft);
        return goal;
    }

    private static UI_PuzzleEndDisplay BuildEndDisplay(SceneObject canvas, LocalMatchScreen local)
    {
        // Borrows the match screen's audio sources, so ShowSuccess and ShowFailure stop the music
        // that screen owns before they play their own tune.
        var end = canvas.AddComponent(new UI_PuzzleEndDisplay
        {
            gameMusic = local.Screen.gameMusic,
            victoryMusic = local.Screen.victoryMusic,
            defeatMusic = local.Screen.defeatMusic,
        });
        var navigation = canvas.AddComponent<SceneNavigation>();

        SceneObject success = FrontendUi.Panel(canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(760, 320), "Puzzle Success", new ColorRgba(24, 28, 46, 250));
        FrontendUi.Label(success.Transform, T("Success"), 54, new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(720, 70), StarColor, "Success Title");
        FrontendUi.Label(success.Transform, T("SuccessText"), 22, new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(720, 32), FrontendUi.Muted, "Success Text");
        end.successStars = BuildStars(success.Transform, new Vector2(0.5f, 0f), new Vector2(0, 136), 34);
        // Created for every level, even the last of a pack; ShowSuccess makes it interactable only
        // when the level has a next one, and otherwise gives the focus to Retry.
        end.nextPuzzleButton = FrontendUi.Button(success.Transform, T("NextPuzzle"), end.GoToNextLevel, new Vector2(0.5f, 1f), new Vector2(-245, -28), new Vector2(220, 60), "Next Puzzle", 24);
        end.successFocus = FrontendUi.Button(success.Transform, T("Retry"), navigation.Reload, new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(220, 60), "Retry", 24);
        FrontendUi.Button(success.Transform, T("Levels"), LoadSelection, new Vector2(0.5f, 1f), new Vector2(245, -28), new Vector2(220, 60), "Levels", 24);
        end.successDisplay = success;

        // Has the same place and size as the success panel, so only one of the two may be shown at
        // a time.
        SceneObject failure = FrontendUi.Panel(canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(760, 320), "Puzzle Failure", new ColorRgba(24, 28, 46, 250));
        FrontendUi.Label(failure.Transform, T("Failure"), 54, new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(720, 70), new ColorRgba(220, 110, 90), "Failure Title");
        FrontendUi.Label(failure.Transform, T("FailureText"), 22, new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(720, 32), FrontendUi.Muted, "Failure Text");
        end.failureStars = BuildStars(failure.Transform, new Vector2(0.5f, 0f), new Vector2(0, 136), 34);
        end.failureFocus = FrontendUi.Button(failure.Transform, T("Retry"), navigation.Reload, new Vector2(0.5f, 1f), new Vector2(-130, -28), new Vector2(240, 60), "Retry", 24);
        FrontendUi.Button(failure.Transform, T("Levels"), LoadSelection, new Vector2(0.5f, 1f), new Vector2(130, -28), new Vector2(240, 60), "Levels", 24);
        end.failureDisplay = failure;
        // Both panels must start hidden: UI_PuzzleEndDisplay.IsShown looks at their active state,
        // and a visible one would block the board keys from the start.
        success.SetActive(false);
        failure.SetActive(false);
        return end;
    }

    /// <summary>One star row per difficulty (1 to 4 stars), only the level's own shown.</summary>
    private static UI_PuzzleLevelDifficulties BuildStars(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        SceneObject root = UiBuilder.Rect(parent, "Difficulty");
        // Wide enough for the longest row: four stars at a step of 1.1 sizes take 4.4 of the 4.5
        // sizes.
        root.GetComponent<RectTransform>()!.Place(anchor, position, new Vector2(size * 4.5f, size * 1.2f));
        var difficulties = new UI_PuzzleLevelDifficulties();
        foreach (PuzzleLevelDifficulty difficulty in Enum.GetValues<PuzzleLevelDifficulty>())
        {
            SceneObject row = UiBuilder.Rect(root.Transform, difficulty.ToString());
            row.GetComponent<RectTransform>()!.Stretch();
            var visual = row.AddComponent<UI_PuzzleLevelDifficulty>();
            int count = (int)difficulty + 1;
            // Left margin that centres the row. With size 34 the root is 153 wide: one star takes
            // 37.4 and starts at 57.8, four take 149.6 and start at 1.7.
            float start = (size * 4.5f - count * size * 1.1f) / 2;
            for (int i = 0; i < count; i++)
            {
                SceneObject starObject = UiBuilder.Rect(row.Transform, "Star " + i);
                starObject.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(start + i * size * 1.1f, 0), new Vector2(size, size * 1.2f));
                var star = starObject.AddComponent<UI_PuzzleLevelDifficultyStar>();
                // The empty and the full glyph fill the same rectangle, so switching between them
                // does not move the row.
                star.emptyStar = FrontendUi.Label(starObject.Transform, "☆", size, Vector2.Zero, Vector2.Zero, new Vector2(size, size * 1.2f), StarColor, "Empty").SceneObject;
                star.fullStar = FrontendUi.Label(starObject.Transform, "★", size, Vector2.Zero, Vector2.Zero, new Vector2(size, size * 1.2f), StarColor, "Full").SceneObject;
                visual.stars.Add(star);
            }
            // The two lists run in parallel: a difficulty and its star row share an index, so both
            // must grow together.
            difficulties.difficultyOptions.Add(difficulty);
            difficulties.difficultyVisuals.Add(visual);
        }
        root.AddComponent(difficulties);
        return difficulties;
    }

    // ---- The level selection -----------------------------------------------------------------------------

    public static void BuildSelection(Scene scene)
    {
        SceneObject canvas = FrontendUi.Screen(T("Title"), T("ChoosePack"));
        var navigation = canvas.AddComponent<SceneNavigation>();
        IReadOnlyList<PuzzleLevelPack> packs = StaticPuzzleData.Packs;
        // Keeps the pack chosen on an earlier visit, as the static field outlives the scene. The
        // first visit takes the first pack, or null when there are no packs.
        StaticPuzzleData.selectedPack ??= packs.Count > 0 ? packs[0] : null;
        var pickers = canvas.AddComponent<PuzzleLevelPickers>();
        pickers.title = FrontendUi.Label(canvas.Transform, "", 30, new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(900, 40), FrontendUi.Accent, "Pack Title");
        float packWidth = 260;
        for (int p = 0; p < packs.Count; p++)
        {
            PuzzleLevelPack pack = packs[p];
            // Spreads the buttons evenly around the centre, 280 apart: two packs sit at -140 and
            // 140, three at -280, 0 and 280.
            float x = (p - (packs.Count - 1) / 2f) * (packWidth + 20);
            FrontendUi.Button(canvas.Transform, pack.LevelPackName, () =>
            {
                // Remembered for the next visit to this screen, while Show refills the existing
                // slots without a scene load. Each handler keeps its own pack, because the
                // variable is declared inside the loop.
                StaticPuzzleData.selectedPack = pack;
                pickers.Show(pack);
            }, new Vector2(0.5f, 0f), new Vector2(x, 134), new Vector2(packWidth, 50), "Pack " + pack.name, 22);
        }
        for (int i = 0; i < PickerSlots; i++)
        {
            // Slot 5, for example, falls in column 1 of row 1, which puts it at x -150 and y 430.
            int column = i % 4, row = i / 4;
            SceneObject slot = UiBuilder.Rect(canvas.Transform, "Level Slot " + i);
            slot.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2((column - 1.5f) * 300, 260 + row * 170), new Vector2(280, 150));
            // Fills the whole slot behind the button. The button covers 6 to 118 of the 150 in
            // height, so a solved level shows a coloured rim and a strip of 32 below for the
            // solved text.
            SceneObject solved = UiBuilder.Panel(slot.Transform, SolvedColor, "Solved Mark", 12);
            solved.GetComponent<RectTransform>()!.Stretch();
            // The click does nothing yet, because the picker that handles it needs this button
            // first; GoToLevel is added as a listener below.
            Button button = FrontendUi.Button(slot.Transform, "", () => { }, new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(268, 112), "Level Button", 22);
            var picker = slot.AddComponent<PuzzleLevelPicker>();
            picker.button = button;
            picker.buttonText = button.SceneObject.GetComponentInChildren<Text>();
            picker.buttonText?.GetComponent<RectTransform>()?.Place(new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(250, 56));
            picker.difficulties = BuildStars(button.Transform, new Vector2(0.5f, 1f), new Vector2(0, -40), 24);
            FrontendUi.Label(solved.Transform, "✔ " + T("Solved"), 17, new Vector2(0.5f, 1f), new Vector2(0, -3), new Vector2(260, 24), new ColorRgba(235, 255, 240), "Solved Text");
            picker.completedBackground = solved;
            button.OnClick.AddListener(picker.GoToLevel);
            // The order of adding decides what a slot shows: Show puts level i of the pack into
            // picker i.
            pickers.pickers.Add(picker);
        }
        // PuzzleLevelPickers.Start shows this pack. The slots have to be in the list by then, or
        // Show would count too few and throw.
        pickers.pack = StaticPuzzleData.selectedPack;
        FrontendUi.Button(canvas.Transform, T("Back"), navigation.HomeScreen, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(260, 56), "Back", 24);
        canvas.AddComponent<MenuKeys>().onBack = navigation.HomeScreen;
        // The parameter is there only to fit the builder signature that Register passes on; the
        // screen hangs on the canvas from FrontendUi.Screen.
        _ = scene;
    }
}
