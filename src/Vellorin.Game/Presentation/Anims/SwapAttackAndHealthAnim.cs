/*
 * Gives the unit its new attack and health modifiers, pulses both numbers and yields one frame
 * without waiting for the pulses.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>A unit whose attack and health change places.</summary>
public sealed class SwapAttackAndHealthAnim : ActionAnim
{
    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is SwapAttackAndHealthAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (SwapAttackAndHealthAction)animatedAction;
        // A missing unit throws here, where many sibling anims skip it, so the unit must be on the
        // board when this plays.
        if (!Visuals.IsUnit(a.summonId)) throw new InvalidOperationException("Can't play swap attack and health anim. Unit not found.");
        var unit = Visuals.GetUnit(a.summonId);
        // Base attack and current health are passed back unchanged; the swap is carried by the two
        // modifiers alone.
        unit.UpdateUnitAttack(unit.BaseAttack, a.newAttackModifier);
        unit.UpdateUnitHealth(unit.CurrentHealth, a.newHealthModifier);
        unit.stats?.attackGrowShrink?.Play();
        unit.stats?.healthGrowShrink?.Play();
        yield return null;
    }
}
