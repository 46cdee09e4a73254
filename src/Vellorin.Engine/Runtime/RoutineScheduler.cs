/*
 * Runs iterator methods as routines spread over frames. Start steps a new routine at once up to
 * its first wait; after that Tick, called once per frame between Update and LateUpdate, asks Ready
 * whether the wait is over and calls Step again. Step records the next wait in the handle.
 * Stopping only flags a handle, and Tick drops the flagged ones after its loop.
 */
using System.Collections;
using Vellorin.Engine.Logging;

namespace Vellorin.Engine.Runtime;

/// <summary>Steps every running routine once per frame, after Update.</summary>
internal sealed class RoutineScheduler
{
    private readonly EngineHost _host;
    private readonly List<RoutineHandle> _running = new();

    // Waits are given in float seconds; without slack 0.2f would end a frame late at 0.1 s steps.
    private const double DeadlineSlack = 1e-5;

    public RoutineScheduler(EngineHost host) => _host = host;

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in _running) if (r.IsRunning) n++;
            return n;
        }
    }

    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        var handle = new RoutineHandle(owner, routine);
        _running.Add(handle);
        Step(handle);
        return handle;
    }

    public void StopAll(Component owner)
    {
        // Leaves the entries in place, since this can be called from a routine that Tick is
        // stepping and a removal would shift its indexes.
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].Stop();
    }

    public void Tick()
    {
        int n = _running.Count;
        int frame = _host.Time.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            // A routine started in Update of frame 7 has already stepped in that frame, so the
            // frame check holds it back until frame 8.
            if (r.IsRunning && r.LastStepFrame != frame && Ready(r)) Step(r);
        }
        _running.RemoveAll(static r => !r.IsRunning);
    }

    private bool Ready(RoutineHandle r)
    {
        var time = _host.Time;
        switch (r.Kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.ScaledTime: return time.TimeSinceStartAsDouble >= r.Deadline - DeadlineSlack;
            case WaitKind.Realtime: return time.RealtimeSinceStartAsDouble >= r.Deadline - DeadlineSlack;
            case WaitKind.Condition: return r.Condition!.Condition() == r.Condition.ResumeWhen;
            // List order matters here: a routine that starts another and yields its handle comes
            // before it in the list, so it resumes one frame after the other ends.
            case WaitKind.Yieldable: return !r.Awaited!.KeepWaiting;
            default: return true;
        }
    }

    private void Step(RoutineHandle r)
    {
        r.LastStepFrame = _host.Time.FrameCount;
        r.Condition = null;
        r.Awaited = null;
        // Loops only while nested routines are entered or left, so neither costs a frame; a real
        // wait returns.
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex) when (!_host.RethrowComponentExceptions)
            {
                Log.Exception(ex, $"Routine of {r.Owner.GetType().Name} on {r.Owner.SceneObject.Name} failed");
                r.Stop();
                return;
            }
            catch
            {
                r.Stop();
                throw;
            }
            if (!r.IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.Stop(); return; }
                continue; // the enclosing routine goes on in the same frame
            }
            switch (top.Current)
            {
                case null:
                    r.Kind = WaitKind.NextFrame;
                    return;
                case WaitSeconds w:
                    r.Kind = w.Realtime ? WaitKind.Realtime : WaitKind.ScaledTime;
                    // Counts from the current frame's time, not from the previous deadline. With
                    // 0.1 s frames, a 0.25 s wait begun at 0 ends at 0.3, and the next one is due
                    // at 0.55.
                    r.Deadline = (w.Realtime ? _host.Time.RealtimeSinceStartAsDouble : _host.Time.TimeSinceStartAsDouble) + w.Seconds;
                    return;
                case WaitCondition c:
                    r.Kind = WaitKind.Condition;
                    r.Condition = c;
                    return;
                // Tested before IYieldCondition, so an object that is both is run as a nested
                // routine.
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case IYieldCondition y:
                    r.Kind = WaitKind.Yieldable;
                    r.Awaited = y;
                    return;
                default:
                    r.Stop();
                    // Thrown outside the try above, so it reaches the caller of Start or Tick
                    // whatever RethrowComponentExceptions says.
                    throw new InvalidOperationException($"A routine of {r.Owner.GetType().Name} yielded {top.Current.GetType().Name}, which is not a wait.");
            }
        }
    }
}
