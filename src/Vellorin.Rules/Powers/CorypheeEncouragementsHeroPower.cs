using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Encouragements: the caster's units with the lowest full attack gain attack per pick.</summary>
public class CorypheeEncouragementsHeroPower : HeroPower
{
    public int attackModifier;

    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        // The lowest attack first, then its holders in scan order: the action keeps the list, made at its size.
        List<UnitLogic> units = HeroPowerTargets.RentScanRows(actionStack.BoardState);
        int lowest = int.MaxValue, count = 0;
        foreach (UnitLogic unit in units)
        {
            if (unit.Faction != caster.faction)
            {
                continue;
            }
            if (unit.FullAttack < lowest)
            {
                lowest = unit.FullAttack;
                count = 0;
            }
            if (unit.FullAttack == lowest)
            {
                count++;
            }
        }
        var weakest = new List<string>(count);
        foreach (UnitLogic unit in units)
        {
            if (unit.Faction == caster.faction && unit.FullAttack == lowest)
            {
                weakest.Add(unit.SummonId);
            }
        }
        HeroPowerTargets.Return(units);
        actionStack.Append(new CorypheeEncouragementsHeroPowerAction(caster.SummonId, id));
        int picks = caster.GetHeroPowerPicks(id);
        actionStack.Append(new ModifyAttackAction(caster.SummonId, weakest, attackModifier * picks));
    }
}
