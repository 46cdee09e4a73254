using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Presentation.Replay;

/// <summary>
/// Plays a recorded match through the presentation: each step is applied to the board's logic and then
/// played as one phase of the queue, with the light of its period.
/// </summary>
public sealed class ReplayPlayer : Component
{
    public ReplayFile? file;
    public MatchSceneParts? parts;
    /// <summary>Where the replay is entered; the board before it is rebuilt from the log and shown at once.</summary>
    public ReplayPosition startAt;

    public ReplayTimeline? Timeline { get; private set; }

    /// <summary>The place of the action being played, for the explainer and the timeline.</summary>
    public ReplayPosition Position { get; private set; }

    /// <summary>Index of the step being shown (or the next one while none is).</summary>
    public int CurrentStep { get; private set; } = -1;
    public string CurrentPhase { get; private set; } = "";
    public bool Finished { get; private set; }

    /// <summary>Called before each step is applied (tests compare the boards there).</summary>
    public event Action<int>? StepStarting;
    /// <summary>Called once a step's animations have all played.</summary>
    public event Action<int>? StepPlayed;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        if (file is null || parts is null) return;
        Timeline = new ReplayTimeline(file);
        int first = Math.Clamp(startAt.Step, 0, file.Steps.Count);
        if (first > 0 || startAt.Action > 0) EnterAt(first, first < file.Steps.Count ? Math.Clamp(startAt.Action, 0, file.Steps[first].Actions.Count) : 0);
        for (int i = first; i < file.Steps.Count; i++) parts.Queue.Append(PlayStep(i, i == first ? startAt.Action : 0));
        parts.Queue.Append(End());
    }

    /// <summary>The board as it stood before the place, rebuilt from the log and shown without animation.</summary>
    private void EnterAt(int step, int action)
    {
        var board = parts!.Board;
        for (int s = 0; s < step; s++)
        {
            board.Logic!.Apply(file!.Steps[s].Actions);
            if (file.Steps[s].Attacker != Factions.None) board.ActiveState.AttackingFaction = file.Steps[s].Attacker;
        }
        if (step < file!.Steps.Count && action > 0) board.Logic!.Apply(file.Steps[step].Actions.Take(action));
        BoardSnapshot.Place(board, board.ActiveState);
        bool night = step < file.Steps.Count ? file.Steps[step].Night : false;
        var dayNight = parts.DayNight;
        if (dayNight.IsDayTime == night) dayNight.StartRoutine(night ? dayNight.SetNightTime() : dayNight.SetDayTime());
        Position = new ReplayPosition(step, action);
    }

    private IEnumerator PlayStep(int index, int fromAction = 0)
    {
        var step = file!.Steps[index];
        var board = parts!.Board;
        CurrentStep = index;
        CurrentPhase = step.Phase;
        StepStarting?.Invoke(index);
        List<Vellorin.Rules.Actions.Action> actions = fromAction <= 0 ? step.Actions : [.. step.Actions.Skip(fromAction)];
        board.Logic!.Apply(actions);
        if (step.Attacker != Factions.None) board.ActiveState.AttackingFaction = step.Attacker;
        var dayNight = parts.DayNight;
        if (dayNight.IsDayTime == step.Night) dayNight.StartRoutine(step.Night ? dayNight.SetNightTime() : dayNight.SetDayTime());
        Position = new ReplayPosition(index, Math.Max(0, fromAction));
        void Started(Vellorin.Rules.Actions.Action a)
        {
            int at = step.Actions.IndexOf(a);
            if (at >= 0) Position = new ReplayPosition(index, at);
        }
        board.Anims.ActionStarting += Started;
        try
        {
            yield return board.Anims.PlayAll(actions);
        }
        finally
        {
            board.Anims.ActionStarting -= Started;
        }
        Position = new ReplayPosition(index + 1, 0);
        StepPlayed?.Invoke(index);
    }

    private IEnumerator End()
    {
        Finished = true;
        CurrentPhase = "End of the match";
        yield break;
    }
}
