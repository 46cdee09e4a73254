/*
 * Puts a hero in place for one side: Execute builds a new HeroLogic from the stored fields on each
 * run and hands it to the board, so replaying the action gives a fresh hero rather than the
 * earlier object.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

public sealed class SummonHeroAction : Action
{
    public HeroData heroData;
    public string summonId;
    public Factions faction;
    public int recruitsPerTurn;
    public int health;

    public SummonHeroAction(HeroData heroData, string summonId, Factions faction, int recruitsPerTurn, int health)
    {
        this.heroData = heroData;
        this.summonId = summonId;
        this.faction = faction;
        this.recruitsPerTurn = recruitsPerTurn;
        this.health = health;
    }

    /// <summary>Replaces the hero of the side; with None nothing is stored.</summary>
    public override void Execute(BoardState boardState) =>
        boardState.SetHero(new HeroLogic(faction, heroData, summonId, recruitsPerTurn, health), faction);
}
