using System.Collections;
using Vellorin.Engine.Runtime;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Modes.Solo;

/// <summary>
/// The phase queue of a screen without the animated board: phases run one after the other, and an action
/// list "plays" for a short time per action while the screen redraws the board from its logic.
/// </summary>
public sealed class SoloPhaseQueue : Component, IPhaseQueue
{
    /// <summary>Display time per played action; 0 plays at once (headless runs).</summary>
    public float secondsPerAction = 0.05f;
    public float maxSecondsPerList = 1.5f;

    private readonly Queue<IEnumerator> phases = new();
    private RoutineHandle? current;
    private double playingUntil;

    /// <summary>Raised with every played list, once the board already holds its result.</summary>
    public event System.Action<IReadOnlyList<Action>>? ActionsPlayed;

    public bool IsPlayingActions => Host.Time.TimeSinceStartAsDouble < playingUntil;

    public bool IsRunningPhase => current is { IsRunning: true };

    public int QueuedPhases => phases.Count;

    public void Enqueue(IEnumerator phase)
    {
        phases.Enqueue(phase);
        StartNextPhase();
    }

    public void CancelAll()
    {
        phases.Clear();
        StopRoutine(current);
        current = null;
        playingUntil = 0;
    }

    public void PlayActions(IReadOnlyList<Action> actions)
    {
        double duration = Math.Min(maxSecondsPerList, secondsPerAction * actions.Count);
        if (duration > 0) playingUntil = Math.Max(playingUntil, Host.Time.TimeSinceStartAsDouble + duration);
        ActionsPlayed?.Invoke(actions);
    }

    protected override void Update() => StartNextPhase();

    private void StartNextPhase()
    {
        if (IsRunningPhase || phases.Count == 0 || SceneObject is null || IsDestroyed) return;
        current = StartRoutine(phases.Dequeue());
    }
}
