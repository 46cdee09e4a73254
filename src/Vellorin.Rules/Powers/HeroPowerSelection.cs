using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>The one way every match controller gives a picked power to a side.</summary>
public static class HeroPowerSelection
{
    /// <summary>
    /// Appends the pick and lets the power react to it. The power is looked up on the stack's board after the
    /// pick, so a power held twice reacts through its newest entry.
    /// </summary>
    public static HeroPower SelectHeroPower(ActionStack actionStack, Factions faction, string heroPowerId)
    {
        actionStack.Append(new AddHeroPowerAction(faction, heroPowerId));
        HeroLogic hero = actionStack.BoardState.GetHero(faction);
        HeroPower? received = null;
        foreach (HeroPower power in hero.HeroPowers)
        {
            if (power.id == heroPowerId)
            {
                received = power;
            }
        }
        // AddHeroPower always leaves an entry with this id, so a miss is a broken hero.
        if (received is null)
        {
            throw new InvalidOperationException("Hero power " + heroPowerId + " was added but is not held by the hero.");
        }
        received.OnReceivePower(actionStack, hero);
        return received;
    }
}
