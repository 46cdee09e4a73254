/*
 * Plays the final removal of a unit's visuals. A figure already in the graveyard is taken out and
 * revoked with no death animation; one still on the board loses its permanent effects, dies and is
 * then removed. An id found in neither place throws.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>A withdrawn unit leaves the match for good.</summary>
public sealed class WithdrawUnitAnim : ActionAnim
{
    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is WithdrawUnitAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        string id = ((WithdrawUnitAction)animatedAction).summonId;
        if (Visuals.IsInGraveyard(id))
        {
            Visuals.RemoveFromGraveyard(id).Revoke();
            yield break;
        }
        if (!Visuals.unitsBySummonId.TryGetValue(id, out var unit))
            throw new InvalidOperationException("Can't remove unit visuals " + id + " permanently. Not found on board nor in graveyard.");
        unit.RemoveAllPermanentVisualEffects();
        // RemoveUnit below waits until the death has played out.
        if (unit.Anims is not null) yield return unit.Anims.Die();
        Visuals.RemoveUnit(id);
    }
}
