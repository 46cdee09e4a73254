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
        // A unit is listed once for itself and once per absorbed recruit of the turn, all in a row: counted
        // first, so the list the action keeps is made at its size.
        OrderedSlotMap<string, UnitLogic> units = actionStack.BoardState.unitsBySummonId;
        int count = 0;
        foreach (KeyValuePair<string, UnitLogic> entry in units)
        {
            if (entry.Value.Faction == caster.faction)
            {
                count += RecruitsOfTurn(entry.Value, turnId);
            }
        }
        var targets = new List<string>(count);
        foreach (KeyValuePair<string, UnitLogic> entry in units)
        {
            if (entry.Value.Faction != caster.faction)
            {
                continue;
            }
            for (int n = RecruitsOfTurn(entry.Value, turnId); n > 0; n--)
            {
                targets.Add(entry.Value.SummonId);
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

    // The unit itself and every unit it absorbed, at any depth, summoned in the turn.
    private static int RecruitsOfTurn(UnitLogic unit, int turnId)
    {
        int count = unit.SummonTurnId == turnId ? 1 : 0;
        foreach (UnitLogic absorbed in unit.AbsorbedToRead)
        {
            count += RecruitsOfTurn(absorbed, turnId);
        }
        return count;
    }
}
