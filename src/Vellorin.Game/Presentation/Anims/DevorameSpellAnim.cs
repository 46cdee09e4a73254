/*
 * Starts the attacker's skill, spawns a pooled poison cloud just above each targeted tile, then
 * holds for the scaled duration. Neither the skill nor the clouds are waited for, so that duration
 * alone sets how long the action lasts.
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

/// <summary>A poison cloud on every tile the devourer spits at.</summary>
public sealed class DevorameSpellAnim : ActionAnim
{
    public float animationDuration = 0.8f;

    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is DevorameSpellAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (DevorameSpellAction)animatedAction;
        if (a.targetsPositions.Count == 0) yield break;
        // Run in parallel so the clouds appear with the cast, not after it. With no unit at the
        // attacker's position, the clouds still play.
        if (Visuals.IsUnit(a.attackerPosition) && Visuals.GetUnit(a.attackerPosition).Anims is { } caster) Parallel(caster.Skill());
        foreach (var p in a.targetsPositions)
        {
            // Positions off the board get no cloud.
            if (!Visuals.IsTile(p)) continue;
            var cloud = ObjectPooler.GetOrCreatePooledObject(EffectTemplates.Poison);
            cloud.Transform.Position = Visuals.GetUnitSpot(p) + new Vector3(0, 0.2f, 0);
            cloud.GetComponent<PlayParticleEffects>()?.PlayThenReturnToPooler();
        }
        yield return Scaled(animationDuration);
    }
}
