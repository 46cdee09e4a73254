using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Battle;

/// <summary>Ice spikes over the range, cast only when an enemy stands in it.</summary>
public sealed class IceSpikesAbility : Ability
{
    public int damage;

    public override bool Trigger(string summonId, ActionStack actionStack)
    {
        BoardState board = actionStack.BoardState;
        if (!board.unitsBySummonId.TryGetValue(summonId, out UnitLogic? caster)) return false;
        // Most checks find nobody in range: the range is copied only for a cast, which keeps it.
        List<BoardPosition> range = AbilityRange.RangeScratch(this, caster, summonId, board);
        List<UnitLogic> enemies = AbilityRange.EnemiesOnTilesScratch(caster, range, board);
        if (enemies.Count == 0) return false;
        actionStack.Append(new FracagivreSkillAction(caster.Position, [.. range], damage));
        foreach (UnitLogic enemy in enemies) actionStack.Append(new DamageUnitAction(enemy.Faction, enemy.SummonId, damage));
        return true;
    }
}
