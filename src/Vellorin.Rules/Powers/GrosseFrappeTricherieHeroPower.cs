using System.Buffers;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>
/// Cheating: on the caster's half of the board, units of both sides slide left into free tiles, row by row
/// from the middle to the caster's edge. A unit that cannot move blocks the tiles to its left from being filled
/// by the units behind it.
/// </summary>
public class GrosseFrappeTricherieHeroPower : HeroPower
{
    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        // Worked out on a grid of the board's tiles so the moves can be appended after the announcement;
        // only where units stand matters, so the board itself is not copied.
        BoardState board = actionStack.BoardState;
        int columns = board.numberOfColumns, rows = board.numberOfRows;
        UnitLogic?[] grid = ArrayPool<UnitLogic?>.Shared.Rent(columns * rows);
        Array.Clear(grid, 0, columns * rows);
        foreach (KeyValuePair<int, UnitLogic> entry in board.unitsByPosition)
        {
            int x = entry.Key / 100, y = entry.Key % 100;
            if (entry.Key >= 0 && x < columns && y < rows) grid[(x * rows) + y] = entry.Value;
        }
        List<MoveUnitAction> moves = scratchMoves ??= new List<MoveUnitAction>(8);
        moves.Clear();
        // Rows from the middle to the caster's edge.
        int half = rows / 2;
        int firstRow = caster.faction == Factions.Enemy ? half : half - 1, lastRow = caster.faction == Factions.Enemy ? rows - 1 : 0;
        int step = caster.faction == Factions.Enemy ? 1 : -1;
        try
        {
            for (int row = firstRow; caster.faction == Factions.Enemy ? row <= lastRow : row >= lastRow; row += step)
            {
                for (int column = 0; column < columns; column++)
                {
                    if (grid[(column * rows) + row] is not null)
                    {
                        continue;
                    }
                    int from = FindNearestToTheRight(grid, columns, rows, column, row);
                    UnitLogic? nearest = from < 0 ? null : grid[(from * rows) + row];
                    if (nearest is null || nearest.MoveAbility is null)
                    {
                        continue;
                    }
                    grid[(from * rows) + row] = null;
                    grid[(column * rows) + row] = nearest;
                    moves.Add(new MoveUnitAction(nearest.SummonId, new BoardPosition(column, row)));
                }
            }
        }
        finally
        {
            ArrayPool<UnitLogic?>.Shared.Return(grid, clearArray: true);
        }
        actionStack.Append(new GrosseFrappeTricherieHeroPowerAction(caster.SummonId, id));
        foreach (MoveUnitAction move in moves) actionStack.Append(move);
        moves.Clear();
    }

    // The moves are only appended, never kept: one list per thread serves every use.
    [ThreadStatic] private static List<MoveUnitAction>? scratchMoves;

    private static int FindNearestToTheRight(UnitLogic?[] grid, int columns, int rows, int column, int row)
    {
        for (int x = column + 1; x < columns; x++)
        {
            if (grid[(x * rows) + row] is not null)
            {
                return x;
            }
        }
        return -1;
    }
}
