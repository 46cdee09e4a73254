using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>Sets the side that attacks in this turn's battle.</summary>
public sealed class ChargeAction : Action
{
    public Factions attackingFaction;

    public ChargeAction(Factions attackingFaction) => this.attackingFaction = attackingFaction;

    public override void Execute(BoardState boardState) => boardState.AttackingFaction = attackingFaction;
}
