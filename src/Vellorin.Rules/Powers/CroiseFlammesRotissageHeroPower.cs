/*
 * Appends the banner, then one damage action for each unit on a targeted side, in the column
 * scan's order.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Roasting: burns the units of the chosen sides, one more damage per extra pick.</summary>
public class CroiseFlammesRotissageHeroPower : HeroPower
{
    public int initialDamage;
    public bool targetAllies;
    public bool targetEnemies;

    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        actionStack.Append(new CroiseFlammesRotissageHeroPowerAction(caster.SummonId, id));
        // The first pick adds nothing: an initial damage of 3 with 2 picks gives 3 + 2 - 1 = 4.
        int damage = initialDamage + caster.GetHeroPowerPicks(id) - 1;
        List<UnitLogic> units = HeroPowerTargets.RentScanColumns(actionStack.BoardState);
        foreach (UnitLogic unit in units)
        {
            // Sides are relative to the caster; with both flags false only the banner is appended.
            bool targeted = unit.Faction == caster.faction ? targetAllies : targetEnemies;
            if (targeted)
            {
                actionStack.Append(new DamageUnitAction(caster.faction, unit.SummonId, damage));
            }
        }
        HeroPowerTargets.Return(units);
    }
}
