using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Echoes: a recruit learns each of its native spells a second time.</summary>
public class CorypheeEchoesHeroPower : HeroPower_GrantSpellsToUnits
{
    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        UnitLogic unit = GetRecruitedUnit(actionStack, optionalArgs);
        if (!IsValidTarget(caster, unit))
        {
            return;
        }
        actionStack.Append(new CorypheeEchoesHeroPowerAction(caster.SummonId, id, unit.SummonId));
        GrantSpellsToUnit(actionStack, unit);
    }

    /// <summary>Grants the unit's own data spells of every level again; <c>spellsToGrant</c> is not used.</summary>
    public override void GrantSpellsToUnit(ActionStack actionStack, UnitLogic unit)
    {
        UnitData data = unit.UnitData;
        List<Ability>[] spellsByLevel = [data.spellsAtLevel1, data.spellsAtLevel2, data.spellsAtLevel3, data.spellsAtLevel4];
        for (int level = 1; level <= 4; level++)
        {
            foreach (Ability spell in spellsByLevel[level - 1])
            {
                actionStack.Append(new GrantSpellToUnitAction(unit.SummonId, spell.id, level));
            }
        }
    }
}
