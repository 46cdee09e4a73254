namespace Vellorin.Game.Modes.Puzzle;

/// <summary>The level the puzzle scene plays, and the packs the game ships; both outlive scene changes.</summary>
public static class StaticPuzzleData
{
    public static PuzzleLevel? selectedLevel;

    /// <summary>The shipped packs, loaded with the game's data.</summary>
    public static IReadOnlyList<PuzzleLevelPack> Packs { get; set; } = [];

    /// <summary>The pack the level-selection screen shows.</summary>
    public static PuzzleLevelPack? selectedPack;
}
