/*
 * Holds the sequence for 0.75 seconds and changes no visual. The time is fixed here through
 * Wait.Seconds, where sibling anims pass a field to Scaled.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>Shows nothing but gives the moment a beat.</summary>
public sealed class HeroAttacksUnitAnim : ActionAnim
{
    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is HeroAttacksUnitAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        yield return Wait.Seconds(0.75f);
    }
}
