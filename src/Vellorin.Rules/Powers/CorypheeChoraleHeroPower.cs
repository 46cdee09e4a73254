using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>
/// Chorus: summons up to <see cref="maxSummonCount"/> units on free tiles of the caster's summon zone before
/// the battle, front rows first, column by column. Fires before the battle starts (its argument is the turn id).
/// </summary>
public class CorypheeChoraleHeroPower : HeroPower
{
    public const string ArgumentError = "CorypheeHeroPower3 hero power expects an int (turn id) as optional parameter.";

    public UnitData unitToSummon = null!;
    public int maxSummonCount;

    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        int turnId = HeroPowerArguments.ReadTurnId(optionalArgs, ArgumentError);
        var summons = new List<SummonUnitAction>();
        foreach (BoardPosition position in GetSummonPositions(actionStack.BoardState, caster))
        {
            summons.Add(new SummonUnitAction(unitToSummon, IdSource.NewId(), turnId, caster.faction, position,
                true, true, unitToSummon.defaultLevel, 0, 0, true));
        }
        actionStack.Append(new CorypheeChoraleHeroPowerAction(caster.SummonId, id, summons));
    }

    /// <summary>
    /// Free tiles of the summon zone, column by column, each column from the caster's front row back to its
    /// edge. At least one tile is taken when any is free, whatever <see cref="maxSummonCount"/> says.
    /// </summary>
    public List<BoardPosition> GetSummonPositions(BoardState boardState, HeroLogic caster)
    {
        var positions = new List<BoardPosition>();
        for (int x = 0; x < boardState.numberOfColumns; x++)
        {
            for (int y = caster.SummonRange - 1; y >= 0; y--)
            {
                var position = caster.faction == Factions.Ally
                    ? new BoardPosition(x, y)
                    : new BoardPosition(x, boardState.numberOfRows - 1 - y);
                if (!boardState.IsValidTilePosition(position) || boardState.IsUnit(position))
                {
                    continue;
                }
                positions.Add(position);
                if (positions.Count >= maxSummonCount)
                {
                    return positions;
                }
            }
        }
        return positions;
    }
}
