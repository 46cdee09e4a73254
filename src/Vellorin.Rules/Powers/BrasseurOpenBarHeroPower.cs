using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Open bar: more recruits per turn, from the turn of the pick on. Acts only when received.</summary>
public class BrasseurOpenBarHeroPower : HeroPower
{
    public int recruitsPerTurnModifier;

    public override void OnReceivePower(ActionStack actionStack, HeroLogic caster)
    {
        actionStack.Append(new BrasseurOpenBarHeroPowerAction(caster.SummonId, id));
        actionStack.Append(new ModifyRecruitsPerTurnAction(caster.faction, caster.RecruitsPerTurnModifier + recruitsPerTurnModifier));
        // The recruits of the current turn are refilled to the new number at once.
        actionStack.Append(new ResetRecruitsAction(caster.faction));
    }
}
