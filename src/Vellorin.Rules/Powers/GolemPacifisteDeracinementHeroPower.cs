using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>
/// Uprooting: the caster's units (of the listed kinds) get a movement ability: those on the board when it is
/// received, then each recruit. Fires on a recruitment.
/// </summary>
public class GolemPacifisteDeracinementHeroPower : HeroPower
{
    public const string ArgumentError = "Pacifiste hero power 4 expects a SummonUnitAction as optional parameter.";

    public Ability movementAbilityToGrant = null!;
    /// <summary>Empty: any unit qualifies.</summary>
    public List<UnitData> targetUnits = [];

    public override void OnReceivePower(ActionStack actionStack, HeroLogic caster)
    {
        var targets = new List<string>();
        foreach (UnitLogic unit in actionStack.BoardState.GetUnits())
        {
            if (IsValidTarget(caster, unit))
            {
                targets.Add(unit.SummonId);
            }
        }
        // Appended also with no unit, so the pick is always shown.
        Grant(actionStack, caster, targets, false);
    }

    public override bool WillTrigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        return IsValidTarget(caster, GetRecruitedUnit(actionStack, optionalArgs));
    }

    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        UnitLogic unit = GetRecruitedUnit(actionStack, optionalArgs);
        if (IsValidTarget(caster, unit))
        {
            Grant(actionStack, caster, [unit.SummonId], true);
        }
    }

    private void Grant(ActionStack actionStack, HeroLogic caster, List<string> summonIds, bool playSilently)
    {
        actionStack.Append(new GolemPacifisteDeracinementHeroPowerAction(caster.SummonId, id, summonIds, movementAbilityToGrant.id, playSilently));
    }

    private bool IsValidTarget(HeroLogic caster, UnitLogic unit)
    {
        return unit.Faction == caster.faction && HeroPowerTargets.IsOneOf(unit, targetUnits);
    }

    private static UnitLogic GetRecruitedUnit(ActionStack actionStack, object[] optionalArgs)
    {
        SummonUnitAction summon = HeroPowerArguments.Read<SummonUnitAction>(optionalArgs, ArgumentError);
        return actionStack.BoardState.GetUnit(summon.summonId);
    }
}
