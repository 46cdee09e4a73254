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
        // Worked out on a copy so the moves can be appended after the announcement.
        BoardState copy = actionStack.BoardState.Clone();
        var moves = new List<MoveUnitAction>();
        foreach (int row in GetRows(copy, caster.faction))
        {
            for (int column = 0; column < copy.numberOfColumns; column++)
            {
                if (copy.IsUnit(column, row))
                {
                    continue;
                }
                UnitLogic? nearest = FindNearestToTheRight(copy, column, row);
                if (nearest is null || nearest.MoveAbility is null)
                {
                    continue;
                }
                var target = new BoardPosition(column, row);
                copy.MoveUnit(nearest.SummonId, target);
                moves.Add(new MoveUnitAction(nearest.SummonId, target));
            }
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

    private static UnitLogic? FindNearestToTheRight(BoardState boardState, int column, int row)
    {
        for (int x = column + 1; x < boardState.numberOfColumns; x++)
        {
            if (boardState.IsUnit(x, row))
            {
                return boardState.GetUnit(x, row);
            }
        }
        return null;
    }
}
