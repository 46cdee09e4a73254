using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Call of air: the stat change of its generic kind, announced.</summary>
public class CroiseFlammesAppelDAirHeroPower : HeroPower_ModifyUnitStats
{
    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        actionStack.Append(new CroiseFlammesAppelDAirHeroPowerAction(caster.SummonId, id));
        ModifyStats(actionStack, actionStack.BoardState, caster);
    }
}
