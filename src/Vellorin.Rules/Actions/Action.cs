using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>
/// One change to a board, recorded so that every board that executes it (the stack's, the other player's,
/// the display's) ends in the same state.
/// Rules for authors of an action:
/// - Take every input in the constructor, including new summon ids: ids are made when the action is
///   created, never in <see cref="Execute"/>, so every receiver agrees on them.
/// - <see cref="Execute"/> changes only the board it is given, reads no random numbers, no clock and no
///   registry other than the immutable data registries.
/// - Check before you change: raise the rule error before the first change where possible.
/// - Results recorded in fields are for display only; they never travel, every receiver executes again.
/// - An action object belongs to one stack; never append the same object twice.
/// </summary>
public abstract class Action
{
    /// <summary>Changes the board; the base does nothing (display-only actions).</summary>
    public virtual void Execute(BoardState boardState) { }
}
