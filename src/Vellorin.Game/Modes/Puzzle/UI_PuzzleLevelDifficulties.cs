/*
 * Shows a puzzle level's difficulty by switching on the matching group of stars and switching off
 * the others. Awake checks that the two lists have equal length, since Init pairs them by index.
 * Init sets every group on each call, so it can be repeated for another level.
 */
using Vellorin.Engine.Runtime;
using Vellorin.Game.Profile;

// A misconfigured puzzle screen raises the application's error type, as a broken save does.
#pragma warning disable CA2201

namespace Vellorin.Game.Modes.Puzzle;

/// <summary>A level's difficulty as stars, full once the level is completed.</summary>
public sealed class UI_PuzzleLevelDifficulties : Component
{
    /// <summary>
    /// Entry i belongs to entry i of difficultyVisuals, so reorder both lists together.
    /// </summary>
    public List<PuzzleLevelDifficulty> difficultyOptions = [];
    public List<UI_PuzzleLevelDifficulty> difficultyVisuals = [];

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        if (difficultyOptions.Count != difficultyVisuals.Count)
            throw new InvalidOperationException("UI_PuzzleLevelDifficulties must have the same number of difficultyOptions and difficultyVisuals.");
    }

    public void Init(PuzzleLevel level)
    {
        // Checked before any visual changes, so an unlisted difficulty throws and leaves the
        // display as it was.
        if (!difficultyOptions.Contains(level.difficulty))
            throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} does not have visuals for {1} {2}.", "UI_PuzzleLevelDifficulties", "PuzzleLevelDifficulty", level.difficulty));
        // Without a player data manager the level counts as not completed and its stars show
        // empty.
        bool completed = PlayerDataManager.Instance is not null && PlayerDataManager.Puzzle.IsPuzzleLevelCompleted(level.levelId);
        for (int i = 0; i < difficultyOptions.Count; i++)
        {
            UI_PuzzleLevelDifficulty visual = difficultyVisuals[i];
            if (difficultyOptions[i] == level.difficulty)
            {
                visual.SceneObject.SetActive(true);
                foreach (UI_PuzzleLevelDifficultyStar star in visual.stars) star.Show(completed);
            }
            else
            {
                foreach (UI_PuzzleLevelDifficultyStar star in visual.stars) star.Hide();
                visual.SceneObject.SetActive(false);
            }
        }
    }
}
