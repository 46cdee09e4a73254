using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Battle;

/// <summary>Buffs the allies in range (the caster too when its tile is in range). Only positive modifiers apply.</summary>
public sealed class ModifyStatsAbility : Ability
{
    public int attackModifier;
    public int healthModifier;

    public override bool Trigger(string summonId, ActionStack actionStack)
    {
        BoardState board = actionStack.BoardState;
        if (!board.unitsBySummonId.TryGetValue(summonId, out UnitLogic? caster)) return false;
        // Counted on the range first: the actions keep the list of ids, made at its size.
        List<BoardPosition> range = AbilityRange.RangeScratch(this, caster, summonId, board);
        int count = 0;
        foreach (BoardPosition position in range)
        {
            if (board.FindUnit(position) is { } unit && unit.Faction == caster.Faction) count++;
        }
        if (count == 0) return false;
        var ids = new List<string>(count);
        foreach (BoardPosition position in range)
        {
            if (board.FindUnit(position) is { } unit && unit.Faction == caster.Faction) ids.Add(unit.SummonId);
        }
        if (attackModifier > 0) actionStack.Append(new ModifyAttackAction(summonId, ids, attackModifier));
        if (healthModifier > 0) actionStack.Append(new ModifyHealthAction(summonId, [.. ids], healthModifier));
        return true;
    }
}
