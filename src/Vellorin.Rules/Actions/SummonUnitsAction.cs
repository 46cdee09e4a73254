/*
 * Runs the grouped summons in list order, each one filling its own SummonedUnit; an empty list
 * leaves the board unchanged.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>Several summons shown as one step.</summary>
public sealed class SummonUnitsAction : Action
{
    public List<SummonUnitAction> actions;

    public SummonUnitsAction(List<SummonUnitAction> actions) => this.actions = actions;

    public override void Execute(BoardState boardState)
    {
        foreach (SummonUnitAction action in actions) action.Execute(boardState);
    }
}
