/*
 * Waits for the caster's skill, chooses one spike size from the damage, then plays a pooled spike
 * on each valid target, with staggered starts.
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

/// <summary>Ice spikes fall on the target tiles: bigger ones for bigger damage.</summary>
public sealed class FracagivreSkillAnim : ActionAnim
{
    public int maxDamageForSmallIceSpike = 2;
    public float delayBetweenSpikes = 0.08f;

    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is FracagivreSkillAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (FracagivreSkillAction)animatedAction;
        if (Visuals.IsUnit(a.casterPosition) && Visuals.GetUnit(a.casterPosition).Anims is { } caster) yield return caster.Skill();
        // With the default limit of 2, damage 2 gives small spikes and damage 3 medium ones, the
        // same for all targets.
        var template = a.damage <= maxDamageForSmallIceSpike ? EffectTemplates.SmallIceSpike : EffectTemplates.MediumIceSpike;
        // Filtered before the loop so that the last index, the one waited for, is a real tile.
        var targets = a.targetPositions.Where(Visuals.IsTile).ToList();
        for (int i = 0; i < targets.Count; i++)
        {
            var spike = ObjectPooler.GetOrCreatePooledObject(template).GetComponent<IceSpikeVisuals>();
            if (spike is null) continue;
            var at = Visuals.GetUnitSpot(targets[i]);
            // Three targets start at about 0, 0.08 and 0.16 seconds before scaling; only the third
            // is waited for.
            if (i < targets.Count - 1) { Parallel(spike.Play(at)); yield return Scaled(delayBetweenSpikes); }
            else yield return spike.Play(at);
        }
    }
}
