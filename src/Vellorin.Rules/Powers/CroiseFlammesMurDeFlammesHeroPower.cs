using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>
/// Wall of flames: a unit about to strike the caster is burnt first; one that dies of it does not strike.
/// Fires before the hero gets hit (its argument is the pending strike).
/// </summary>
public class CroiseFlammesMurDeFlammesHeroPower : HeroPower
{
    public const string ArgumentError = "CroiseFlammesMurDeFlammesHeroPower expects a UnitAttacksHeroAction action as optional argument.";

    /// <summary>Entry k − 1 is the damage after k picks; one entry per possible pick.</summary>
    public List<int> damageByPickCount = [];

    public override bool WillTrigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        return IsAgainstCaster(caster, optionalArgs);
    }

    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        if (!IsAgainstCaster(caster, optionalArgs))
        {
            return;
        }
        UnitAttacksHeroAction strike = (UnitAttacksHeroAction)optionalArgs[0];
        UnitLogic attacker = actionStack.BoardState.GetUnit(strike.summonId);
        actionStack.Append(new CroiseFlammesMurDeFlammesHeroPowerAction(caster.SummonId, id, attacker.SummonId));
        int damage = damageByPickCount[caster.GetHeroPowerPicks(id) - 1];
        actionStack.Append(new DamageUnitAction(attacker.Faction, attacker.SummonId, damage));
    }

    private static bool IsAgainstCaster(HeroLogic caster, object[] optionalArgs)
    {
        UnitAttacksHeroAction strike = HeroPowerArguments.Read<UnitAttacksHeroAction>(optionalArgs, ArgumentError);
        return strike.targetFaction == caster.faction;
    }
}
