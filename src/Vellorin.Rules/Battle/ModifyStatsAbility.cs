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
        List<UnitLogic> allies = AbilityRange.GetAlliesInRange(caster, GetRange(summonId, board), board);
        if (allies.Count == 0) return false;
        List<string> ids = allies.ConvertAll(static unit => unit.SummonId);
        if (attackModifier > 0) actionStack.Append(new ModifyAttackAction(summonId, ids, attackModifier));
        if (healthModifier > 0) actionStack.Append(new ModifyHealthAction(summonId, [.. ids], healthModifier));
        return true;
    }
}
