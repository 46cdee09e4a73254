/*
 * Groups levels in play order; PuzzleLevelPickers.Show fills the slots from this list and links
 * each level to the next.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Puzzle;

public sealed class PuzzleLevelPack
{
    public string id = string.Empty;
    public string name = string.Empty;
    public LocalizedText levelPackString = LocalizedText.Empty;
    public List<PuzzleLevel> levels = [];

    public string LevelPackName => levelPackString.Resolve();
}
