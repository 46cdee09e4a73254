/*
 * Holds the stars that UI_PuzzleLevelDifficulties shows or hides together for one difficulty.
 */
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Modes.Puzzle;

/// <summary>The stars of one difficulty.</summary>
public sealed class UI_PuzzleLevelDifficulty : Component
{
    public List<UI_PuzzleLevelDifficultyStar> stars = [];

    protected override bool WantsUpdate => false;
}
