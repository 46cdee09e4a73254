namespace Vellorin.Engine.Runtime;

/// <summary>A loaded scene: a name and the root objects that belong to it.</summary>
public sealed class Scene
{
    internal Scene(string name, EngineHost host)
    {
        Name = name;
        Host = host;
    }

    public string Name { get; }
    public EngineHost Host { get; }
    public bool IsLoaded { get; internal set; }

    public List<SceneObject> GetRootObjects()
    {
        var list = new List<SceneObject>();
        Host.Objects.CollectRoots(this, list);
        return list;
    }

    public override string ToString() => Name;
}

public enum SceneLoadMode { Single, Additive }

/// <summary>A scene load requested during a frame; it completes at the end of that frame.</summary>
public sealed class SceneLoadOperation : IYieldCondition
{
    internal SceneLoadOperation(string name, SceneLoadMode mode)
    {
        SceneName = name;
        Mode = mode;
    }

    public string SceneName { get; }
    public SceneLoadMode Mode { get; }
    public bool IsDone { get; internal set; }
    public Scene? Scene { get; internal set; }
    bool IYieldCondition.KeepWaiting => !IsDone;
}
