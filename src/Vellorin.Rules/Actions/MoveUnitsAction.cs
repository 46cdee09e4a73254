/*
 * Moves several units one after the other, pairing each summon id with the tile at the same index.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>Several moves shown as one step.</summary>
public sealed class MoveUnitsAction : Action
{
    public List<string> summonIds;
    public List<BoardPosition> targetPositions;

    public MoveUnitsAction(List<string> summonIds, List<BoardPosition> targetPositions)
    {
        this.summonIds = summonIds;
        this.targetPositions = targetPositions;
    }

    public override void Execute(BoardState boardState)
    {
        // A shorter tile list throws after the earlier moves are done; extra tiles are ignored.
        for (int i = 0; i < summonIds.Count; i++) boardState.MoveUnit(summonIds[i], targetPositions[i]);
    }
}
