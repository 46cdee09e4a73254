using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>A bomb thrown at a hero. Display only: changes nothing on the board.</summary>
public sealed class BombThrowAtHeroAction : Action
{
    public string casterSummonId;
    public Factions targetFaction;
    public int damage;

    public BombThrowAtHeroAction(string casterSummonId, Factions targetFaction, int damage)
    {
        this.casterSummonId = casterSummonId;
        this.targetFaction = targetFaction;
        this.damage = damage;
    }
}
