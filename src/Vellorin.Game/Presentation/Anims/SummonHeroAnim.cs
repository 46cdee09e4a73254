/*
 * Places the hero's figure, starts it a little way off its spot along z, and slides it in frame by
 * frame on an easing curve. The health is written on arrival.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>A hero walks onto its spot beside the board and shows its health.</summary>
public sealed class SummonHeroAnim : ActionAnim
{
    public float distanceFromHeroSpot = 1.6f;
    public float moveToHeroSpotDuration = 0.9f;

    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is SummonHeroAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (SummonHeroAction)animatedAction;
        var tile = Visuals.GetHeroTile(a.faction);
        var hero = Visuals.PlaceHero(a.heroData, a.summonId, a.faction, a.health);
        var spot = tile.HeroSpot;
        // An ally starts at lower z, the other side at higher z: for a spot at z 5, that is 3.4 or
        // 6.6.
        var from = spot + new Vector3(0, 0, a.faction == Factions.Ally ? -distanceFromHeroSpot : distanceFromHeroSpot);
        hero.Transform.Position = from;
        hero.TriggerSummonAnimation();
        float start = Time.TimeSinceStart;
        // A speed factor of 2 cuts 0.9 seconds to 0.45.
        float duration = moveToHeroSpotDuration / Anims.SpeedFactor;
        while (Time.TimeSinceStart - start < duration)
        {
            float t = (Time.TimeSinceStart - start) / duration;
            hero.Transform.Position = Vector3.Lerp(from, spot, Engine.Animation.Easing.Evaluate(Engine.Animation.Ease.OutCubic, t));
            yield return null;
        }
        // The loop stops without drawing t = 1, so the exact spot is set here.
        hero.Transform.Position = spot;
        hero.UpdateHealthText(a.health);
    }
}
