/*
 * Accepts the recruit action and yields a single frame without touching the board, so the sequence
 * passes over it with no real pause.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>Shows nothing: the recruitment panel shows the recruits left.</summary>
public sealed class RecruitAnim : ActionAnim
{
    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is RecruitAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        yield return null;
    }
}
