using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Battle;

/// <summary>Flames over the range, cast only when an enemy stands in it; the display scales them by the caster's level.</summary>
public sealed class CroiseFlammesSkill : Ability
{
    public int damage;

    public override bool Trigger(string summonId, ActionStack actionStack)
    {
        BoardState board = actionStack.BoardState;
        if (!board.unitsBySummonId.TryGetValue(summonId, out UnitLogic? caster)) return false;
        List<BoardPosition> range = GetRange(summonId, board);
        List<UnitLogic> enemies = AbilityRange.GetEnemiesInRange(caster, range, board);
        if (enemies.Count == 0) return false;
        actionStack.Append(new CroiseFlammesSkillAction(caster.Position, caster.Level, caster.Faction, range));
        foreach (UnitLogic enemy in enemies) actionStack.Append(new DamageUnitAction(enemy.Faction, enemy.SummonId, damage));
        return true;
    }
}
