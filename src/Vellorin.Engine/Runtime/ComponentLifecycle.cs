/*
 * Drives each component from its addition to its removal. Added queues it for Start and hands it
 * to Refresh, which compares the Awoken and EnabledCalled flags with the present state and calls
 * the hooks that are due. EngineHost.RunFrame then calls RunStarts, RunUpdates and RunLateUpdates,
 * and at the end ProcessDestroyQueue and Compact. During a frame Destroy only marks and queues;
 * outside a frame it acts at once. Destroyed entries leave _all only in Compact, so indexes into
 * it hold while a frame iterates.
 */
using Vellorin.Engine.Logging;

namespace Vellorin.Engine.Runtime;

/// <summary>
/// Calls the component hooks in order and keeps the lists the frame iterates. The lists only grow during a
/// frame; destroyed entries are dropped at the end of the frame, so iteration needs no copies.
/// </summary>
internal sealed class ComponentLifecycle
{
    private readonly EngineHost _host;
    private readonly List<Component> _all = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<SceneObject> _scratch = new();
    private readonly List<(SceneObject Obj, double Deadline)> _timed = new();
    private bool _needsCompaction;

    public ComponentLifecycle(EngineHost host) => _host = host;

    public int ComponentCount => _all.Count;

    public void Added(Component c)
    {
        _all.Add(c);
        _startQueue.Add(c);
        Refresh(c);
    }

    /// <summary>Brings the component's Awake/OnEnable/OnDisable state in line with its enabled and active flags.</summary>
    public void Refresh(Component c)
    {
        if (c.Destroyed) return;
        var obj = c.SceneObject;
        if (!c.Awoken && obj.ActiveInHierarchy)
        {
            // Set before the call, so a Refresh caused by Awake itself, such as by setting
            // Enabled, does not run Awake again. Only the object's active state was tested, so a
            // disabled component is awoken too.
            c.Awoken = true;
            Invoke(c, static x => x.Awake(), "Awake");
            if (c.Destroyed) return;
        }
        if (!obj.ActiveInHierarchy || c.PendingDestroy) _host.Routines.StopAll(c);
        // Worked out after Awake, which may have changed Enabled. A hook fires only when this
        // differs from EnabledCalled, so if Awake sets Enabled to false, neither OnEnable nor
        // OnDisable follows.
        bool should = c.Awoken && c.IsActiveAndEnabled && !c.PendingDestroy;
        if (should && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Invoke(c, static x => x.OnEnable(), "OnEnable");
        }
        else if (!should && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    public void RunStarts()
    {
        int n = _startQueue.Count;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            if (c.Destroyed || c.Started) continue;
            if (c.IsActiveAndEnabled && !c.PendingDestroy)
            {
                // Stays set even if Start throws, so after a logged failure Start is not repeated
                // and Update still runs.
                c.Started = true;
                Invoke(c, static x => x.Start(), "Start");
            }
            else
            {
                // kept never exceeds i, so this overwrites only slots that were already read.
                _startQueue[kept++] = c;
            }
        }
        // Components added while starting were appended after n; keep them for the next frame.
        int added = _startQueue.Count - n;
        // Example: the queue is A, B, C with B disabled, and A's Start adds D. Then n is 3, kept
        // is 1 and added is 1; D moves from index 3 to 1, two entries are cut from index 2, and B,
        // D remain.
        for (int i = 0; i < added; i++) _startQueue[kept + i] = _startQueue[n + i];
        _startQueue.RemoveRange(kept + added, _startQueue.Count - kept - added);
    }

    public void RunUpdates()
    {
        int n = _all.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _all[i];
            // PendingDestroy needs its own test because IsActiveAndEnabled looks only at
            // Destroyed.
            if (c.Started && c.WantsUpdate && !c.PendingDestroy && c.IsActiveAndEnabled)
                Invoke(c, static x => x.Update(), "Update");
        }
    }

    public void RunLateUpdates()
    {
        int n = _all.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _all[i];
            if (c.Started && c.WantsUpdate && !c.PendingDestroy && c.IsActiveAndEnabled)
                Invoke(c, static x => x.LateUpdate(), "LateUpdate");
        }
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.Destroyed || obj.PendingDestroy) return;
        if (!_host.InFrame) { DestroyNow(obj); return; }
        // Marking the whole tree now makes a later Destroy of a child, or of a component in it,
        // return early instead of queueing it again.
        MarkPending(obj);
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component c)
    {
        if (c.Destroyed || c.PendingDestroy) return;
        if (!_host.InFrame) { DestroyComponentNow(c); return; }
        c.PendingDestroy = true;
        _componentDestroyQueue.Add(c);
    }

    private static void MarkPending(SceneObject obj)
    {
        obj.PendingDestroy = true;
        foreach (var c in obj.Components) c.PendingDestroy = true;
        for (int i = 0; i < obj.Transform.ChildCount; i++) MarkPending(obj.Transform.GetChild(i).SceneObject);
    }

    /// <summary>Runs OnDisable then OnDestroy over the whole tree, then detaches and forgets it.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.Destroyed) return;
        var tree = new List<SceneObject>();
        CollectTree(obj, tree);
        // Three passes: mark everything, let Refresh run OnDisable over the tree, and only then
        // start with OnDestroy.
        foreach (var o in tree)
        {
            o.PendingDestroy = true;
            foreach (var c in o.Components) c.PendingDestroy = true;
        }
        foreach (var o in tree)
            for (int i = 0; i < o.Components.Count; i++) Refresh(o.Components[i]);
        foreach (var o in tree)
        {
            for (int i = 0; i < o.Components.Count; i++)
            {
                var c = o.Components[i];
                if (c.Destroyed) continue;
                c.Destroyed = true;
                _host.Routines.StopAll(c);
                // A component whose object was never active had no Awake, so it gets no OnDestroy
                // either.
                if (c.Awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
            }
            o.Destroyed = true;
        }
        obj.Transform.DetachForDestroy();
        _needsCompaction = true;
        if (!_host.InFrame) Compact();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        c.PendingDestroy = true;
        // With PendingDestroy set, Refresh stops the routines and calls OnDisable if OnEnable has
        // run. This must come before Destroyed is set, because Refresh ignores destroyed
        // components.
        Refresh(c);
        c.Destroyed = true;
        _host.Routines.StopAll(c);
        if (c.Awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        _needsCompaction = true;
        if (!_host.InFrame) Compact();
    }

    private static void CollectTree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        for (int i = 0; i < obj.Transform.ChildCount; i++) CollectTree(obj.Transform.GetChild(i).SceneObject, into);
    }

    /// <summary>Destroys the object once this many seconds of scaled time have passed.</summary>
    public void DestroyAfter(SceneObject obj, float seconds)
    {
        if (obj.IsDestroyed) return;
        // Deadlines are checked only in ProcessDestroyQueue, so zero seconds means the next end of
        // frame. If an object is entered twice, the earlier deadline wins.
        _timed.Add((obj, _host.Time.TimeSinceStartAsDouble + seconds));
    }

    /// <summary>End of frame: destroy what was marked, repeating while OnDestroy marks more.</summary>
    public void ProcessDestroyQueue()
    {
        if (_timed.Count > 0)
        {
            double now = _host.Time.TimeSinceStartAsDouble;
            // Runs backwards so that RemoveAt shifts only entries already looked at.
            for (int i = _timed.Count - 1; i >= 0; i--)
            {
                var (obj, deadline) = _timed[i];
                if (obj.IsDestroyed) { _timed.RemoveAt(i); continue; }
                // The float 0.2f widens to about 0.200000003, so two steps of 0.1 s would just
                // miss that deadline without the margin.
                if (now + 1e-5 < deadline) continue;
                _timed.RemoveAt(i);
                Destroy(obj);
            }
        }
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            _scratch.Clear();
            // Works on a copy because an OnDestroy may call Destroy, which adds to _destroyQueue
            // and would break a foreach over it.
            _scratch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in _scratch) DestroyNow(o);
            // Count is read anew each turn, so components queued by an OnDestroy in this loop are
            // handled before the Clear.
            for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
            _componentDestroyQueue.Clear();
        }
        _scratch.Clear();
    }

    public void Compact()
    {
        // A frame that destroyed nothing pays only for this test, not for the scan of all objects.
        if (!_needsCompaction) return;
        _needsCompaction = false;
        _all.RemoveAll(static c => c.Destroyed);
        _startQueue.RemoveAll(static c => c.Destroyed);
        for (int i = 0; i < _host.Objects.Count; i++)
        {
            var o = _host.Objects[i];
            if (!o.Destroyed) o.RemoveDestroyedComponents();
        }
        _host.Objects.RemoveDestroyed();
    }

    /// <summary>
    /// When RethrowComponentExceptions is set, the exception leaves through the caller and its
    /// remaining steps are skipped; otherwise the next hook gets its turn.
    /// </summary>
    private void Invoke(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex) when (!_host.RethrowComponentExceptions)
        {
            Log.Exception(ex, $"{name} of {c.GetType().Name} on {c.SceneObject.Name} failed");
        }
    }
}
