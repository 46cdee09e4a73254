using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>A hero strikes a unit. No rule creates it; it exists on the wire and in the display. Display only.</summary>
public sealed class HeroAttacksUnitAction : Action
{
    public BoardPosition unitPosition;
    public Factions heroFaction;

    public HeroAttacksUnitAction(BoardPosition unitPosition, Factions targetFaction)
    {
        this.unitPosition = unitPosition;
        heroFaction = targetFaction;
    }
}
