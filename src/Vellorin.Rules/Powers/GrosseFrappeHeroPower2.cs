/*
 * Changes the attack and health of the units around the tile a withdrawn unit left, if that unit
 * was the caster's and had at least minUnitLevel. WillTrigger and Trigger both read the
 * WithdrawUnitAction and share IsValidUnit, so the two apply one rule. Trigger appends the
 * announcement first, then the attack change, then the health change, both over the same target
 * list.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>
/// Law of the strongest: withdrawing a strong unit of the caster strengthens its neighbours of its side, per
/// pick. Fires on a withdrawal (its argument is the executed withdraw action).
/// </summary>
public class GrosseFrappeHeroPower2 : HeroPower
{
    public const string ArgumentError = "GrosseFrappeHeroPower2 expects a WithdrawUnitAction as optional parameter.";

    public int attackModifier;
    public int healthModifier;
    public int minUnitLevel;

    public override bool WillTrigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        return IsValidUnit(caster, HeroPowerArguments.Read<WithdrawUnitAction>(optionalArgs, ArgumentError));
    }

    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        WithdrawUnitAction withdraw = HeroPowerArguments.Read<WithdrawUnitAction>(optionalArgs, ArgumentError);
        if (!IsValidUnit(caster, withdraw))
        {
            return;
        }
        UnitLogic withdrawn = withdraw.WithdrawnUnit!;
        actionStack.Append(new GrosseFrappeLoiDuPlusFortHeroPowerAction(caster.SummonId, id));
        var targets = new List<string>();
        // The withdrawal has already run, so the search starts from the position the action
        // recorded.
        foreach (UnitLogic neighbour in actionStack.BoardState.GetAdjacentUnits(withdraw.WithdrawnUnitPosition))
        {
            if (neighbour.Faction == withdrawn.Faction)
            {
                targets.Add(neighbour.SummonId);
            }
        }
        int picks = caster.GetHeroPowerPicks(id);
        if (attackModifier != 0)
        {
            // With 2 picks and a modifier of 3, each target gets 6; a modifier of zero appends no
            // action.
            actionStack.Append(new ModifyAttackAction(caster.SummonId, targets, picks * attackModifier));
        }
        if (healthModifier != 0)
        {
            actionStack.Append(new ModifyHealthAction(caster.SummonId, targets, picks * healthModifier));
        }
    }

    /// <summary>
    /// A null WithdrawnUnit fails this test, which is why Trigger may use the unit as non-null
    /// after it.
    /// </summary>
    private bool IsValidUnit(HeroLogic caster, WithdrawUnitAction withdraw)
    {
        UnitLogic? withdrawn = withdraw.WithdrawnUnit;
        return withdrawn is not null && withdrawn.Faction == caster.faction && withdrawn.Level >= minUnitLevel;
    }
}
