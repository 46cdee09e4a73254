using Vellorin.Rules.Actions;
using Action = Vellorin.Rules.Actions.Action;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>
/// A used-up hero power leaves its hero: every entry of it and its usage record go; the pick count stays,
/// so pick limits still hold after the power is gone.
/// </summary>
public sealed class RemoveHeroPowerAction : Action
{
    public string heroSummonId;
    public string heroPowerId;

    public RemoveHeroPowerAction(string heroSummonId, string heroPowerId)
    {
        this.heroSummonId = heroSummonId;
        this.heroPowerId = heroPowerId;
    }

    public override void Execute(BoardState boardState)
    {
        HeroLogic hero = boardState.GetHero(heroSummonId);
        hero.HeroPowers.RemoveAll(power => power.id == heroPowerId);
        hero.HeroPowerUsage.Remove(heroPowerId);
    }
}
