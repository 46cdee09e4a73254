using Vellorin.Engine.Backends;
using Vellorin.Engine.Input;
using Vellorin.Engine.Ui;

namespace Vellorin.Engine.Runtime;

/// <summary>
/// Owns the backend, the scenes and the frame. One frame: read the clock and input, route pointer events
/// (interface first, then the 3D world), Start the components that are new, Update, step routines,
/// LateUpdate, draw (3D passes, then the canvas), then destroy what was marked and apply scene loads.
/// The steady-state frame allocates nothing.
/// </summary>
public sealed class EngineHost : IDisposable
{
    [ThreadStatic] private static EngineHost? t_current;

    private readonly List<IRenderPass> _passes = new();
    private readonly Dictionary<Type, Component> _singletons = new();
    private bool _quitRequested;
    private bool _disposed;

    public EngineHost(IBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        Time = new Time(backend.TimeSeconds);
        Objects = new ObjectRegistry();
        Lifecycle = new ComponentLifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Input = new InputSystem(this);
        Ui = new UiSystem(this);
        AddRenderPass(Ui);
        t_current = this;
    }

    /// <summary>The host whose frame runs on this thread (the last one created or run here).</summary>
    public static EngineHost? Current => t_current;

    public IBackend Backend { get; }
    public Time Time { get; }
    public SceneManager Scenes { get; }
    public InputSystem Input { get; }
    public UiSystem Ui { get; }
    internal ObjectRegistry Objects { get; }
    internal ComponentLifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }

    /// <summary>True between the start of a frame and its end-of-frame processing.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Colour the frame is cleared with before the passes draw.</summary>
    public ColorRgba ClearColor { get; set; } = new(24, 28, 40);

    /// <summary>Tests set this so a failing hook fails the test; the game logs and goes on.</summary>
    public bool RethrowComponentExceptions { get; set; }

    public int ObjectCount => Objects.Count;

    /// <summary>Every component of type T on a live object, active or not (a whole-interface pass such as a change of language).</summary>
    public List<T> FindAllComponents<T>() where T : class
    {
        var found = new List<T>();
        for (int i = 0; i < Objects.Count; i++)
        {
            var o = Objects[i];
            if (o.IsDestroyed) continue;
            foreach (var c in o.Components)
                if (c is T t) found.Add(t);
        }
        return found;
    }
    public int RunningRoutineCount => Routines.RunningCount;

    public void MakeCurrent() => t_current = this;

    public void AddRenderPass(IRenderPass pass)
    {
        int i = 0;
        while (i < _passes.Count && _passes[i].Order <= pass.Order) i++;
        _passes.Insert(i, pass);
    }

    public void RemoveRenderPass(IRenderPass pass) => _passes.Remove(pass);

    /// <summary>Ends <see cref="Run"/> after the current frame.</summary>
    public void Quit() => _quitRequested = true;

    public bool QuitRequested => _quitRequested;

    /// <summary>Runs one frame. Returns false when the loop should stop (closed window, quit).</summary>
    public bool RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        t_current = this;
        if (!Backend.BeginFrame()) return false;
        Time.BeginFrame(Backend.TimeSeconds);
        InFrame = true;
        try
        {
            Lifecycle.RunStarts();
            Input.Update();
            Lifecycle.RunUpdates();
            Routines.Tick();
            Lifecycle.RunLateUpdates();
            Render();
            Lifecycle.ProcessDestroyQueue();
            Lifecycle.Compact();
        }
        finally
        {
            InFrame = false;
        }
        Scenes.ProcessPending();
        Lifecycle.Compact();
        Backend.EndFrame();
        return !_quitRequested && !Backend.CloseRequested;
    }

    /// <summary>Runs frames until the window closes or <see cref="Quit"/> is called, or <paramref name="maxFrames"/> have run.</summary>
    public int Run(int maxFrames = -1)
    {
        int frames = 0;
        while (maxFrames < 0 || frames < maxFrames)
        {
            frames++;
            if (!RunFrame()) break;
        }
        return frames;
    }

    private void Render()
    {
        var renderer = Backend.Renderer;
        renderer.Clear(ClearColor);
        for (int i = 0; i < _passes.Count; i++) _passes[i].Render(renderer);
    }

    internal bool TryClaimSingleton(Type type, Component candidate)
    {
        if (_singletons.TryGetValue(type, out var existing) && existing != candidate && !existing.IsDestroyed) return false;
        _singletons[type] = candidate;
        return true;
    }

    internal T? GetSingleton<T>() where T : Component
    {
        if (!_singletons.TryGetValue(typeof(T), out var c)) return null;
        if (c.IsDestroyed) { _singletons.Remove(typeof(T)); return null; }
        return (T)c;
    }

    /// <summary>Destroys every object (their OnDestroy runs) and releases the backend.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        t_current = this;
        var roots = new List<SceneObject>();
        Objects.CollectAllRoots(roots);
        foreach (var r in roots) Lifecycle.DestroyNow(r);
        Lifecycle.Compact();
        _singletons.Clear();
        _disposed = true;
        Backend.Dispose();
        if (t_current == this) t_current = null;
    }
}
