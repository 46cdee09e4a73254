namespace Vellorin.Engine.Runtime;

/// <summary>
/// A component of which one instance serves the whole run. The first instance becomes <see cref="Instance"/>
/// and survives scene changes; a later instance destroys its own object at once and goes no further.
/// Subclasses put their set-up in <see cref="OnAwake"/> and <see cref="OnStart"/> instead of Awake and Start.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    /// <summary>The instance on the current host, or null before it exists or after it was destroyed.</summary>
    public static T? Instance => EngineHost.Current?.GetSingleton<T>();

    protected internal sealed override void Awake()
    {
        if (!Host.TryClaimSingleton(typeof(T), this))
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        SceneObject.DontDestroyOnLoad(SceneObject);
        OnAwake();
    }

    protected internal sealed override void Start() => OnStart();

    protected virtual void OnAwake() { }
    protected virtual void OnStart() { }
}
