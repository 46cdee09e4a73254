/*
 * Plays the caster's skill animation, then throws small bombs one after another from the caster's
 * tile to the target hero's spot. It only shows the throw and leaves the hero's health display
 * alone.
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

/// <summary>One bomb per point of damage, thrown over the board at the enemy hero.</summary>
public sealed class BombThrowAtHeroAnim : ActionAnim
{
    public float delayBetweenBombs = 0.15f;

    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is BombThrowAtHeroAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (BombThrowAtHeroAction)animatedAction;
        // Without damage there is no bomb to throw, so the skill animation is left out too.
        if (!Visuals.IsUnit(a.casterSummonId) || a.damage <= 0) yield break;
        var caster = Visuals.GetUnit(a.casterSummonId);
        if (caster.Anims is not null) yield return caster.Anims.Skill();
        var from = Visuals.GetUnitSpot(caster.Position) + new Vector3(0, 0.5f, 0);
        var to = Visuals.GetHeroTile(a.targetFaction).HeroSpot;
        for (int i = 0; i < a.damage; i++)
        {
            var bomb = ObjectPooler.GetOrCreatePooledObject(EffectTemplates.SmallBomb).GetComponent<BombThrowVisuals>();
            if (bomb is null) continue;
            // Damage 3 at speed factor 1 starts bombs at 0, 0.15 and 0.3 s; earlier ones fly on in
            // parallel, and only the last is waited for.
            if (i < a.damage - 1) { Parallel(bomb.Play(from, to)); yield return Scaled(delayBetweenBombs); }
            else yield return bomb.Play(from, to);
        }
    }
}
