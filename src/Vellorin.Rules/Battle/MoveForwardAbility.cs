/*
 * Looks up the caster, adds its faction's assault direction to its tile, and appends the move to
 * the stack instead of changing the board itself.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Battle;

/// <summary>Steps one tile forward when that tile is on the board and free.</summary>
public sealed class MoveForwardAbility : Ability
{
    public override bool Trigger(string summonId, ActionStack actionStack)
    {
        BoardState board = actionStack.BoardState;
        if (!board.unitsBySummonId.TryGetValue(summonId, out UnitLogic? caster)) return false;
        BoardPosition target = caster.Position + FactionHelper.GetAssaultDirection(caster.Faction);
        // A unit of either side blocks the step; false here means nothing was appended.
        if (!board.IsValidTilePosition(target) || board.IsUnit(target)) return false;
        actionStack.Append(new MoveUnitAction(summonId, target));
        return true;
    }
}
