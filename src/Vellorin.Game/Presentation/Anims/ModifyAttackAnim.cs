/*
 * Passes an attack change to the base class's Show, where the true flag selects the attack numbers
 * and attack buff. Yielding Show keeps this anim running until that routine ends.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

public sealed class ModifyAttackAnim : ModifyStatsAnim
{
    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is ModifyAttackAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (ModifyAttackAction)animatedAction;
        yield return Show(a.casterSummonId, a.targetSummonIds, a.NewAttackModifiers, a.modifier, attack: true);
    }
}
