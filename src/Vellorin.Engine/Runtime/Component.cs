using System.Collections;

namespace Vellorin.Engine.Runtime;

/// <summary>
/// A piece of behaviour attached to a <see cref="SceneObject"/>.
///
/// Writing a component:
/// - Override the life-cycle hooks you need; never call them yourself. Order: <see cref="Awake"/> and
///   <see cref="OnEnable"/> when the component is added to an active object (or when its object first becomes
///   active), <see cref="Start"/> once before its first <see cref="Update"/> (on the next frame if it was
///   created during a frame), <see cref="Update"/> and <see cref="LateUpdate"/> each frame while enabled and
///   active, <see cref="OnDisable"/> when it stops being enabled and active, <see cref="OnDestroy"/> at the end
///   of the frame in which it (or its object) was destroyed.
/// - Find your collaborators in Awake or Start (GetComponent, SceneObject.FindWithTag); keep no state in statics
///   other than process-wide hooks, and unsubscribe in OnDestroy what you subscribed in Awake.
/// - Never block or sleep: anything that spans frames is a routine (<see cref="StartRoutine"/>).
/// - Read time from <see cref="Time"/> (the frame clock), never from the system clock.
/// - Destroy objects with <see cref="SceneObject.Destroy(SceneObject)"/>; they go at the end of the frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal bool PendingDestroy;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public EngineHost Host => SceneObject.Host;
    public Time Time => SceneObject.Host.Time;
    public string Name => SceneObject.Name;

    /// <summary>Whether this component takes part in the frame. Disabling keeps its routines running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Destroyed || SceneObject is null) return;
            SceneObject.Host.Lifecycle.Refresh(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !Destroyed && SceneObject is not null && SceneObject.ActiveInHierarchy;

    /// <summary>True once destroyed (or marked for destruction at the end of this frame).</summary>
    public bool IsDestroyed => Destroyed || PendingDestroy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Whether the frame loop calls <see cref="Update"/>/<see cref="LateUpdate"/>; off for plain data components.</summary>
    protected internal virtual bool WantsUpdate => true;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a routine owned by this component. It runs at once up to its first yield, then once per frame
    /// after Update. It stops when finished, when stopped, or when this object is deactivated or destroyed.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
            throw new InvalidOperationException($"Routine cannot be started on {SceneObject.Name}: the object is inactive or destroyed.");
        return Host.Routines.Start(this, routine);
    }

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null && handle.Owner == this) handle.Stop();
    }

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
