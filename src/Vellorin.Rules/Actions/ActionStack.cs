using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>A working board and the actions appended to it, each executed as it is appended.</summary>
public sealed class ActionStack
{
    public ActionStack(BoardState initialBoardState)
    {
        BoardState = initialBoardState;
        Actions = [];
    }

    public BoardState BoardState { get; private set; }

    public List<Action> Actions { get; }

    /// <summary>
    /// The board this stack's board is a fresh copy of (<see cref="BoardLogic.NewActionStack"/>), which its
    /// owner replaces and never edits; none for a stack opened on a board of the caller's own.
    /// </summary>
    internal BoardState? CopiedFrom { get; init; }

    /// <summary>Adds the action and executes it; an error propagates and the action stays in the list.</summary>
    public void Append(Action newAction)
    {
        Actions.Add(newAction);
        newAction.Execute(BoardState);
    }

    public void Append(Action[] newActions)
    {
        foreach (Action action in newActions) Append(action);
    }

    public void Append(IEnumerable<Action> newActions)
    {
        foreach (Action action in newActions) Append(action);
    }

    /// <summary>
    /// Takes over the other stack's actions (not executed again) and its board object. Only meaningful when
    /// the other stack was built on top of this stack's board.
    /// </summary>
    public void Combine(ActionStack actionStack)
    {
        Actions.AddRange(actionStack.Actions);
        BoardState = actionStack.BoardState;
    }
}
