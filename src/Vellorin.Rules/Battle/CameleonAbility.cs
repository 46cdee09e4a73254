using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Battle;

/// <summary>
/// Turns the caster into a temporary copy of the first enemy in range of the same level and another kind.
/// The caster waits in the graveyard and is respawned after the battle; the copy is not.
/// </summary>
public sealed class CameleonAbility : Ability
{
    public override bool Trigger(string summonId, ActionStack actionStack)
    {
        BoardState board = actionStack.BoardState;
        if (!board.unitsBySummonId.TryGetValue(summonId, out UnitLogic? caster)) return false;
        foreach (BoardPosition position in GetRange(summonId, board))
        {
            UnitLogic? enemy = board.FindUnit(position);
            if (enemy is null || enemy.Faction == caster.Faction || enemy.Level != caster.Level || enemy.UnitId == caster.UnitId) continue;
            actionStack.Append(new CopyUnitAction(
                summonId,
                enemy.SummonId,
                IdSource.NewId(),
                enemy.UnitId,
                caster.Faction,
                caster.Position,
                enemy.Level,
                enemy.Health,
                enemy.HealthModifier,
                enemy.Attack,
                enemy.AttackModifier,
                caster.SummonTurnId,
                enemy.MoveAbility is not null));
            return true;
        }
        return false;
    }
}
