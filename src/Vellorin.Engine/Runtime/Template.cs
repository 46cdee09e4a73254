namespace Vellorin.Engine.Runtime;

/// <summary>
/// A named recipe for an object tree (what a designer would save as a reusable object). The builder receives
/// the parent so the instance's components already see it in Awake.
/// </summary>
public sealed class Template
{
    private readonly Func<Transform?, SceneObject> _build;

    public Template(string name, Func<Transform?, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>A template whose builder ignores the parent; the instance is moved under it afterwards.</summary>
    public Template(string name, Func<SceneObject> build) : this(name, parent =>
    {
        var obj = build();
        if (parent is not null) obj.Transform.SetParent(parent);
        return obj;
    })
    {
    }

    public string Name { get; }

    public SceneObject Instantiate(Transform? parent = null)
    {
        var obj = _build(parent);
        if (parent is not null && obj.Transform.Parent != parent) obj.Transform.SetParent(parent);
        return obj;
    }

    public override string ToString() => Name;
}
