using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Replay;

/// <summary>A place in a replay: before action <see cref="Action"/> of step <see cref="Step"/>.</summary>
public readonly record struct ReplayPosition(int Step, int Action);

/// <summary>
/// Where a replay can be entered: every turn and every battle column, and any single action. The board at a
/// place is rebuilt from the log (every action before it executed again on a fresh board), never by playing
/// animations, so a jump is immediate and a step back is as exact as a step forward.
/// </summary>
public sealed class ReplayTimeline
{
    public sealed record Mark(ReplayPosition At, string Label, bool IsTurn);

    private readonly ReplayFile file;

    public ReplayTimeline(ReplayFile file)
    {
        this.file = file;
        for (int s = 0; s < file.Steps.Count; s++)
        {
            ReplayStep step = file.Steps[s];
            if (System.Text.RegularExpressions.Regex.IsMatch(step.Phase, @"^Turn \d+$"))
                Marks.Add(new Mark(new ReplayPosition(s, 0), step.Phase, IsTurn: true));
            if (!step.Phase.StartsWith("Battle", StringComparison.Ordinal)) continue;
            for (int a = 0; a < step.Actions.Count; a++)
            {
                if (step.Actions[a] is StartBattleInColumnAction column)
                    Marks.Add(new Mark(new ReplayPosition(s, a), step.Phase + ", column " + (column.columnIndex + 1), IsTurn: false));
            }
        }
    }

    /// <summary>The turns and battle columns, in order.</summary>
    public List<Mark> Marks { get; } = [];

    public ReplayPosition End => new(file.Steps.Count, 0);

    /// <summary>The board just before the action at <paramref name="at"/>.</summary>
    public BoardState StateAt(ReplayPosition at)
    {
        // As the viewer plays it: each step's actions in, then the step's attacker set.
        var logic = new BoardLogic(file.Columns, file.Rows);
        for (int s = 0; s < Math.Min(at.Step + 1, file.Steps.Count); s++)
        {
            ReplayStep step = file.Steps[s];
            int count = s < at.Step ? step.Actions.Count : Math.Min(at.Action, step.Actions.Count);
            logic.Apply(step.Actions.Take(count));
            if (s < at.Step && step.Attacker != Factions.None) logic.BoardState.AttackingFaction = step.Attacker;
        }
        return logic.BoardState;
    }

    /// <summary>Every action before the place, in order.</summary>
    public IEnumerable<GameAction> ActionsBefore(ReplayPosition at)
    {
        for (int s = 0; s < Math.Min(at.Step + 1, file.Steps.Count); s++)
        {
            ReplayStep step = file.Steps[s];
            int count = s < at.Step ? step.Actions.Count : Math.Min(at.Action, step.Actions.Count);
            for (int a = 0; a < count; a++) yield return step.Actions[a];
        }
    }

    /// <summary>The next place, one action on (across steps); the end stays the end.</summary>
    public ReplayPosition Next(ReplayPosition at)
    {
        if (at.Step >= file.Steps.Count) return End;
        if (at.Action + 1 < file.Steps[at.Step].Actions.Count) return at with { Action = at.Action + 1 };
        int s = at.Step + 1;
        while (s < file.Steps.Count && file.Steps[s].Actions.Count == 0) s++;
        return new ReplayPosition(s, 0);
    }

    /// <summary>The place one action back; the start stays the start.</summary>
    public ReplayPosition Previous(ReplayPosition at)
    {
        if (at.Action > 0) return at with { Action = at.Action - 1 };
        int s = Math.Min(at.Step, file.Steps.Count) - 1;
        while (s >= 0 && file.Steps[s].Actions.Count == 0) s--;
        return s < 0 ? new ReplayPosition(0, 0) : new ReplayPosition(s, file.Steps[s].Actions.Count - 1);
    }

    /// <summary>The action at a place, or null at the end.</summary>
    public GameAction? ActionAt(ReplayPosition at) =>
        at.Step < file.Steps.Count && at.Action < file.Steps[at.Step].Actions.Count ? file.Steps[at.Step].Actions[at.Action] : null;
}
