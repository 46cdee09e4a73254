using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>The unit goes to the graveyard (it can come back at the next turn).</summary>
public sealed class UnitDieAction : Action
{
    public string summonId;

    public UnitDieAction(string summonId) => this.summonId = summonId;

    public override void Execute(BoardState boardState) => boardState.SendToGraveyard(summonId);
}
