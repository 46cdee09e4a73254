/*
 * Turns a recruitment into GrantSpellToUnitAction entries on the action stack, one for each
 * configured spell. WillTrigger and Trigger both take the recruited unit from the SummonUnitAction
 * in the optional arguments and put it through IsValidTarget. OnReceivePower uses the same test
 * for units already on the board.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>
/// Grants spells to recruited units (and, when asked, to the units already on the board when received).
/// Fires on a recruitment: its data must carry <c>triggerOnRecruitUnit</c>.
/// </summary>
public class HeroPower_GrantSpellsToUnits : HeroPower
{
    public const string ArgumentError = "GrantSpellsToUnits hero power expects a SummonUnitAction as optional parameter.";

    public List<SpellToGrant> spellsToGrant = [];
    /// <summary>Empty: any unit qualifies.</summary>
    public List<UnitData> targetUnits = [];
    public bool targetAllies;
    public bool targetEnemies;
    public bool includeExistingUnits;

    public override void OnReceivePower(ActionStack actionStack, HeroLogic caster)
    {
        if (!includeExistingUnits)
        {
            return;
        }
        foreach (UnitLogic unit in actionStack.BoardState.GetUnits())
        {
            if (IsValidTarget(caster, unit))
            {
                GrantSpellsToUnit(actionStack, unit);
            }
        }
    }

    public override bool WillTrigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        // The recruited unit is looked up on the board, so the summon must have put it there
        // before this is asked.
        return IsValidTarget(caster, GetRecruitedUnit(actionStack, optionalArgs));
    }

    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        UnitLogic unit = GetRecruitedUnit(actionStack, optionalArgs);
        // Tested again here, so a direct call to Trigger grants nothing to a unit that does not
        // qualify.
        if (IsValidTarget(caster, unit))
        {
            GrantSpellsToUnit(actionStack, unit);
        }
    }

    public virtual void GrantSpellsToUnit(ActionStack actionStack, UnitLogic unit)
    {
        foreach (SpellToGrant entry in spellsToGrant)
        {
            // A data entry without a spell stops with the power's name in the message, which
            // points to the object to correct.
            Ability spell = entry.spell ?? throw new InvalidOperationException("In object " + name + ", a spell to grant has no spell.");
            actionStack.Append(new GrantSpellToUnitAction(unit.SummonId, spell.id, entry.level));
        }
    }

    public bool IsValidTarget(HeroLogic hero, UnitLogic unit)
    {
        // The side flags apply even when targetUnits is empty: with both false, no unit qualifies.
        bool sideOk = unit.Faction == hero.faction ? targetAllies : targetEnemies;
        return sideOk && HeroPowerTargets.IsOneOf(unit, targetUnits);
    }

    protected static UnitLogic GetRecruitedUnit(ActionStack actionStack, object[] optionalArgs)
    {
        SummonUnitAction summon = HeroPowerArguments.Read<SummonUnitAction>(optionalArgs, ArgumentError);
        return actionStack.BoardState.GetUnit(summon.summonId);
    }
}
