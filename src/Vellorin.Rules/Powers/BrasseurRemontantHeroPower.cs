/*
 * Narrows the targets of the inherited stat change to level 1 and appends the banner ahead of it.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Pick-me-up: the stat change of its generic kind, for level-1 units only.</summary>
public class BrasseurRemontantHeroPower : HeroPower_ModifyUnitStats
{
    public override bool IsValidTarget(HeroLogic caster, UnitLogic unit)
    {
        // The base test must pass too; a level 2 unit is refused even when the base accepts it.
        return base.IsValidTarget(caster, unit) && unit.Level == 1;
    }

    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        actionStack.Append(new BrasseurRemontantHeroPowerAction(caster.SummonId, id));
        ModifyStats(actionStack, actionStack.BoardState, caster);
    }
}
