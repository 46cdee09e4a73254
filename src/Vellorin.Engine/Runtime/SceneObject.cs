namespace Vellorin.Engine.Runtime;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a <see cref="Transform"/> and a list of components.
/// A new object joins the host that is current on this thread (or the host of its parent) and the scene being
/// built, or else the active scene.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    internal bool PendingDestroy;
    internal bool Destroyed;
    internal Scene? SceneRef;

    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(name, parent?.SceneObject.Host ?? EngineHost.Current
            ?? throw new InvalidOperationException("No engine host is current on this thread; create an EngineHost first."), parent)
    {
    }

    public SceneObject(string name, EngineHost host, Transform? parent = null)
    {
        Name = name;
        Host = host;
        Transform = new Transform(this);
        host.Objects.Register(this);
        SceneRef = host.Scenes.SceneForNewObjects;
        if (parent is not null) Transform.SetParent(parent);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public EngineHost Host { get; }
    public Transform Transform { get; }
    public Scene? Scene => SceneRef;
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed => Destroyed || PendingDestroy;
    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || Destroyed) return;
        _activeSelf = active;
        UpdateActiveInHierarchy();
    }

    internal void OnParentChanged(bool wasActive)
    {
        var parent = Transform.Parent;
        if (parent is not null) SetSceneRecursive(parent.SceneObject.SceneRef);
        if (wasActive != ComputeActive()) UpdateActiveInHierarchy();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        SceneRef = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetSceneRecursive(scene);
    }

    private bool ComputeActive() => _activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject._activeInHierarchy);

    private void UpdateActiveInHierarchy()
    {
        bool now = ComputeActive();
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        for (int i = 0; i < _components.Count; i++) Host.Lifecycle.Refresh(_components[i]);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.UpdateActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component configured by the caller (fields set in an initializer are seen by Awake).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (Destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {Name}.");
        if (component.SceneObject is not null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to {component.SceneObject.Name}.");
        component.SceneObject = this;
        _components.Add(component);
        Host.Lifecycle.Added(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or any descendant (depth first), active ones only unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveDestroyedComponents() => _components.RemoveAll(static c => c.Destroyed);

    public override string ToString() => Name;

    // ---- Static helpers over the current host, in the vocabulary scene code uses ----

    private static EngineHost CurrentHost =>
        EngineHost.Current ?? throw new InvalidOperationException("No engine host is current on this thread.");

    /// <summary>The first active object with this name, or null. Objects marked for destruction are skipped.</summary>
    public static SceneObject? Find(string name) => CurrentHost.Objects.Find(name);

    /// <summary>The first active object with this tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => CurrentHost.Objects.FindWithTag(tag);

    public static List<SceneObject> FindObjectsWithTag(string tag) => CurrentHost.Objects.FindAllWithTag(tag);

    /// <summary>The first active and enabled component of type T in any loaded scene, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => CurrentHost.Objects.FindObjectOfType<T>();

    /// <summary>Destroys the object and its children at the end of the frame (at once when no frame is running).</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null) return;
        obj.Host.Lifecycle.Destroy(obj);
    }

    /// <summary>Destroys the object at the end of the first frame at least <paramref name="delaySeconds"/> of scaled time from now.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj is null) return;
        if (delaySeconds <= 0f) { Destroy(obj); return; }
        obj.Host.Lifecycle.DestroyAfter(obj, delaySeconds);
    }

    /// <summary>Destroys the component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component?.SceneObject is null) return;
        component.Host.Lifecycle.Destroy(component);
    }

    /// <summary>Destroys the object now (OnDisable and OnDestroy run before this returns).</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null) return;
        obj.Host.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Keeps the object's root (and everything under it) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null) root = root.Parent;
        root.SceneObject.SetSceneRecursive(obj.Host.Scenes.PersistentScene);
    }

    public static SceneObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);
}
