/*
 * Replaces the caster's units of one kind in two passes over a rented scan list: the first counts
 * the matches, the second fills the id list and the action array made at that size. Both passes
 * use IsValidTarget, so the count and the filled entries agree. The banner with the old ids goes
 * ahead of the replacements.
 */
using Vellorin.Rules.Actions;
using Action = Vellorin.Rules.Actions.Action;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Anger: every unit of the caster of one kind turns into another kind, levelled up.</summary>
public class GolemPacifisteColereHeroPower : HeroPower
{
    public UnitData? targetUnit;
    public UnitData unitToReplaceWith = null!;
    public int levelModifier;

    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        List<UnitLogic> units = HeroPowerTargets.RentScanRows(actionStack.BoardState);
        int count = 0;
        foreach (UnitLogic unit in units)
        {
            if (IsValidTarget(caster, unit))
            {
                count++;
            }
        }
        // Nothing to turn: no banner, only the use counted by the trigger.
        if (count == 0)
        {
            // The rented list is handed back on this exit as well as on the normal one.
            HeroPowerTargets.Return(units);
            return;
        }
        var oldIds = new List<string>(count);
        var replacements = new Action[count];
        foreach (UnitLogic unit in units)
        {
            if (!IsValidTarget(caster, unit))
            {
                continue;
            }
            // The number of ids so far is the next free index, so the id is added only after this
            // assignment. The level stops at 4: level 3 with a modifier of 2 gives 4.
            replacements[oldIds.Count] = new ReplaceUnitAction(unitToReplaceWith, unit.SummonId, caster.faction, unit.Position,
                Math.Min(4, unit.Level + levelModifier), unit.HealthModifier, unit.AttackModifier, unit.SummonTurnId,
                IdSource.NewId());
            oldIds.Add(unit.SummonId);
        }
        HeroPowerTargets.Return(units);
        actionStack.Append(new GolemPacifisteColereHeroPowerAction(caster.SummonId, id, oldIds));
        actionStack.Append(replacements);
    }

    private bool IsValidTarget(HeroLogic caster, UnitLogic unit)
    {
        // With no target kind set nothing matches, and Trigger ends without appending.
        return targetUnit is not null && unit.Faction == caster.faction && unit.UnitId == targetUnit.unitId;
    }
}
