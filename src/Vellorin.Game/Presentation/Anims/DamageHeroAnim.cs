using System.Collections;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Anims;

/// <summary>A hero takes damage: a number over it, its new health and its flinch.</summary>
public sealed class DamageHeroAnim : ActionAnim
{
    public override bool CanPlayAnim(GameAction animatedAction) => animatedAction is DamageHeroAction;

    public override IEnumerator PlayAnim(GameAction animatedAction)
    {
        var a = (DamageHeroAction)animatedAction;
        if (Visuals.GetHeroTile(a.heroFaction).Hero is { } hero) HitHeroAtOnce(hero, a.damage, a.NewHeroHp);
        yield return null;
    }

    public static void HitHeroAtOnce(HeroVisuals hero, int damage, int newHp)
    {
        DamageUnitsAnim.ShowDamage(damage, hero.Faction, hero.Transform.Position + new Vector3(0, 0.8f, 0));
        hero.UpdateHealthText(newHp);
        hero.TriggerGetHitAnimation();
    }

    /// <summary>The hit of a unit that reached the hero: the same, with a beat for it to read.</summary>
    public static IEnumerator HitHero(HeroVisuals hero, int damage, int newHp)
    {
        HitHeroAtOnce(hero, damage, newHp);
        yield return Wait.Seconds(0.25f);
    }
}
