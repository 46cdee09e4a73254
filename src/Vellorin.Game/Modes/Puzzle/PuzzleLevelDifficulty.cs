/*
 * Ranks puzzle levels; PuzzleScenes.BuildStars draws value plus one stars, so Easy gets one.
 */
namespace Vellorin.Game.Modes.Puzzle;

public enum PuzzleLevelDifficulty
{
    Easy = 0,
    Medium = 1,
    Hard = 2,
    Epic = 3,
}
