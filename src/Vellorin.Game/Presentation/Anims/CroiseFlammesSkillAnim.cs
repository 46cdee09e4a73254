/*
 * Plays the caster's skill animation, then places a pooled fire effect at the caster and hands the
 * action to its FireAnim, which plays the jet. The routine ends when that animation does.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Effects;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>A diagonal jet of fire from the caster.</summary>
public sealed class CroiseFlammesSkillAnim : ActionAnim
{
    public Vector3 firePosition = new(0f, 0.45f, 0f);

    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is CroiseFlammesSkillAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (CroiseFlammesSkillAction)animatedAction;
        // An action without targets shows nothing at all, not even the skill animation.
        if (a.targetPositions.Count == 0 || !Visuals.IsUnit(a.casterPosition)) yield break;
        var caster = Visuals.GetUnit(a.casterPosition);
        if (caster.Anims is not null) yield return caster.Anims.Skill();
        var fire = ObjectPooler.GetOrCreatePooledObject(EffectTemplates.Fire);
        // The offset is added to the world position, so it does not turn with the caster.
        fire.Transform.Position = caster.Transform.Position + firePosition;
        if (fire.GetComponent<FireAnim>() is { } anim) yield return anim.Play(a);
    }
}
