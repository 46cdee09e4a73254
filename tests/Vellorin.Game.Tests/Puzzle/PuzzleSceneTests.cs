/*
 * Plays two puzzles through the real scene, with scripted pointer and key input in place of a
 * player. Start registers the scenes, loads the puzzle and steps the host until recruiting is
 * open; Drag and Click then work on screen positions taken from the live interface. The tests read
 * the result from the controller, the end display and the stored profile. Folder, preferences and
 * selected level are static, so the constructor sets the first two for each test and Dispose lets
 * go of all three.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;
using Vellorin.Game.Client.Preview;
using Vellorin.Game.Frontend;
using Vellorin.Game.Modes.Puzzle;
using Vellorin.Game.Profile;
using Vellorin.Game.Tests.Client;
using Vellorin.Game.Tests.Profile;
using Vellorin.Game.Tests.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Puzzle;

/// <summary>A puzzle played on the real scene with the pointer: the solver's plan wins and is saved; doing nothing fails and offers a retry.</summary>
[Collection(SoloTestsCollection.Name)]
public sealed class PuzzleSceneTests : IDisposable
{
    private readonly TempFolder folder = new();

    public PuzzleSceneTests()
    {
        // Sends the saved profile and preferences to the temporary folder, so a test neither reads
        // nor changes those of the person running it.
        PersistentDataFolder.Path = folder.Path;
        PlayerPrefs.StoragePath = folder.File("prefs.json");
    }

    public void Dispose()
    {
        StaticPuzzleData.selectedLevel = null;
        PersistentDataFolder.UseDefault();
        PlayerPrefs.StoragePath = folder.File("unused.json");
        MatchScreenFixture.ClearHooks();
        folder.Dispose();
    }

    private static (PuzzleGameController Controller, UI_PuzzleEndDisplay End) Start(SoloRig rig, PuzzleLevel level)
    {
        FrontendScenes.Register(rig.Host.Scenes, rig.Catalog.Board);
        GameServices.Start(rig.Host);
        // The level reaches the scene through this static field, so it has to be set before the
        // scene is loaded.
        StaticPuzzleData.selectedLevel = level;
        rig.Host.Scenes.Load(PuzzleScenes.PuzzleGame);
        rig.Step();
        var controller = SceneObject.FindWithTag("GameController")!.GetComponent<PuzzleGameController>()!;
        // Returning earlier would let a test drag cards before the panel accepts recruits.
        rig.RunUntil(() => controller.panel!.IsRecruiting, 3000);
        return (controller, SceneObject.FindObjectOfType<UI_PuzzleEndDisplay>()!);
    }

    private static Vector2 Centre(Component c)
    {
        RectF r = c.GetComponent<RectTransform>()!.Rect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>
    /// Presses, moves in twelve parts with a step after each, and releases. The step after the
    /// press lets the interface see it at the start point, and the last part, 12/12, ends exactly
    /// on the target.
    /// </summary>
    private static void Drag(SoloRig rig, Vector2 from, Vector2 to)
    {
        var input = rig.Backend.ScriptedInput;
        input.MovePointer(from);
        input.PointerDown();
        rig.Step();
        for (int i = 1; i <= 12; i++)
        {
            input.MovePointer(Vector2.Lerp(from, to, i / 12f));
            rig.Step();
        }
        input.PointerUp();
        rig.Step(3);
    }

    /// <summary>
    /// The button stays down for two steps, so that press and release are seen as separate events.
    /// </summary>
    private static void Click(SoloRig rig, Vector2 at)
    {
        rig.Backend.ScriptedInput.MovePointer(at);
        rig.Backend.ScriptedInput.PointerDown();
        rig.Step(2);
        rig.Backend.ScriptedInput.PointerUp();
        rig.Step(2);
    }

    [Fact]
    public void The_solvers_plan_played_with_the_pointer_solves_the_level_and_the_saved_profile_says_so()
    {
        using var rig = new SoloRig(seed: 3);
        // Single fails at once if the name is missing or used twice, instead of playing some other
        // level.
        PuzzleLevel level = StaticPuzzleData.Packs.SelectMany(p => p.levels).Single(l => l.name == "OpenRoad");
        PuzzleSolver.Result plan = PuzzleSolver.Solve(level);
        var (controller, end) = Start(rig, level);
        var ui = TutorialUi.Find()!;
        var board = SceneObject.FindWithTag("Board")!.GetComponent<BoardInput>()!;
        foreach (PuzzleMove move in plan.OneWinningPlan!)
        {
            // The loop knows just how to drag a card to a tile, so a plan with a fusion has to
            // stop the test here.
            Assert.False(move.IsFusion);
            // The move's index points into the level's options, not into the cards on screen. The
            // card is therefore found by its unit, among those still shown.
            UnitPicker card = ui.recruitment!.recruitsTab!.unitPickers.First(p => p.Unit?.UnitId == level.recruitOptions[move.CardIndex].unitData.unitId && p.SceneObject.ActiveInHierarchy);
            Drag(rig, Centre(card), MatchScreenWorld.TileScreenPoint(board.GetTile(move.To)!));
            // Checks each drop before the next one, so a missed drag is reported where it happened
            // and not as an unsolved level.
            Assert.NotNull(controller.Turn.Board.BoardState.FindUnit(move.To));
        }
        Click(rig, Centre(ui.endTurnButton!));
        rig.RunUntil(() => end.IsShown, 6000);
        Assert.True(controller.Solved);
        Assert.True(end.IsSuccessShown);
        // Asks the profile and not the controller, because solving the level must also have been
        // recorded under its id.
        Assert.True(PlayerDataManager.LoadPlayerData().puzzlePlayerData.IsPuzzleLevelCompleted(level.levelId));
    }

    [Fact]
    public void Ending_the_turn_without_a_plan_fails_leaves_the_progress_alone_and_offers_a_retry()
    {
        using var rig = new SoloRig(seed: 3);
        PuzzleLevel level = StaticPuzzleData.Packs.SelectMany(p => p.levels).Single(l => l.name == "LongShot");
        var (controller, end) = Start(rig, level);
        Click(rig, Centre(TutorialUi.Find()!.endTurnButton!));
        // Recruits are left: the match screen asks before it ends the turn.
        Assert.True(rig.Host.Ui.IsModalOpen);
        // Enter confirms the question, and the turn then really ends.
        rig.Backend.ScriptedInput.Tap(Engine.Backends.Key.Enter);
        rig.Step(3);
        rig.RunUntil(() => end.IsShown, 6000);
        Assert.False(controller.Solved);
        Assert.False(end.IsSuccessShown);
        Assert.Equal("Retry", end.failureFocus!.SceneObject.Name);
        // The retry button must already have the focus, so that it can be used without the
        // pointer.
        Assert.Same(end.failureFocus, rig.Host.Ui.Focused);
        // A failed attempt must not mark the level as completed.
        Assert.False(PlayerDataManager.LoadPlayerData().puzzlePlayerData.IsPuzzleLevelCompleted(level.levelId));
    }
}
