/*
 * Plays a pooled burst just above the unit, updates its level and numbers, and starts the body's
 * level-up motion. The closing wait gives these effects time to show, as none is waited for
 * directly.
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

/// <summary>A burst of gold on a unit that changes level, and its new size and numbers.</summary>
public sealed class SetUnitLevelAnim : ActionAnim
{
    public float duration = 0.6f;

    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is SetUnitLevelAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (SetUnitLevelAction)animatedAction;
        // A unit that is not on the board ends the anim at once, with no burst and no pause.
        if (!Visuals.IsUnit(a.summonId)) yield break;
        var unit = Visuals.GetUnit(a.summonId);
        var effect = ObjectPooler.GetOrCreatePooledObject(EffectTemplates.PowerUp);
        effect.Transform.Position = unit.Transform.Position + new Vector3(0, 0.3f, 0);
        effect.GetComponent<PlayParticleEffects>()?.PlayThenReturnToPooler();
        unit.UpdateUnitLevel(a.level);
        // The level is already applied; the other numbers come from the rules unit and stay as
        // they are if none is found.
        if (UnitFigures.FindLogic(Board, a.summonId) is { } logic) UnitFigures.ShowNumbers(unit, logic);
        unit.body?.PlayLevelUpAnim();
        yield return Scaled(duration);
    }
}
