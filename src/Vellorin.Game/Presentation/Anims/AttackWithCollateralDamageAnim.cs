/*
 * Attaches a pooled swing effect to the attacker, triggers its attack animation and sound, and
 * returns at the moment of the first hit. A side routine outlives PlayAnim and gives the swing
 * back to the pool later, so the next action in the list can start while the axe is still moving.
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

/// <summary>A sweeping axe blow that hits the unit in front and its neighbours.</summary>
public sealed class AttackWithCollateralDamageAnim : ActionAnim
{
    public float animationDuration = 0.6f;
    public float timeBeforeFirstEnemyHit = 0.3f;

    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is AttackWithCollateralDamageAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (AttackWithCollateralDamageAction)animatedAction;
        if (!Visuals.IsUnit(a.attackerPosition)) yield break;
        var attacker = Visuals.GetUnit(a.attackerPosition);
        bool ally = a.attackerFaction == Factions.Ally;
        var swing = ObjectPooler.GetOrCreatePooledObject(ally ? EffectTemplates.AxeSwingUp : EffectTemplates.AxeSwingDown);
        swing.Transform.SetParent(attacker.Transform);
        swing.Transform.LocalPosition = Vector3.Zero;
        // The down swing is the up-swing figure mirrored, facing the other way.
        swing.Transform.LocalScale = new Vector3(1f, 1f, ally ? 1f : -1f);
        attacker.Anims?.BodyAnimator?.SetTrigger(AnimatorParams.Attack);
        attacker.Anims?.Sounds?.PlayAttackSound();
        // At speed factor 2 the swing goes back after 0.3 s, while PlayAnim already ends after
        // 0.15 s. The factor is read once here, so a later speed change does not touch a swing
        // under way.
        StartRoutine(RemoveAfter(swing, animationDuration / Anims.SpeedFactor));
        yield return Scaled(timeBeforeFirstEnemyHit);
    }

    private static IEnumerator RemoveAfter(SceneObject swing, float seconds)
    {
        yield return Wait.Seconds(seconds);
        // Pooled objects are used again, so the mirrored scale is undone before the swing goes
        // back.
        swing.Transform.LocalScale = Vector3.One;
        ObjectPooler.ReturnToPool(swing);
    }
}
