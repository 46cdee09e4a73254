using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

// A misconfigured puzzle screen raises the application's error type, as a broken save does.
#pragma warning disable CA2201

namespace Vellorin.Game.Modes.Puzzle;

/// <summary>The level-selection screen's slots for one pack; links each level to the next one of the pack.</summary>
public sealed class PuzzleLevelPickers : Component
{
    public List<PuzzleLevelPicker> pickers = [];
    public PuzzleLevelPack? pack;
    public Text? title;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        if (pack is not null) Show(pack);
    }

    public void Show(PuzzleLevelPack levelPack)
    {
        pack = levelPack;
        if (title is not null) title.Value = levelPack.LevelPackName;
        if (levelPack.levels.Count > pickers.Count) throw new InvalidOperationException("Too many puzzle levels in pack " + levelPack.LevelPackName + ".");
        foreach (PuzzleLevelPicker picker in pickers) picker.SceneObject.SetActive(false);
        for (int i = 0; i < levelPack.levels.Count; i++)
        {
            pickers[i].SceneObject.SetActive(true);
            pickers[i].SetPuzzleLevel(levelPack.levels[i]);
            levelPack.levels[i].NextLevel = i + 1 < levelPack.levels.Count ? levelPack.levels[i + 1] : null;
        }
    }
}
