using System.Collections;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Presentation;

/// <summary>
/// Runs the phases of a match (hero summons, a turn, the enemy's recruitment, a battle, the end) strictly
/// one after the other, whatever order the events that append them arrive in.
/// </summary>
public sealed class GamePhaseQueue : Component
{
    private readonly Queue<IEnumerator> queue = new();
    private RoutineHandle? runner;
    private bool started;

    public int PendingCount => queue.Count;

    /// <summary>True while a phase is being run (not while the runner waits for one).</summary>
    public bool IsRunningPhase { get; private set; }

    public void Append(IEnumerator behavior)
    {
        ArgumentNullException.ThrowIfNull(behavior);
        queue.Enqueue(behavior);
    }

    /// <summary>Drops the pending phases and stops the one in progress where it is.</summary>
    public void CancelAll()
    {
        queue.Clear();
        StopSequentialBehaviorRunner();
        StartSequentialBehaviorRunner();
    }

    public void StartSequentialBehaviorRunner()
    {
        if (runner is { IsRunning: true }) return;
        runner = StartRoutine(RunBehaviorsSequentially());
    }

    public void StopSequentialBehaviorRunner()
    {
        StopRoutine(runner);
        runner = null;
        IsRunningPhase = false;
    }

    protected override void Start()
    {
        started = true;
        StartSequentialBehaviorRunner();
    }

    protected override void Update()
    {
        // A phase that threw ends the runner with it; the match must go on with the next phase.
        if (started && runner is { IsRunning: false })
        {
            Log.Warning("The phase runner stopped on a failing phase; starting it again.");
            runner = null;
            IsRunningPhase = false;
            StartSequentialBehaviorRunner();
        }
    }

    protected override void OnDestroy() => StopSequentialBehaviorRunner();

    private IEnumerator RunBehaviorsSequentially()
    {
        while (true)
        {
            if (queue.Count > 0)
            {
                var behavior = queue.Dequeue();
                IsRunningPhase = true;
                yield return behavior;
                IsRunningPhase = false;
            }
            else
            {
                yield return null;
            }
        }
    }
}
