/*
 * Runs the unit to a point just short of the enemy hero, plays the strike with sound and camera
 * shake, waits for the hero's hit, then runs back. Both legs use Run, with the moving flag
 * switched on before and off after each. Focus lasts for the whole trip.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>A unit that crossed the board runs at the enemy hero, strikes and runs back.</summary>
public sealed class UnitAttacksHeroAnim : ActionAnim
{
    public float runDuration = 0.35f;
    public float stopShortOfHero = 0.7f;

    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is UnitAttacksHeroAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (UnitAttacksHeroAction)animatedAction;
        var heroTile = Visuals.GetHeroTile(a.targetFaction);
        var hero = heroTile.Hero;
        // Without a figure to run, the hit is still shown, so the hero's health display follows
        // the action.
        if (!Visuals.IsUnit(a.summonId))
        {
            if (hero is not null) yield return DamageHeroAnim.HitHero(hero, a.damage, a.NewHeroHp);
            yield break;
        }
        var unit = Visuals.GetUnit(a.summonId);
        var home = unit.Transform.Position;
        var spot = heroTile.HeroSpot;
        var dir = spot - home;
        // Height is dropped so the strike point lies at the unit's own height.
        dir.Y = 0;
        float d = dir.Length();
        // At distance 3 the unit runs 2.3 and stops 0.7 away. Within 0.7 it strikes from where it
        // stands, which also avoids dividing by zero.
        var strikeAt = d > stopShortOfHero ? home + dir / d * (d - stopShortOfHero) : home;
        unit.Focus?.Focus();
        unit.body?.orientation?.LookAt(spot);
        unit.Anims?.BodyAnimator?.SetBool(AnimatorParams.IsMoving, true);
        yield return Run(unit, home, strikeAt);
        unit.Anims?.BodyAnimator?.SetBool(AnimatorParams.IsMoving, false);
        unit.Anims?.BodyAnimator?.SetTrigger(AnimatorParams.Attack);
        unit.Anims?.Sounds?.PlayAttackSound();
        Engine.Rendering.CameraShake.ShakeAll(Engine.Rendering.CameraShakePreset.Medium);
        if (hero is not null) yield return DamageHeroAnim.HitHero(hero, a.damage, a.NewHeroHp);
        unit.Anims?.BodyAnimator?.SetBool(AnimatorParams.IsMoving, true);
        yield return Run(unit, strikeAt, home);
        unit.Anims?.BodyAnimator?.SetBool(AnimatorParams.IsMoving, false);
        unit.body?.SetFaction(unit.Faction);
        unit.Focus?.Unfocus();
    }

    /// <summary>
    /// Moves in a straight line at even speed. At speed factor 2, each leg takes 0.175 seconds
    /// instead of 0.35.
    /// </summary>
    private IEnumerator Run(UnitVisual unit, Vector3 from, Vector3 to)
    {
        float start = Time.TimeSinceStart;
        float duration = runDuration / Anims.SpeedFactor;
        while (Time.TimeSinceStart - start < duration)
        {
            unit.Transform.Position = Vector3.Lerp(from, to, (Time.TimeSinceStart - start) / duration);
            yield return null;
        }
        // The loop ends without drawing the end point, so it is set here; the return leg then
        // brings the unit exactly home.
        unit.Transform.Position = to;
    }
}
