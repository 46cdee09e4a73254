using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>
/// Snack: the recruits of this turn gain per recruit left unspent. A unit fused from several recruits of this
/// turn gains once per recruit in it. Fires before the battle starts (its argument is the turn id).
/// </summary>
public class GolemPacifisteEncasHeroPower : HeroPower
{
    public const string ArgumentError = "GolemPacifisteEncasHeroPower hero power expects an int (turn id) as optional parameter.";

    public int attackModifier;
    public int healthModifier;

    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        int turnId = HeroPowerArguments.ReadTurnId(optionalArgs, ArgumentError);
        var targets = new List<string>();
        foreach (UnitLogic unit in actionStack.BoardState.GetUnits(caster.faction))
        {
            if (unit.SummonTurnId == turnId)
            {
                targets.Add(unit.SummonId);
            }
            foreach (UnitLogic absorbed in unit.AbsorbedUnits)
            {
                if (absorbed.SummonTurnId == turnId)
                {
                    targets.Add(unit.SummonId);
                }
            }
        }
        actionStack.Append(new GolemPacifisteEncasHeroPowerAction(caster.SummonId, id, targets));

        int unspent = caster.RemainingRecruitsThisTurn;
        int picks = caster.GetHeroPowerPicks(id);
        int attack = attackModifier * unspent * picks;
        int health = healthModifier * unspent * picks;
        if (attack != 0)
        {
            actionStack.Append(new ModifyAttackAction(caster.SummonId, targets, attack));
        }
        if (health != 0)
        {
            actionStack.Append(new ModifyHealthAction(caster.SummonId, targets, health));
        }
    }
}
