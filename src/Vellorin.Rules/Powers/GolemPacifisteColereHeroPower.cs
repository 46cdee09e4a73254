using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Anger: every unit of the caster of one kind turns into another kind, levelled up.</summary>
public class GolemPacifisteColereHeroPower : HeroPower
{
    public UnitData? targetUnit;
    public UnitData unitToReplaceWith = null!;
    public int levelModifier;

    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        var oldIds = new List<string>();
        var replacements = new List<ReplaceUnitAction>();
        foreach (UnitLogic unit in HeroPowerTargets.ScanRows(actionStack.BoardState))
        {
            if (!IsValidTarget(caster, unit))
            {
                continue;
            }
            oldIds.Add(unit.SummonId);
            replacements.Add(new ReplaceUnitAction(unitToReplaceWith, unit.SummonId, caster.faction, unit.Position,
                Math.Min(4, unit.Level + levelModifier), unit.HealthModifier, unit.AttackModifier, unit.SummonTurnId,
                IdSource.NewId()));
        }
        // Nothing to turn: no banner, only the use counted by the trigger.
        if (oldIds.Count == 0)
        {
            return;
        }
        actionStack.Append(new GolemPacifisteColereHeroPowerAction(caster.SummonId, id, oldIds));
        actionStack.Append(replacements);
    }

    private bool IsValidTarget(HeroLogic caster, UnitLogic unit)
    {
        return targetUnit is not null && unit.Faction == caster.faction && unit.UnitId == targetUnit.unitId;
    }
}
