using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>One pool of the pooler: the template its instances come from and the instances made so far.</summary>
public sealed class ObjectPool
{
    public ObjectPool(Template template, int startSize = 0, bool expandable = true)
    {
        this.template = template;
        this.startSize = startSize;
        this.expandable = expandable;
    }

    public Template template;
    public bool expandable;
    public int startSize;
    public readonly List<SceneObject> pooledObjects = [];
}
