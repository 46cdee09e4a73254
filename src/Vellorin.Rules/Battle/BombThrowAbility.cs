using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Battle;

/// <summary>A bomb on the whole range (thrown even when nobody stands there); every enemy in range takes the damage.</summary>
public sealed class BombThrowAbility : Ability
{
    public int damage;

    public override bool Trigger(string summonId, ActionStack actionStack)
    {
        BoardState board = actionStack.BoardState;
        if (!board.unitsBySummonId.TryGetValue(summonId, out UnitLogic? caster)) return false;
        List<BoardPosition> range = AbilityRange.RangeScratch(this, caster, summonId, board);
        List<UnitLogic> enemies = AbilityRange.EnemiesOnTilesScratch(caster, range, board);
        actionStack.Append(new BombThrowAction(summonId, caster.Faction, [.. range], damage));
        foreach (UnitLogic enemy in enemies) actionStack.Append(new DamageUnitAction(enemy.Faction, enemy.SummonId, damage));
        return true;
    }
}
