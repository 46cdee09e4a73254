using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Modes.Puzzle;

/// <summary>One star of a difficulty: its empty and its full picture.</summary>
public sealed class UI_PuzzleLevelDifficultyStar : Component
{
    public SceneObject? emptyStar;
    public SceneObject? fullStar;

    protected override bool WantsUpdate => false;

    public void Show(bool full)
    {
        emptyStar?.SetActive(!full);
        fullStar?.SetActive(full);
    }

    public void Hide()
    {
        emptyStar?.SetActive(false);
        fullStar?.SetActive(false);
    }
}
