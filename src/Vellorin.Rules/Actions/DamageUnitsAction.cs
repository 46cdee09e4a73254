/*
 * Runs a list of unit damages in list order as a single action on the stack.
 */
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>Several unit damages shown as one step.</summary>
public sealed class DamageUnitsAction : Action
{
    public List<DamageUnitAction> actions;

    public DamageUnitsAction(List<DamageUnitAction> actions) => this.actions = actions;

    public override void Execute(BoardState boardState)
    {
        // A unit listed twice is damaged twice.
        foreach (DamageUnitAction action in actions) action.Execute(boardState);
    }
}
