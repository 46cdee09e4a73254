/*
 * Hits the enemies in the ability's range with one strike, returning false without any action when
 * the caster is not on the board.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Battle;

/// <summary>A sweeping strike: shown once, then every enemy in range takes the caster's full attack.</summary>
public sealed class AttackWithCollateralDamageAbility : Ability
{
    public override bool Trigger(string summonId, ActionStack actionStack)
    {
        BoardState board = actionStack.BoardState;
        if (!board.unitsBySummonId.TryGetValue(summonId, out UnitLogic? caster)) return false;
        // This list is reused by the next such call on the thread, so it is read at once and not
        // kept.
        List<UnitLogic> enemies = AbilityRange.EnemiesInRangeScratch(this, caster, summonId, board);
        // Read once, so the announcement and each hit carry the same number.
        int attack = caster.FullAttack;
        actionStack.Append(new AttackWithCollateralDamageAction(attack, caster.Position, caster.Faction));
        foreach (UnitLogic enemy in enemies) actionStack.Append(new DamageUnitAction(enemy.Faction, enemy.SummonId, attack));
        // True even with no enemy in range, so Battler counts the use toward the spell's limit.
        return true;
    }
}
