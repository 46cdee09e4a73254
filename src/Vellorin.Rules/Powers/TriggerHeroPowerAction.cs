using Vellorin.Rules.Actions;
using Action = Vellorin.Rules.Actions.Action;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>
/// A hero power fires: counts one use of it in the turn, once for every entry of the power in the hero's
/// list (a power held twice counts two uses).
/// </summary>
public sealed class TriggerHeroPowerAction : Action
{
    public Factions faction;
    public string heroPowerId;
    public int turnId;

    public TriggerHeroPowerAction(Factions faction, string heroPowerId, int turnId)
    {
        this.faction = faction;
        this.heroPowerId = heroPowerId;
        this.turnId = turnId;
    }

    public override void Execute(BoardState boardState)
    {
        HeroLogic hero = boardState.GetHero(faction);
        foreach (HeroPower power in hero.HeroPowers)
        {
            if (power.id == heroPowerId) hero.IncrementHeroPowerUsage(heroPowerId, turnId);
        }
    }
}
