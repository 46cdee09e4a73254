/*
 * Changes the health of a unit just recruited for the caster's side when it stands on that side's
 * middle line. WillTrigger and Trigger both find the unit through GetRecruitedUnit, which looks up
 * the summon's id on the stack's board, and test it with IsValidUnit. Trigger then appends the
 * announcement, followed by the health change.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Iron mind: a recruit placed on the caster's middle line gains health per pick. Fires on a recruitment.</summary>
public class GrosseFrappeMentalDeFerHeroPower : HeroPower
{
    public const string ArgumentError = "GrosseFrappe hero power expects a SummonUnitAction as optional parameter.";

    public int healthModifier;

    public override bool WillTrigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        return IsValidUnit(actionStack.BoardState, caster, GetRecruitedUnit(actionStack, optionalArgs));
    }

    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        UnitLogic unit = GetRecruitedUnit(actionStack, optionalArgs);
        if (!IsValidUnit(actionStack.BoardState, caster, unit))
        {
            return;
        }
        actionStack.Append(new GrosseFrappeMentalDeFerHeroPowerAction(caster.SummonId, id, unit.SummonId));
        // The announcement above is appended even when the modifier is zero. Otherwise 3 picks
        // with a modifier of 2 give 6 health.
        if (healthModifier != 0)
        {
            actionStack.Append(new ModifyHealthAction(caster.SummonId, [unit.SummonId], caster.GetHeroPowerPicks(id) * healthModifier));
        }
    }

    private static bool IsValidUnit(BoardState boardState, HeroLogic caster, UnitLogic unit)
    {
        // On a board of 6 rows the line is y = 2 for the ally side and y = 3 for the enemy side.
        return unit.Faction == caster.faction && unit.Position.y == HeroPowerTargets.GetMiddleLine(boardState, caster.faction);
    }

    private static UnitLogic GetRecruitedUnit(ActionStack actionStack, object[] optionalArgs)
    {
        SummonUnitAction summon = HeroPowerArguments.Read<SummonUnitAction>(optionalArgs, ArgumentError);
        return actionStack.BoardState.GetUnit(summon.summonId);
    }
}
