using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Transposition: the caster's units exchange full attack and full health.</summary>
public class CorypheeTranspositionHeroPower : HeroPower
{
    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        var swaps = new List<SwapAttackAndHealthAction>();
        foreach (UnitLogic unit in HeroPowerTargets.ScanColumns(actionStack.BoardState))
        {
            if (unit.Faction != caster.faction)
            {
                continue;
            }
            // Modifiers chosen so that the base numbers stay and the full numbers change places.
            swaps.Add(new SwapAttackAndHealthAction(unit.SummonId, unit.FullHealth - unit.Attack, unit.FullAttack - unit.Health));
        }
        actionStack.Append(new CorypheeTranspositionHeroPowerAction(caster.SummonId, id));
        actionStack.Append(swaps);
    }
}
