/*
 * Holds the state of one routine between steps: RoutineScheduler writes the wait fields at each
 * yield and reads them to decide when to resume.
 */
using System.Collections;

namespace Vellorin.Engine.Runtime;

/// <summary>A running routine: stop it with <see cref="Component.StopRoutine"/>, or yield it to wait for its end.</summary>
public sealed class RoutineHandle : IYieldCondition
{
    /// <summary>
    /// The innermost nested routine is on top; the one that was started lies at the bottom.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new(4);
    internal WaitKind Kind;
    internal double Deadline;
    internal WaitCondition? Condition;
    internal IYieldCondition? Awaited;
    internal int LastStepFrame;

    internal RoutineHandle(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
        IsRunning = true;
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; }
    bool IYieldCondition.KeepWaiting => IsRunning;

    /// <summary>
    /// Empties the stack even during the routine's own step, so Step must test IsRunning before it
    /// pops.
    /// </summary>
    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Stack.Clear();
        Condition = null;
        Awaited = null;
    }
}

internal enum WaitKind { NextFrame, ScaledTime, Realtime, Condition, Yieldable }
