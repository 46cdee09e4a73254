/*
 * Queues one damage action per enemy found in range, provided the caster is on the board.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Battle;

/// <summary>Strikes every enemy in range for the caster's full attack.</summary>
public sealed class FrontAttackAbility : Ability
{
    public override bool Trigger(string summonId, ActionStack actionStack)
    {
        BoardState board = actionStack.BoardState;
        if (!board.unitsBySummonId.TryGetValue(summonId, out UnitLogic? caster)) return false;
        List<UnitLogic> enemies = AbilityRange.EnemiesInRangeScratch(this, caster, summonId, board);
        // Read once before the loop, so every hit carries the same amount.
        int attack = caster.FullAttack;
        foreach (UnitLogic enemy in enemies) actionStack.Append(new DamageUnitAction(enemy.Faction, enemy.SummonId, attack));
        // Also reached with no enemies in range, when nothing was appended.
        return true;
    }
}
