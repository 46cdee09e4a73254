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
        var moves = new List<MoveUnitAction>();
        try
        {
            foreach (int row in GetRows(board, caster.faction))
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
        actionStack.Append(moves);
    }

    private static IEnumerable<int> GetRows(BoardState boardState, Factions casterFaction)
    {
        int half = boardState.numberOfRows / 2;
        if (casterFaction == Factions.Enemy)
        {
            for (int row = half; row < boardState.numberOfRows; row++)
            {
                yield return row;
            }
        }
        else
        {
            for (int row = half - 1; row >= 0; row--)
            {
                yield return row;
            }
        }
    }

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
