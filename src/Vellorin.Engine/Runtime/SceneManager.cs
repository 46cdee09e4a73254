namespace Vellorin.Engine.Runtime;

/// <summary>
/// Scenes registered by name as builder functions. A load asked for during a frame happens at the end of
/// that frame, after the frame's destructions; asked for outside a frame it happens at once. A single load
/// destroys every loaded scene except the objects kept with <see cref="SceneObject.DontDestroyOnLoad"/>
/// (and objects made while no scene was loaded, which belong to none and stay too).
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly EngineHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _pendingLoads = new();
    private readonly List<(string Name, bool Unload)> _pendingUnloads = new();
    private Scene? _building;

    internal SceneManager(EngineHost host)
    {
        _host = host;
        PersistentScene = new Scene(PersistentSceneName, host) { IsLoaded = true };
    }

    /// <summary>Holds the objects that survive scene loads. Not in <see cref="LoadedScenes"/>.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The scene new objects join when no scene is being built (the last single load).</summary>
    public Scene? ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public event Action<Scene, SceneLoadMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    internal Scene? SceneForNewObjects => _building ?? ActiveScene;

    public IEnumerable<string> RegisteredScenes => _builders.Keys;

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = build ?? throw new ArgumentNullException(nameof(build));
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public Scene? GetScene(string name)
    {
        foreach (var s in _loaded) if (s.Name == name) return s;
        return null;
    }

    public bool IsLoaded(string name) => GetScene(name) is not null;

    public SceneLoadOperation Load(string name) => Request(name, SceneLoadMode.Single);
    public SceneLoadOperation LoadAdditive(string name) => Request(name, SceneLoadMode.Additive);

    /// <summary>Same as <see cref="Load"/>; yield the operation in a routine to wait until the scene is built.</summary>
    public SceneLoadOperation LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single) => Request(name, mode);

    public void Unload(string name)
    {
        if (GetScene(name) is null && !PendingAdditive(name))
            throw new InvalidOperationException($"Scene '{name}' is not loaded.");
        if (_host.InFrame) _pendingUnloads.Add((name, true));
        else UnloadNow(name);
    }

    private bool PendingAdditive(string name)
    {
        foreach (var op in _pendingLoads) if (op.SceneName == name) return true;
        return false;
    }

    private SceneLoadOperation Request(string name, SceneLoadMode mode)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        var op = new SceneLoadOperation(name, mode);
        if (_host.InFrame) _pendingLoads.Add(op);
        else Execute(op);
        return op;
    }

    /// <summary>End of frame: the loads and unloads asked for during the frame, in order.</summary>
    internal void ProcessPending()
    {
        if (_pendingLoads.Count == 0 && _pendingUnloads.Count == 0) return;
        var unloads = _pendingUnloads.ToArray();
        _pendingUnloads.Clear();
        foreach (var (name, _) in unloads) if (GetScene(name) is not null) UnloadNow(name);
        var loads = _pendingLoads.ToArray();
        _pendingLoads.Clear();
        foreach (var op in loads) Execute(op);
    }

    private void Execute(SceneLoadOperation op)
    {
        if (op.Mode == SceneLoadMode.Single)
        {
            foreach (var s in _loaded.ToArray()) UnloadNow(s.Name);
        }
        else if (IsLoaded(op.SceneName))
        {
            throw new InvalidOperationException($"Scene '{op.SceneName}' is already loaded.");
        }
        var scene = new Scene(op.SceneName, _host);
        _loaded.Add(scene);
        if (op.Mode == SceneLoadMode.Single || ActiveScene is null) ActiveScene = scene;
        var previous = _building;
        _building = scene;
        try
        {
            _builders[op.SceneName](scene);
        }
        finally
        {
            _building = previous;
        }
        scene.IsLoaded = true;
        op.Scene = scene;
        op.IsDone = true;
        SceneLoaded?.Invoke(scene, op.Mode);
    }

    private void UnloadNow(string name)
    {
        var scene = GetScene(name);
        if (scene is null) return;
        foreach (var root in scene.GetRootObjects()) _host.Lifecycle.DestroyNow(root);
        _host.Lifecycle.Compact();
        _loaded.Remove(scene);
        scene.IsLoaded = false;
        if (ActiveScene == scene) ActiveScene = _loaded.Count > 0 ? _loaded[0] : null;
        SceneUnloaded?.Invoke(scene);
    }
}
