using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Battle;

/// <summary>
/// Swaps places with the first ally in range when that ally can move and hits softer than the caster.
/// A refusal is shown (<see cref="CannotMoveThereAction"/>) but does not count as a use.
/// </summary>
public sealed class TacticienSkill : Ability
{
    public override bool Trigger(string summonId, ActionStack actionStack)
    {
        BoardState board = actionStack.BoardState;
        if (!board.unitsBySummonId.TryGetValue(summonId, out UnitLogic? caster)) return false;
        List<UnitLogic> allies = AbilityRange.GetAlliesInRange(caster, GetRange(summonId, board), board);
        if (allies.Count == 0) return false;
        UnitLogic target = allies[0];
        if (target.MoveAbility is null || target.FullAttack >= caster.FullAttack)
        {
            actionStack.Append(new CannotMoveThereAction(summonId, target.SummonId));
            return false;
        }
        if (caster.MoveAbility is not null)
        {
            actionStack.Append(new TacticienSkillAction(summonId, summonId, target.Position, target.SummonId, caster.Position));
            return true;
        }
        actionStack.Append(new CannotMoveThereAction(target.SummonId, summonId));
        return false;
    }
}
