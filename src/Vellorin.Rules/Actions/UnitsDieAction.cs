/*
 * Sends each listed unit to the graveyard in list order, by running the single deaths one after
 * another on the same board.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>Several deaths shown as one step.</summary>
public sealed class UnitsDieAction : Action
{
    public List<UnitDieAction> unitDieActions;

    public UnitsDieAction(List<UnitDieAction> unitDieActions) => this.unitDieActions = unitDieActions;

    public override void Execute(BoardState boardState)
    {
        foreach (UnitDieAction action in unitDieActions) action.Execute(boardState);
    }
}
