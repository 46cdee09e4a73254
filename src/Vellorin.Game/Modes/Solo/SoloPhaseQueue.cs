using Vellorin.Game.Modes;
using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Modes.Solo;

/// <summary>
/// The phase queue of a screen without the animated board: phases run one after the other; played actions
/// are executed one at a time, a short while apart, on the displayed board's own logic (as a receiving
/// device does), so the player follows recruits, fusions and the battle step by step.
/// </summary>
public sealed class SoloPhaseQueue : Component, IPhaseQueue
{
    /// <summary>Display time per played action; 0 plays at once (headless runs).</summary>
    public float secondsPerAction = 0.2f;
    /// <summary>The board the player sees; null when nothing is displayed.</summary>
    public BoardLogic? displayLogic;

    private readonly Queue<IEnumerator> phases = new();
    private readonly Queue<Action> pending = new();
    private RoutineHandle? current;
    private double nextActionTime;

    /// <summary>Raised after the displayed board changed.</summary>
    public event System.Action? BoardChanged;

    public bool IsPlayingActions => pending.Count > 0;

    public bool IsRunningPhase => current is { IsRunning: true };

    public int QueuedPhases => phases.Count;

    public void Enqueue(IEnumerator phase)
    {
        phases.Enqueue(phase);
        StartNextPhase();
    }

    /// <summary>Stops every phase; the display catches up with what was already played.</summary>
    public void CancelAll()
    {
        phases.Clear();
        StopRoutine(current);
        current = null;
        Flush();
    }

    public void PlayActions(IReadOnlyList<Action> actions)
    {
        if (pending.Count == 0) nextActionTime = Time.TimeSinceStartAsDouble;
        foreach (Action action in actions) pending.Enqueue(action);
        if (secondsPerAction <= 0) Flush();
    }

    protected override void Update()
    {
        StartNextPhase();
        bool changed = false;
        while (pending.Count > 0 && Time.TimeSinceStartAsDouble >= nextActionTime)
        {
            Execute(pending.Dequeue());
            nextActionTime += secondsPerAction;
            changed = true;
        }
        if (changed) BoardChanged?.Invoke();
    }

    private void Flush()
    {
        if (pending.Count == 0) return;
        while (pending.Count > 0) Execute(pending.Dequeue());
        BoardChanged?.Invoke();
    }

    private void Execute(Action action) => displayLogic?.Apply([action]);

    private void StartNextPhase()
    {
        if (IsRunningPhase || phases.Count == 0 || IsDestroyed) return;
        current = StartRoutine(phases.Dequeue());
    }
}
