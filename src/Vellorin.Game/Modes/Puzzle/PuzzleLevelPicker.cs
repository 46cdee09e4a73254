/*
 * Shows one level in a selection slot and starts it on a click: PuzzleLevelPickers.Show supplies
 * the level through SetPuzzleLevel, and GoToLevel passes it on in StaticPuzzleData.
 */
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Puzzle;

/// <summary>One level slot of the selection screen: its name, its stars, a mark once completed.</summary>
public sealed class PuzzleLevelPicker : Component
{
    public Text? buttonText;
    public UI_PuzzleLevelDifficulties? difficulties;
    public SceneObject? completedBackground;
    public Button? button;
    public PuzzleLevel? level;

    protected override bool WantsUpdate => false;

    public void SetPuzzleLevel(PuzzleLevel puzzleLevel)
    {
        level = puzzleLevel;
        if (buttonText is not null) buttonText.Value = puzzleLevel.LevelName;
        difficulties?.Init(puzzleLevel);
        // Without a PlayerDataManager instance the mark is hidden and no progress is read.
        completedBackground?.SetActive(PlayerDataManager.Instance is not null && PlayerDataManager.Puzzle.IsPuzzleLevelCompleted(puzzleLevel.levelId));
    }

    public void GoToLevel()
    {
        if (level is null) return;
        // Must come before the load, because PuzzleScenes.BuildGame throws when selectedLevel is
        // null.
        StaticPuzzleData.selectedLevel = level;
        Frontend.MatchSetup.Current.gameMode = GameMode.Puzzle;
        PuzzleScenes.LoadPuzzle();
    }
}
