using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Board walks and target tests the powers share.</summary>
public static class HeroPowerTargets
{
    /// <summary>Units row by row from row 0, each row from column 0.</summary>
    public static List<UnitLogic> ScanRows(BoardState boardState)
    {
        var units = new List<UnitLogic>();
        for (int y = 0; y < boardState.numberOfRows; y++)
        {
            for (int x = 0; x < boardState.numberOfColumns; x++)
            {
                if (boardState.IsUnit(x, y))
                {
                    units.Add(boardState.GetUnit(x, y));
                }
            }
        }
        return units;
    }

    /// <summary>Units column by column from column 0, each column from row 0.</summary>
    public static List<UnitLogic> ScanColumns(BoardState boardState)
    {
        var units = new List<UnitLogic>();
        for (int x = 0; x < boardState.numberOfColumns; x++)
        {
            for (int y = 0; y < boardState.numberOfRows; y++)
            {
                if (boardState.IsUnit(x, y))
                {
                    units.Add(boardState.GetUnit(x, y));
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
