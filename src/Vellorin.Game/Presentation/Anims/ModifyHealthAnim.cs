using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>
/// Passes a health change to the base class's Show, where the false flag selects the health numbers
/// and health buff. Yielding Show keeps this anim running until that routine ends.
/// </summary>
public sealed class ModifyHealthAnim : ModifyStatsAnim
{
    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is ModifyHealthAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (ModifyHealthAction)animatedAction;
        yield return Show(a.casterSummonId, a.targetSummonIds, a.NewHealthModifiers, a.modifier, attack: false);
    }
}
