/*
 * Moves units from the graveyard back to the board, pairing each summon id with the position at
 * the same index. The list lengths are checked before any change. The graveyard is checked unit by
 * unit, so a missing one throws when earlier units are already back.
 */
using System.Globalization;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>Brings units back from the graveyard to the given tiles with their base numbers restored and their buffs kept.</summary>
public sealed class RespawnUnitsAction : Action
{
    public List<string> summonIds;
    public List<BoardPosition> positions;

    public RespawnUnitsAction(List<string> summonIds, List<BoardPosition> positions)
    {
        this.summonIds = summonIds;
        this.positions = positions;
    }

    public override void Execute(BoardState boardState)
    {
        if (summonIds.Count != positions.Count)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Can't respawn units. There were {0} units and {1} positions provided.", summonIds.Count, positions.Count));
        }
        for (int i = 0; i < summonIds.Count; i++)
        {
            if (!boardState.graveyard.ContainsKey(summonIds[i]))
            {
                throw new InvalidOperationException($"Can't respawn unit at position {positions[i]}. Not found in graveyard.");
            }
            UnitLogic unit = boardState.RemoveFromGraveyard(summonIds[i]);
            // SetUnit is given no tile, so the new position must be on the unit first.
            unit.Position = positions[i];
            boardState.SetUnit(unit);
            UnitData data = unit.UnitData;
            // A level 2 unit that fell to 0 health comes back with GetBaseHealth(2).
            unit.Health = data.GetBaseHealth(unit.Level);
            unit.Attack = data.GetBaseAttack(unit.Level);
        }
    }
}
