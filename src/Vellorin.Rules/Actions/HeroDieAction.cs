/*
 * Marks the hero of the given side as dead through MarkAsDead, with no damage amount involved.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

public sealed class HeroDieAction : Action
{
    public Factions dyingHeroFaction;

    public HeroDieAction(Factions dyingHeroFaction) => this.dyingHeroFaction = dyingHeroFaction;

    public override void Execute(BoardState boardState) => boardState.GetHero(dyingHeroFaction).MarkAsDead();
}
