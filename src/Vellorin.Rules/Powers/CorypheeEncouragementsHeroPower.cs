using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Encouragements: the caster's units with the lowest full attack gain attack per pick.</summary>
public class CorypheeEncouragementsHeroPower : HeroPower
{
    public int attackModifier;

    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        var weakest = new List<string>();
        int lowest = int.MaxValue;
        foreach (UnitLogic unit in HeroPowerTargets.ScanRows(actionStack.BoardState))
        {
            if (unit.Faction != caster.faction)
            {
                continue;
            }
            if (unit.FullAttack < lowest)
            {
                lowest = unit.FullAttack;
                weakest.Clear();
            }
            if (unit.FullAttack == lowest)
            {
                weakest.Add(unit.SummonId);
            }
        }
        actionStack.Append(new CorypheeEncouragementsHeroPowerAction(caster.SummonId, id));
        int picks = caster.GetHeroPowerPicks(id);
        actionStack.Append(new ModifyAttackAction(caster.SummonId, weakest, attackModifier * picks));
    }
}
