using System.Globalization;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Puzzle;

/// <summary>One thing the player does in a puzzle's recruitment: recruit a hand card onto a tile, or fuse two units.</summary>
public sealed record PuzzleMove(bool IsFusion, int CardIndex, BoardPosition From, BoardPosition To)
{
    public static PuzzleMove Recruit(int cardIndex, BoardPosition to) => new(false, cardIndex, BoardPosition.UndefinedPosition, to);

    public static PuzzleMove Fusion(BoardPosition from, BoardPosition to) => new(true, -1, from, to);

    public string Describe(PuzzleLevel level)
    {
        if (IsFusion) return string.Format(CultureInfo.InvariantCulture, "fuse ({0},{1}) onto ({2},{3})", From.x, From.y, To.x, To.y);
        BattalionUnitData card = level.recruitOptions[CardIndex];
        return string.Format(CultureInfo.InvariantCulture, "recruit card {0} ({1} level {2}) at ({3},{4})", CardIndex + 1, card.unitData.name, card.level, To.x, To.y);
    }
}
