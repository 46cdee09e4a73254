using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Board walks and target tests the powers share.</summary>
public static class HeroPowerTargets
{
    /// <summary>Units row by row from row 0, each row from column 0.</summary>
    public static List<UnitLogic> ScanRows(BoardState boardState) => AddByRows(boardState, []);

    /// <summary>Units column by column from column 0, each column from row 0.</summary>
    public static List<UnitLogic> ScanColumns(BoardState boardState) => AddByColumns(boardState, []);

    // The same walks into a list lent by the thread, for the powers that fire in every battle. A power hands
    // its list back when done; powers never fire inside another's walk, but a stack keeps that harmless.
    [ThreadStatic] private static Stack<List<UnitLogic>>? freeLists;

    internal static List<UnitLogic> RentScanRows(BoardState boardState) => AddByRows(boardState, Rent());

    internal static List<UnitLogic> RentScanColumns(BoardState boardState) => AddByColumns(boardState, Rent());

    internal static void Return(List<UnitLogic> units)
    {
        units.Clear();
        (freeLists ??= new Stack<List<UnitLogic>>()).Push(units);
    }

    private static List<UnitLogic> Rent() => freeLists is { Count: > 0 } lists ? lists.Pop() : new List<UnitLogic>(32);

    private static List<UnitLogic> AddByRows(BoardState boardState, List<UnitLogic> units)
    {
        for (int y = 0; y < boardState.numberOfRows; y++)
        {
            for (int x = 0; x < boardState.numberOfColumns; x++)
            {
                if (boardState.unitsByPosition.TryGetValue(BoardState.toIntPosition(x, y), out UnitLogic? unit))
                {
                    units.Add(unit);
                }
            }
        }
        return units;
    }

    private static List<UnitLogic> AddByColumns(BoardState boardState, List<UnitLogic> units)
    {
        for (int x = 0; x < boardState.numberOfColumns; x++)
        {
            for (int y = 0; y < boardState.numberOfRows; y++)
            {
                if (boardState.unitsByPosition.TryGetValue(BoardState.toIntPosition(x, y), out UnitLogic? unit))
                {
                    units.Add(unit);
                }
            }
        }
        return units;
    }

    /// <summary>Whether the unit is of one of the kinds listed; an empty list accepts every kind.</summary>
    public static bool IsOneOf(UnitLogic unit, List<UnitData> kinds)
    {
        if (kinds.Count == 0)
        {
            return true;
        }
        foreach (UnitData kind in kinds)
        {
            if (kind.unitId == unit.UnitId)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The caster's front row at the middle of the board: row (rows / 2) − 1 for the ally side, rows / 2 for
    /// the enemy side.
    /// </summary>
    public static int GetMiddleLine(BoardState boardState, Factions casterFaction)
    {
        return casterFaction == Factions.Ally ? boardState.numberOfRows / 2 - 1 : boardState.numberOfRows / 2;
    }

    /// <summary>A position written from the ally side, seen from the caster's side.</summary>
    public static BoardPosition FromAllySide(BoardState boardState, Factions casterFaction, BoardPosition position)
    {
        if (casterFaction == Factions.Ally)
        {
            return position;
        }
        return MathPlus.GetReversedBoardPosition(boardState.BoardSize, position);
    }
}
