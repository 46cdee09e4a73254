using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Puzzle;

/// <summary>One hand-made single-turn problem: the board, both heroes, the units on it, the hand, the goal.</summary>
public sealed class PuzzleLevel
{
    public string levelId = string.Empty;
    /// <summary>The readable name of the asset in its data file.</summary>
    public string name = string.Empty;
    public LocalizedText levelString = LocalizedText.Empty;
    public string levelDesignInfo = string.Empty;
    public PuzzleLevelDifficulty difficulty = PuzzleLevelDifficulty.Easy;
    public PuzzleGoal goal = new();
    public BoardPosition boardSize = new(5, 6);
    public HeroData allyHeroData = new();
    public int allyHeroHealth = 1;
    public HeroData enemyHeroData = new();
    public int enemyHeroHealth = 1;
    public Factions startingFaction = Factions.Ally;
    public int allyNumberOfRecruits = 1;
    public List<BoardUnitPreset> presetAllyUnits = [];
    public List<BoardUnitPreset> presetEnemyUnits = [];
    public List<BattalionUnitData> recruitOptions = [];

    public string LevelName => levelString.Resolve();

    /// <summary>Set while the level-selection screen of its pack has been shown in this run; never stored.</summary>
    public PuzzleLevel? NextLevel { get; set; }

    public bool IsNextLevel() => NextLevel is not null;
}
