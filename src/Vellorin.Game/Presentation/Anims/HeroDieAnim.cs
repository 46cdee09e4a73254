/*
 * Accepts the hero's death action and yields a single frame, changing neither the board nor the
 * hero figure, so it adds no real pause.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>Shows nothing: the end-of-game banner tells it.</summary>
public sealed class HeroDieAnim : ActionAnim
{
    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is HeroDieAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        yield return null;
    }
}
