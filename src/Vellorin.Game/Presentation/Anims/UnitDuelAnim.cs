/*
 * Focuses both units, plays a pooled spark cloud between them and runs both attack motions at
 * once, then removes the focus. Damage is not shown here.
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

/// <summary>Two units strike each other at the same time in a cloud of sparks.</summary>
public sealed class UnitDuelAnim : ActionAnim
{
    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is UnitDuelAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (UnitDuelAction)animatedAction;
        // Both figures are needed. Leaving before the first Focus means there is no focus or cloud
        // to undo.
        if (!Visuals.IsUnit(a.attackerSummonId) || !Visuals.IsUnit(a.targetSummonId)) yield break;
        var attacker = Visuals.GetUnit(a.attackerSummonId);
        var target = Visuals.GetUnit(a.targetSummonId);
        attacker.Focus?.Focus();
        target.Focus?.Focus();
        var cloud = ObjectPooler.GetOrCreatePooledObject(EffectTemplates.DuelCloud);
        // The midpoint, raised a little: units at x 0 and 2 put the cloud at x 1, 0.45 higher.
        cloud.Transform.Position = (attacker.Transform.Position + target.Transform.Position) / 2f + new Vector3(0, 0.45f, 0);
        cloud.GetComponent<MultipleParticleSystems>()?.PlayAllParticles();
        // The attacker's motion runs in parallel while the target's is waited for, which keeps the
        // focus on during the blows.
        if (attacker.Anims is not null) Parallel(attacker.Anims.AttackUnit(attacker.Faction));
        if (target.Anims is not null) yield return target.Anims.AttackUnit(target.Faction);
        attacker.Focus?.Unfocus();
        target.Focus?.Unfocus();
    }
}
