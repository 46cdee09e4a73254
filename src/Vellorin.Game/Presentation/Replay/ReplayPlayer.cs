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
        for (int i = 0; i < file.Steps.Count; i++) parts.Queue.Append(PlayStep(i));
        parts.Queue.Append(End());
    }

    private IEnumerator PlayStep(int index)
    {
        var step = file!.Steps[index];
        var board = parts!.Board;
        CurrentStep = index;
        CurrentPhase = step.Phase;
        StepStarting?.Invoke(index);
        board.Logic!.Apply(step.Actions);
        if (step.Attacker != Factions.None) board.ActiveState.AttackingFaction = step.Attacker;
        var dayNight = parts.DayNight;
        if (dayNight.IsDayTime == step.Night) dayNight.StartRoutine(step.Night ? dayNight.SetNightTime() : dayNight.SetDayTime());
        yield return board.Anims.PlayAll(step.Actions);
        StepPlayed?.Invoke(index);
    }

    private IEnumerator End()
    {
        Finished = true;
        CurrentPhase = "End of the match";
        yield break;
    }
}
