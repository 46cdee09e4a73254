namespace Vellorin.Rules.Model;

public enum GameMode
{
    /// <summary>Every match mode but puzzles.</summary>
    Vellorin = 0,
    Puzzle = 1,
}
