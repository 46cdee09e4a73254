using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>A unit at the enemy's edge strikes the hero of the target side; the unit must still be on the board.</summary>
public sealed class UnitAttacksHeroAction : Action
{
    public string summonId;
    public Factions targetFaction;
    public int damage;

    public UnitAttacksHeroAction(string summonId, Factions targetFaction, int damage)
    {
        this.summonId = summonId;
        this.targetFaction = targetFaction;
        this.damage = damage;
    }

    public int NewHeroHp { get; set; }

    public override void Execute(BoardState boardState)
    {
        boardState.GetUnit(summonId);
        HeroLogic hero = boardState.GetHero(targetFaction);
        hero.TakeDamage(damage);
        NewHeroHp = hero.CurrentHp;
    }
}
