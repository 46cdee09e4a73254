/*
 * Moves one unit to a tile and records the direction for the display.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

public sealed class MoveUnitAction : Action
{
    public string summonId;
    public BoardPosition targetPosition;

    public MoveUnitAction(string summonId, BoardPosition targetPosition)
    {
        this.summonId = summonId;
        this.targetPosition = targetPosition;
    }

    /// <summary>Vertical when the target row differs from the row the unit stood on.</summary>
    public MoveDirection MoveDirection { get; set; }

    public override void Execute(BoardState boardState)
    {
        UnitLogic unit = boardState.GetUnit(summonId);
        // Worked out before the move, while the unit still holds its old tile. From (1, 2), a move
        // to (2, 2) is Horizontal and one to (2, 3) is Vertical.
        MoveDirection = targetPosition.y != unit.Position.y ? MoveDirection.Vertical : MoveDirection.Horizontal;
        boardState.MoveUnit(summonId, targetPosition);
    }
}
