namespace Vellorin.Rules.Model;

/// <summary>Position helpers shared by the rules.</summary>
public static class MathPlus
{
    /// <summary>Turns an offset written from the Ally point of view into the caster's orientation (rows only).</summary>
    public static BoardPosition GetTargetPosition(UnitLogic caster, BoardPosition offset) =>
        new(offset.x, offset.y * FactionHelper.GetAssaultDirection(caster.Faction).y);

    /// <summary>The same tile seen from the other side of the board; the undefined position stays undefined.</summary>
    public static BoardPosition GetReversedBoardPosition(BoardPosition boardSize, BoardPosition position) =>
        position == BoardPosition.UndefinedPosition ? position : new BoardPosition(position.x, boardSize.y - 1 - position.y);
}
