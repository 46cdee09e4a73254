using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Modes.Puzzle;

/// <summary>The goal panel: the goal's title and its description with the level's numbers.</summary>
public sealed class UI_PuzzleGoal : Component
{
    public Text? titleText;
    public Text? descriptionText;

    protected override bool WantsUpdate => false;

    public void Init(PuzzleGoal goal)
    {
        if (titleText is not null) titleText.Value = goal.Title;
        if (descriptionText is not null) descriptionText.Value = goal.Description;
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);
}
