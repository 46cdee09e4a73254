using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>
/// Kamikaze: the last recruit of the turn is buffed per pick and carries a die-permanently spell at every
/// level. Fires on a recruitment, before the recruit is spent, so "last" means one recruit left.
/// </summary>
public class CroiseFlammesKamikazeHeroPower : HeroPower
{
    public const string ArgumentError = "BuffAndThenDiePermanently hero power expects a SummonUnitAction as optional parameter.";

    public Ability diePermanentlyAbility = null!;
    public int attackModifier;
    public int healthModifier;

    public override bool WillTrigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        return IsLastRecruit(caster, GetRecruitedUnit(actionStack, optionalArgs));
    }

    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        UnitLogic unit = GetRecruitedUnit(actionStack, optionalArgs);
        if (!IsLastRecruit(caster, unit))
        {
            return;
        }
        actionStack.Append(new CroiseFlammesKamikazeHeroPowerAction(caster.SummonId, id, unit.SummonId));
        int picks = caster.GetHeroPowerPicks(id);
        if (attackModifier != 0)
        {
            actionStack.Append(new ModifyAttackAction(caster.SummonId, [unit.SummonId], picks * attackModifier));
        }
        if (healthModifier != 0)
        {
            actionStack.Append(new ModifyHealthAction(caster.SummonId, [unit.SummonId], picks * healthModifier));
        }
        // At every level, so that a fusion later in the turn does not shed the doom.
        for (int level = 1; level <= 4; level++)
        {
            actionStack.Append(new GrantSpellToUnitAction(unit.SummonId, diePermanentlyAbility.id, level));
        }
    }

    private static bool IsLastRecruit(HeroLogic caster, UnitLogic unit)
    {
        return unit.Faction == caster.faction && caster.RemainingRecruitsThisTurn == 1;
    }

    private static UnitLogic GetRecruitedUnit(ActionStack actionStack, object[] optionalArgs)
    {
        SummonUnitAction summon = HeroPowerArguments.Read<SummonUnitAction>(optionalArgs, ArgumentError);
        return actionStack.BoardState.GetUnit(summon.summonId);
    }
}
