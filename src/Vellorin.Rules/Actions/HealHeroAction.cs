/*
 * Heals one side's hero through HeroLogic.Heal and records the resulting health.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>Heals the hero; a hero brought above 0 is no longer dead.</summary>
public sealed class HealHeroAction : Action
{
    public Factions heroFaction;
    public int amount;

    public HealHeroAction(Factions heroFaction, int amount)
    {
        this.heroFaction = heroFaction;
        this.amount = amount;
    }

    public int NewHeroHp { get; set; }

    public override void Execute(BoardState boardState)
    {
        HeroLogic hero = boardState.GetHero(heroFaction);
        hero.Heal(amount);
        // Read back from the hero, not computed as old health plus amount, so it shows what Heal
        // really left.
        NewHeroHp = hero.CurrentHp;
    }
}
