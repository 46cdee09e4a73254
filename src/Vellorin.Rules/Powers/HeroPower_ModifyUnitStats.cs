using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>
/// Changes attack, health and level of every qualifying unit when it fires. It fires (and counts a use)
/// even when no unit qualifies; the attack and health actions are then appended with no target.
/// </summary>
public class HeroPower_ModifyUnitStats : HeroPower
{
    /// <summary>0: attack unchanged.</summary>
    public int attackModifier;
    /// <summary>0: health unchanged.</summary>
    public int healthModifier;
    /// <summary>0: level unchanged.</summary>
    public int levelModifier;
    public bool targetAllies;
    public bool targetEnemies;
    /// <summary>Empty: any unit qualifies.</summary>
    public List<UnitData> validUnits = [];

    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        ModifyStats(actionStack, actionStack.BoardState, caster);
    }

    public virtual bool IsValidTarget(HeroLogic caster, UnitLogic unit)
    {
        bool sideOk = unit.Faction != caster.faction ? targetEnemies : targetAllies;
        return sideOk && HeroPowerTargets.IsOneOf(unit, validUnits);
    }

    protected void ModifyStats(ActionStack actionStack, BoardState boardState, HeroLogic caster)
    {
        // Counted first: the actions keep the list, so it is made at its size.
        List<UnitLogic> units = HeroPowerTargets.RentScanRows(boardState);
        int count = 0;
        foreach (UnitLogic unit in units)
        {
            if (IsValidTarget(caster, unit))
            {
                count++;
            }
        }
        var targets = new List<string>(count);
        foreach (UnitLogic unit in units)
        {
            if (IsValidTarget(caster, unit))
            {
                targets.Add(unit.SummonId);
            }
        }
        HeroPowerTargets.Return(units);
        if (attackModifier != 0)
        {
            actionStack.Append(new ModifyAttackAction(caster.SummonId, targets, attackModifier));
        }
        if (healthModifier != 0)
        {
            actionStack.Append(new ModifyHealthAction(caster.SummonId, targets, healthModifier));
        }
        if (levelModifier != 0)
        {
            foreach (string summonId in targets)
            {
                int currentLevel = actionStack.BoardState.GetUnit(summonId).Level;
                actionStack.Append(new SetUnitLevelAction(summonId, currentLevel + levelModifier));
            }
        }
    }
}
