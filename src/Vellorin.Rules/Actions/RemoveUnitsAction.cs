using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>
/// Takes units off the board at the end of a battle: those to respawn go to the graveyard, the others leave
/// for good, from the board or from the graveyard.
/// </summary>
public sealed class RemoveUnitsAction : Action
{
    public List<string> toRespawn;
    public List<string> toRemovePermanently;

    public RemoveUnitsAction(List<string> toRespawn, List<string> toRemovePermanently)
    {
        this.toRespawn = toRespawn;
        this.toRemovePermanently = toRemovePermanently;
    }

    public RemoveUnitsAction(string summonId)
        : this([summonId], [])
    {
    }

    public override void Execute(BoardState boardState)
    {
        foreach (string id in toRespawn) boardState.SendToGraveyard(id);
        foreach (string id in toRemovePermanently)
        {
            if (boardState.IsUnit(id)) boardState.RemoveUnitPermanently(id);
            else if (boardState.graveyard.ContainsKey(id)) boardState.RemoveFromGraveyard(id);
        }
    }
}
