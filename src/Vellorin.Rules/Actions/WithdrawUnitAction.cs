/*
 * Takes one unit out of the match, looking on the board first and in the graveyard only if it is
 * not there. An id found in neither place changes nothing and leaves WithdrawnUnit as it was.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>The unit leaves the match for good, from the board or from the graveyard.</summary>
public sealed class WithdrawUnitAction : Action
{
    public string summonId;

    public WithdrawUnitAction(string summonId) => this.summonId = summonId;

    public UnitLogic? WithdrawnUnit { get; set; }

    /// <summary>
    /// Stays undefined for a unit withdrawn from the graveyard, which held no tile.
    /// </summary>
    public BoardPosition WithdrawnUnitPosition { get; set; } = BoardPosition.UndefinedPosition;

    public override void Execute(BoardState boardState)
    {
        if (boardState.unitsBySummonId.TryGetValue(summonId, out UnitLogic? unit))
        {
            WithdrawnUnit = unit.Clone();
            WithdrawnUnitPosition = unit.Position;
            boardState.RemoveUnitPermanently(summonId);
        }
        else if (boardState.graveyard.TryGetValue(summonId, out UnitLogic? dead))
        {
            WithdrawnUnit = dead.Clone();
            boardState.RemoveFromGraveyard(summonId);
        }
    }
}
