/*
 * Overwrites the recruits-per-turn modifier of one side's hero.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>Sets (does not add to) the hero's recruits-per-turn modifier.</summary>
public sealed class ModifyRecruitsPerTurnAction : Action
{
    public Factions heroFaction;
    public int recruitsPerTurnModifier;

    public ModifyRecruitsPerTurnAction(Factions heroFaction, int recruitsPerTurnModifier)
    {
        this.heroFaction = heroFaction;
        this.recruitsPerTurnModifier = recruitsPerTurnModifier;
    }

    /// <summary>
    /// Executing 2 and then 1 leaves 1, not 3, so a caller that wants to stack modifiers must pass
    /// the total.
    /// </summary>
    public override void Execute(BoardState boardState) => boardState.GetHero(heroFaction).RecruitsPerTurnModifier = recruitsPerTurnModifier;
}
