/*
 * Deals damage to one side's hero through HeroLogic.TakeDamage and keeps the resulting health for
 * the display.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

public sealed class DamageHeroAction : Action
{
    public Factions heroFaction;
    public int damage;

    public DamageHeroAction(Factions heroFaction, int damage)
    {
        this.heroFaction = heroFaction;
        this.damage = damage;
    }

    /// <summary>
    /// Read back from the hero by Execute; 0 until then.
    /// </summary>
    public int NewHeroHp { get; set; }

    public override void Execute(BoardState boardState)
    {
        HeroLogic hero = boardState.GetHero(heroFaction);
        hero.TakeDamage(damage);
        NewHeroHp = hero.CurrentHp;
    }
}
