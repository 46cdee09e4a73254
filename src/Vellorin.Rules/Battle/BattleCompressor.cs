using Vellorin.Rules.Actions;
using Action = Vellorin.Rules.Actions.Action;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Battle;

/// <summary>
/// Groups runs of consecutive battle actions of one kind (moves of one direction, summons, deaths, damage)
/// so that simultaneous effects are shown together and the battle's event stays small. Runs never reach
/// across an action of another kind, so the order of different effects is kept and replaying the result
/// on the board before the battle gives the battle's own board.
/// </summary>
public sealed class BattleCompressor
{
    // Working state of one Compress call; cleared when it returns.
    private int totalActions;
    private int currentIndex;
    private List<Action> compressedActions = [];
    private ActionStack? actionStack;

    /// <summary>A new list; the stack is unchanged and the groups hold the stack's own (executed) action objects.</summary>
    public List<Action> Compress(ActionStack actionStack)
    {
        this.actionStack = actionStack;
        List<Action> all = actionStack.Actions;
        totalActions = all.Count;
        currentIndex = 0;
        compressedActions = new List<Action>(CountGroups(all));
        while (currentIndex < totalActions)
        {
            switch (all[currentIndex])
            {
                case MoveUnitAction first:
                    int start = currentIndex;
                    while (currentIndex + 1 < totalActions && all[currentIndex + 1] is MoveUnitAction next && next.MoveDirection == first.MoveDirection) currentIndex++;
                    compressedActions.Add(MergeConsecutiveMoveActions(all, start, currentIndex));
                    break;
                case SummonUnitAction:
                    compressedActions.Add(new SummonUnitsAction(GetConsecutiveActions<SummonUnitAction>()));
                    break;
                case UnitDieAction:
                    compressedActions.Add(new UnitsDieAction(GetConsecutiveActions<UnitDieAction>()));
                    break;
                case DamageUnitAction:
                    compressedActions.Add(new DamageUnitsAction(GetConsecutiveActions<DamageUnitAction>()));
                    break;
                default:
                    compressedActions.Add(all[currentIndex]);
                    break;
            }
            currentIndex++;
        }
        List<Action> result = compressedActions;
        compressedActions = [];
        this.actionStack = null;
        totalActions = 0;
        currentIndex = 0;
        return result;
    }

    // The length of the compressed list, found by the same runs as the compression: it is allocated at its size.
    private static int CountGroups(List<Action> all)
    {
        int groups = 0;
        for (int i = 0; i < all.Count; i++)
        {
            Action action = all[i];
            switch (action)
            {
                case MoveUnitAction first:
                    while (i + 1 < all.Count && all[i + 1] is MoveUnitAction next && next.MoveDirection == first.MoveDirection) i++;
                    break;
                case SummonUnitAction:
                    while (i + 1 < all.Count && all[i + 1] is SummonUnitAction) i++;
                    break;
                case UnitDieAction:
                    while (i + 1 < all.Count && all[i + 1] is UnitDieAction) i++;
                    break;
                case DamageUnitAction:
                    while (i + 1 < all.Count && all[i + 1] is DamageUnitAction) i++;
                    break;
            }
            groups++;
        }
        return groups;
    }

    /// <summary>The run of actions of kind T that starts at the current index; the index ends on the run's last action.</summary>
    public List<T> GetConsecutiveActions<T>()
        where T : Action
    {
        List<Action> all = actionStack!.Actions;
        // Measured first, so the list the grouped action keeps is allocated once at its size.
        int end = currentIndex + 1;
        while (end < totalActions && all[end] is T) end++;
        var run = new List<T>(end - currentIndex);
        for (; currentIndex < end; currentIndex++) run.Add((T)all[currentIndex]);
        currentIndex--;
        return run;
    }

    /// <summary>
    /// One group move for the moves between the two indexes (both included): each unit once, at the place
    /// of its first move, straight to the target of its last.
    /// </summary>
    public static MoveUnitsAction MergeConsecutiveMoveActions(List<Action> allActions, int startIndex, int endIndex)
    {
        var ids = new List<string>(endIndex - startIndex + 1);
        var targets = new List<BoardPosition>(endIndex - startIndex + 1);
        for (int i = startIndex; i <= endIndex; i++)
        {
            var move = (MoveUnitAction)allActions[i];
            int at = ids.IndexOf(move.summonId);
            if (at >= 0)
            {
                targets[at] = move.targetPosition;
            }
            else
            {
                ids.Add(move.summonId);
                targets.Add(move.targetPosition);
            }
        }
        return new MoveUnitsAction(ids, targets);
    }
}
