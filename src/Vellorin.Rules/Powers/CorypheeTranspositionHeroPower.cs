using Vellorin.Rules.Actions;
using Action = Vellorin.Rules.Actions.Action;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Transposition: the caster's units exchange full attack and full health.</summary>
public class CorypheeTranspositionHeroPower : HeroPower
{
    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        List<UnitLogic> units = HeroPowerTargets.RentScanColumns(actionStack.BoardState);
        int count = 0;
        foreach (UnitLogic unit in units)
        {
            if (unit.Faction == caster.faction)
            {
                count++;
            }
        }
        var swaps = new Action[count];
        count = 0;
        foreach (UnitLogic unit in units)
        {
            if (unit.Faction != caster.faction)
            {
                continue;
            }
            // Modifiers chosen so that the base numbers stay and the full numbers change places.
            swaps[count++] = new SwapAttackAndHealthAction(unit.SummonId, unit.FullHealth - unit.Attack, unit.FullAttack - unit.Health);
        }
        HeroPowerTargets.Return(units);
        actionStack.Append(new CorypheeTranspositionHeroPowerAction(caster.SummonId, id));
        actionStack.Append(swaps);
    }
}
